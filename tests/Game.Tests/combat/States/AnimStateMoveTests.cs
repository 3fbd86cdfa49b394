/*
 * Checks how the player's move begins and ends. The wanted direction is put on the blackboard
 * before the move is posted; the state then turns the hero and runs. A move does not finish by
 * itself here: it stays active until an idle action is posted as a stop.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateMoveTests
{
    [Fact]
    public void A_move_behind_the_player_turns_on_the_spot_first_then_runs_that_way()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player);
        stage.BB.DesiredDirection = Vector3.Back;
        AgentActionMove move = stage.Post<AgentActionMove>(E_Type.E_MOVE);

        bool turnedInPlace = false;
        // The turn starts at 180 degrees, and running may begin once 40 or less remain.
        while (Vector3.Angle(stage.Hero.Forward, Vector3.Back) > 40f)
        {
            Vector3 before = stage.Hero.Position;
            stage.Host.Step();
            bool stillTurning = Vector3.Angle(stage.Hero.Forward, Vector3.Back) > 40f;
            // The frame that crosses the 40 degrees may already move, so only frames that end
            // still turning must stay in place.
            Assert.True(!stillTurning || (stage.Hero.Position - before).Magnitude < 1e-4f, "moved while still turning");
            turnedInPlace = true;
            Assert.True(Time.TimeSinceLevelLoad < 5f);
        }

        stage.Host.StepSeconds(1f);

        // Guards against a loop that never ran, which would have proved nothing about the turn.
        Assert.True(turnedInPlace);
        Assert.True(stage.Hero.Position.Z < -1f);
        Assert.IsType<AnimStateMove>(stage.Current);
        Assert.True(move.IsActive());
    }

    [Fact]
    public void A_stop_ends_the_move_and_the_stop_itself_and_the_player_stands_in_the_next_frame()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player);
        stage.BB.DesiredDirection = Vector3.Forward;
        AgentActionMove move = stage.Post<AgentActionMove>(E_Type.E_MOVE);
        stage.Host.StepSeconds(0.5f);

        AgentActionIdle stop = stage.Post<AgentActionIdle>(E_Type.E_IDLE);
        // The stop is done as soon as it is posted, while the move it ends is checked after one
        // more frame, when idle has taken over.
        Assert.True(stop.IsSuccess());
        stage.Host.Step();

        Assert.True(move.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Equal(0f, stage.BB.Speed);
    }
}
