using System;
using System.Globalization;
using Engine;
using Talvane.Tests.World;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

// Every state that turns to its target (for an enemy, the player) turns to a dead one as to a living
// one, and leaves a missing, destroyed or parked one alone: the character then keeps its facing. Either
// way the state runs on without a fault.
public sealed class AnimStateTurnToTargetTests
{
    // A target to the right of a character facing +z, and the arrows' manager for the bow.
    private const string Scene = """
        , { "name": "Target", "position": [5, 0, 0], "components": [ { "type": "Agent" } ] }
        , { "name": "Projectiles", "components": [ { "type": "ProjectileManager", "fields": { "Arrow": { "resource": "Projectiles/Arrow" } } } ] }
        """;

    // A fighter 5 m ahead of the player, facing it, with the animation kit of its kind.
    private const string Fighter = """
        , { "name": "Fighter", "position": [0, 0, 5], "rotation": [0, 180, 0], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/CLIPS" }, "PlayAutomatically": false } },
            { "type": "SET" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent" },
            { "type": "AnimComponent", "fields": { "TypeOfFSM": TYPE } } ] }
        """;

    // The player hangs 3 m up beside the fighter's line, so facing it takes a tilt as well as a turn
    // (about 40 degrees in all). Half a second on, every state that looks at its target (the bow's
    // shot, the roll's wind-up, the whirl at the player, the taunt at the desired target) looks
    // straight at the player's feet, tilted up, not along the ground.
    [Theory]
    [InlineData("Archer", "AnimSetEnemyArcher", E_AnimFSMTypes.Archer, E_Type.E_ATTACK)]
    [InlineData("MiniBoss", "AnimSetEnemyMiniBoss", E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL)]
    [InlineData("DoubleSwordsman", "AnimSetEnemyDoubleSwordsman", E_AnimFSMTypes.DoubleSwordsman, E_Type.E_ATTACK_WHIRL)]
    [InlineData("SwordsMan", "AnimSetEnemySwordsMan", E_AnimFSMTypes.Swordsman, E_Type.E_PLAY_IDLE_ANIM)]
    public void A_state_looks_at_its_target_in_three_dimensions(string clips, string set, E_AnimFSMTypes type, E_Type kind)
    {
        using var stage = new MeleeStage(extra: Fighter.Replace("CLIPS", clips, StringComparison.Ordinal)
            .Replace("SET", set, StringComparison.Ordinal)
            .Replace("TYPE", ((int)type).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Agent fighter = GameObject.Find("Fighter")!.GetComponent<Agent>()!;
        fighter.BlackBoard.DontUpdate = true;
        fighter.BlackBoard.DesiredTarget = stage.Hero;
        stage.Hero.Transform.Position = new Vector3(3f, 3f, 0f);

        AgentAction action = AgentActionFactory.Create(kind)!;
        switch (action)
        {
            case AgentActionAttack attack:
                attack.Target = stage.Hero;
                break;
            case AgentActionAttackRoll roll:
                roll.Target = stage.Hero;
                break;
        }

        fighter.BlackBoard.ActionAdd(action);
        stage.Host.StepSeconds(0.5f);

        Assert.True(action.IsActive());
        Vector3 forward = fighter.Transform.Forward;
        Vector3 toPlayer = (stage.Hero.Position - fighter.Position).Normalized;
        Assert.True(toPlayer.Y > 0.4f, "the player is no longer above: " + toPlayer);
        Assert.InRange(Vector3.Angle(toPlayer, forward), 0f, 2f);
        Assert.Empty(stage.Host.Errors);
    }

    [Theory]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK, "dead")]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK, "parked")]
    [InlineData(E_AnimFSMTypes.Archer, E_Type.E_ATTACK, "destroyed")]
    [InlineData(E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL, "dead")]
    [InlineData(E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL, "parked")]
    [InlineData(E_AnimFSMTypes.MiniBoss01, E_Type.E_ATTACK_ROLL, "missing")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_COMBAT_MOVE, "dead")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_COMBAT_MOVE, "parked")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.E_COMBAT_MOVE, "destroyed")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.Rotate, "dead")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.Rotate, "parked")]
    [InlineData(E_AnimFSMTypes.Swordsman, E_Type.Rotate, "missing")]
    public void A_state_turns_to_a_dead_target_but_not_to_a_missing_destroyed_or_parked_one(E_AnimFSMTypes type, E_Type kind, string target)
    {
        using var stage = new StateStage(type, extra: Scene);
        Agent? foe = GameObject.Find("Target")!.GetComponent<Agent>()!;
        switch (target)
        {
            case "dead":
                foe.BlackBoard.Health = 0f;
                break;
            case "parked":
                foe.GameObject.SetActive(false);
                break;
            case "destroyed":
                EngineObject.Destroy(foe.GameObject);
                stage.Host.Step();
                break;
            default:
                foe = null;
                break;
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

        // The slowest of them (the roll's wind-up at 100 degrees a second) is more than half-way round by then.
        if (target == "dead")
        {
            Assert.InRange(Vector3.Angle(Vector3.Right, stage.Hero.Transform.Forward), 0f, 45f);
        }
        else
        {
            Assert.Equal(0f, Vector3.Angle(Vector3.Forward, stage.Hero.Transform.Forward), 3);
        }

        Assert.Empty(stage.Host.Errors);
    }
}
