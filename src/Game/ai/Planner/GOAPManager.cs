using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// Decides what one agent wants and keeps a plan for it: picks the current goal by relevancy (a
/// critical goal may pre-empt anything), builds its plan with the A* search, runs, advances,
/// replans or drops it, and switches goals.
/// </summary>
public sealed class GOAPManager
{
    // In the order the character added them: the evaluation order, which also settles ties.
    private readonly List<GOAPGoal> m_GoalSet = new(16);

    // PERF: the critical goals of the set, in set order, as they were at _criticalSeen; only they
    // can be the critical goal, and there are few.
    private readonly List<GOAPGoal> _criticalGoals = new(2);
    private int _criticalSeen;
    private bool _criticalKnown;

    // Plans no goal holds, reused by the next build.
    private readonly List<GOAPPlan> _freePlans = new(4);

    /// <summary>The active goal, or none.</summary>
    public GOAPGoal? CurrentGoal;

    /// <summary>The agent.</summary>
    public Agent Owner;

    /// <summary>The search engine.</summary>
    public AStarEngine? AStar;

    /// <summary>The search's open and closed lists.</summary>
    public AStarStorage? Storage;

    /// <summary>The search's map over the agent's actions.</summary>
    public AStarGOAPMap? Map;

    /// <summary>The search's goal adapter.</summary>
    public AStarGOAPGoal? Goal;

    /// <summary>An empty goal set and new search objects for the agent.</summary>
    public GOAPManager(Agent owner)
    {
        Owner = owner;
        AStar = new AStarEngine();
        Storage = new AStarStorage();
        Map = new AStarGOAPMap();
        Goal = new AStarGOAPGoal();

        // PERF: the running plan and the one that replaces it, made with the agent, not mid-fight.
        for (int i = 0; i < 2; i++)
        {
            _freePlans.Add(new GOAPPlan { Home = _freePlans });
        }
    }

    /// <summary>How the last plan search ended.</summary>
    public AStarEngine.E_SearchOutcome LastSearchOutcome => AStar?.Outcome ?? AStarEngine.E_SearchOutcome.NotRun;

    /// <summary>The goals, in evaluation order.</summary>
    public IReadOnlyList<GOAPGoal> GoalSet => m_GoalSet;

    /// <summary>Prepares the search for the agent's actions; once, after they are all added.</summary>
    public void Initialize()
    {
        if (Map is null || AStar is null || Goal is null || Storage is null)
        {
            return;
        }

        Map.Initialise(Owner);
        Map.BuildActionsEffectsTable();
        AStar.Setup(Goal, Storage, Map);
    }

    /// <summary>Adds a goal of the kind at the end of the set; none when the set has one or the kind has no goal.</summary>
    public GOAPGoal? AddGoal(E_GOAPGoals kind)
    {
        if (IsGoalInGoalSet(kind))
        {
            return null;
        }

        GOAPGoal? goal = GOAPGoalFactory.Create(kind, Owner);
        if (goal is not null)
        {
            m_GoalSet.Add(goal);
            _criticalKnown = false;
        }

        return goal;
    }

    /// <summary>Whether a goal of the kind is in the set.</summary>
    public bool IsGoalInGoalSet(E_GOAPGoals kind)
    {
        for (int i = 0; i < m_GoalSet.Count; i++)
        {
            if (m_GoalSet[i].GoalType == kind)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The goal of the kind in the set, or none.</summary>
    public GOAPGoal? GetGoal(E_GOAPGoals kind)
    {
        for (int i = 0; i < m_GoalSet.Count; i++)
        {
            if (m_GoalSet[i].GoalType == kind)
            {
                return m_GoalSet[i];
            }
        }

        return null;
    }

    /// <summary>Deactivates and forgets the current goal, then resets every goal.</summary>
    public void Reset()
    {
        CurrentGoal?.Deactivate();
        CurrentGoal = null;
        for (int i = 0; i < m_GoalSet.Count; i++)
        {
            m_GoalSet[i].Reset();
        }
    }

    /// <summary>Runs the current goal's plan; drops the goal when its update fails or its plan is finished.</summary>
    public void UpdateCurrentGoal()
    {
        if (CurrentGoal is null)
        {
            return;
        }

        if (!CurrentGoal.UpdateGoal())
        {
            DropCurrentGoal();
            return;
        }

        if (CurrentGoal.ReplanRequired())
        {
            ReplanCurrentGoal();
        }

        if (CurrentGoal.IsPlanFinished())
        {
            DropCurrentGoal();
        }
    }

    /// <summary>Keeps, replans or replaces the current goal.</summary>
    public void ManageGoals()
    {
        if (FindCriticalGoal())
        {
            return;
        }

        if (CurrentGoal is null)
        {
            FindNewGoal();
        }
        else if (CurrentGoal.ReplanRequired())
        {
            if (!ReplanCurrentGoal())
            {
                FindNewGoal();
            }
        }
        else if (!CurrentGoal.IsPlanValid() || CurrentGoal.IsSatisfied())
        {
            FindNewGoal();
        }
        else if (CurrentGoal.IsPlanInterruptible())
        {
            FindMostImportantGoal();
        }
    }

    /// <summary>Switches to a relevant critical goal that is not current; true when it switched (also when its plan failed).</summary>
    public bool FindCriticalGoal()
    {
        GOAPGoal? goal = GetCriticalGoal();
        if (goal is null || goal == CurrentGoal)
        {
            return false;
        }

        DropCurrentGoal();
        CreatePlan(goal);
        return true;
    }

    /// <summary>Drops the current goal and takes the most relevant one.</summary>
    public void FindNewGoal()
    {
        DropCurrentGoal();
        GOAPGoal? goal = GetMostImportantGoal(0f);
        if (goal is not null)
        {
            CreatePlan(goal);
        }
    }

    /// <summary>Replaces the current goal with one strictly more relevant than its stored relevancy.</summary>
    public void FindMostImportantGoal()
    {
        if (CurrentGoal is null)
        {
            return;
        }

        GOAPGoal? goal = GetMostImportantGoal(CurrentGoal.GoalRelevancy);
        if (goal is null || goal == CurrentGoal)
        {
            return;
        }

        DropCurrentGoal();
        CreatePlan(goal);
    }

    /// <summary>Builds the current goal's plan again; false without a goal or a plan (the goal then stays current, planless).</summary>
    public bool ReplanCurrentGoal()
    {
        if (CurrentGoal is null)
        {
            return false;
        }

        CurrentGoal.ReplanReset();
        GOAPPlan? plan = BuildPlan(CurrentGoal);
        if (plan is null)
        {
            return false;
        }

        CurrentGoal.Activate(plan);
        return true;
    }

    /// <summary>
    /// The first goal, in set order, whose relevancy is strictly above <paramref name="minRelevancy"/>
    /// and above every earlier one; disabled goals and goals that cannot beat the best are skipped.
    /// </summary>
    public GOAPGoal? GetMostImportantGoal(float minRelevancy)
    {
        GOAPGoal? best = null;
        float bestRelevancy = minRelevancy;
        GOAPGoal.BeginPass();
        try
        {
            for (int i = 0; i < m_GoalSet.Count; i++)
            {
                GOAPGoal goal = m_GoalSet[i];
                if (goal.IsDisabled() || bestRelevancy >= goal.GetMaxRelevancy())
                {
                    continue;
                }

                // An active goal keeps the relevancy it was chosen with.
                if (!goal.Active)
                {
                    goal.CalculateGoalRelevancy();
                }

                if (goal.GoalRelevancy > bestRelevancy)
                {
                    bestRelevancy = goal.GoalRelevancy;
                    best = goal;
                }
            }
        }
        finally
        {
            GOAPGoal.EndPass();
        }

        return best;
    }

    /// <summary>The most relevant critical goal with a relevancy above 0, or none.</summary>
    public GOAPGoal? GetCriticalGoal()
    {
        if (!_criticalKnown || _criticalSeen != GOAPGoal.CriticalChanges)
        {
            FindCriticalGoals();
        }

        GOAPGoal? best = null;
        float bestRelevancy = 0f;
        for (int i = 0; i < _criticalGoals.Count; i++)
        {
            GOAPGoal goal = _criticalGoals[i];
            if (goal.IsDisabled())
            {
                continue;
            }

            if (!goal.Active)
            {
                goal.CalculateGoalRelevancy();
            }

            if (goal.GoalRelevancy > bestRelevancy)
            {
                bestRelevancy = goal.GoalRelevancy;
                best = goal;
            }
        }

        return best;
    }

    /// <summary>Makes the goal current with a new plan; without one, logs the failure and stays goalless.</summary>
    public void CreatePlan(GOAPGoal goal)
    {
        GOAPPlan? plan = BuildPlan(goal);
        if (plan is null)
        {
            if (Log.IsEnabled(LogType.Error))
            {
                Log.Error(Stamp + " " + goal + " - BUILD PLAN FAILED !!!");
            }

            return;
        }

        CurrentGoal = goal;

        // A first step that cannot start is caught by the next update.
        goal.Activate(plan);
    }

    /// <summary>
    /// Searches for the goal's plan; none, with one error line, when there is none.
    /// <see cref="LastSearchOutcome"/> then tells a goal that already holds
    /// (<see cref="AStarEngine.E_SearchOutcome.AlreadySatisfied"/>) from a search that failed.
    /// </summary>
    /// <remarks>
    /// A goal that already holds has nothing to run, so it is handled as before: no plan, the
    /// "no node" line, and the caller leaves the agent goalless (the goal is chosen again only when
    /// its relevancy says so).
    /// </remarks>
    public GOAPPlan? BuildPlan(GOAPGoal? goal)
    {
        if (goal is null || Map is null || Goal is null || Storage is null || AStar is null)
        {
            return null;
        }

        // The nodes of this agent's last search may since have served other agents' searches (they
        // are shared); unlinking them before any is handed out again only clears links that a
        // search sets afresh, and the lists stay readable until the next search.
        Storage.ResetStorage(Map);
        Map.Initialise(Owner);
        Goal.Initialise(Owner, Map, goal);
        AStar.End = -1;
        AStar.RunAStar(Owner);
        GOAPPlan? plan = PlanFromSearch(goal, AStar.CurrentNode);

        // The search's states go back to the shared pool now, not when each node is next reused:
        // every agent's idle nodes holding on to their last states made the pool grow for minutes.
        Map.ReleaseNodeStates();
        return plan;
    }

    // The plan along the finished node's parents; none, with one error line, when it cannot be made.
    private GOAPPlan? PlanFromSearch(GOAPGoal goal, AStarNode? node)
    {
        if (node is null || node.NodeID == -1)
        {
            if (Log.IsEnabled(LogType.Error))
            {
                Log.Error(Stamp + " " + goal + " - FAILED , no node ");
            }

            return null;
        }

        GOAPPlan plan = TakePlan();
        for (; node is not null && node.NodeID != -1; node = node.Parent)
        {
            GOAPAction? action = node is AStarGOAPNode { Action: { } known } ? known : Owner.GetAction((E_GOAPAction)node.NodeID);
            if (action is null)
            {
                if (Log.IsEnabled(LogType.Error))
                {
                    Log.Error(Stamp + " " + goal + ": canot find action (" + Text(node.NodeID) + ")");
                }

                plan.Recycle();
                return null;
            }

            plan.PushBack(action);
        }

        if (plan.IsDone())
        {
            if (Log.IsEnabled(LogType.Error))
            {
                Log.Error(Stamp + " " + goal + ": plan is already  done !!! (" + Text(plan.CurrentStep) + "," + Text(plan.NumberOfSteps) + ")");
            }

            plan.Recycle();
            return null;
        }

        return plan;
    }

    /// <summary>Takes back a plan that was built and never activated, for the next build.</summary>
    public void ReturnPlan(GOAPPlan plan) => plan.Recycle();

    /// <summary>Cleans the engine and drops the search objects.</summary>
    public void Clean()
    {
        AStar?.Cleanup();
        AStar = null;
        Storage = null;
        Map = null;
        Goal = null;
    }

    // The time that opens each error line; log text never follows the host's culture.
    private static string Stamp => (Runtime.HasCurrent ? Time.TimeSinceLevelLoad : 0f).ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private void FindCriticalGoals()
    {
        _criticalGoals.Clear();
        for (int i = 0; i < m_GoalSet.Count; i++)
        {
            if (m_GoalSet[i].Critical)
            {
                _criticalGoals.Add(m_GoalSet[i]);
            }
        }

        _criticalSeen = GOAPGoal.CriticalChanges;
        _criticalKnown = true;
    }

    private void DropCurrentGoal()
    {
        CurrentGoal?.Deactivate();
        CurrentGoal = null;
    }

    private GOAPPlan TakePlan()
    {
        GOAPPlan plan;
        int last = _freePlans.Count - 1;
        if (last >= 0)
        {
            plan = _freePlans[last];
            _freePlans.RemoveAt(last);
        }
        else
        {
            plan = new GOAPPlan { Home = _freePlans };
        }

        return plan;
    }
}
