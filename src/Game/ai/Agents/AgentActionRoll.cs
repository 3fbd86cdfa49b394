using Engine;

namespace Talvane;

/// <summary>Dodge roll, or a roll towards a target.</summary>
public sealed class AgentActionRoll : AgentAction
{
    /// <summary>Where to roll.</summary>
    public Vector3 Direction;

    /// <summary>Whom to roll to, or none.</summary>
    public Agent? ToTarget;

    /// <summary>Makes a roll action.</summary>
    public AgentActionRoll()
        : base(AgentActionFactory.E_Type.E_ROLL)
    {
    }

    /// <inheritdoc/>
    public override void Reset() => ToTarget = null;

    /// <inheritdoc/>
    internal override void ForgetScene() => ToTarget = null;
}
