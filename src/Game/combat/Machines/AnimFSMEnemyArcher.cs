/*
 * Maps agent actions to an archer's nine animation states. The constructor builds the states, so
 * Initialize can pick idle and activate it at once, both at start and at each later spawn.
 * DoAction turns an action's type into an index, and Route uses it only if the running state
 * neither takes the action over nor ends it.
 */
using Engine;

namespace Talvane;

/// <summary>The archer's machine: moves around its target, turns, shoots, plays clips, is hurt, knocked down and dies.</summary>
public sealed class AnimFSMEnemyArcher : AnimFSM
{
    /// <summary>Makes the machine with its states.</summary>
    public AnimFSMEnemyArcher(Animation? animEngine, Agent owner)
        : base(animEngine, owner)
    {
        MakeStates();
    }

    /// <summary>The states by index.</summary>
    public enum E_MyAnimState
    {
        /// <summary>
        /// These values are positions in AnimStates and must match the argument order in
        /// MakeStates. An AgentActionInjury gives 6, and AnimStates[6] is the AnimStateInjury.
        /// </summary>
        idle = 0,
        gotoPos = 1,
        combatMove = 2,
        Rotate = 3,
        attack = 4,
        playAnim = 5,
        injury = 6,
        /// <summary>
        /// The bosses' machines hold their block at 7; this one has no block state, so an
        /// AgentActionBlock maps to -1.
        /// </summary>
        knockdown = 7,
        death = 8,
    }

    /// <summary>Activates idle.</summary>
    public override void Initialize()
    {
        // Needs a filled list, since indexing an empty one would throw; the constructor guarantees
        // it.
        DefaultAnimState = AnimStates[(int)E_MyAnimState.idle];
        base.Initialize();
    }

    /// <inheritdoc/>
    public override void DoAction(AgentAction action)
        => Route(action, action switch
        {
            AgentActionGoTo => (int)E_MyAnimState.gotoPos,
            AgentActioCombatMove => (int)E_MyAnimState.combatMove,
            AgentActionRotate => (int)E_MyAnimState.Rotate,
            AgentActionAttack => (int)E_MyAnimState.attack,
            AgentActionWeaponShow => (int)E_MyAnimState.idle,
            AgentActionPlayAnim or AgentActionPlayIdleAnim => (int)E_MyAnimState.playAnim,
            AgentActionInjury => (int)E_MyAnimState.injury,
            AgentActionKnockdown => (int)E_MyAnimState.knockdown,
            AgentActionDeath => (int)E_MyAnimState.death,
            _ => -1,
        });

    /// <summary>
    /// A second call would change nothing, as SetStates returns once the list has entries.
    /// </summary>
    private void MakeStates()
        => SetStates(
            new AnimStateIdle(AnimEngine, Owner),
            new AnimStateGoTo(AnimEngine, Owner),
            new AnimStateCombatMove(AnimEngine, Owner),
            new AnimStateRotate(AnimEngine, Owner),
            new AnimStateAttackBow(AnimEngine, Owner),
            new AnimStatePlayAnim(AnimEngine, Owner),
            new AnimStateInjury(AnimEngine, Owner),
            new AnimStateKnockdown(AnimEngine, Owner),
            new AnimStateDeath(AnimEngine, Owner));
}
