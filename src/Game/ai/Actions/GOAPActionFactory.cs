/*
 * Turns an action kind into a ready planner action bound to one character. Create checks the
 * kind's range, has Make construct the matching class, then runs InitAction on the result, so
 * callers get an action whose cost, preconditions and effects are already set. Nothing is cached:
 * each successful call builds a new object, which matters because actions hold running state such
 * as the last posted agent action. Callers must handle null.
 */
using Engine;

namespace Talvane;

/// <summary>Makes planner actions by kind and sets them up.</summary>
public static class GOAPActionFactory
{
    /// <summary>The action of the kind for the character, set up; none, with one error line, for a value that is no kind.</summary>
    public static GOAPAction? Create(E_GOAPAction kind, Agent owner)
    {
        // Compares by enum value, so move must stay the lowest kind and teleport the highest. A
        // kind added after teleport is refused here even if Make has an arm for it.
        if (kind is < E_GOAPAction.move or > E_GOAPAction.teleport)
        {
            Log.Error("GOAPActionFactory -  unknow state " + kind);
            return null;
        }

        GOAPAction? action = Make(kind, owner);
        // Runs after the constructor has stored the owner. Some actions depend on it beyond costs:
        // GOAPActionLookAtTarget makes its memory query here and reads it when its preconditions
        // are checked. A kind inside the range but without an arm in Make arrives as null and is
        // returned without a log line.
        action?.InitAction();
        return action;
    }

    /// <summary>
    /// Only constructs; setup is left to Create. A new kind needs its own arm here.
    /// </summary>
    private static GOAPAction? Make(E_GOAPAction kind, Agent owner) => kind switch
    {
        E_GOAPAction.move => new GOAPActionMove(kind, owner),
        E_GOAPAction.gotoPos => new GOAPActionGoTo(kind, owner),
        E_GOAPAction.gotoMeleeRange => new GOAPActionGoToMeleeRange(kind, owner),
        E_GOAPAction.combatMoveRight => new GOAPActionCombatMoveToRight(kind, owner),
        E_GOAPAction.combatMoveLeft => new GOAPActionCombatMoveToLeft(kind, owner),
        E_GOAPAction.combatMoveForward => new GOAPActionCombatMoveForward(kind, owner),
        E_GOAPAction.combatMoveBackward => new GOAPActionCombatMoveBackward(kind, owner),
        E_GOAPAction.combatRunForward => new GOAPActionCombatRunForward(kind, owner),
        E_GOAPAction.combatRunBackward => new GOAPActionCombatRunBackward(kind, owner),
        E_GOAPAction.lookatTarget => new GOAPActionLookAtTarget(kind, owner),
        E_GOAPAction.weaponShow => new GOAPActionWeaponShow(kind, owner),
        E_GOAPAction.weaponHide => new GOAPActionWeaponHide(kind, owner),
        E_GOAPAction.attackMeleeOnce => new GOAPActionAttackMeleeOnce(kind, owner),
        E_GOAPAction.attackWhirl => new GOAPActionAttackWhirl(kind, owner),
        E_GOAPAction.attackBerserk => new GOAPActionAttackBerserk(kind, owner),
        E_GOAPAction.attackMeleeTwoSwords => new GOAPActionAttackMeleeTwoSwords(kind, owner),
        E_GOAPAction.attackBow => new GOAPActionAttackBow(kind, owner),
        E_GOAPAction.attackBoss => new GOAPActionAttackBossSpecial(kind, owner),
        E_GOAPAction.attackRoll => new GOAPActionAttackRoll(kind, owner),
        E_GOAPAction.attackCounter => new GOAPActionAttackCounter(kind, owner),
        E_GOAPAction.orderAttack => new GOAPActionOrderAttack(kind, owner),
        E_GOAPAction.orderDodge => new GOAPActioOrderDodge(kind, owner),
        E_GOAPAction.rollToTarget => new GOAPActionRollToTarget(kind, owner),
        E_GOAPAction.useLever => new GOAPActionUseLever(kind, owner),
        E_GOAPAction.playAnim => new GOAPActionPlayAnim(kind, owner),
        E_GOAPAction.injury => new GOAPActionInjury(kind, owner),
        E_GOAPAction.injuryOrochi => new GOAPActionInjuryOrochi(kind, owner),
        E_GOAPAction.death => new GOAPActionDeath(kind, owner),
        E_GOAPAction.block => new GOAPActionBlock(kind, owner),
        E_GOAPAction.tount => new GOAPActionIdleActionTount(kind, owner),
        E_GOAPAction.knockdown => new GOAPActionKnockdown(kind, owner),
        E_GOAPAction.teleport => new GOAPActionTeleport(kind, owner),
        _ => null,
    };
}
