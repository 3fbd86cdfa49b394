namespace Talvane;

/// <summary>Reel from a hit, and from each further hit while reeling.</summary>
public sealed class GOAPActionInjury : GOAPActionReaction
{
    /// <summary>The injury posted last.</summary>
    public AgentActionInjury? Action;

    /// <summary>Time of the hit the step started with.</summary>
    public float WorldStateTime;

    /// <summary>Makes the action for a character.</summary>
    public GOAPActionInjury(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <summary>A hit on a living character.</summary>
    public override bool ValidateContextPreconditions(Agent ai) => IsEvent(ai, E_EventTypes.Hit) && ai.IsAlive;

    /// <inheritdoc/>
    public override void Activate()
    {
        Action = null;
        Interruptible = false;
        if (OwnerWS.GetWSProperty(E_PropKey.E_EVENT) is { } prop && prop.GetEvent() == E_EventTypes.Hit)
        {
            WorldStateTime = prop.Time;
            Action = Hurt();
        }
    }

    /// <summary>A dead character's step may be interrupted; a new hit hurts again.</summary>
    public override void Update()
    {
        if (!Owner.IsAlive)
        {
            Interruptible = true;
        }

        if (CurrentEvent == E_EventTypes.Hit && Owner.IsAlive)
        {
            Action = Hurt();
        }
    }

    /// <summary>The pain of the first hit is over.</summary>
    public override void Deactivate()
    {
        Action = null;
        if (OwnerWS.GetWSProperty(E_PropKey.E_EVENT) is { } prop && prop.GetEvent() == E_EventTypes.ImInPain && prop.Time == WorldStateTime)
        {
            OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        }
    }

    /// <inheritdoc/>
    public override bool IsActionComplete() => IsFinished(Action);

    /// <inheritdoc/>
    public override bool ValidateAction() => !HasFailed(Action) && Owner.IsAlive;
}
