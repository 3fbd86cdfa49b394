using System.Collections.Generic;

namespace Talvane;

/// <summary>The ordered planner actions of one plan, first step first, with the running step.</summary>
public sealed class GOAPPlan
{
    private readonly List<GOAPAction> m_Actions = new(8);

    /// <summary>Index of the running step.</summary>
    public int CurrentStep;

    /// <summary>The agent, set when the plan is activated.</summary>
    public Agent? Owner;

    /// <summary>Makes an empty plan.</summary>
    public GOAPPlan()
    {
    }

    /// <summary>Number of steps.</summary>
    public int NumberOfSteps => m_Actions.Count;

    /// <summary>Index of the running step.</summary>
    public int CurrentStepIndex => CurrentStep;

    /// <summary>The running step's action; none when the plan is done.</summary>
    public GOAPAction? CurrentAction => IsDone() ? null : m_Actions[CurrentStep];

    // The free list the plan goes back to once its goal lets go of it.
    internal List<GOAPPlan>? Home { get; set; }

    /// <summary>The step at <paramref name="index"/>.</summary>
    public GOAPAction GetAction(int index) => m_Actions[index];

    /// <summary>True when every step has run.</summary>
    public bool IsDone() => CurrentStep >= NumberOfSteps;

    /// <summary>Appends a step.</summary>
    public void PushBack(GOAPAction action) => m_Actions.Add(action);

    /// <summary>Starts the first step; false when there is none or its context check fails.</summary>
    public bool Activate(Agent ai, GOAPGoal goal)
    {
        Owner = ai;
        if (m_Actions.Count == 0)
        {
            return false;
        }

        CurrentStep = 0;
        GOAPAction first = m_Actions[0];
        if (!first.ValidateContextPreconditions(Owner))
        {
            return false;
        }

        first.Activate();
        return true;
    }

    /// <summary>Runs the current step.</summary>
    public void Update() => CurrentAction?.Update();

    /// <summary>True when done or when the current step is over.</summary>
    public bool IsPlanStepComplete() => CurrentAction is not { } action || action.IsActionComplete();

    /// <summary>Whether a more relevant goal may take over now; false when done.</summary>
    public bool IsPlanStepInterruptible() => CurrentAction is { } action && action.Interruptible;

    /// <summary>False when done or when the current step can no longer succeed.</summary>
    public bool IsPlanValid() => CurrentAction is { } action && action.ValidateAction();

    /// <summary>Ends the current step and starts the next; false when the next cannot start.</summary>
    public bool AdvancePlan()
    {
        if (CurrentAction is not { } action)
        {
            return true;
        }

        action.Deactivate();
        CurrentStep++;
        if (CurrentAction is not { } next)
        {
            return true;
        }

        if (Owner is null || !next.ValidateContextPreconditions(Owner))
        {
            return false;
        }

        next.Activate();
        return true;
    }

    /// <summary>Ends the current step, if any, and empties the plan.</summary>
    public void Deactivate()
    {
        CurrentAction?.Deactivate();
        Recycle();
    }

    // Empties the plan without ending a step and gives it back to its free list.
    internal void Recycle()
    {
        m_Actions.Clear();
        CurrentStep = 0;
        Owner = null;
        if (Home is { } home && !home.Contains(this))
        {
            home.Add(this);
        }
    }
}
