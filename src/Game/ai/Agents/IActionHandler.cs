namespace Talvane;

/// <summary>A component that executes or watches the agent actions posted on a blackboard.</summary>
public interface IActionHandler
{
    void HandleAction(AgentAction action);
}
