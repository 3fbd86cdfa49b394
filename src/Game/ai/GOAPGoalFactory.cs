namespace Talvane;

/// <summary>Makes goals by kind and sets them up.</summary>
public static class GOAPGoalFactory
{
    /// <summary>The goal of the kind for the character, set up; none for a kind without a goal.</summary>
    public static GOAPGoal? Create(E_GOAPGoals kind, Agent owner)
    {
        GOAPGoal? goal = Make(kind, owner);
        goal?.InitGoal();
        return goal;
    }

    private static GOAPGoal? Make(E_GOAPGoals kind, Agent owner) => kind switch
    {
        _ => null,
    };
}
