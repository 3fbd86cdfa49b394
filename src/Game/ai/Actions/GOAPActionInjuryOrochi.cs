namespace Talvane;

/// <summary>The last boss reels from up to three hits, then answers with a counter blow, invulnerable.</summary>
public sealed class GOAPActionInjuryOrochi : GOAPActionReaction
{
    private const int HitsBeforeCounter = 3;

    /// <summary>The injury posted last.</summary>
    public AgentActionInjury? Action;

    /// <summary>The counter blow, or none.</summary>
    public AgentActionAttack? ActionAttack;

    /// <summary>Hits taken in this step.</summary>
    public int Count;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionInjuryOrochi(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <summary>A hit on a living character.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => IsEvent(ai, E_EventTypes.Hit) && ai.IsAlive;

    /// <inheritdoc/>
    public override void Activate()
    {
        Count = 0;
        Interruptible = false;
        Action = null;
        ActionAttack = null;
        if (CurrentEvent == E_EventTypes.Hit)
        {
            HurtCounting();
        }
    }

    /// <summary>After the third hit, once reeling is over, the counter blow; before it, each hit hurts again.</summary>
    public override void Update()
    {
        if (!Owner.IsAlive)
        {
            Interruptible = true;
        }

        if (Count == HitsBeforeCounter)
        {
            if (IsNotActive(Action) && ActionAttack is null)
            {
                Owner.SoundPlayBerserk();
                BB.Invulnerable = true;
                ActionAttack = Take<AgentActionAttack>(AgentActionFactory.E_Type.E_ATTACK);
                if (ActionAttack is not null)
                {
                    ActionAttack.Data = Owner.AnimSet?.GetFirstAttackAnim(BB.WeaponSelected, E_AttackType.O);
                    ActionAttack.AttackDir = Owner.Forward;
                }

                Post(ActionAttack);
            }
        }
        else if (CurrentEvent == E_EventTypes.Hit && Owner.IsAlive)
        {
            HurtCounting();
        }
    }

    /// <inheritdoc/>
    public override void Deactivate()
    {
        BB.Invulnerable = false;
        Action = null;
        ActionAttack = null;
        if (CurrentEvent == E_EventTypes.Hit)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        }
    }

    /// <summary>Over once reeling ended and no counter blow runs.</summary>
    public override bool IsActionComplete() => IsFinished(Action) && IsNotActive(ActionAttack);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action) && Owner.IsAlive;

    private void HurtCounting()
    {
        Count++;
        Action = Hurt();
    }
}
