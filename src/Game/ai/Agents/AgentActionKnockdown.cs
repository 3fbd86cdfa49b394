using Engine;

namespace Talvane;

/// <summary>Fall down and lie for a time.</summary>
public sealed class AgentActionKnockdown : AgentAction
{
    /// <summary>Who knocked down.</summary>
    public Agent? Attacker;

    /// <summary>What knocked down.</summary>
    public E_WeaponType FromWeapon;

    /// <summary>Push of the blow.</summary>
    public Vector3 Impuls;

    /// <summary>Seconds to lie.</summary>
    public float Time;

    /// <summary>Makes a knockdown action.</summary>
    public AgentActionKnockdown()
        : base(AgentActionFactory.E_Type.E_KNOCKDOWN)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
