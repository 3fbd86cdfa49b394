using Engine;

namespace Talvane;

/// <summary>Die.</summary>
public sealed class AgentActionDeath : AgentAction
{
    /// <summary>Who killed.</summary>
    public Agent? Attacker;

    /// <summary>How the body is cut, if at all.</summary>
    public E_CriticalHitType DecapType;

    /// <summary>What killed.</summary>
    public E_WeaponType FromWeapon;

    /// <summary>From where, or how.</summary>
    public E_DamageType DamageType;

    /// <summary>Push of the blow.</summary>
    public Vector3 Impuls;

    /// <summary>Makes a death action.</summary>
    public AgentActionDeath()
        : base(AgentActionFactory.E_Type.E_DEATH)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
