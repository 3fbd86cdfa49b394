namespace Talvane;

/// <summary>Play a named clip.</summary>
public sealed class AgentActionPlayAnim : AgentAction
{
    /// <summary>The clip's name.</summary>
    public string? AnimName;

    /// <summary>Makes a play-clip action.</summary>
    public AgentActionPlayAnim()
        : base(AgentActionFactory.E_Type.E_PLAY_ANIM)
    {
    }
}
