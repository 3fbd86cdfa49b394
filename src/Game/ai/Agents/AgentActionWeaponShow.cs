namespace Talvane;

/// <summary>Draw or sheathe the weapon.</summary>
public sealed class AgentActionWeaponShow : AgentAction
{
    /// <summary>True to draw, false to sheathe; a reused action keeps its last value.</summary>
    public bool Show = true;

    /// <summary>Makes a weapon action.</summary>
    public AgentActionWeaponShow()
        : base(AgentActionFactory.E_Type.E_WEAPON_SHOW)
    {
    }
}
