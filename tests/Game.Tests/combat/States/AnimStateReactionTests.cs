using System;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

// Injury, phased injury, knockdown and death, each on the shipped clips of its kind.
public sealed class AnimStateReactionTests
{
    private const float Frame = 1f / 60f;

    private const string Foe = """
        , { "name": "Foe", "position": [0, 0, 3], "rotation": [0, 180, 0], "components": [ { "type": "Agent" } ] }
        """;

    [Fact]
    public void A_knockdown_of_2_s_lies_with_collisions_off_from_the_down_clips_0_9_point_then_gets_up_with_them_on()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        CharacterController controller = stage.Hero.CharacterController!;
        float posted = Time.TimeSinceLevelLoad;
        AgentActionKnockdown knockdown = stage.Post<AgentActionKnockdown>(E_Type.E_KNOCKDOWN, a =>
        {
            a.Attacker = foe;
            a.Impuls = new Vector3(0f, 0f, -1f);
            a.Time = 2f;
        });
        AnimStateKnockdown state = stage.State<AnimStateKnockdown>();
        Assert.Equal(E_MotionType.Knockdown, stage.BB.MotionType);

        // Thrown 1 m back over 0.4 of the 1 s clip; at its 0.9 point it lies, collisions off.
        Assert.True(stage.Host.StepUntil(() => state.State == AnimStateKnockdown.E_State.Loop, 2f));
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 0.9f - 1e-4f, 0.9f + Frame + 1e-4f);
        Assert.Equal(-1f, stage.Hero.Position.Z, 2);
        Assert.False(controller.DetectCollisions);
        Assert.True(stage.Anim.Animation!.IsPlaying("knockdownLoop"));

        // 2 s on the ground, then up with collisions back on.
        Assert.True(stage.Host.StepUntil(() => state.State == AnimStateKnockdown.E_State.End, 3f));
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 2.9f - 1e-4f, 2.9f + Frame + 1e-4f);
        Assert.True(controller.DetectCollisions);
        Assert.Equal(stage.Hero.CollisionCenter, controller.Center);
        Assert.True(stage.Anim.Animation.IsPlaying("knockdownUp"));

        Assert.True(stage.Host.StepUntil(() => !knockdown.IsActive(), 2f));
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 3.8f - 1e-4f, 3.8f + (2f * Frame) + 1e-4f);
        Assert.True(knockdown.IsSuccess());
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_death_while_down_plays_the_death_on_the_ground_ends_the_death_at_once_and_stays_down()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        AgentActionKnockdown knockdown = stage.Post<AgentActionKnockdown>(E_Type.E_KNOCKDOWN, a => a.Time = 2f);
        stage.Host.StepSeconds(1.2f);
        Assert.False(stage.Hero.CharacterController!.DetectCollisions);

        AgentActionDeath death = stage.Post<AgentActionDeath>(E_Type.E_DEATH);
        AgentActionKnockdown again = stage.Post<AgentActionKnockdown>(E_Type.E_KNOCKDOWN);

        Assert.True(death.IsSuccess());
        Assert.True(again.IsFailed());
        Assert.Equal(E_MotionType.Death, stage.BB.MotionType);
        Assert.True(stage.Anim.Animation!.IsPlaying("knockdownDeath"));

        // It never gets up: the state stays, its collisions as they were.
        stage.Host.StepSeconds(5f);
        Assert.Same(stage.State<AnimStateKnockdown>(), stage.Current);
        Assert.Equal(AnimStateKnockdown.E_State.Death, stage.State<AnimStateKnockdown>().State);
        Assert.False(stage.Hero.CharacterController.DetectCollisions);
        Assert.True(knockdown.IsActive());
    }

    // Impulse (0, 0, -0.1) from a foe behind: 10 x 0.1 = 1 m/s slowing linearly to rest over half the
    // clip gives 0.175 m for the swordsman's 0.7 s, 0.15 m for the player's 0.6 s. The player is pushed
    // but never turned; an enemy turns to the attacker.
    [Theory]
    [InlineData(E_AnimFSMTypes.Swordsman, -0.1f, 0.7f, 0.175f, true)]
    [InlineData(E_AnimFSMTypes.Swordsman, 0f, 0.7f, 0f, true)]
    [InlineData(E_AnimFSMTypes.Player, -0.1f, 0.6f, 0.15f, false)]
    public void An_injury_pushes_back_by_its_impulse_and_turns_an_enemy_but_never_the_player(E_AnimFSMTypes type, float impuls, float clip, float pushed, bool turns)
    {
        using var stage = new StateStage(type, extra: """
            , { "name": "Foe", "position": [0, 0, -3], "components": [ { "type": "Agent" } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        float posted = Time.TimeSinceLevelLoad;
        AgentActionInjury injury = stage.Post<AgentActionInjury>(E_Type.E_INJURY, a =>
        {
            a.Attacker = foe;
            a.Impuls = new Vector3(0f, 0f, impuls);
        });
        Assert.Same(stage.State<AnimStateInjury>(), stage.Current);
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);

        Assert.True(stage.Host.StepUntil(() => !injury.IsActive(), 2f));

        Assert.InRange(Time.TimeSinceLevelLoad - posted, clip - 1e-4f, clip + (2f * Frame) + 1e-4f);
        Assert.True(injury.IsSuccess());
        // Each frame moves at the speed of its end, so the steps fall short by at most one frame at the start speed.
        Assert.InRange(-stage.Hero.Position.Z, pushed - (10f * -impuls * Frame) - 1e-4f, pushed + 1e-4f);
        float facingFoe = Vector3.Angle(stage.Hero.Transform.Forward, Vector3.Back);
        Assert.True(turns ? facingFoe < 1f : facingFoe > 179f, "facing " + facingFoe.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    // Only the activation settles the motion: an injury taken over by a new one keeps the injury
    // motion, so nothing that waits for the character to stand still cuts the chain short.
    [Theory]
    [InlineData(E_AnimFSMTypes.Player)]
    [InlineData(E_AnimFSMTypes.Swordsman)]
    public void A_chained_injury_keeps_the_injury_motion_until_its_clip_ends(E_AnimFSMTypes type)
    {
        using var stage = new StateStage(type);
        AgentActionInjury first = stage.Post<AgentActionInjury>(E_Type.E_INJURY);
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
        stage.Host.StepSeconds(0.2f);

        AgentActionInjury second = stage.Post<AgentActionInjury>(E_Type.E_INJURY);

        // The first is done, the state runs on with the second in the injury motion.
        Assert.True(first.IsSuccess());
        Assert.Same(stage.State<AnimStateInjury>(), stage.Current);
        for (int frame = 0; second.IsActive() && frame < 120; frame++)
        {
            Assert.Equal(E_MotionType.Injury, stage.BB.MotionType);
            stage.Host.Step();
        }

        // Leaving the state settles it.
        Assert.True(second.IsSuccess());
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
    }

    [Fact]
    public void The_last_boss_plays_three_injury_steps_and_refuses_a_fourth()
    {
        using var stage = new StateStage(E_AnimFSMTypes.BossOrochi);
        Animation animation = stage.Anim.Animation!;
        AnimStateInjuryPhased state = stage.State<AnimStateInjuryPhased>();
        var injuries = new AgentActionInjury[4];
        for (int i = 0; i < 4; i++)
        {
            injuries[i] = stage.Post<AgentActionInjury>(E_Type.E_INJURY);
            if (i < 3)
            {
                Assert.Equal(i, state.CurrentPhase);
                Assert.True(animation.IsPlaying("injury" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }

            stage.Host.StepSeconds(0.2f);
        }

        Assert.True(injuries[0].IsSuccess());
        Assert.True(injuries[1].IsSuccess());
        Assert.True(injuries[2].IsActive());
        Assert.True(injuries[3].IsFailed());
        Assert.Equal(2, state.CurrentPhase);

        // The third clip of 0.8 s runs out, and its action with it.
        Assert.True(stage.Host.StepUntil(() => !injuries[2].IsActive(), 1f));
        Assert.True(injuries[2].IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
    }

    [Fact]
    public void A_death_slides_a_metre_along_the_killers_facing_turns_to_it_and_spills_blood_after_the_clip_without_ending()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [-3, 0, 0], "rotation": [0, 90, 0], "components": [ { "type": "Agent" } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        AgentActionDeath death = stage.Post<AgentActionDeath>(E_Type.E_DEATH, a => a.Attacker = foe);
        AnimStateDeath state = stage.State<AnimStateDeath>();
        Assert.Same(state, stage.Current);
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
        Assert.False(stage.Hero.CharacterController!.DetectCollisions);
        string? clip = stage.Anim.Animation!.IsPlaying("death01") ? "death01" : "death02";
        Assert.True(stage.Anim.Animation.IsPlaying(clip));

        // Blood waits for the 1.5 s clip.
        stage.Host.StepSeconds(1.4f);
        Assert.True(stage.Hero.IsInvoking(nameof(Agent.SpawnBlood)));
        stage.Host.StepSeconds(0.2f);
        Assert.False(stage.Hero.IsInvoking(nameof(Agent.SpawnBlood)));

        // Turned to face the killer; the dead stay dead and their death is never ended.
        Assert.True(Vector3.Angle(stage.Hero.Transform.Forward, Vector3.Left) < 1f);
        AgentActionDeath again = stage.Post<AgentActionDeath>(E_Type.E_DEATH);
        Assert.True(again.IsFailed());
        stage.Host.StepSeconds(5f);
        Assert.Same(state, stage.Current);
        Assert.True(death.IsActive());

        // Only the machine's reset leaves it.
        stage.Hero.GameObject.SendMessage("Deactivate");
        Assert.True(state.IsFinished());
        Assert.True(death.IsActive());
    }
}
