namespace Talvane;

/// <summary>A goal of the planner. Stand-in: no goals exist yet.</summary>
public class GOAPGoal
{
}
