/*
 * Checks the two ways a combat move can end: by covering its distance, or by the target coming too
 * near. The tests write the distance to the target into the blackboard themselves, post the move
 * and step the host until the action closes. Direction and facing are checked separately, because
 * the hero keeps looking at the foe whichever way it steps.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateCombatMoveTests
{
    private const string Foe = """
        , { "name": "Foe", "position": [0, 0, 6], "components": [ { "type": "Agent" } ] }
        """;

    [Theory]
    [InlineData(E_MoveType.Forward, "combatMoveF")]
    [InlineData(E_MoveType.Backward, "combatMoveB")]
    [InlineData(E_MoveType.StrafeLeft, "combatMoveL")]
    [InlineData(E_MoveType.StrafeRight, "combatMoveR")]
    public void A_combat_move_steps_its_distance_its_way_while_facing_the_target(E_MoveType way, string clip)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        stage.BB.WeaponState = E_WeaponState.Ready;
        stage.BB.DistanceToTarget = 6f;
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        AgentActioCombatMove move = stage.Post<AgentActioCombatMove>(E_Type.E_COMBAT_MOVE, a => (a.Target, a.DistanceToMove, a.MoveType) = (foe, 1f, way));
        Assert.True(stage.Anim.Animation!.IsPlaying(clip));

        Assert.True(stage.Host.StepUntil(() => !move.IsActive(), 5f));

        Vector3 moved = stage.Hero.Position - new Vector3(0f, stage.Hero.Position.Y, 0f);
        Assert.InRange(moved.Magnitude, 0.95f, 1.1f);
        Vector3 expected = way switch
        {
            E_MoveType.Forward => Vector3.Forward,
            E_MoveType.Backward => Vector3.Back,
            E_MoveType.StrafeLeft => Vector3.Left,
            _ => Vector3.Right,
        };
        // A strafe bends around the foe: 1 m on a circle of 6 m radius swings about 9.5 degrees,
        // which puts the straight line from start to end about 5 degrees off the pure side
        // direction. The 15 degrees allow for that.
        Assert.True(Vector3.Angle(moved, expected) < 15f, way + ": moved " + moved);
        Vector3 toFoe = foe.Position - stage.Hero.Position;
        Assert.True(Vector3.Angle(stage.Hero.Forward, new Vector3(toFoe.X, 0f, toFoe.Z)) < 3f);
        Assert.True(move.IsSuccess());
    }

    [Fact]
    public void A_combat_move_ends_as_soon_as_the_target_is_nearer_than_its_minimum_distance()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Foe);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        stage.BB.DistanceToTarget = 3f;
        AgentActioCombatMove move = stage.Post<AgentActioCombatMove>(E_Type.E_COMBAT_MOVE,
            a => (a.Target, a.DistanceToMove, a.MinDistanceToTarget, a.MoveType) = (foe, 10f, 2f, E_MoveType.Forward));
        // The 10 m to go cannot be covered in this time, so the minimum distance is left as the
        // reason for the later end.
        stage.Host.StepSeconds(0.5f);
        Assert.True(move.IsActive());

        // The foe never moves; this value, just under the 2 m minimum, is what ends the move.
        stage.BB.DistanceToTarget = 1.9f;
        stage.Host.Step(2);

        Assert.True(move.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);
    }
}
