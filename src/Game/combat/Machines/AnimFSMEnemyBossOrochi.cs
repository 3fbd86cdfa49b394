using Engine;

namespace Talvane;

/// <summary>The last boss's machine: the bosses' states with a three-step injury.</summary>
public sealed class AnimFSMEnemyBossOrochi : AnimFSM
{
    /// <summary>Makes the machine with its states.</summary>
    public AnimFSMEnemyBossOrochi(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
        MakeStates();
    }

    /// <summary>The states by index.</summary>
    public enum E_MyAnimState
    {
        E_IDLE = 0,
        E_GOTO = 1,
        E_COMBAT_MOVE = 2,
        Rotate = 3,
        E_ATTACK_MELEE = 4,
        E_PLAY_ANIM = 5,
        E_INJURY = 6,
        E_BLOCK = 7,
        E_DEATH = 8,
    }

    /// <summary>Activates idle.</summary>
    public override void Initialize()
    {
        DefaultAnimState = AnimStates[(int)E_MyAnimState.E_IDLE];
        base.Initialize();
    }

    /// <inheritdoc/>
    public override void DoAction(AgentAction action)
        => Route(action, action switch
        {
            AgentActionGoTo => (int)E_MyAnimState.E_GOTO,
            AgentActioCombatMove => (int)E_MyAnimState.E_COMBAT_MOVE,
            AgentActionRotate => (int)E_MyAnimState.Rotate,
            AgentActionAttack => (int)E_MyAnimState.E_ATTACK_MELEE,
            AgentActionWeaponShow => (int)E_MyAnimState.E_IDLE,
            AgentActionPlayAnim or AgentActionPlayIdleAnim => (int)E_MyAnimState.E_PLAY_ANIM,
            AgentActionInjury => (int)E_MyAnimState.E_INJURY,
            AgentActionBlock => (int)E_MyAnimState.E_BLOCK,
            AgentActionDeath => (int)E_MyAnimState.E_DEATH,
            _ => -1,
        });

    private void MakeStates()
        => SetStates(
            new AnimStateIdle(AnimEngine, Owner),
            new AnimStateGoTo(AnimEngine, Owner),
            new AnimStateCombatMove(AnimEngine, Owner),
            new AnimStateRotate(AnimEngine, Owner),
            new AnimStateAttackMelee(AnimEngine, Owner),
            new AnimStatePlayAnim(AnimEngine, Owner),
            new AnimStateInjuryPhased(AnimEngine, Owner),
            new AnimStateBlocking(AnimEngine, Owner),
            new AnimStateDeath(AnimEngine, Owner));
}
