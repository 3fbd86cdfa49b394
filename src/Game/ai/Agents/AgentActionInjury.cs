using Engine;

namespace Talvane;

/// <summary>React to a hit.</summary>
public sealed class AgentActionInjury : AgentAction
{
    /// <summary>Who hit.</summary>
    public Agent? Attacker;

    /// <summary>What hit.</summary>
    public E_WeaponType FromWeapon;

    /// <summary>From where, or how.</summary>
    public E_DamageType DamageType;

    /// <summary>Push of the hit.</summary>
    public Vector3 Impuls;

    /// <summary>Makes an injury action.</summary>
    public AgentActionInjury()
        : base(AgentActionFactory.E_Type.E_INJURY)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
