namespace Talvane;

/// <summary>Stop and stand.</summary>
public sealed class AgentActionIdle : AgentAction
{
    /// <summary>Makes an idle action.</summary>
    public AgentActionIdle()
        : base(AgentActionFactory.E_Type.E_IDLE)
    {
    }
}
