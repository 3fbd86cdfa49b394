namespace Talvane;

/// <summary>Play the character's idle-action (taunt) clip.</summary>
public sealed class AgentActionPlayIdleAnim : AgentAction
{
    /// <summary>Makes a taunt action.</summary>
    public AgentActionPlayIdleAnim()
        : base(AgentActionFactory.E_Type.E_PLAY_IDLE_ANIM)
    {
    }
}
