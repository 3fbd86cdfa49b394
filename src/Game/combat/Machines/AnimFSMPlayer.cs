/*
 * Maps the player's actions to animation states by index. Unlike a machine filled in its
 * constructor, this one stays empty until Initialize, which makes the states, picks idle as the
 * default and then calls the base. DoAction chooses by the action's type and gives Route the enum
 * value, or -1 when no case matches. Initialize therefore has to run before any action is routed
 * to a state.
 */
using Engine;

namespace Talvane;

/// <summary>The player's machine: moves, rolls, melee attacks, levers, teleports, injuries and death.</summary>
public sealed class AnimFSMPlayer : AnimFSM
{
    /// <summary>Makes the machine; its states come with the first <see cref="Initialize"/>.</summary>
    public AnimFSMPlayer(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
    }

    /// <summary>The states by index.</summary>
    public enum E_MyAnimState
    {
        E_IDLE = 0,
        E_GOTO = 1,
        E_MOVE = 2,
        E_ATTACK_MELEE = 3,
        E_ROLL = 4,
        E_USE_LEVER = 5,
        Teleport = 6,
        E_INJURY = 7,
        E_DEATH = 8,
    }

    /// <summary>Makes the states at the first call, then activates idle.</summary>
    public override void Initialize()
    {
        // An empty list marks the first call; later calls keep the same state objects and only set
        // the default and run the base again.
        if (AnimStates.Count == 0)
        {
            MakeStates();
        }

        // Needs the filled list, since indexing an empty one would throw.
        DefaultAnimState = AnimStates[(int)E_MyAnimState.E_IDLE];
        base.Initialize();
    }

    /// <inheritdoc/>
    public override void DoAction(AgentAction action)
        => Route(action, action switch
        {
            AgentActionGoTo => (int)E_MyAnimState.E_GOTO,
            AgentActionMove => (int)E_MyAnimState.E_MOVE,
            AgentActionAttack => (int)E_MyAnimState.E_ATTACK_MELEE,
            AgentActionRoll => (int)E_MyAnimState.E_ROLL,
            AgentActionWeaponShow => (int)E_MyAnimState.E_IDLE,
            AgentActionUseLever => (int)E_MyAnimState.E_USE_LEVER,
            AgentActionTeleport => (int)E_MyAnimState.Teleport,
            AgentActionInjury => (int)E_MyAnimState.E_INJURY,
            AgentActionDeath => (int)E_MyAnimState.E_DEATH,
            _ => -1,
        });

    /// <summary>
    /// Each position must equal its E_MyAnimState value: AgentActionUseLever gives 5, so
    /// AnimStateUseLever stands sixth.
    /// </summary>
    private void MakeStates()
        => SetStates(
            new AnimStateIdle(AnimEngine, Owner),
            new AnimStateGoTo(AnimEngine, Owner),
            new AnimStateMove(AnimEngine, Owner),
            new AnimStateAttackMelee(AnimEngine, Owner),
            new AnimStateRoll(AnimEngine, Owner),
            new AnimStateUseLever(AnimEngine, Owner),
            new AnimStateTeleport(AnimEngine, Owner),
            new AnimStateInjury(AnimEngine, Owner),
            new AnimStateDeath(AnimEngine, Owner));
}
