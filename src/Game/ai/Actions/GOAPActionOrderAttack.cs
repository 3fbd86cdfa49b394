using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>Carry out the player's attack order on the best target around, finishing a knocked-down one.</summary>
public sealed class GOAPActionOrderAttack : GOAPAction
{
    private const float MaxTargetDistance = 5f;

    /// <summary>The attack posted last.</summary>
    public AgentActionAttack? Action;

    /// <summary>The target of the attack running, or none.</summary>
    public Agent? LastAttacketTarget;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionOrderAttack(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldPreconditions.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
        WorldPreconditions.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        WorldEffects.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
        Cost = 4f;
    }

    /// <summary>Picks the target and posts the ordered combo step; a knocked-down target gets the fatality.</summary>
    public override void Activate()
    {
        Agent? target = GetBestTarget(false);
        BB.DesiredTarget = target;
        Action = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
        if (Action is not null)
        {
            Action.Target = target;
            Action.AttackType = BB.DesiredAttackType;
            Action.AttackDir = BB.DesiredDirection;
            Action.Data = BB.DesiredAttackPhase;
            Action.Hit = false;
            Action.AttackPhaseDone = false;
            if (target is not null && target.BlackBoard.MotionType == E_MotionType.Knockdown)
            {
                Action.Data = Owner.AnimSet?.GetFirstAttackAnim(BB.WeaponSelected, E_AttackType.Fatality);
                Action.AttackType = E_AttackType.Fatality;
            }
        }

        Post(Action);
        if (Action is not null && (Action.Data is { FullCombo: true } || Action.AttackType == E_AttackType.Fatality))
        {
            Owner.SoundPlayBerserk();
        }
        else if (Random.Range(0, 100) < 20)
        {
            Owner.SoundPlayPrepareAttack();
        }

        if (OwnerWS.GetWSProperty(E_PropKey.E_ORDER) is { } order && order.GetOrder() == AgentOrder.E_OrderType.E_ATTACK)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_NONE);
        }

        LastAttacketTarget = target;
    }

    /// <inheritdoc/>
    public override void Deactivate() => LastAttacketTarget = null;

    /// <summary>
    /// Over when the attack ended, or already when its attack phase is done and the next attack of
    /// the combo is ordered.
    /// </summary>
    public override bool IsActionComplete()
    {
        if (OwnerWS.GetWSProperty(E_PropKey.E_ORDER) is { } order && order.GetOrder() == AgentOrder.E_OrderType.E_ATTACK
            && Action is { AttackPhaseDone: true } && BB.DesiredAttackPhase is { FirstAttackInCombo: false })
        {
            return true;
        }

        return IsFinished(Action);
    }

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action);

    /// <summary>
    /// The enemy of the current zone best placed to be struck: near, in front, in the asked
    /// direction, within 5 m and not invulnerable; none when nobody scores.
    /// </summary>
    public Agent? GetBestTarget(bool hasToBeKnockdown)
    {
        if (Mission.Instance?.CurrentGameZone is not { } zone)
        {
            return null;
        }

        List<Agent> enemies = zone.Enemies;
        Agent? best = null;
        float bestScore = 0f;
        for (int i = 0; i < enemies.Count; i++)
        {
            float score = Score(enemies[i], hasToBeKnockdown);
            if (score > bestScore)
            {
                bestScore = score;
                best = enemies[i];
            }
        }

        return best;
    }

    private float Score(Agent enemy, bool hasToBeKnockdown)
    {
        if (enemy.IsInvulnerable || (hasToBeKnockdown && enemy.BlackBoard.MotionType != E_MotionType.Knockdown))
        {
            return 0f;
        }

        Vector3 toEnemy = enemy.Position - Owner.Position;
        float d = toEnemy.Magnitude;
        if (d > MaxTargetDistance)
        {
            return 0f;
        }

        Vector3 u = toEnemy.Normalized;
        float score = ReferenceEquals(enemy, LastAttacketTarget) ? 0.1f : 0f;
        score += (Vector3.Angle(u, Owner.Forward) / -180f * 0.2f) + 0.2f;
        score += (Vector3.Angle(u, BB.DesiredDirection) / -180f * 0.5f) + 0.5f;
        score += (d / -MaxTargetDistance * 0.2f) + 0.2f;
        return score;
    }
}
