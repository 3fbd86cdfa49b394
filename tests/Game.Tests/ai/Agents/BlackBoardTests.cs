/*
 * Checks an agent's blackboard: which orders it accepts, how it retires finished actions, what
 * Reset does with running ones, and how the rage, fear, dodge and berserk meters move. The
 * constructor loads two agents and the tests work on the hero's sheet, some through direct calls
 * and some by stepping the host so that physics updates run. Orders and actions come from the
 * static factories, so several tests judge ownership by asking the factory for the next object and
 * comparing references. Tests that depend on difficulty or a bought level load the game object as
 * well.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai;

public sealed class BlackBoardTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly Agent _agent;
    private readonly BlackBoard _bb;

    public BlackBoardTests()
    {
        _game.Host.LoadSceneJson("""
            { "objects": [
              { "name": "Hero", "components": [ { "type": "CharacterController" }, { "type": "Agent" } ] },
              { "name": "Foe", "position": [0, 0, 5], "components": [ { "type": "CharacterController" }, { "type": "Agent" } ] }
            ] }
            """);
        _agent = GameObject.Find("Hero")!.GetComponent<Agent>()!;
        _bb = _agent.BlackBoard;
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With nothing, a goto or a stop pending, a new order is accepted. A pending attack gives way
    /// to a dodge but refuses another attack or a goto. A pending dodge or use refuses what is
    /// asked here, another dodge included.
    /// </summary>
    [Theory]
    [InlineData(AgentOrder.E_OrderType.E_NONE, AgentOrder.E_OrderType.E_ATTACK, true)]
    [InlineData(AgentOrder.E_OrderType.E_GOTO, AgentOrder.E_OrderType.E_ATTACK, true)]
    [InlineData(AgentOrder.E_OrderType.E_STOPMOVE, AgentOrder.E_OrderType.E_USE, true)]
    [InlineData(AgentOrder.E_OrderType.E_ATTACK, AgentOrder.E_OrderType.E_ATTACK, false)]
    [InlineData(AgentOrder.E_OrderType.E_DODGE, AgentOrder.E_OrderType.E_ATTACK, false)]
    [InlineData(AgentOrder.E_OrderType.E_USE, AgentOrder.E_OrderType.E_ATTACK, false)]
    [InlineData(AgentOrder.E_OrderType.E_ATTACK, AgentOrder.E_OrderType.E_DODGE, true)]
    [InlineData(AgentOrder.E_OrderType.E_DODGE, AgentOrder.E_OrderType.E_DODGE, false)]
    [InlineData(AgentOrder.E_OrderType.E_USE, AgentOrder.E_OrderType.E_DODGE, false)]
    [InlineData(AgentOrder.E_OrderType.E_ATTACK, AgentOrder.E_OrderType.E_GOTO, false)]
    [InlineData(AgentOrder.E_OrderType.E_GOTO, AgentOrder.E_OrderType.E_GOTO, true)]
    public void An_order_is_possible_by_the_order_pending(AgentOrder.E_OrderType pending, AgentOrder.E_OrderType asked, bool possible)
    {
        _agent.WorldState.SetWSProperty(E_PropKey.E_ORDER, pending);

        Assert.Equal(possible, _bb.IsOrderAddPossible(asked));
    }

    [Fact]
    public void A_refused_order_still_goes_back_to_the_pool_and_changes_nothing()
    {
        // A pending use blocks the goto that follows.
        _agent.WorldState.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_USE);
        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_GOTO);
        // Not zero, so a refused order that still wrote its position to the sheet would be
        // noticed.
        order.Position = new Vector3(3, 0, 0);

        // OrderAdd takes over the order whether it accepts it or not, so the caller must not use
        // or return it afterwards.
        _bb.OrderAdd(order);

        Assert.Equal(AgentOrder.E_OrderType.E_USE, _agent.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        Assert.True(_bb.DesiredPosition == Vector3.Zero);
        // The pool hands out the oldest returned order, and this is the one that went in, so
        // getting it back proves the return.
        Assert.Same(order, AgentOrderFactory.Create(AgentOrder.E_OrderType.E_ATTACK));
    }

    [Fact]
    public void An_attack_order_sets_the_order_the_range_and_the_desired_attack()
    {
        var foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        AgentOrder order = AgentOrderFactory.Create(AgentOrder.E_OrderType.E_ATTACK);
        order.Target = foe;
        order.AttackType = E_AttackType.O;
        order.Direction = Vector3.Forward;

        _bb.OrderAdd(order);

        Assert.Equal(AgentOrder.E_OrderType.E_ATTACK, _agent.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        Assert.False(_agent.WorldState.GetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE)!.GetBool()); // 5 m > 2 + 0.2
        // The target and attack type are carried from the order to the sheet, where they no longer
        // depend on the pooled object.
        Assert.Same(foe, _bb.DesiredTarget);
        Assert.Equal(E_AttackType.O, _bb.DesiredAttackType);
    }

    [Fact]
    public void Update_retires_one_finished_action_per_call_oldest_first_and_skips_the_range_then()
    {
        AgentAction first = AgentActionFactory.Create(AgentActionFactory.E_Type.E_IDLE)!;
        AgentAction second = AgentActionFactory.Create(AgentActionFactory.E_Type.E_IDLE)!;
        _bb.ActionAdd(first);
        _bb.ActionAdd(second);
        // Both have ended before the first Update, one well and one badly, so either ending must
        // lead to retirement.
        first.SetSuccess();
        second.SetFailed();
        // Set to the opposite of what the range check would give without a target, which makes it
        // visible whether Update ran that check.
        _agent.WorldState.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, false);

        _bb.Update();
        Assert.Equal([second], List(_bb));
        Assert.False(_agent.WorldState.GetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE)!.GetBool());

        _bb.Update();
        Assert.Empty(List(_bb));
        // The third call finds no finished action and so gets as far as the range.
        _bb.Update();
        Assert.True(_agent.WorldState.GetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE)!.GetBool()); // no target: in range
    }

    [Fact]
    public void Reset_forgets_running_actions_without_pooling_them_and_pools_finished_ones()
    {
        AgentAction running = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        AgentAction done = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        _bb.ActionAdd(running);
        _bb.ActionAdd(done);
        done.SetSuccess();
        // Taken with both actions in use, so the expected drop of 2 includes the running one,
        // which leaves the list without entering the pool.
        int before = AgentActionFactory.InActionCount;

        _bb.Reset();

        Assert.Equal(0, _bb.ActionCount());
        Assert.Equal(before - 2, AgentActionFactory.InActionCount);
        AgentAction next = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        // The finished action was pooled and comes first; the next Create finds the queue empty
        // and must build a new one.
        Assert.Same(done, next);
        Assert.NotSame(running, AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO));
    }

    // Posted, and still running when the sheet is reset; then the steps given.
    [Theory]
    [InlineData("end, update, update, reset", true)]
    [InlineData("update, end, update", true)]
    [InlineData("end, reset", true)] // ended while the AI did not run: the next reset pools it
    [InlineData("update, update", false)] // still running: kept aside, not pooled
    [InlineData("reset, end, update, reset", false)] // still running at the next reset: dropped for good
    public void An_action_running_at_a_reset_is_pooled_once_after_it_ends_and_dropped_at_the_next_reset_otherwise(string steps, bool pooled)
    {
        AgentAction running = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        _bb.ActionAdd(running);
        // Reset takes the running action off the in-use list but can't pool it yet, since whoever
        // carries it out may still hold it.
        _bb.Reset();
        Assert.DoesNotContain(running, AgentActionFactory.ActionsInAction);

        foreach (string step in steps.Split(", "))
        {
            // In the last row the second reset comes before the end, so the action is let go
            // there, and ending it later no longer brings it to the pool.
            switch (step)
            {
                case "end":
                    running.SetSuccess();
                    break;
                case "update":
                    _game.Host.Step(3); // holds a fixed step: the agent's AI update
                    break;
                default:
                    _bb.Reset();
                    break;
            }
        }

        // In the pool at most once, and only when it ended before it was dropped.
        Assert.Equal(pooled, running.IsUnused());
        // Two are drawn because an action pooled twice would come out twice: the first may be the
        // old one, the second must not be.
        AgentAction first = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        AgentAction second = AgentActionFactory.Create(AgentActionFactory.E_Type.E_GOTO)!;
        Assert.Equal(pooled, ReferenceEquals(running, first));
        Assert.NotSame(running, second);
        Assert.Empty(_game.Host.Logs); // no second return was even tried
    }

    /// <summary>
    /// 50 physics steps of 0.02 seconds make one second, so a modificator of 10 adds 10 times the
    /// factor: 12 on Hard and 8 on Easy. The player gets a factor of 1 even on Hard.
    /// </summary>
    [Theory]
    [InlineData(E_GameDifficulty.Hard, false, 1.2f)]
    [InlineData(E_GameDifficulty.Easy, false, 0.8f)]
    [InlineData(E_GameDifficulty.Normal, false, 1f)]
    [InlineData(E_GameDifficulty.Hard, true, 1f)]
    public void Rage_grows_per_physics_step_by_the_difficulty_factor(E_GameDifficulty difficulty, bool isPlayer, float factor)
    {
        // Additive, so the agents from the constructor stay; the difficulty is read from this
        // game.
        _game.Host.LoadGameObject(LoadSceneMode.Additive);
        Game.Instance!.GameDifficulty = difficulty;
        _bb.IsPlayer = isPlayer;
        _bb.RageMin = 0f;
        // Well above the highest result of 12, so clamping can't hide a wrong factor.
        _bb.RageMax = 100f;
        _bb.RageModificator = 10f;
        _bb.Rage = 0f;

        // The update runs from a component's FixedUpdate so that the time it reads is the physics
        // step, not the frame.
        var driver = new GameObject("Driver").AddComponent<CombatSettingDriver>();
        driver.BlackBoard = _bb;
        _game.Host.Step(60); // 50 physics steps of 0.02 s

        // Rounded to three decimals, because adding 50 small steps leaves a float error.
        Assert.Equal(10f * factor, _bb.Rage, 3);
    }

    [Fact]
    public void Meters_are_clamped_and_a_minimum_above_the_maximum_gives_the_maximum()
    {
        _bb.RageMin = 5f;
        _bb.RageMax = 3f;
        // Asks for the minimum of 5, above the maximum of 3; the maximum has the last word.
        _bb.SetRage(_bb.RageMin);
        Assert.Equal(3f, _bb.Rage);

        _bb.FearMin = 0f;
        _bb.FearMax = 1f;
        _bb.SetFear(7f);
        Assert.Equal(1f, _bb.Fear);
        _bb.SetFear(-2f);
        Assert.Equal(0f, _bb.Fear);
    }

    // Every meter starts at 10; each modifier and minimum is a different number, so each result
    // shows which rule ran. The first rule that matches the action's class is the only one.
    [Theory]
    [InlineData("blocked, breaking the block", 12f, 11f, 10f, 10f)]
    [InlineData("blocked", 13f, 11f, 10f, 15f)]
    [InlineData("injury", 14f, 12f, 16f, 18f)]
    [InlineData("whirl", 10f, 10f, 10f, 4f)] // berserk to its minimum, and not the attack rule
    [InlineData("roll", 10f, 10f, 10f, 4f)]
    [InlineData("attack", 1f, 19f, 17f, 21f)]
    [InlineData("block", 10f, 10f, 3f, 10f)]
    [InlineData("combat move backward", 10f, 2f, 10f, 10f)]
    [InlineData("combat move forward", 10f, 10f, 10f, 10f)]
    [InlineData("idle", 10f, 10f, 10f, 10f)]
    [InlineData("none", 10f, 10f, 10f, 10f)]
    public void An_action_moves_the_meters_by_the_first_rule_its_class_matches(string posted, float rage, float fear, float dodge, float berserk)
    {
        // Traced for an injury: rage 10 + 4 = 14, fear 10 + 2 = 12, dodge 10 + 6 = 16, berserk 10
        // + 8 = 18. An attack drops rage to its minimum of 1 and adds 9, 7 and 11 to fear, dodge
        // and berserk. A broken block adds half the injury values, rage 10 + 2 = 12. Fear comes to
        // 11 whether the block breaks or not, so rage and berserk tell those two rows apart.
        _bb.RageMin = 1f;
        _bb.FearMin = 2f;
        _bb.DodgeMin = 3f;
        _bb.BerserkMin = 4f;
        // High enough that no result reaches it and is cut off.
        _bb.RageMax = _bb.FearMax = _bb.DodgeMax = _bb.BerserkMax = 100f;
        _bb.Rage = _bb.Fear = _bb.Dodge = _bb.Berserk = 10f;
        _bb.FearInjuryModificator = 2f;
        _bb.RageInjuryModificator = 4f;
        _bb.DodgeInjuryModificator = 6f;
        _bb.BerserkInjuryModificator = 8f;
        _bb.FearBlockModificator = 1f;
        _bb.RageBlockModificator = 3f;
        _bb.BerserkBlockModificator = 5f;
        _bb.DodgeAttackModificator = 7f;
        _bb.FearAttackModificator = 9f;
        _bb.BerserkAttackModificator = 11f;

        _bb.UpdateCombatSetting(Posted(posted));

        // Compared exactly: the meters move by small whole numbers, which a float holds without
        // rounding.
        Assert.Equal((rage, fear, dodge, berserk), (_bb.Rage, _bb.Fear, _bb.Dodge, _bb.Berserk));
    }

    [Fact]
    public void A_blocked_hit_that_breaks_the_block_adds_half_the_injury_modifiers_and_leaves_berserk()
    {
        _bb.FearMax = _bb.RageMax = _bb.BerserkMax = 10f;
        _bb.FearInjuryModificator = 2f;
        _bb.RageInjuryModificator = 4f;
        // Would raise berserk from 1 to 4 if the rule for a held block ran as well.
        _bb.BerserkBlockModificator = 3f;
        _bb.Berserk = 1f;
        var blocked = (AgentActionDamageBlocked)AgentActionFactory.Create(AgentActionFactory.E_Type.E_DAMAGE_BLOCKED)!;
        blocked.BreakBlock = true;

        _bb.UpdateCombatSetting(blocked);

        // Half of the injury modifiers, 2 / 2 for fear and 4 / 2 for rage, added to meters that
        // start at zero.
        Assert.Equal(1f, _bb.Fear);
        Assert.Equal(2f, _bb.Rage);
        Assert.Equal(1f, _bb.Berserk);
    }

    [Fact]
    public void Berserk_survives_a_reset_and_the_enemy_health_ignores_the_bought_level()
    {
        _game.Host.LoadGameObject(LoadSceneMode.Additive);
        Game.Instance!.HealthLevel = E_HealthLevel.Three;
        // Set away from its starting value, so the check after Reset shows that this meter is left
        // out of it.
        _bb.Berserk = 4f;
        _bb.MaxHealth = 100f;

        _bb.Reset();

        Assert.Equal(4f, _bb.Berserk);
        Assert.Equal(100f, _bb.Health);
        // The same sheet read as the player's: the bought level now counts and lifts 100 to 150,
        // which the enemy's health above did not get.
        _bb.IsPlayer = true;
        Assert.Equal(150f, _bb.RealMaxHealth);
    }

    /// <summary>
    /// Turns a row's name into a new action, with the one field set that its rule looks at. "none"
    /// gives null, which stands for no action posted, and an unknown name throws, so that a
    /// mistyped row fails loudly.
    /// </summary>
    private static AgentAction? Posted(string kind)
    {
        if (kind == "none")
        {
            return null;
        }

        AgentAction action = AgentActionFactory.Create(kind switch
        {
            "blocked" or "blocked, breaking the block" => AgentActionFactory.E_Type.E_DAMAGE_BLOCKED,
            "injury" => AgentActionFactory.E_Type.E_INJURY,
            "whirl" => AgentActionFactory.E_Type.E_ATTACK_WHIRL,
            "roll" => AgentActionFactory.E_Type.E_ATTACK_ROLL,
            "attack" => AgentActionFactory.E_Type.E_ATTACK,
            "block" => AgentActionFactory.E_Type.E_BLOCK,
            "combat move backward" or "combat move forward" => AgentActionFactory.E_Type.E_COMBAT_MOVE,
            "idle" => AgentActionFactory.E_Type.E_IDLE,
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
        })!;
        // Two classes carry a field that decides between rules, so it is set for both outcomes;
        // the others go out as the factory made them.
        switch (action)
        {
            case AgentActionDamageBlocked blocked:
                blocked.BreakBlock = kind == "blocked, breaking the block";
                break;
            case AgentActioCombatMove move:
                move.MoveType = kind == "combat move backward" ? E_MoveType.Backward : E_MoveType.Forward;
                break;
        }

        return action;
    }

    /// <summary>
    /// Copies the actions through the sheet's count and index access, oldest first, so that they
    /// can be compared as a whole.
    /// </summary>
    private static List<AgentAction> List(BlackBoard bb)
    {
        var list = new List<AgentAction>();
        for (int i = 0; i < bb.ActionCount(); i++)
        {
            list.Add(bb.ActionGet(i));
        }

        return list;
    }

    public sealed class CombatSettingDriver : Behaviour, IFixedUpdate
    {
        /// <summary>
        /// Empty until the test sets it after AddComponent; a physics step before that does
        /// nothing.
        /// </summary>
        public BlackBoard? BlackBoard { get; set; }

        public void FixedUpdate() => BlackBoard?.UpdateCombatSetting();
    }
}
