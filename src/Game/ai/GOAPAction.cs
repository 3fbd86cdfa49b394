namespace Talvane;

/// <summary>A planner action. Stand-in: no planner actions exist yet.</summary>
public class GOAPAction
{
}
