/*
 * Turns each action given to this enemy into the index of the animation state that plays it. The
 * constructor fills the state list, so Initialize can pick idle from it before handing over to the
 * base. After that DoAction matches the action's type and passes Route the index, or -1 for a type
 * with no state here. The enum values are positions in the list made by MakeStates, so the two
 * must change together.
 */
using Engine;

namespace Talvane;

/// <summary>The double swordsman's machine (also the musketeer's): two-sword blows and the whirl.</summary>
public sealed class AnimFSMEnemyDoubleSwordsman : AnimFSM
{
    /// <summary>Makes the machine with its states.</summary>
    public AnimFSMEnemyDoubleSwordsman(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
        MakeStates();
    }

    /// <summary>The states by index.</summary>
    public enum E_MyAnimState
    {
        /// <summary>
        /// Also receives AgentActionWeaponShow, which has no state of its own here.
        /// </summary>
        Idle = 0,
        GotoPos = 1,
        CombatMove = 2,
        Rotate = 3,
        Attack = 4,
        /// <summary>
        /// Shared by AgentActionPlayAnim and AgentActionPlayIdleAnim.
        /// </summary>
        PlayAnim = 5,
        Injury = 6,
        Death = 7,
        Knockdown = 8,
        AttackWhirl = 9,
    }

    /// <summary>Activates idle.</summary>
    public override void Initialize()
    {
        // Set ahead of the base call, which starts the machine in it.
        DefaultAnimState = AnimStates[(int)E_MyAnimState.Idle];
        base.Initialize();
    }

    /// <inheritdoc/>
    public override void DoAction(AgentAction action)
        => Route(action, action switch
        {
            AgentActionGoTo => (int)E_MyAnimState.GotoPos,
            AgentActioCombatMove => (int)E_MyAnimState.CombatMove,
            AgentActionRotate => (int)E_MyAnimState.Rotate,
            AgentActionAttack => (int)E_MyAnimState.Attack,
            AgentActionAttackWhirl => (int)E_MyAnimState.AttackWhirl,
            AgentActionWeaponShow => (int)E_MyAnimState.Idle,
            AgentActionPlayAnim or AgentActionPlayIdleAnim => (int)E_MyAnimState.PlayAnim,
            AgentActionInjury => (int)E_MyAnimState.Injury,
            AgentActionKnockdown => (int)E_MyAnimState.Knockdown,
            AgentActionDeath => (int)E_MyAnimState.Death,
            _ => -1,
        });

    /// <summary>
    /// The argument order must follow E_MyAnimState: AgentActionAttackWhirl maps to 9, the tenth
    /// argument. A state inserted earlier would shift the later ones.
    /// </summary>
    private void MakeStates()
        => SetStates(
            new AnimStateIdle(AnimEngine, Owner),
            new AnimStateGoTo(AnimEngine, Owner),
            new AnimStateCombatMove(AnimEngine, Owner),
            new AnimStateRotate(AnimEngine, Owner),
            new AnimStateAttackMelee(AnimEngine, Owner),
            new AnimStatePlayAnim(AnimEngine, Owner),
            new AnimStateInjury(AnimEngine, Owner),
            new AnimStateDeath(AnimEngine, Owner),
            new AnimStateKnockdown(AnimEngine, Owner),
            new AnimStateAttackWhirl(AnimEngine, Owner));
}
