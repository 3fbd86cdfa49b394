/*
 * Follows go-to actions frame by frame and compares the state's top speed with the one expected
 * for the distance left. The first test runs each motion over 12 m to its stop and then steps once
 * more, because the state finishes one frame before idle takes over and closes the action. The
 * second sets a tracked target on the blackboard before posting and checks that walking direction
 * and facing stay independent.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateGoToTests
{
    // Swordsman defaults: sprint 8, run 4, walk 1.5 m/s.
    [Theory]
    [InlineData(E_MotionType.Sprint, 8f, 0.5f)]
    [InlineData(E_MotionType.Run, 4f, 1.5f)]
    [InlineData(E_MotionType.Walk, 1.5f, 1.5f)]
    public void A_go_to_from_rest_keeps_its_motions_pace_until_near_the_goal_then_walks_and_stops_0_3_m_short(
        E_MotionType motion, float pace, float slowWithin)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        var goal = new Vector3(0f, 0f, 12f);
        AgentActionGoTo goTo = stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (goal, motion));
        AnimStateGoTo state = stage.State<AnimStateGoTo>();
        Assert.Equal(pace, state.MaxSpeed);

        var wrong = new List<string>();
        float fastest = 0f;
        float lastStep = 0f;
        while (!state.IsFinished())
        {
            // Measured before the step, since the pace used in a frame follows from the distance
            // at its beginning.
            float before = (goal - stage.Hero.Position).Magnitude;
            Vector3 from = stage.Hero.Position;
            stage.Host.Step();
            lastStep = (stage.Hero.Position - from).Magnitude;
            fastest = MathF.Max(fastest, stage.BB.Speed);
            float expected = before < slowWithin ? 1.5f : pace;
            // Within 1 cm of the threshold rounding may decide either way, so those frames are not
            // judged. For the walk both paces are 1.5, and the threshold makes no difference.
            if (Math.Abs(before - slowWithin) > 0.01f && state.MaxSpeed != expected)
            {
                wrong.Add(before + " m: " + state.MaxSpeed);
            }

            // Keeps a hero that never arrives from looping forever.
            Assert.True(Time.TimeSinceLevelLoad < 30f);
        }

        Assert.Empty(wrong);
        // The top speed is only a limit; this shows that the hero really accelerated to nearly
        // that pace.
        Assert.True(fastest > pace * 0.9f, "from rest it reached " + fastest + " of " + pace);

        // Released within 0.3 m, in the frame that came that close; the action ends when idle takes over.
        float left = (goal - stage.Hero.Position).Magnitude;
        Assert.InRange(left, 0.3f - lastStep, 0.3f);
        stage.Host.Step();
        Assert.True(goTo.IsSuccess());
        Assert.Equal(0f, stage.BB.Speed);
    }

    [Fact]
    public void A_go_to_tracking_a_target_faces_it_while_it_goes_elsewhere()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [6, 0, 0], "components": [ { "type": "Agent" } ] }
            """);
        stage.BB.LookType = E_LookType.TrackTarget;
        stage.BB.DesiredTarget = GameObject.Find("Foe")!.GetComponent<Agent>();
        stage.Post<AgentActionGoTo>(E_Type.E_GOTO, a => (a.FinalPosition, a.Motion) = (new Vector3(0f, 0f, 10f), E_MotionType.Walk));

        // 2 s at 1.5 m/s cover at most 3 m of the 10, so the hero is still under way when its
        // facing is checked.
        stage.Host.StepSeconds(2f);

        Vector3 toFoe = GameObject.Find("Foe")!.Transform.Position - stage.Hero.Position;
        Assert.True(Vector3.Angle(stage.Hero.Forward, new Vector3(toFoe.X, 0f, toFoe.Z)) < 5f);
        Assert.True(stage.Hero.Position.Z > 2f && Math.Abs(stage.Hero.Position.X) < 0.01f);
    }
}
