/*
 * Looks inside the plan search: the order in which nodes are tried, how a search ends, what gets
 * logged when there is no plan, and whether nodes and plans are reused. Tests set up an agent,
 * call BuildPlan or CreatePlan, and then read what the search left in Storage and AStar, which
 * describe the latest search only. CreatePlan goes further than BuildPlan: on success the goal
 * becomes current, on failure two error lines are logged and no goal is current. The start node
 * has the id -1, and the other nodes carry the action they stand for.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

public sealed class PlanSearchTests : IDisposable
{
    private readonly PlannerStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The last text lists the nodes in the order they were tried, not the plan. The search goes
    /// backwards from the goal, so for E_KILL_TARGET attackMeleeOnce comes first although it is the
    /// last step to run. An action may appear several times, once for each path that reached it.
    /// </summary>
    [Theory]
    // Equal cost, higher precedence first: the weapon is drawn (90) before it is sheathed (0), even
    // when sheathing is the answer.
    [InlineData("swordsman", E_GOAPGoals.E_CALM, "weapon", "weaponShow, weaponHide")]
    [InlineData("swordsman", E_GOAPGoals.E_ALERT, "", "weaponShow")]
    // Going to a usable object (70) before walking on (30).
    [InlineData("player", E_GOAPGoals.E_GOTO, "away, use", "gotoPos")]
    // Equal cost and precedence: the step back (kind 6) arrives before the run back (kind 8).
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "weapon, combat range, target 2.5", "combatMoveBackward")]
    // Cheaper first: the run in (2) before the steps in and back (3, and 2 but invalid).
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatMoveBackward, combatRunForward")]
    // Long runs of equal cost: facing (95) before drawing (90) before sheathing (0), each in order of arrival.
    [InlineData(
        "swordsman",
        E_GOAPGoals.E_KILL_TARGET,
        "attack, target 3",
        "attackMeleeOnce, lookatTarget, weaponShow, lookatTarget, weaponShow, weaponHide, lookatTarget, weaponHide, gotoMeleeRange, lookatTarget, weaponShow, lookatTarget")]
    public void Equal_costs_are_tried_by_precedence_then_in_order_of_arrival(string character, E_GOAPGoals kind, string situation, string tried)
    {
        Agent agent = character == "player" ? _stage.Hero : _stage.Foe;
        Characters.SetUp(agent, character);
        GoldenPlanTests.Apply(agent, character == "player" ? _stage.Foe : _stage.Hero, situation);

        // The plan itself is not needed; the search leaves its closed list in the storage, and
        // that is read next.
        agent.GoalManager.BuildPlan(agent.GoalManager.GetGoal(kind));

        Assert.Equal(tried, string.Join(", ", Expanded(agent.GoalManager.Storage!)));
    }

    [Fact]
    public void Neighbours_are_sorted_by_precedence_keeping_the_order_of_equal_ones()
    {
        Agent agent = _stage.Hero;
        Characters.SetUp(agent, "player");
        agent.WorldState.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, true);
        AStarGOAPMap map = agent.GoalManager.Map!;
        map.Initialise(agent);
        // A start node made by hand, with no goal behind it. Its two states are filled below so
        // that they differ in exactly two keys, and neighbours are the actions that could settle
        // either one.
        var node = (AStarGOAPNode)map.CreateANode(-1);
        node.GoalState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, true);
        node.GoalState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        node.CurrentState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        node.CurrentState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);

        int count = map.GetNumAStarNeighbours(node);

        // Table order per key: move, gotoPos; weaponShow, weaponHide.
        var ids = Enumerable.Range(0, count).Select(i => (E_GOAPAction)map.GetAStarNeighbour(node, i));
        // By the precedences named in the theory above these are 0, 30, 70 and 90, so the
        // neighbour list runs from low to high. The search still tries the higher one first among
        // equal costs, so the ascending order here is no contradiction.
        Assert.Equal([E_GOAPAction.weaponHide, E_GOAPAction.move, E_GOAPAction.gotoPos, E_GOAPAction.weaponShow], ids);
    }

    [Theory]
    [InlineData(E_GOAPGoals.E_LOOK_AT_TARGET, "")] // nothing to look at: the only producer's context fails
    [InlineData(E_GOAPGoals.E_REACT_TO_DAMAGE, "blocked")] // no reaction fits a blocked hit
    public void A_goal_whose_every_producer_fails_its_context_is_a_dead_end(E_GOAPGoals kind, string situation)
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        // The other row needs no set-up: a fresh foe has no target to look at.
        if (situation == "blocked")
        {
            foe.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.HitBlocked);
        }

        foe.GoalManager.CreatePlan(foe.GoalManager.GetGoal(kind)!);

        Assert.Null(foe.CurrentGOAPGoal);
        // The search ran dry and ended on no node at all. A goal that already holds ends on the
        // start node instead, as the next test shows.
        Assert.Null(foe.GoalManager.AStar!.CurrentNode);
        // Assert.Collection also checks the count: exactly two lines, the search's failure first
        // and the manager's second.
        Assert.Collection(
            _stage.Host.Errors,
            e => Assert.EndsWith(" - FAILED , no node ", e.Message, StringComparison.Ordinal),
            e => Assert.EndsWith(" - BUILD PLAN FAILED !!!", e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_goal_already_satisfied_finds_no_plan()
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        GOAPGoal look = foe.GoalManager.GetGoal(E_GOAPGoals.E_LOOK_AT_TARGET)!;
        foe.WorldState.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);

        foe.GoalManager.CreatePlan(look);

        // The search stopped at the start node, since nothing was left to achieve before any
        // action was tried.
        Assert.Equal(-1, foe.GoalManager.AStar!.CurrentNode!.NodeID);
        Assert.Null(foe.CurrentGOAPGoal);
        // The first 0 is the time since the level was loaded and the second the goal's relevancy.
        // The text is compared character by character, so its spelling and double spaces count.
        Assert.Equal("0 GOAPGoalLookAtTarget Releavancy: 0 Deactive  Enabled  - FAILED , no node ", _stage.Host.Errors[0].Message);
    }

    // A goal that already holds is no failed search: the search says so, and the manager handles it
    // as it always has (no plan, its lines, no current goal), since there is nothing to run.
    [Theory]
    [InlineData(E_GOAPGoals.E_LOOK_AT_TARGET, "looking, target 3", AStarEngine.E_SearchOutcome.AlreadySatisfied)]
    [InlineData(E_GOAPGoals.E_CALM, "", AStarEngine.E_SearchOutcome.AlreadySatisfied)]
    [InlineData(E_GOAPGoals.E_LOOK_AT_TARGET, "", AStarEngine.E_SearchOutcome.NoPath)]
    [InlineData(E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", AStarEngine.E_SearchOutcome.Found)]
    [InlineData(E_GOAPGoals.E_KILL_TARGET, "attack, target 3", AStarEngine.E_SearchOutcome.Found)]
    public void The_search_tells_a_goal_that_already_holds_from_one_it_cannot_reach(E_GOAPGoals kind, string situation, AStarEngine.E_SearchOutcome outcome)
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        GoldenPlanTests.Apply(foe, _stage.Hero, situation);

        foe.GoalManager.CreatePlan(foe.GoalManager.GetGoal(kind)!);

        // The manager keeps the outcome of its last search, and it must agree with what the engine
        // itself reports.
        Assert.Equal(outcome, foe.GoalManager.LastSearchOutcome);
        Assert.Equal(outcome, foe.GoalManager.AStar!.Outcome);
        bool found = outcome == AStarEngine.E_SearchOutcome.Found;
        Assert.Equal(found, foe.CurrentGOAPGoal is not null);
        // Either the goal becomes current and nothing is logged, or there is no current goal and
        // both failure lines appear. AlreadySatisfied counts as the second case.
        Assert.Equal(found ? 0 : 2, _stage.Host.Errors.Count);
        if (outcome == AStarEngine.E_SearchOutcome.AlreadySatisfied)
        {
            Assert.Equal(-1, foe.GoalManager.AStar.CurrentNode!.NodeID);
        }
    }

    [Fact]
    public void The_planner_error_lines_write_numbers_the_invariant_way_under_a_comma_culture()
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        GOAPGoal look = foe.GoalManager.GetGoal(E_GOAPGoals.E_LOOK_AT_TARGET)!;
        foe.WorldState.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);
        // Steps the clock to a time that is not a whole number; the assertion below guards that,
        // because a whole number would be written alike in both cultures.
        _stage.Host.Step(31);
        float now = Engine.Time.TimeSinceLevelLoad;
        Assert.NotEqual(MathF.Floor(now), now); // a time with decimals, so the separator shows
        // This value has an exact float form, so it is written as "0.75" with no rounding digits.
        look.GoalRelevancy = 0.75f;
        CultureInfo previous = CultureInfo.CurrentCulture;
        // The invariant culture is read-only, so a clone is changed. This also keeps the test free
        // of the cultures installed on the machine.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        try
        {
            CultureInfo.CurrentCulture = comma;

            foe.GoalManager.CreatePlan(look);
        }
        finally
        {
            // The culture belongs to the running thread, so it is restored even if planning
            // throws; otherwise later tests could format numbers with a comma.
            CultureInfo.CurrentCulture = previous;
        }

        string stamp = now.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(
            [
                stamp + " GOAPGoalLookAtTarget Releavancy: 0.75 Deactive  Enabled  - FAILED , no node ",
                stamp + " GOAPGoalLookAtTarget Releavancy: 0.75 Deactive  Enabled  - BUILD PLAN FAILED !!!",
            ],
            _stage.Host.Errors.Select(e => e.Message));
    }

    [Fact]
    public void A_search_that_runs_out_of_nodes_is_no_plan()
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        GoldenPlanTests.Apply(foe, _stage.Hero, "weapon, attack, target 3");
        GOAPGoal kill = foe.GoalManager.GetGoal(E_GOAPGoals.E_KILL_TARGET)!;
        Assert.NotNull(foe.GoalManager.BuildPlan(kill));
        // The first search runs with the usual limit and shows how many nodes this plan takes.
        // Measuring it keeps the test valid when the action list changes.
        int needed = foe.GoalManager.AStar!.NodesMade;

        foe.GoalManager.AStar.MaxNodes = needed - 1;
        foe.GoalManager.CreatePlan(kill);

        Assert.Null(foe.CurrentGOAPGoal);
        Assert.Equal(AStarEngine.E_SearchOutcome.OutOfNodes, foe.GoalManager.LastSearchOutcome);
        // The limit is exact: the search makes every node it is allowed and not one more, then
        // ends without a plan even though it was one node short.
        Assert.Equal(needed - 1, foe.GoalManager.AStar.NodesMade);
        Assert.EndsWith(" - FAILED , no node ", _stage.Host.Errors[0].Message, StringComparison.Ordinal);
        Assert.EndsWith(" - BUILD PLAN FAILED !!!", _stage.Host.Errors[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Searches_reuse_their_nodes_and_plans()
    {
        Agent foe = _stage.Foe;
        Characters.SetUp(foe, "swordsman");
        GoldenPlanTests.Apply(foe, _stage.Hero, "weapon, attack, target 3");
        GOAPManager manager = foe.GoalManager;
        GOAPGoal kill = manager.GetGoal(E_GOAPGoals.E_KILL_TARGET)!;
        // Three rounds fill the pools before the count starts.
        for (int i = 0; i < 3; i++)
        {
            PlanAndDrop(foe, kill);
        }

        // Each round finds a plan, so no failure line is written that could allocate in the
        // measured stretch. The counter covers this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            PlanAndDrop(foe, kill);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Plans, ends the agent action the first step posted, and drops the goal.
    private static void PlanAndDrop(Agent agent, GOAPGoal goal)
    {
        // Unlike BuildPlan this activates the goal, so the round also covers the first step and
        // the action it posts.
        agent.GoalManager.CreatePlan(goal);
        for (int i = 0; i < agent.BlackBoard.ActionCount(); i++)
        {
            agent.BlackBoard.ActionGet(i).SetSuccess();
        }

        // The target is carried over the blackboard's Reset because the next round's kill goal
        // needs it again.
        Agent? target = agent.BlackBoard.DesiredTarget;
        agent.GoalManager.Reset();
        agent.BlackBoard.Reset();
        agent.BlackBoard.DesiredTarget = target;
    }

    // The nodes the last search popped, oldest first, without the start node.
    private static IEnumerable<string> Expanded(AStarStorage storage)
    {
        var ids = new List<string>();
        // The closed list starts with the node popped last and leads back through Next to the
        // oldest, hence the Reverse at the end.
        for (AStarNode? node = storage.HeadOfClosedList; node is not null; node = node.Next)
        {
            // The start node stands for no action, and its id would turn up in the text as "-1".
            if (node.NodeID != -1)
            {
                ids.Add(((E_GOAPAction)node.NodeID).ToString());
            }
        }

        ids.Reverse();
        return ids;
    }
}
