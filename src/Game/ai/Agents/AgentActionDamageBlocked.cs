namespace Talvane;

/// <summary>A hit arrived while blocking.</summary>
public sealed class AgentActionDamageBlocked : AgentAction
{
    /// <summary>Who hit.</summary>
    public Agent? Attacker;

    /// <summary>What hit.</summary>
    public E_WeaponType AttackerWeapon;

    /// <summary>True when the hit breaks the block.</summary>
    public bool BreakBlock;

    /// <summary>Makes a blocked-damage action.</summary>
    public AgentActionDamageBlocked()
        : base(AgentActionFactory.E_Type.E_DAMAGE_BLOCKED)
    {
    }

    /// <inheritdoc/>
    public override void Reset() => BreakBlock = false;

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
