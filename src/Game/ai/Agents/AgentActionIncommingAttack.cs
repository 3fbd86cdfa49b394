namespace Talvane;

/// <summary>Warning of an attack on its way.</summary>
public sealed class AgentActionIncommingAttack : AgentAction
{
    /// <summary>Who attacks.</summary>
    public Agent? Attacker;

    /// <summary>When the blow lands.</summary>
    public float HitTime;

    /// <summary>Makes an incoming-attack action.</summary>
    public AgentActionIncommingAttack()
        : base(AgentActionFactory.E_Type.E_INCOMMING_ATTACK)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
