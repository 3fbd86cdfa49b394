/*
 * Runs single planner steps (GOAPAction) by hand and checks the agent actions they post and the
 * world state and blackboard values they leave behind. A test usually gets its step and a recorder
 * from Take, sets the values the step reads, then calls Activate, Update and Deactivate itself in
 * that order. It also plays the animation side: a posted action ends only when the test calls
 * SetSuccess on it or marks its attack phase as done. The lying-down test instead steps the whole
 * host, so that the agent's own goals and plan choose the step. All tests share the stage field,
 * which supplies the hero, the foe and the engine.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

/// <summary>
/// xUnit builds a new instance for each test and each InlineData row, so every case starts on its
/// own stage and Dispose tears it down afterwards.
/// </summary>
public sealed class PlannerActionTests : IDisposable
{
    /// <summary>
    /// Not readonly: a test that needs animation sets disposes this stage and assigns another. Take
    /// Hero and Foe from the field only after such a swap, since the earlier ones belong to the
    /// disposed stage.
    /// </summary>
    private PlannerStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_move_step_sends_a_fresh_forward_move_every_update_and_stops_at_its_end()
    {
        (GOAPAction move, ActionRecorder recorder) = Take(_stage.Hero, "player", E_GOAPAction.move);
        // Starts as false, so the true read at the end can only come from the step.
        _stage.Hero.WorldState.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);

        move.Activate();
        move.Update();
        move.Update();
        move.Deactivate();

        // One move from Activate and one from each of the two Updates. Deactivate adds the idle
        // that comes last and marks the target position as reached.
        Assert.Equal(3, recorder.Count<AgentActionMove>());
        Assert.All(recorder.Posted.FindAll(a => a is AgentActionMove), a => Assert.Equal(AgentActionMove.E_MoveType.E_MT_FORWARD, ((AgentActionMove)a).MoveType));
        Assert.IsType<AgentActionIdle>(recorder.Posted[^1]);
        Assert.True(_stage.Hero.WorldState.GetWSProperty(E_PropKey.E_AT_TARGET_POS)!.GetBool());
    }

    [Fact]
    public void A_dodge_ordered_during_a_roll_rolls_again_as_soon_as_the_roll_ends_within_the_step()
    {
        Agent hero = _stage.Hero;
        (GOAPAction dodge, ActionRecorder recorder) = Take(hero, "player", E_GOAPAction.orderDodge);
        hero.WorldState.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_DODGE);

        dodge.Activate();
        // Activate uses up the order. Without that, the order set next could not be told from the
        // first one.
        Assert.Equal(AgentOrder.E_OrderType.E_NONE, hero.WorldState.GetWSProperty(E_PropKey.E_ORDER)!.GetOrder());
        AgentActionRoll first = recorder.Last<AgentActionRoll>();

        // The new order arrives while the first roll is still active, so this Update must leave it
        // waiting: the roll count stays at 1.
        hero.WorldState.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_DODGE);
        dodge.Update();
        Assert.Equal(1, recorder.Count<AgentActionRoll>());

        // Ending the first roll frees the step to take the waiting order. The same step goes on
        // with a second roll and still counts as in dodge, with no new Activate.
        first.SetSuccess();
        dodge.Update();
        Assert.Equal(2, recorder.Count<AgentActionRoll>());
        Assert.False(dodge.IsActionComplete());
        Assert.True(hero.WorldState.GetWSProperty(E_PropKey.E_IN_DODGE)!.GetBool());

        // No further order: the step ends with the second roll.
        recorder.Last<AgentActionRoll>().SetSuccess();
        dodge.Update();
        Assert.Equal(2, recorder.Count<AgentActionRoll>());
        Assert.True(dodge.IsActionComplete());
    }

    /// <summary>
    /// Each enemy is written as a side, its metres and an optional third word, with ", " between
    /// enemies. The expected text is the side and metres of the chosen enemy, or "none".
    /// </summary>
    [Theory]
    [InlineData("ahead 3", "ahead 3")]
    [InlineData("ahead 6", "none")] // beyond 5 m
    [InlineData("behind 2, ahead 4", "ahead 4")] // the one in front wins over the nearer one behind
    [InlineData("ahead 3 invulnerable, behind 2", "behind 2")]
    [InlineData("ahead 3 invulnerable", "none")]
    [InlineData("", "none")]
    public void The_attack_order_strikes_the_best_placed_enemy_within_5_m(string enemies, string expected)
    {
        Agent hero = _stage.Hero;
        var gameZone = new GameObject("Zone").AddComponent<GameZoneBaze>();
        Mission.Instance!.CurrentGameZone = gameZone;
        var names = new Dictionary<Agent, string>();
        // An empty text yields no entries, so that row runs with a zone that has no enemies.
        foreach (string entry in enemies.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] words = entry.Split(' ');
            Agent enemy = Enemy(names.Count);
            float side = words[0] == "ahead" ? 1f : -1f;
            // The side is the sign along the hero's forward direction: "behind 2" becomes forward
            // * -1 * 2, two metres at the hero's back.
            enemy.Transform.Position = hero.Position + (hero.Forward * side * float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
            enemy.BlackBoard.Invulnerable = words.Length > 2;
            gameZone.Enemies.Add(enemy);
            // Leaves out the third word, so an invulnerable enemy would be reported as plain
            // "ahead 3" if it were wrongly chosen.
            names[enemy] = words[0] + " " + words[1];
        }

        // The wanted direction equals the facing, so "ahead" in the rows also means the way the
        // player is steering.
        hero.BlackBoard.DesiredDirection = hero.Forward;
        var order = (GOAPActionOrderAttack)GOAPActionFactory.Create(E_GOAPAction.orderAttack, hero)!;

        Agent? best = order.GetBestTarget(false);

        Assert.Equal(expected, best is null ? "none" : names[best]);
    }

    [Fact]
    public void An_attack_order_on_a_knocked_down_enemy_becomes_the_weapons_fatality()
    {
        // The attack data checked below comes from the hero's animation set, so this test needs a
        // stage that loads one. The old stage goes first, so that two are never alive together.
        _stage.Dispose();
        _stage = new PlannerStage(heroSet: ("AnimSetPlayer", "Clips/Player"));
        Agent hero = _stage.Hero;
        Agent foe = _stage.Foe;
        var gameZone = new GameObject("Zone").AddComponent<GameZoneBaze>();
        Mission.Instance!.CurrentGameZone = gameZone;
        gameZone.Enemies.Add(foe);
        foe.BlackBoard.MotionType = E_MotionType.Knockdown;
        hero.BlackBoard.DesiredDirection = hero.Forward;
        // The player asks for an ordinary X attack; the posted attack is a fatality because the
        // foe's motion type is Knockdown.
        hero.BlackBoard.DesiredAttackType = E_AttackType.X;
        (GOAPAction order, ActionRecorder recorder) = Take(hero, "player", E_GOAPAction.orderAttack);

        order.Activate();

        AgentActionAttack attack = recorder.Last<AgentActionAttack>();
        Assert.Same(foe, attack.Target);
        Assert.Same(foe, hero.BlackBoard.DesiredTarget);
        Assert.Equal(E_AttackType.Fatality, attack.AttackType);
        // Assert.Same also passes for two nulls, so this check is what proves that the set holds a
        // fatality.
        Assert.NotNull(attack.Data);
        Assert.Same(hero.AnimSet!.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.Fatality), attack.Data);
    }

    [Fact]
    public void A_combat_run_backward_covers_4_or_5_whole_metres()
    {
        // The distance is drawn at random. A fixed seed makes the 200 draws the same on every run.
        Engine.Random.InitState(3);
        (GOAPAction run, ActionRecorder recorder) = Take(_stage.Foe, "swordsman", E_GOAPAction.combatRunBackward);
        var distances = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            // Each Activate draws a new distance and posts a new move, so the step can be
            // activated again without Deactivate between.
            run.Activate();
            distances.Add(recorder.Last<AgentActioCombatMove>().DistanceToMove);
        }

        // The set keeps only distinct values: equality shows that both distances came up and that
        // no fraction or other length did.
        Assert.Equal([4f, 5f], distances);
        Assert.Equal(E_MotionType.Run, recorder.Last<AgentActioCombatMove>().MotionType);
    }

    [Fact]
    public void The_sprint_to_weapon_range_stops_short_of_the_target_and_ends_at_half_the_range()
    {
        Agent foe = _stage.Foe;
        (GOAPAction sprint, ActionRecorder recorder) = Take(foe, "swordsman", E_GOAPAction.gotoMeleeRange);
        // The step reads the target, range and distance from the blackboard. The test writes them
        // itself, so the distance changes only when the test changes it.
        foe.BlackBoard.DesiredTarget = _stage.Hero;
        foe.BlackBoard.WeaponRange = 1f;
        foe.BlackBoard.DistanceToTarget = 3f;

        sprint.Activate();

        AgentActionGoTo go = recorder.Last<AgentActionGoTo>();
        Assert.True(go.FinalPosition == new Vector3(0f, 0f, 1f));
        Assert.Equal(E_MotionType.Sprint, go.Motion);
        Assert.False(sprint.IsActionComplete());
        // Half the weapon range of 1 is 0.5: at 3 the sprint was still running, and at 0.4 it is
        // complete although the posted move was never ended.
        foe.BlackBoard.DistanceToTarget = 0.4f;
        Assert.True(sprint.IsActionComplete());
        sprint.Deactivate();
        Assert.True(foe.WorldState.GetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE)!.GetBool());
    }

    [Fact]
    public void A_double_swordsman_strikes_two_or_three_times_alternating_when_each_attack_phase_is_done()
    {
        Agent foe = _stage.Foe;
        (GOAPAction strikes, ActionRecorder recorder) = Take(foe, "double swordsman", E_GOAPAction.attackMeleeTwoSwords);
        foe.BlackBoard.DesiredTarget = _stage.Hero;
        var counts = new HashSet<int>();
        // The number of strikes is random, so several seeds are tried until both lengths have
        // turned up.
        for (int seed = 0; seed < 20; seed++)
        {
            Engine.Random.InitState(seed);
            // The same recorder and step serve all seeds; without clearing, the strikes of earlier
            // seeds would be counted too.
            recorder.Posted.Clear();
            strikes.Activate();
            // The guard limits the loop, so a step that never completes fails the assertion below
            // instead of hanging the test.
            for (int guard = 0; guard < 5 && !strikes.IsActionComplete(); guard++)
            {
                AgentActionAttack last = recorder.Last<AgentActionAttack>();
                strikes.Update();
                Assert.Same(last, recorder.Last<AgentActionAttack>()); // not before the attack phase is done
                last.AttackPhaseDone = true;
                // With the phase done, this Update posts the next strike if one is left, before
                // the previous attack has ended. For two strikes, the first pass posts O and the
                // second posts nothing, after which the step is complete.
                strikes.Update();
                last.SetSuccess();
            }

            Assert.True(strikes.IsActionComplete());
            List<AgentAction> posted = recorder.Posted;
            counts.Add(posted.Count);
            for (int i = 0; i < posted.Count; i++)
            {
                // Even places are X and odd ones O, so three strikes run X, O, X. The cast also
                // fails the test if the step posts anything but attacks.
                Assert.Equal(i % 2 == 0 ? E_AttackType.X : E_AttackType.O, ((AgentActionAttack)posted[i]).AttackType);
            }
        }

        Assert.Equal([2, 3], counts);
    }

    [Fact]
    public void The_last_boss_takes_three_hits_then_counters_while_invulnerable()
    {
        _stage.Dispose();
        _stage = new PlannerStage(foeSet: ("AnimSetEnemyBossOrochi", "Clips/BossOrochi"));
        Agent boss = _stage.Foe;
        (GOAPAction injury, ActionRecorder recorder) = Take(boss, "last boss", E_GOAPAction.injuryOrochi);
        // The event must be set before Activate, which answers this first hit. The loop below
        // therefore starts at hit 2.
        boss.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);

        injury.Activate();
        for (int hit = 2; hit <= 3; hit++)
        {
            boss.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
            // The earlier injury has not ended here: hits 2 and 3 each post a new injury over a
            // running one.
            injury.Update();
        }

        var step = (GOAPActionInjuryOrochi)injury;
        Assert.Equal(3, step.Count);
        Assert.Equal(3, recorder.Count<AgentActionInjury>());
        Assert.Equal(0, recorder.Count<AgentActionAttack>());

        // A fourth hit during the third injury changes nothing; the counter comes when the injury ends.
        boss.WorldState.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
        injury.Update();
        Assert.Equal(3, recorder.Count<AgentActionInjury>());
        recorder.Last<AgentActionInjury>().SetSuccess();
        injury.Update();

        AgentActionAttack counter = recorder.Last<AgentActionAttack>();
        Assert.Same(boss.AnimSet!.GetFirstAttackAnim(E_WeaponType.Katana, E_AttackType.O), counter.Data);
        Assert.NotNull(counter.Data);
        Assert.True(boss.BlackBoard.Invulnerable);
        Assert.False(injury.IsActionComplete());
        // Ending the counter completes the step, but it is Deactivate that has to take the
        // invulnerability away again.
        counter.SetSuccess();
        Assert.True(injury.IsActionComplete());
        injury.Deactivate();
        Assert.False(boss.BlackBoard.Invulnerable);
    }

    /// <summary>
    /// The first row dies from the deadly flag despite the small damage; the other two have the
    /// flag off, so only the damage (500 or 10) decides.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, "dies")]
    [InlineData(false, 500f, "dies")]
    [InlineData(false, 10f, "lies on")]
    public void A_blow_on_a_character_lying_down_kills_it_only_when_the_character_dies_of_it(bool deadly, float damage, string outcome)
    {
        Agent foe = _stage.Foe;
        Agent hero = _stage.Hero;
        // Take is not used because the agent must reach the knockdown step through its own goal
        // and plan.
        Characters.SetUp(foe, "swordsman");
        var recorder = ActionRecorder.On(foe);
        foe.BlackBoard.MaxKnockdownTime = 4f;
        foe.BlackBoard.KnockDownDamageDeadly = deadly;
        var blow = new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false);

        foe.ReceiveKnockDown(hero, hero.Forward);
        _stage.Host.Step();

        // The reaction step lays the character down; its animation side then reports it lying.
        AgentActionKnockdown down = recorder.Last<AgentActionKnockdown>();
        // The time is at least 0.7 of the maximum: with 4 seconds, 2.8 to 4.
        Assert.InRange(down.Time, 2.8f, 4f);
        Assert.Equal(E_GOAPAction.knockdown, foe.CurrentGOAPGoal!.Plan!.CurrentAction!.Type);
        foe.BlackBoard.MotionType = E_MotionType.Knockdown;

        foe.ReceiveDamage(hero, E_WeaponType.Katana, damage, blow);
        _stage.Host.Step(3);

        if (outcome == "dies")
        {
            // One death, and the AI stops until the character is reset.
            Assert.False(foe.IsAlive);
            Assert.Equal(1, recorder.Count<AgentActionDeath>());
            Assert.True(foe.BlackBoard.DontUpdate);
            Assert.Equal(E_EventTypes.None, foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
        }
        else
        {
            // Still alive: the knockdown runs on, and the character gets up when it ends.
            Assert.True(foe.IsAlive);
            Assert.Equal(0, recorder.Count<AgentActionDeath>());
            Assert.False(foe.BlackBoard.DontUpdate);
            Assert.True(down.IsActive());
            Assert.Equal(E_GOAPAction.knockdown, foe.CurrentGOAPGoal!.Plan!.CurrentAction!.Type);

            // Plays the end of the knockdown for the animation side; the steps after it let the
            // agent leave the damage goal. Having no goal at all also passes.
            down.SetSuccess();
            foe.BlackBoard.MotionType = E_MotionType.None;
            _stage.Host.Step(3);

            Assert.NotEqual(E_GOAPGoals.E_REACT_TO_DAMAGE, foe.CurrentGOAPGoal?.GoalType);
            Assert.Equal(E_EventTypes.None, foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
            Assert.Equal(0, recorder.Count<AgentActionDeath>());
            Assert.False(foe.BlackBoard.DontUpdate);
        }

        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_block_without_a_target_posts_nothing_and_does_not_end_by_itself()
    {
        Agent foe = _stage.Foe;
        (GOAPAction block, ActionRecorder recorder) = Take(foe, "swordsman", E_GOAPAction.block);
        // No target is set, only a distance. The step still raises the block state, stays valid at
        // 2 and becomes invalid at 4.5.
        foe.BlackBoard.DistanceToTarget = 2f;

        block.Activate();
        block.Update();

        Assert.Empty(recorder.Posted);
        Assert.True(foe.WorldState.GetWSProperty(E_PropKey.E_IN_BLOCK)!.GetBool());
        Assert.False(block.IsActionComplete());
        Assert.True(block.ValidateAction());
        foe.BlackBoard.DistanceToTarget = 4.5f;
        Assert.False(block.ValidateAction());
    }

    [Fact]
    public void A_blow_on_the_guard_is_answered_and_clears_the_event()
    {
        Agent foe = _stage.Foe;
        (GOAPAction block, ActionRecorder recorder) = Take(foe, "swordsman", E_GOAPAction.block);
        foe.BlackBoard.DesiredTarget = _stage.Hero;
        block.Activate();
        // With a target, Activate does post a block, unlike in the test above.
        Assert.Equal(3f, recorder.Last<AgentActionBlock>().Time);

        // The hit goes through the agent, which leaves the event for the step's next Update to
        // answer. Clearing it keeps one blow from being answered twice.
        foe.ReceiveBlockedHit(_stage.Hero, E_WeaponType.Katana, 10f, new AnimAttackData("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false));
        block.Update();

        AgentActionDamageBlocked answer = recorder.Last<AgentActionDamageBlocked>();
        Assert.Same(_stage.Hero, answer.Attacker);
        Assert.False(answer.BreakBlock);
        Assert.Equal(E_EventTypes.None, foe.WorldState.GetWSProperty(E_PropKey.E_EVENT)!.GetEvent());
    }

    [Fact]
    public void The_factory_refuses_a_value_that_is_no_kind_with_one_line()
    {
        Assert.Null(GOAPActionFactory.Create(E_GOAPAction.count, _stage.Foe));
        // Assert.Single fails on no error as well as on two, and the text is compared exactly,
        // spacing and spelling included.
        Assert.Equal("GOAPActionFactory -  unknow state count", Assert.Single(_stage.Host.Errors).Message);
    }

    /// <summary>
    /// Sets the agent up as the named character, then returns its own step of that kind with a
    /// recorder on the agent. Call it before Activate, or the first posted action is missed.
    /// </summary>
    private static (GOAPAction Action, ActionRecorder Recorder) Take(Agent agent, string character, E_GOAPAction kind)
    {
        Characters.SetUp(agent, character);
        return (agent.GetAction(kind)!, ActionRecorder.On(agent));
    }

    /// <summary>
    /// A bare enemy without a character set-up, enough for choosing a target. The controller is
    /// added first, so it is already on the object when the Agent arrives.
    /// </summary>
    private Agent Enemy(int index)
    {
        var go = new GameObject("Enemy" + index);
        go.AddComponent<CharacterController>();
        return go.AddComponent<Agent>();
    }
}
