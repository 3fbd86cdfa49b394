/*
 * Measures the bytes allocated by plan searches that have already run a few times and expects
 * none, for each way a search can end. The constructor builds a small scene on its own Runtime
 * with the silent log handler, and Dispose puts the global state back. The test warms the search
 * up, reads the thread's allocation counter around twenty more runs, and asserts only afterwards.
 */
using System;
using System.IO;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

/// <summary>
/// Plan searches once warmed up allocate nothing on any ending, as long as no one keeps the log:
/// a run of its own engine with the silent handler and no listener, unlike a test host's.
/// </summary>
public sealed class PlanAllocationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "plan-alloc-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The field initialiser runs before the constructor body, so this holds the handler from
    /// before the test replaced it; Dispose puts it back.
    /// </summary>
    private readonly ILogHandler _handler = Log.Handler;
    private readonly Runtime _runtime;
    private readonly Agent _hero;
    private readonly Agent _foe;

    public PlanAllocationTests()
    {
        // The game's statics outlive a test, so they are cleared before the scene is built and
        // again in Dispose.
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;
        var ground = new GameObject("Ground") { Layer = 10 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, where both agents
        // are placed.
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        _hero = MakeAgent("Hero", Vector3.Zero, 0f, player: true);
        // Three metres ahead of the hero and turned by 180 degrees, so the two face each other.
        _foe = MakeAgent("Foe", new Vector3(0f, 0f, 3f), 180f, player: false);
        _runtime.Step();
        Characters.SetUp(_foe, "swordsman");
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Log.Handler = _handler;
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(E_GOAPGoals.E_KILL_TARGET, "attack, target 3", AStarEngine.E_SearchOutcome.Found)] // four steps
    [InlineData(E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", AStarEngine.E_SearchOutcome.Found)] // three steps
    [InlineData(E_GOAPGoals.E_REACT_TO_DAMAGE, "blocked", AStarEngine.E_SearchOutcome.NoPath)]
    [InlineData(E_GOAPGoals.E_LOOK_AT_TARGET, "looking, target 3", AStarEngine.E_SearchOutcome.AlreadySatisfied)]
    [InlineData(E_GOAPGoals.E_KILL_TARGET, "budget, weapon, attack, target 3", AStarEngine.E_SearchOutcome.OutOfNodes)]
    public void A_warm_plan_search_allocates_nothing_whatever_its_ending(E_GOAPGoals kind, string situation, AStarEngine.E_SearchOutcome outcome)
    {
        // A listener would make the failure lines be written out as text, which allocates and
        // would spoil the rows without a plan.
        Assert.False(Log.IsEnabled(LogType.Error), "a log listener was left behind by another test");
        GOAPManager manager = _foe.GoalManager;
        if (situation.StartsWith("budget, ", StringComparison.Ordinal))
        {
            // Three nodes are too few for this search, so it ends on its budget. The marker is
            // then cut off, since Apply knows no such fact.
            manager.AStar!.MaxNodes = 3;
            situation = situation["budget, ".Length..];
        }

        if (situation.Contains("blocked", StringComparison.Ordinal))
        {
            // Apply has no fact for a blocked hit either, so the event is set here and the text
            // emptied.
            _foe.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.HitBlocked);
            situation = string.Empty;
        }

        GoldenPlanTests.Apply(_foe, _hero, situation);
        GOAPGoal goal = manager.GetGoal(kind)!;
        bool found = outcome == AStarEngine.E_SearchOutcome.Found;
        // The first runs may create nodes and plans for the pools; only later runs can show
        // whether these are reused.
        for (int i = 0; i < 3; i++)
        {
            Plan(manager, goal, found);
        }

        // Wrong results are counted in an int and asserted after the measurement, so that no
        // assertion can allocate inside the measured stretch.
        int wrong = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            wrong += Plan(manager, goal, found) ? 0 : 1;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, wrong);
        Assert.Equal(outcome, manager.LastSearchOutcome);
        Assert.Equal(0, allocated);
    }

    // A plan is built and given back; a search without one goes the manager's way, with its failure lines.
    private static bool Plan(GOAPManager manager, GOAPGoal goal, bool found)
    {
        if (!found)
        {
            manager.CreatePlan(goal);
            // For a search meant to fail, having no current goal is the right result, so this
            // returns true.
            return manager.CurrentGoal is null;
        }

        if (manager.BuildPlan(goal) is not { } plan)
        {
            return false;
        }

        // Giving the plan back lets the next round use it again; kept plans would drain the pool
        // and force new ones.
        manager.ReturnPlan(plan);
        return true;
    }

    private static Agent MakeAgent(string name, Vector3 position, float yaw, bool player)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Quaternion.Euler(0f, yaw, 0f);
        go.AddComponent<CharacterController>();
        Agent agent = go.AddComponent<Agent>();
        agent.BlackBoard.IsPlayer = player;
        return agent;
    }
}
