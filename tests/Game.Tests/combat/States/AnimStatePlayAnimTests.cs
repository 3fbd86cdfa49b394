/*
 * Checks the state that plays a single clip, reached through two kinds of action: one names its
 * clip, the other leaves the choice to the character's animation set. A playable clip holds the
 * state until 0.9 of its length, and a second request meanwhile fails without disturbing it. A
 * clip that cannot play fails the action during the post, and the next step brings idle back. The
 * idle action also turns the hero towards the desired target, which must be on the blackboard
 * before posting.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStatePlayAnimTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_named_clip_plays_alone_at_once_and_the_state_ends_at_nine_tenths_of_it_refusing_a_second_meanwhile()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        Animation animation = stage.Anim.Animation!;
        // Started beforehand so that the test can show the named clip replacing a running one
        // instead of blending with it.
        animation.Play("walk");
        float start = Time.TimeSinceLevelLoad;
        AgentActionPlayAnim play = stage.Post<AgentActionPlayAnim>(E_Type.E_PLAY_ANIM, a => a.AnimName = "idleTount");

        Assert.IsType<AnimStatePlayAnim>(stage.Current);
        Assert.True(animation.IsPlaying("idleTount"));
        Assert.False(animation.IsPlaying("walk"));
        Assert.Equal(E_MotionType.AnimationDrive, stage.BB.MotionType);

        // 0.5 s is far from the 1.8 s release, so the second request meets a clip still in
        // progress.
        stage.Host.StepSeconds(0.5f);
        AgentActionPlayAnim second = stage.Post<AgentActionPlayAnim>(E_Type.E_PLAY_ANIM, a => a.AnimName = "idle");
        Assert.True(second.IsFailed());
        Assert.True(play.IsActive());
        Assert.True(animation.IsPlaying("idleTount"));

        // "idleTount" is 2 s: released in the first update from 1.8 s on, ended at the next.
        Assert.True(stage.Host.StepUntil(() => !play.IsActive(), 3f));
        Assert.InRange(Time.TimeSinceLevelLoad - start, 1.8f, 1.8f + (2f * Frame) + 1e-3f);
        Assert.True(play.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
    }

    /// <summary>
    /// Covers an empty, a missing and an unknown name, and a character for which the idle action
    /// has no clip to play.
    /// </summary>
    [Theory]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_PLAY_ANIM, "")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_PLAY_ANIM, null)]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_PLAY_ANIM, "noSuchClip")]
    [InlineData(E_AnimFSMTypes.Boss01, E_Type.E_PLAY_IDLE_ANIM, null)]
    public void A_clip_that_plays_nothing_ends_the_action_as_failed_at_once(E_AnimFSMTypes type, E_Type kind, string? name)
    {
        using var stage = new StateStage(type);
        AgentAction action = kind == E_Type.E_PLAY_ANIM
            ? stage.Post<AgentActionPlayAnim>(kind, a => a.AnimName = name)
            : stage.Post<AgentActionPlayIdleAnim>(kind);

        Assert.True(action.IsFailed());
        // The state has already let go of the failed action, so its later exit cannot report that
        // action as a success.
        Assert.Null(stage.State<AnimStatePlayAnim>().Action);
        stage.Host.Step();
        Assert.IsType<AnimStateIdle>(stage.Current);
        // One warning per case, whether the name or the set's clip was at fault.
        Assert.Equal(1, stage.ClipWarnings);
    }

    [Fact]
    public void A_taunt_plays_the_sets_idle_action_clip_turning_towards_the_target_at_100_degrees_a_second()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [5, 0, 0], "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "Agent" } ] }
            """);
        stage.BB.DesiredTarget = GameObject.Find("Foe")!.GetComponent<Agent>();
        AnimStatePlayAnim state = stage.State<AnimStatePlayAnim>();
        AgentActionPlayIdleAnim taunt = stage.Post<AgentActionPlayIdleAnim>(E_Type.E_PLAY_IDLE_ANIM);

        Assert.True(stage.Anim.Animation!.IsPlaying("idleTount"));
        Assert.True(state.LookAtTarget);

        // A quarter turn to the right: about 45 degrees after 0.45 s (the straight blend of rotations
        // turns a little slower while the angle is wide), all of it by 0.95 s.
        stage.Host.StepSeconds(0.45f);
        // The foe stands at a right angle to the hero's starting direction. 0.45 s at 100 degrees
        // per second would be exactly 45, so 46 is the ceiling and 40 allows for the slower blend.
        Assert.InRange(Vector3.Angle(Vector3.Forward, stage.Hero.Forward), 40f, 46f);
        stage.Host.StepSeconds(0.5f);
        Assert.True(Vector3.Angle(Vector3.Right, stage.Hero.Forward) < 0.5f);

        Assert.True(stage.Host.StepUntil(() => !taunt.IsActive(), 2f));
        Assert.True(taunt.IsSuccess());
        // The turning flag is cleared once the taunt is over, so it does not carry over from this
        // action.
        Assert.False(state.LookAtTarget);
    }
}
