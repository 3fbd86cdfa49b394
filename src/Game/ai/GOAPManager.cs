namespace Talvane;

/// <summary>The goal manager of one agent. Stand-in: it holds no goals yet, so the agent never plans.</summary>
public sealed class GOAPManager
{
    public GOAPManager(Agent owner) => Owner = owner;

    public Agent Owner { get; }

    /// <summary>The goal being pursued; none.</summary>
    public GOAPGoal? CurrentGoal => null;

    public void AddGoal(E_GOAPGoals kind)
    {
    }

    public void Initialize()
    {
    }

    public void Reset()
    {
    }

    public void UpdateCurrentGoal()
    {
    }

    public void ManageGoals()
    {
    }

    public void FindCriticalGoal()
    {
    }
}
