using Engine;

namespace Talvane;

/// <summary>Turn to a direction or a target.</summary>
public sealed class AgentActionRotate : AgentAction
{
    /// <summary>Direction to face.</summary>
    public Vector3 Direction = Vector3.Zero;

    /// <summary>Whom to face, or none.</summary>
    public Agent? Target;

    /// <summary>Scales the turn speed.</summary>
    public float RotationModifier = 1f;

    /// <summary>Makes a rotate action.</summary>
    public AgentActionRotate()
        : base(AgentActionFactory.E_Type.Rotate)
    {
    }

    /// <inheritdoc/>
    public override void Reset()
    {
        Target = null;
        Direction = Vector3.Zero;
        RotationModifier = 1f;
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Target = null;
}
