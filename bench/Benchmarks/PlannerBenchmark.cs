using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Talvane;

namespace Benchmarks;

/// <summary>
/// Plans of the swordsman's and the player's goals with their own action sets, reported per plan,
/// one goal selection over each goal set, reported per selection step, and single plans of one
/// goal: four steps, three steps, a dead end and a goal that already holds.
/// </summary>
[MemoryDiagnoser]
public class PlannerBenchmark
{
    private static readonly E_GOAPAction[] s_swordsmanActions =
    [
        E_GOAPAction.gotoMeleeRange, E_GOAPAction.combatMoveRight, E_GOAPAction.combatMoveLeft, E_GOAPAction.combatMoveForward,
        E_GOAPAction.combatMoveBackward, E_GOAPAction.combatRunForward, E_GOAPAction.combatRunBackward, E_GOAPAction.lookatTarget,
        E_GOAPAction.weaponShow, E_GOAPAction.weaponHide, E_GOAPAction.attackMeleeOnce, E_GOAPAction.attackCounter,
        E_GOAPAction.block, E_GOAPAction.playAnim, E_GOAPAction.tount, E_GOAPAction.injury, E_GOAPAction.knockdown,
        E_GOAPAction.death,
    ];

    private static readonly E_GOAPGoals[] s_swordsmanGoals =
    [
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT, E_GOAPGoals.E_COMBAT_MOVE_LEFT, E_GOAPGoals.E_COMBAT_MOVE_FORWARD,
        E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_DO_BLOCK,
        E_GOAPGoals.E_ALERT, E_GOAPGoals.E_CALM, E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_IDLE_ANIM,
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    private static readonly E_GOAPAction[] s_playerActions =
    [
        E_GOAPAction.gotoPos, E_GOAPAction.move, E_GOAPAction.gotoMeleeRange, E_GOAPAction.weaponShow, E_GOAPAction.weaponHide,
        E_GOAPAction.orderAttack, E_GOAPAction.orderDodge, E_GOAPAction.rollToTarget, E_GOAPAction.useLever,
        E_GOAPAction.playAnim, E_GOAPAction.teleport, E_GOAPAction.injury, E_GOAPAction.death,
    ];

    private static readonly E_GOAPGoals[] s_playerGoals =
    [
        E_GOAPGoals.E_GOTO, E_GOAPGoals.E_ORDER_ATTACK, E_GOAPGoals.E_ORDER_DODGE, E_GOAPGoals.E_ORDER_USE, E_GOAPGoals.E_ALERT,
        E_GOAPGoals.E_CALM, E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_TELEPORT,
        E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    // The goals that have a plan in the fight (weapon drawn, close) and in the approach (weapon away, far).
    private static readonly E_GOAPGoals[] s_swordsmanInFight =
    [
        E_GOAPGoals.E_COMBAT_MOVE_RIGHT, E_GOAPGoals.E_COMBAT_MOVE_LEFT, E_GOAPGoals.E_COMBAT_MOVE_BACKWARD,
        E_GOAPGoals.E_LOOK_AT_TARGET, E_GOAPGoals.E_KILL_TARGET, E_GOAPGoals.E_DO_BLOCK, E_GOAPGoals.E_CALM,
        E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_IDLE_ANIM, E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    private static readonly E_GOAPGoals[] s_swordsmanApproach = [E_GOAPGoals.E_COMBAT_MOVE_FORWARD, E_GOAPGoals.E_ALERT];

    private static readonly E_GOAPGoals[] s_playerInFight =
    [
        E_GOAPGoals.E_GOTO, E_GOAPGoals.E_ORDER_ATTACK, E_GOAPGoals.E_ORDER_DODGE, E_GOAPGoals.E_ORDER_USE, E_GOAPGoals.E_CALM,
        E_GOAPGoals.E_USE_WORLD_OBJECT, E_GOAPGoals.E_PLAY_ANIM, E_GOAPGoals.E_TELEPORT, E_GOAPGoals.E_REACT_TO_DAMAGE,
    ];

    private static readonly E_GOAPGoals[] s_playerApproach = [E_GOAPGoals.E_ALERT];

    private Runtime _runtime = null!;
    private Agent _swordsman = null!;
    private Agent _player = null!;
    private string _folder = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "planner-bench-" + Guid.NewGuid().ToString("N"));
        GameStatics.Reset();
        _runtime = new Runtime(new RuntimeOptions { PersistentDataPath = _folder });
        Log.Handler = SilentLogHandler.Instance;

        var ground = new GameObject("Ground") { Layer = 10 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);

        _player = MakeAgent("Player", Vector3.Zero, 0f, player: true);
        _swordsman = MakeAgent("Swordsman", new Vector3(0f, 0f, 2.5f), 180f, player: false);
        _runtime.Step();
        SetUp(_player, s_playerActions, s_playerGoals);
        SetUp(_swordsman, s_swordsmanActions, s_swordsmanGoals);

        // Warm-up: the nodes, world-state properties and plans reach their steady count.
        for (int i = 0; i < 50; i++)
        {
            SwordsmanPlans();
            PlayerPlans();
            SwordsmanGoalSelection();
            PlayerGoalSelection();
        }
    }

    /// <summary>The swordsman's kill plan with the weapon away, not facing and out of range.</summary>
    [GlobalSetup(Target = nameof(KillPlanFourSteps))]
    public void SetupFourSteps() => SetupSingle(weapon: false, looking: false, E_EventTypes.None);

    /// <summary>The swordsman's kill plan with the weapon drawn, not facing and out of range.</summary>
    [GlobalSetup(Target = nameof(KillPlanThreeSteps))]
    public void SetupThreeSteps() => SetupSingle(weapon: true, looking: false, E_EventTypes.None);

    /// <summary>A blocked hit, which no reaction of the swordsman fits.</summary>
    [GlobalSetup(Target = nameof(ReactionPlanFails))]
    public void SetupFails() => SetupSingle(weapon: true, looking: false, E_EventTypes.HitBlocked);

    /// <summary>The swordsman already faces its target.</summary>
    [GlobalSetup(Target = nameof(LookPlanAlreadySatisfied))]
    public void SetupSatisfied() => SetupSingle(weapon: true, looking: true, E_EventTypes.None);

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Every swordsman goal that has a plan, in the fight and in the approach.</summary>
    [Benchmark(OperationsPerInvoke = 12)]
    public void SwordsmanPlans()
    {
        SwordsmanInFight();
        PlanAll(_swordsman, s_swordsmanInFight);
        SwordsmanApproach();
        PlanAll(_swordsman, s_swordsmanApproach);
    }

    /// <summary>Every player goal that has a plan, with orders pending and with the weapon away.</summary>
    [Benchmark(OperationsPerInvoke = 10)]
    public void PlayerPlans()
    {
        PlayerInFight();
        PlanAll(_player, s_playerInFight);
        PlayerApproach();
        PlanAll(_player, s_playerApproach);
    }

    /// <summary>One selection over the swordsman's goal set in the fight, critical check included.</summary>
    [Benchmark]
    public GOAPGoal? SwordsmanGoalSelection()
    {
        SwordsmanInFight();
        return Select(_swordsman);
    }

    /// <summary>One selection over the player's goal set with orders pending, critical check included.</summary>
    [Benchmark]
    public GOAPGoal? PlayerGoalSelection()
    {
        PlayerInFight();
        return Select(_player);
    }

    /// <summary>weaponShow, lookatTarget, gotoMeleeRange, attackMeleeOnce.</summary>
    [Benchmark]
    public int KillPlanFourSteps() => PlanOnce(E_GOAPGoals.E_KILL_TARGET, 4);

    /// <summary>lookatTarget, gotoMeleeRange, attackMeleeOnce.</summary>
    [Benchmark]
    public int KillPlanThreeSteps() => PlanOnce(E_GOAPGoals.E_KILL_TARGET, 3);

    /// <summary>A search that ends with no plan, as a manager runs it (the log has no listener).</summary>
    [Benchmark]
    public int ReactionPlanFails() => PlanOnce(E_GOAPGoals.E_REACT_TO_DAMAGE, 0);

    /// <summary>A search whose start already holds, as a manager runs it (the log has no listener).</summary>
    [Benchmark]
    public int LookPlanAlreadySatisfied() => PlanOnce(E_GOAPGoals.E_LOOK_AT_TARGET, 0);

    private int PlanOnce(E_GOAPGoals kind, int steps)
    {
        GOAPManager manager = _swordsman.GoalManager;
        GOAPPlan? plan = manager.BuildPlan(manager.GetGoal(kind));
        int made = plan?.NumberOfSteps ?? 0;
        if (made != steps)
        {
            throw new InvalidOperationException(kind + " planned " + made + " steps, not " + steps);
        }

        if (plan is not null)
        {
            manager.ReturnPlan(plan);
        }

        return made;
    }

    // The swordsman 3 m from the player, ready to attack, in combat range but out of weapon range.
    private void SetupSingle(bool weapon, bool looking, E_EventTypes happened)
    {
        Setup();
        WorldState ws = _swordsman.WorldState;
        BlackBoard bb = _swordsman.BlackBoard;
        _swordsman.Transform.Position = new Vector3(0f, 0f, 3f);
        bb.DesiredTarget = _player;
        bb.DistanceToTarget = 3f;
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, weapon);
        ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
        ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, looking);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
        ws.SetWSProperty(E_PropKey.E_EVENT, happened);
        for (int i = 0; i < 50; i++)
        {
            WarmUpSingles();
        }
    }

    // Warms up whichever single plan the setup is for.
    private void WarmUpSingles()
    {
        GOAPManager manager = _swordsman.GoalManager;
        for (int k = 0; k < manager.GoalSet.Count; k++)
        {
            if (manager.BuildPlan(manager.GoalSet[k]) is { } plan)
            {
                manager.ReturnPlan(plan);
            }
        }
    }

    private static GOAPGoal? Select(Agent agent)
    {
        // Both scans, as a step without a critical switch runs them: the critical check, then the full set.
        GOAPManager manager = agent.GoalManager;
        GOAPGoal? critical = manager.GetCriticalGoal();
        return manager.GetMostImportantGoal(0f) ?? critical;
    }

    private static void PlanAll(Agent agent, E_GOAPGoals[] goals)
    {
        GOAPManager manager = agent.GoalManager;
        foreach (E_GOAPGoals kind in goals)
        {
            GOAPPlan? plan = manager.BuildPlan(manager.GetGoal(kind));
            if (plan is null)
            {
                throw new InvalidOperationException(kind + " has no plan");
            }

            manager.ReturnPlan(plan);
        }
    }

    private static void SetUp(Agent agent, E_GOAPAction[] actions, E_GOAPGoals[] goals)
    {
        foreach (E_GOAPAction action in actions)
        {
            agent.AddGOAPAction(action);
        }

        foreach (E_GOAPGoals goal in goals)
        {
            agent.AddGOAPGoal(goal);
        }

        agent.InitializeGOAP();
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

    // Close to the player, weapon drawn, hurt, angry and with a clip and a taunt asked for.
    private void SwordsmanInFight()
    {
        WorldState ws = _swordsman.WorldState;
        BlackBoard bb = _swordsman.BlackBoard;
        bb.DesiredTarget = _player;
        bb.DistanceToTarget = 2.5f;
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
        ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, false);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
        ws.SetWSProperty(E_PropKey.E_ALERTED, true);
        ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
        ws.SetWSProperty(E_PropKey.E_IDLING, true);
        ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
    }

    // Far from the player with the weapon away.
    private void SwordsmanApproach()
    {
        WorldState ws = _swordsman.WorldState;
        _swordsman.BlackBoard.DistanceToTarget = 8f;
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, false);
    }

    // Orders of every kind pending, the enemy 6 m ahead, weapon drawn, hurt.
    private void PlayerInFight()
    {
        WorldState ws = _player.WorldState;
        BlackBoard bb = _player.BlackBoard;
        _swordsman.Transform.Position = _player.Position + (_player.Forward * 6f);
        bb.DesiredTarget = _swordsman;
        ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_ATTACK);
        ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);
        ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
        ws.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, true);
        ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
        ws.SetWSProperty(E_PropKey.E_TELEPORT, true);
        ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
    }

    private void PlayerApproach()
    {
        _player.WorldState.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, false);
        _player.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
    }
}
