/*
 * Plays the archer's bow attack on a StateStage and checks its course: the turn to the target, the
 * moment and flight of the arrow, the end of the action, and what an interruption, a missing
 * attack record or a second shot does. A test posts an AgentActionAttack, which the state takes up
 * within the post itself, then steps the host and reads the action, the AnimStateAttackBow and the
 * ProjectileManager. The stage's AI update is off, so an ended action can still be read.
 */
using System;
using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateAttackBowTests
{
    /// <summary>
    /// Serves as the tolerance for times: an event due between two steps is noticed at the later
    /// one.
    /// </summary>
    private const float Frame = 1f / 60f;

    // The archer's target 5 m behind it, and the arrows' manager.
    private const string Scene = """
        , { "name": "Target", "position": [0, 0, -5], "components": [ { "type": "Agent" } ] }
        , { "name": "Projectiles", "components": [ { "type": "ProjectileManager", "fields": { "Arrow": { "resource": "Projectiles/Arrow" } } } ] }
        """;

    [Fact]
    public void A_target_behind_is_turned_to_at_180_degrees_a_second_then_tracked_at_about_100_and_the_arrow_leaves_at_the_hit_time()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: Scene);
        Agent target = GameObject.Find("Target")!.GetComponent<Agent>()!;
        ProjectileManager arrows = ProjectileManager.Instance!;
        stage.Hero.AttackHitSounds = [new AudioClip("twang", 0.2f)];
        // Read just before the post, since the release and end times below are measured from it.
        float posted = Time.TimeSinceLevelLoad;
        AgentActionAttack shot = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.Target = target);
        AnimStateAttackBow bow = stage.State<AnimStateAttackBow>();
        Assert.Same(bow, stage.Current);
        Assert.Equal(E_MotionType.Attack, stage.BB.MotionType);
        // 180 degrees at 180 degrees a second take 1 s.
        Assert.Equal(1f, bow.RotationTime, 3);

        // Half the turn in half a second.
        stage.Host.StepSeconds(0.5f);
        Assert.InRange(Vector3.Angle(Vector3.Forward, stage.Hero.Transform.Forward), 85f, 95f);
        Assert.True(stage.Host.StepUntil(() => Vector3.Angle(stage.Hero.Transform.Forward, Vector3.Back) < 0.5f, 1f));

        // The target steps aside by 90 degrees: the archer follows at about 100 degrees a second.
        target.Transform.Position = new Vector3(5f, 0f, 0f);
        stage.Host.StepSeconds(0.5f);
        // At the full 100 degrees a second half a second covers 50 degrees, hence the ceiling; the
        // floor of 25 leaves room for a slower follow.
        Assert.InRange(Vector3.Angle(Vector3.Back, stage.Hero.Transform.Forward), 25f, 50f);
        Assert.True(stage.Host.StepUntil(() => Vector3.Angle(stage.Hero.Transform.Forward, Vector3.Right) < 1f, 2f));
        Assert.Equal(0, arrows.ShotCount);

        // One arrow at 2.95 s, 1.5 m up, along the archer's facing, at 15 m/s with the attack's damage
        // (its first frame of flight may be flown already).
        Assert.True(stage.Host.StepUntil(() => arrows.ShotCount > 0, 2f));
        ArrowProjectile arrow = Assert.Single(arrows.ArrowsInAir);
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 2.95f - 1e-4f, 2.95f + Frame + 1e-4f);
        Assert.Same(stage.Hero, arrow.Owner);
        Vector3 from = stage.Hero.Position + new Vector3(0f, 1.5f, 0f);
        // The expected place is worked out from the arrow's own flight time, so it holds whether
        // or not a frame was flown: at a Timer of 1/60 s the arrow is 0.25 m ahead of its start.
        Assert.True(from + (stage.Hero.Transform.Forward * (15f * arrow.Timer)) == arrow.Transform.Position);
        Assert.True(stage.Hero.Transform.Forward == arrow.Transform.Forward);
        Assert.Equal(15f, arrow.Speed);
        Assert.Equal(10f, arrow.Damage);
        Assert.True(shot.Hit);
        Assert.Contains(stage.Host.Runtime.Audio.Plays, p => p.Clip == "twang");

        // The 3.2 s clip outlasts the 3 s attack end; the shot's phase is never marked done.
        Assert.True(stage.Host.StepUntil(() => !shot.IsActive(), 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 3.2f - 1e-4f, 3.2f + (2f * Frame) + 1e-4f);
        Assert.True(shot.IsSuccess());
        Assert.False(shot.AttackPhaseDone);
        // Counted again after the end, because the state runs on for about a quarter of a second
        // after the release and must not shoot twice.
        Assert.Equal(1, arrows.ShotCount);
        Assert.Empty(stage.Host.Errors);
    }

    // The game paused (pause menu or shop open) stays paused when the shot ends; a slowed one runs at normal speed again.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(1f, 1f)]
    public void Leaving_the_shot_sets_normal_speed_only_while_time_runs(float scale, float after)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: Scene);
        AgentActionAttack shot = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.AttackDir = Vector3.Forward);
        stage.Host.StepSeconds(0.5f);
        // Changed only after the stepping, so the bow state is well under way before time stops.
        // No step follows the injury either: the post itself makes the state leave, which the row
        // with scale 0 relies on.
        Time.TimeScale = scale;

        // An injury ends the shot.
        stage.Post<AgentActionInjury>(E_Type.E_INJURY);

        // An interrupted shot ends as a success, not as a failure.
        Assert.True(shot.IsSuccess());
        Assert.Equal(after, Time.TimeScale);
    }

    // A target 3 m up and 4 m ahead: the first turn tilts up by its whole 37 degrees at 180 a second.
    [Fact]
    public void The_first_turn_looks_at_a_target_above_in_three_dimensions()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: Scene);
        Agent target = GameObject.Find("Target")!.GetComponent<Agent>()!;
        target.Transform.Position = new Vector3(0f, 3f, 4f);
        Vector3 toTarget = new Vector3(0f, 3f, 4f).Normalized;

        stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.Target = target);

        AnimStateAttackBow bow = stage.State<AnimStateAttackBow>();
        // The angle is about 36.9 degrees, so the turn takes about 0.205 s. Were the height
        // ignored, the target would lie straight ahead and the time would be 0. The 0.25 s stepped
        // below covers the whole turn.
        Assert.Equal(Vector3.Angle(Vector3.Forward, toTarget) / 180f, bow.RotationTime, 3);
        Assert.InRange(Vector3.Angle(toTarget, bow.FinalRotation * Vector3.Forward), 0f, 0.1f);
        stage.Host.StepSeconds(0.25f);
        Assert.InRange(Vector3.Angle(toTarget, stage.Hero.Transform.Forward), 0f, 0.5f);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_shot_without_an_attack_record_is_one_error_line_and_ends_its_action()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: Scene);
        ((AnimSetEnemyArcher)stage.Hero.AnimSet!).AnimAttacksBow = null;

        AgentActionAttack shot = stage.Post<AgentActionAttack>(E_Type.E_ATTACK);

        // The action has ended within the post, before any step.
        Assert.False(shot.IsActive());
        Assert.Equal("AnimAttackData == null", Assert.Single(stage.Host.Errors).Message);
        stage.Host.Step(3);
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Equal(0, ProjectileManager.Instance!.ShotCount);
        // Looked at again after three steps, so an error repeated on each frame would show.
        Assert.Single(stage.Host.Errors);
    }

    [Fact]
    public void A_new_shot_restarts_the_aim_and_the_clip_and_ends_the_first()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Archer, extra: Scene);
        AgentActionAttack first = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.AttackDir = Vector3.Forward);
        // Stops short of the release at 2.95 s, so the first shot has not loosed its arrow.
        stage.Host.StepSeconds(2f);

        float posted = Time.TimeSinceLevelLoad;
        AgentActionAttack second = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.AttackDir = Vector3.Forward);

        Assert.True(first.IsSuccess());
        Assert.False(first.Hit);
        Assert.True(second.IsActive());
        // FireTime is a point on the level clock, not a duration. Had the first shot's time been
        // kept, it would lie about 2 s earlier.
        Assert.Equal(posted + 2.95f, stage.State<AnimStateAttackBow>().FireTime, 4);
        Assert.True(stage.Host.StepUntil(() => !second.IsActive(), 4f));
        // One arrow from two posts shows that the replaced shot does not fire late.
        Assert.Equal(1, ProjectileManager.Instance!.ShotCount);
    }
}
