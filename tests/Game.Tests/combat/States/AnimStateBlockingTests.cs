/*
 * Drives the swordsman's blocking state in a staged scene: an action is posted, the simulated host
 * is stepped, and the state, motion type, playing clip and position are read back. The tests
 * follow one block from its start clip through the loop to its end clip, then disturb it with
 * blocked hits, a broken block, a second block and a moving attacker. Posting takes effect at
 * once, so the state can be checked before the first step, while anything timed needs the host to
 * advance. Time windows are measured from a level time sampled right beside the post.
 */
using System;
using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateBlockingTests
{
    /// <summary>
    /// One simulated frame; time windows are widened by it because a state can notice a passed
    /// moment only at its next update.
    /// </summary>
    private const float Frame = 1f / 60f;

    // A foe 3 m ahead of the swordsman, who faces it already.
    private const string Foe = """
        , { "name": "Foe", "position": [0, 0, 3], "rotation": [0, 180, 0], "components": [ { "type": "Agent" } ] }
        """;

    [Fact]
    public void A_block_of_3_s_loops_from_0_45_s_to_3_s_then_plays_its_end_and_releases_0_9_of_its_length_later()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        float posted = Time.TimeSinceLevelLoad;
        AgentActionBlock block = stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a =>
        {
            a.Attacker = foe;
            a.Time = 3f;
        });
        AnimStateBlocking state = stage.State<AnimStateBlocking>();
        Assert.Same(state, stage.Current);
        Assert.True(stage.Hero.IsBlocking);
        Assert.True(stage.Anim.Animation!.IsPlaying("blockStart"));

        // The start clip of 0.5 s gives way to the loop at its 0.9 point.
        Assert.True(stage.Host.StepUntil(() => state.State == AnimStateBlocking.E_State.E_BLOCK, 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 0.45f, 0.45f + Frame + 1e-4f);
        Assert.Equal(E_MotionType.Block, stage.BB.MotionType);

        // The block's time is over at 3 s: the end clip, no longer blocking.
        Assert.True(stage.Host.StepUntil(() => state.State == AnimStateBlocking.E_State.E_END, 4f));
        // The 3 s count from the posting, start clip included: 0.45 s of start leaves about 2.55 s
        // of loop.
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 3f, 3f + Frame + 1e-4f);
        Assert.True(stage.Anim.Animation.IsPlaying("blockEnd"));
        Assert.False(stage.Hero.IsBlocking);
        // The end clip still belongs to the action, so the block stays active although the hero
        // has already stopped counting as blocking.
        Assert.True(block.IsActive());

        Assert.True(stage.Host.StepUntil(() => !block.IsActive(), 1f));
        // 3 s plus 0.9 of the 0.5 s end clip makes 3.45 s; two frames of slack cover a late start
        // of the end clip and a late finish of the action.
        Assert.InRange(Time.TimeSinceLevelLoad - posted, 3.45f, 3.45f + (2f * Frame) + 1e-4f);
        Assert.True(block.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
        Assert.Equal(0f, stage.Hero.Position.Z, 3);
        Assert.Empty(stage.Host.Errors);
    }

    // A hit blocked at 1 s goes back to the loop; one at 2.9 s ends past the block's time, so the end follows.
    [Theory]
    [InlineData(1f, AnimStateBlocking.E_State.E_BLOCK)]
    [InlineData(2.9f, AnimStateBlocking.E_State.E_END)]
    public void A_blocked_hit_steps_back_0_75_m_in_0_1_s_and_then_loops_or_ends_by_the_blocks_time(float at, AnimStateBlocking.E_State after)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        float posted = Time.TimeSinceLevelLoad;
        AgentActionBlock block = stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a =>
        {
            a.Attacker = foe;
            a.Time = 3f;
        });
        AnimStateBlocking state = stage.State<AnimStateBlocking>();
        // The blow takes 0.45 s to answer: posted at 1 s it is over near 1.45 s, before the
        // block's 3 s, so the loop resumes; posted at 2.9 s it is over near 3.35 s, so the end
        // clip follows.
        stage.Host.StepUntil(() => Time.TimeSinceLevelLoad - posted >= at, 4f);

        AgentActionDamageBlocked hit = stage.Post<AgentActionDamageBlocked>(E_Type.E_DAMAGE_BLOCKED, a => a.Attacker = foe);
        float hitAt = Time.TimeSinceLevelLoad;

        // Taken over: still the block, now answering the blow.
        Assert.Same(state, stage.Current);
        Assert.Equal(AnimStateBlocking.E_State.E_BLOCK_HIT, state.State);
        Assert.Equal(E_MotionType.BlockingAttack, stage.BB.MotionType);
        Assert.True(stage.Hero.IsBlocking);
        Assert.True(stage.Anim.Animation!.IsPlaying("blockHit"));
        // One frame beyond the 0.1 s slide, so that its last step is included.
        stage.Host.StepSeconds(0.1f + Frame);
        Assert.Equal(-0.75f, stage.Hero.Position.Z, 2);

        // At 0.9 of the 0.5 s clip the blow is answered.
        Assert.True(stage.Host.StepUntil(() => !hit.IsActive(), 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - hitAt, 0.45f - 1e-4f, 0.45f + Frame + 1e-4f);
        Assert.True(hit.IsSuccess());
        Assert.Equal(after, state.State);
        // Two actions are open during the hit. Answering it closes the hit alone; the block stays
        // open in both cases, since even in the later one its end clip has yet to play.
        Assert.True(block.IsActive());
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_broken_block_pushes_2_m_back_and_no_longer_counts_as_blocking()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        AgentActionBlock block = stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a =>
        {
            a.Attacker = foe;
            a.Time = 3f;
        });
        // 0.6 s is past the 0.45 s start, so the blow meets the block in its loop.
        stage.Host.StepSeconds(0.6f);

        AgentActionDamageBlocked broken = stage.Post<AgentActionDamageBlocked>(E_Type.E_DAMAGE_BLOCKED, a =>
        {
            a.Attacker = foe;
            a.BreakBlock = true;
        });
        float brokenAt = Time.TimeSinceLevelLoad;

        Assert.Equal(E_MotionType.Injury, stage.BB.MotionType);
        Assert.False(stage.Hero.IsBlocking);
        Assert.True(stage.Anim.Animation!.IsPlaying("blockFailed"));

        // 2 m away from the foe over 0.8 of the 1 s clip, released at its 0.9 point.
        stage.Host.StepSeconds(0.8f + Frame);
        Assert.Equal(-2f, stage.Hero.Position.Z, 2);
        Assert.True(stage.Host.StepUntil(() => !block.IsActive(), 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - brokenAt, 0.9f, 0.9f + (2f * Frame) + 1e-4f);
        // Breaking finishes the block and the blow as successes, long before the 3 s the block was
        // given.
        Assert.True(block.IsSuccess());
        Assert.True(broken.IsSuccess());
        Assert.Equal(E_MotionType.None, stage.BB.MotionType);
    }

    [Fact]
    public void A_blocked_hit_arriving_while_another_is_answered_replaces_and_ends_it()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a =>
        {
            a.Attacker = foe;
            a.Time = 3f;
        });
        stage.Host.StepSeconds(0.6f);
        AgentActionDamageBlocked first = stage.Post<AgentActionDamageBlocked>(E_Type.E_DAMAGE_BLOCKED, a => a.Attacker = foe);
        // 0.2 s is well inside the 0.45 s answer, so the first hit is still open when the second
        // arrives.
        stage.Host.StepSeconds(0.2f);

        AgentActionDamageBlocked second = stage.Post<AgentActionDamageBlocked>(E_Type.E_DAMAGE_BLOCKED, a => a.Attacker = foe);

        Assert.True(first.IsSuccess());
        Assert.True(second.IsActive());
        // The state must now hold the second action, or the end of the clip would finish the wrong
        // one.
        Assert.Same(second, stage.State<AnimStateBlocking>().ActionDamageBlocked);
        Assert.True(stage.Host.StepUntil(() => !second.IsActive(), 1f));
        Assert.True(second.IsSuccess());
    }

    [Fact]
    public void A_second_block_is_refused_with_one_error_line_and_the_first_goes_on()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        AgentActionBlock first = stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a => a.Time = 3f);

        AgentActionBlock second = stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a => a.Time = 3f);

        Assert.True(second.IsFailed());
        Assert.True(first.IsActive());
        Assert.Same(stage.State<AnimStateBlocking>(), stage.Current);
        // Single demands exactly one logged error and hands it back for the message check.
        Assert.Equal("obsolete AgentActionBlock arrived", Assert.Single(stage.Host.Errors).Message);
    }

    [Fact]
    public void The_block_keeps_turning_to_a_moving_attacker_at_about_100_degrees_a_second()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        stage.Post<AgentActionBlock>(E_Type.E_BLOCK, a =>
        {
            a.Attacker = foe;
            a.Time = 5f;
        });
        stage.Host.StepSeconds(0.5f);

        // The foe steps to the swordsman's right: 90 degrees to turn.
        foe.Transform.Position = new Vector3(3f, 0f, 0f);
        stage.Host.StepSeconds(0.5f);

        float turned = Vector3.Angle(Vector3.Forward, stage.Hero.Transform.Forward);
        // Half a second at 100 degrees per second gives about 50 of the 90 degrees at most; the
        // lower bound of 25 leaves room for a turn that runs slower.
        Assert.InRange(turned, 25f, 50f);
        // About 4 s at most have passed by the end of this wait, less than the block's 5 s, so the
        // whole turn is made while blocking.
        Assert.True(stage.Host.StepUntil(() => Vector3.Angle(stage.Hero.Transform.Forward, Vector3.Right) < 1f, 3f));
    }
}
