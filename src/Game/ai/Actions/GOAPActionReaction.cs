namespace Talvane;

/// <summary>
/// The shared part of the reactions to damage: each clears the event as its effect, and keeps a hit
/// query fact it never queries with.
/// </summary>
public abstract class GOAPActionReaction : GOAPAction
{
    /// <summary>A fact of a hit, taken from the pool when the action is set up.</summary>
    protected Fact? Query;

    /// <summary>Makes the action for a character.</summary>
    protected GOAPActionReaction(E_GOAPAction type, Agent owner)
        : base(type, owner)
    {
    }

    /// <inheritdoc/>
    public override void InitAction()
    {
        WorldEffects.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.None);
        Cost = 1f;
        Precedence = 100;
        Interruptible = false;
        Query = FactsFactory.Create(Fact.E_FactType.E_EVENT);
        Query.EventType = E_EventTypes.Hit;
    }

    /// <summary>Gives the query fact back to the pool, as the character goes with its scene.</summary>
    internal void ReturnQuery()
    {
        FactsFactory.Return(Query);
        Query = null;
    }

    /// <summary>The event the character is reacting to, or <see cref="E_EventTypes.None"/>.</summary>
    protected E_EventTypes CurrentEvent => OwnerWS.GetWSProperty(E_PropKey.E_EVENT)?.GetEvent() ?? E_EventTypes.None;

    /// <summary>The event in <paramref name="ai"/>'s world state is <paramref name="expected"/>.</summary>
    protected static bool IsEvent(Agent ai, E_EventTypes expected)
        => ai.WorldState.GetWSProperty(E_PropKey.E_EVENT) is { } prop && prop.GetEvent() == expected;

    /// <summary>Posts an injury with what the blackboard knows of the blow; the character is then in pain.</summary>
    protected AgentActionInjury? Hurt()
    {
        AgentActionInjury? injury = Take<AgentActionInjury>(AgentActionFactory.E_Type.E_INJURY);
        if (injury is not null)
        {
            injury.DamageType = BB.DamageType;
            injury.FromWeapon = BB.AttackerWeapon;
            injury.Attacker = BB.Attacker;
            injury.Impuls = BB.Impuls;
        }

        Post(injury);
        OwnerWS.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.ImInPain);
        return injury;
    }
}
