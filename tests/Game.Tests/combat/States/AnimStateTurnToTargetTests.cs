using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

// Every state that turns to its target (for an enemy, the player) leaves a dead or parked one alone:
// the character keeps its facing and the state runs on without a fault.
public sealed class AnimStateTurnToTargetTests
{
    // A target to the right of a character facing +z, and the arrows' manager for the bow.
    private const string Scene = """
        , { "name": "Target", "position": [5, 0, 0], "components": [ { "type": "Agent" } ] }
        , { "name": "Projectiles", "components": [ { "type": "ProjectileManager", "fields": { "Arrow": { "resource": "Projectiles/Arrow" } } } ] }
        """;

    [Theory]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK, "dead")]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK, "parked")]
    [InlineData(E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL, "dead")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_COMBAT_MOVE, "dead")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_COMBAT_MOVE, "parked")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.Rotate, "dead")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.Rotate, "parked")]
    public void A_state_does_not_turn_to_a_target_that_is_not_alive(E_AnimFSMTypes type, E_Type kind, string target)
    {
        using var stage = new StateStage(type, extra: Scene);
        Agent foe = GameObject.Find("Target")!.GetComponent<Agent>()!;
        if (target == "dead")
        {
            foe.BlackBoard.Health = 0f;
        }
        else
        {
            foe.GameObject.SetActive(false);
        }

        AgentAction action = AgentActionFactory.Create(kind)!;
        switch (action)
        {
            case AgentActionAttack attack:
                attack.Target = foe;
                break;
            case AgentActionAttackRoll roll:
                roll.Target = foe;
                break;
            case AgentActioCombatMove move:
                move.Target = foe;
                move.MoveType = E_MoveType.Backward;
                move.DistanceToMove = 1f;
                break;
            case AgentActionRotate rotate:
                rotate.Target = foe;
                break;
        }

        stage.BB.ActionAdd(action);
        stage.Host.StepSeconds(0.75f);

        Assert.Equal(0f, Vector3.Angle(Vector3.Forward, stage.Hero.Transform.Forward), 3);
        Assert.Empty(stage.Host.Errors);
    }
}
