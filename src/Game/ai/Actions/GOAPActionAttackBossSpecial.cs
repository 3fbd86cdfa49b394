namespace Talvane;

/// <summary>
/// The last boss's special: a taunt, then a berserk blow, deaf to hits from the taunt until the
/// blow's attack phase is done.
/// </summary>
public sealed class GOAPActionAttackBossSpecial : GOAPAction
{
    /// <summary>The taunt, until it ends.</summary>
    public AgentActionPlayIdleAnim? ActionTount;

    /// <summary>The blow that follows the taunt.</summary>
    public AgentActionAttack? ActionAttack;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionAttackBossSpecial(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction() => InitAttack(2f, 50, needsRange: false, needsFacing: true);

    /// <inheritdoc/>
    public override bool ValidateContextPreconditions(Agent ai) => IsSpecial(ai);

    /// <summary>Deaf to hits, roars and taunts.</summary>
    public override void Activate()
    {
        ActionAttack = null;
        BB.ReactOnHits = false;
        Owner.SoundPlayBerserk();
        ActionTount = Take<AgentActionPlayIdleAnim>(AgentActionFactory.E_Type.E_PLAY_IDLE_ANIM);
        Post(ActionTount);
    }

    /// <summary>The blow once the taunt is over; hits count again once its attack phase is done.</summary>
    public override void Update()
    {
        if (ActionTount is not null && !ActionTount.IsActive())
        {
            ActionTount = null;
            ActionAttack = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
            if (ActionAttack is not null)
            {
                ActionAttack.Data = Owner.AnimSet?.GetFirstAttackAnim(BB.WeaponSelected, E_AttackType.Berserk);
                ActionAttack.AttackDir = Owner.Forward;
            }

            Post(ActionAttack);
            BB.ReactOnHits = false;
        }

        if (ActionAttack is { AttackPhaseDone: true })
        {
            BB.ReactOnHits = true;
        }
    }

    /// <summary>
    /// The berserk meter spent. Hits count again however the step ends (dropped early, cut short by
    /// death, or the agent parked), so the boss never stays deaf.
    /// </summary>
    public override void Deactivate()
    {
        BB.Berserk = BB.BerserkMin;
        BB.ReactOnHits = true;
        ActionTount = null;
    }

    /// <summary>Not while the taunt runs; then once the blow has ended.</summary>
    public override bool IsActionComplete() => ActionTount is null && IsFinished(ActionAttack);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(ActionTount) && !HasFailed(ActionAttack);
}
