namespace Talvane;

/// <summary>Raise the guard.</summary>
public sealed class AgentActionBlock : AgentAction
{
    /// <summary>Whose attack is blocked.</summary>
    public Agent? Attacker;

    /// <summary>What is blocked.</summary>
    public E_WeaponType FromWeapon;

    /// <summary>Seconds to hold the block.</summary>
    public float Time;

    /// <summary>Makes a block action.</summary>
    public AgentActionBlock()
        : base(AgentActionFactory.E_Type.E_BLOCK)
    {
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Attacker = null;
}
