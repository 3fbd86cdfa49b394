using Engine;

namespace Talvane;

/// <summary>
/// What the bosses' machines share: nine states with the same indices and the same routing. They
/// differ only in the injury state and in when the states are made.
/// </summary>
public abstract class AnimFSMBoss : AnimFSM
{
    /// <summary>Makes the machine without states; a boss that has none at its first <see cref="Initialize"/> gets them there.</summary>
    protected AnimFSMBoss(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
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

    /// <summary>Makes the states with the plain injury when there are none yet, then activates idle.</summary>
    public override void Initialize()
    {
        if (AnimStates.Count == 0)
        {
            MakeStates(new AnimStateInjury(AnimEngine, Owner));
        }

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

    /// <summary>Makes the states in index order, with <paramref name="injury"/> at <see cref="E_MyAnimState.E_INJURY"/>.</summary>
    protected void MakeStates(AnimState injury)
        => SetStates(
            new AnimStateIdle(AnimEngine, Owner),
            new AnimStateGoTo(AnimEngine, Owner),
            new AnimStateCombatMove(AnimEngine, Owner),
            new AnimStateRotate(AnimEngine, Owner),
            new AnimStateAttackMelee(AnimEngine, Owner),
            new AnimStatePlayAnim(AnimEngine, Owner),
            injury,
            new AnimStateBlocking(AnimEngine, Owner),
            new AnimStateDeath(AnimEngine, Owner));
}
