namespace Talvane;

/// <summary>Be carried to a teleport volume's destination.</summary>
public sealed class AgentActionTeleport : AgentAction
{
    /// <summary>Show the teleport particles.</summary>
    public bool ShowParticle;

    /// <summary>Fade the screen out and in.</summary>
    public bool FadeGui;

    /// <summary>The volume that sends the character; kept on reuse.</summary>
    public Teleport? Teleport;

    /// <summary>Makes a teleport action.</summary>
    public AgentActionTeleport()
        : base(AgentActionFactory.E_Type.Teleport)
    {
    }

    /// <inheritdoc/>
    public override void Reset()
    {
        ShowParticle = false;
        FadeGui = false;
    }

    /// <inheritdoc/>
    internal override void ForgetScene() => Teleport = null;
}
