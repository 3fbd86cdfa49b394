/*
 * Pins down how strongly each AI goal asks to be chosen in a given situation. The constructor
 * takes the foe's blackboard and world state from a planner stage and makes the hero its target;
 * SetUp then changes just the inputs a case needs, and the goal built for the foe computes its
 * relevancy from them. The case labels are not mere descriptions: SetUp reads its settings from
 * their words, so rewording a label can change the test. Separate tests cover selection maximum,
 * random calming, the critical goal and kinds without a goal.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

public sealed class GoalRelevancyTests : IDisposable
{
    private readonly PlannerStage _stage = new();
    private readonly Agent _foe;
    private readonly BlackBoard _bb;
    private readonly WorldState _ws;

    public GoalRelevancyTests()
    {
        _foe = _stage.Foe;
        _bb = _foe.BlackBoard;
        _ws = _foe.WorldState;
        // Set before any case runs, so that all the goals here are weighed with a target present.
        _bb.DesiredTarget = _stage.Hero;
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Expected values are written as products where that shows the rule. Back off gives 0.7 * 0.6
    /// + 0.2 = 0.62 with fear at 60 of 100, and half of that, 0.31, when the foe is not ahead of
    /// its target.
    /// </summary>
    [Theory]
    [InlineData("kill: rage at 20 % and berserk at 30 % of their maximum", E_GOAPGoals.E_KILL_TARGET, 0.3f * 0.8f)]
    [InlineData("kill: both meters below a quarter", E_GOAPGoals.E_KILL_TARGET, 0f)]
    [InlineData("kill: not in combat range", E_GOAPGoals.E_KILL_TARGET, 0f)]
    [InlineData("kill: easy, 2.9 s after another enemy attacked", E_GOAPGoals.E_KILL_TARGET, 0f)]
    [InlineData("kill: easy, 3.1 s after another enemy attacked", E_GOAPGoals.E_KILL_TARGET, 0.24f)]
    [InlineData("kill: normal, 2.1 s after another enemy attacked", E_GOAPGoals.E_KILL_TARGET, 0.24f)]
    [InlineData("order dodge: 0.9 whatever the tuning", E_GOAPGoals.E_ORDER_DODGE, 0.9f)]
    [InlineData("order attack: an attack order is pending", E_GOAPGoals.E_ORDER_ATTACK, 0.8f)]
    [InlineData("order use: a use order is pending", E_GOAPGoals.E_ORDER_USE, 0.9f)]
    [InlineData("back off: fear 60, 1.5 m away, ahead, room behind", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, (0.7f * 0.6f) + 0.2f)]
    [InlineData("back off: the same, not ahead of the target", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, ((0.7f * 0.6f) + 0.2f) * 0.5f)]
    [InlineData("back off: fear below a quarter", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, 0f)]
    [InlineData("close in: 2 m beyond combat range", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, 0.4f)]
    [InlineData("close in: 6 m beyond combat range, capped", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, 0.75f)]
    [InlineData("look at: target 45 degrees off", E_GOAPGoals.E_LOOK_AT_TARGET, 0.45f)]
    [InlineData("look at: target 90 degrees off, capped", E_GOAPGoals.E_LOOK_AT_TARGET, 0.7f)]
    [InlineData("look at: already facing it", E_GOAPGoals.E_LOOK_AT_TARGET, 0f)]
    [InlineData("block: dodge at 50", E_GOAPGoals.E_DO_BLOCK, 0.7f * 0.5f)]
    [InlineData("block: target farther than 3.5 m", E_GOAPGoals.E_DO_BLOCK, 0f)]
    [InlineData("alert: alerted with the weapon away", E_GOAPGoals.E_ALERT, 0.8f)]
    [InlineData("go to: away from the target position", E_GOAPGoals.E_GOTO, 0.5f)]
    [InlineData("go to: away, but a motion runs", E_GOAPGoals.E_GOTO, 0f)]
    [InlineData("taunt: idle for 6 s with the weapon drawn", E_GOAPGoals.E_IDLE_ANIM, 0.4f)]
    [InlineData("react: a hit", E_GOAPGoals.E_REACT_TO_DAMAGE, 1f)]
    [InlineData("react: a hit while deaf to hits", E_GOAPGoals.E_REACT_TO_DAMAGE, 0f)]
    [InlineData("react: a knockdown while deaf to hits", E_GOAPGoals.E_REACT_TO_DAMAGE, 0f)]
    [InlineData("react: death while deaf to hits", E_GOAPGoals.E_REACT_TO_DAMAGE, 1f)]
    [InlineData("react: a blocked hit", E_GOAPGoals.E_REACT_TO_DAMAGE, 0f)]
    [InlineData("play anim: a clip is asked for", E_GOAPGoals.E_PLAY_ANIM, 0.95f)]
    [InlineData("teleport: asked for", E_GOAPGoals.E_TELEPORT, 0.9f)]
    public void A_goal_weighs_the_situation(string situation, E_GOAPGoals kind, float expected)
    {
        // The situation must be in place before the relevancy is calculated, because the goal
        // reads it at that moment.
        SetUp(situation);
        GOAPGoal goal = GOAPGoalFactory.Create(kind, _foe)!;

        goal.CalculateGoalRelevancy();

        // Compared to four decimals, since products of floats such as 0.3 * 0.8 need not be exact.
        Assert.Equal(expected, goal.GoalRelevancy, 4);
    }

    [Fact]
    public void The_order_dodge_goal_keeps_its_tuned_maximum_for_selection()
    {
        _bb.GOAP_DodgeRelevancy = 0.5f;

        // GetMaxRelevancy follows the tuning, although the calculated relevancy of the same goal
        // is 0.9 whatever the tuning, as the theory shows.
        Assert.Equal(0.5f, GOAPGoalFactory.Create(E_GOAPGoals.E_ORDER_DODGE, _foe)!.GetMaxRelevancy());
    }

    [Fact]
    public void A_calm_check_waits_for_its_delay_and_succeeds_5_times_in_100()
    {
        // A fixed seed makes the random rolls below repeat from run to run.
        Engine.Random.InitState(11);
        _ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
        _bb.IdleTimer = 2f;
        GOAPGoal calm = GOAPGoalFactory.Create(E_GOAPGoals.E_CALM, _foe)!;

        calm.CalculateGoalRelevancy();
        // The expected time is the bare delay with nothing added for the clock; this test steps
        // nothing before it.
        Assert.Equal(_bb.GOAP_CalmDelay, calm.NextEvaluationTime, 4);
        Assert.True(calm.IsDisabled());

        int calmed = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Calls the calculation directly without asking IsDisabled, so 4000 rolls happen
            // without waiting for the delay between them.
            calm.CalculateGoalRelevancy();
            calmed += calm.GoalRelevancy > 0f ? 1 : 0;
        }

        // At 5 in 100, 4000 rolls should calm about 200 times; the range allows 40 either way,
        // close to three standard deviations.
        Assert.InRange(calmed, 160, 240);
    }

    [Fact]
    public void The_critical_reaction_goal_is_never_disabled()
    {
        GOAPGoal react = GOAPGoalFactory.Create(E_GOAPGoals.E_REACT_TO_DAMAGE, _foe)!;

        // Deactivating is the step that could put a goal on hold, so the check comes after it.
        react.Deactivate();

        Assert.True(react.Critical);
        Assert.False(react.IsDisabled());
    }

    [Theory]
    [InlineData(E_GOAPGoals.E_BOSS_ATTACK)]
    [InlineData(E_GOAPGoals.E_INVALID)]
    [InlineData(E_GOAPGoals.E_COUNT)]
    public void Kinds_without_a_goal_make_none(E_GOAPGoals kind) => Assert.Null(GOAPGoalFactory.Create(kind, _foe));

    private void SetUp(string situation)
    {
        // The text before the first colon picks the case, for example "back off". A label without
        // a colon would throw here, and a prefix with no case below would change nothing.
        string kind = situation[..situation.IndexOf(':', StringComparison.Ordinal)];
        switch (kind)
        {
            case "kill":
                _bb.RageMax = 100f;
                _bb.BerserkMax = 100f;
                _bb.Rage = 20f;
                // The goal follows the stronger meter: 20 and 30 of 100 give 0.3 * 0.8 = 0.24.
                // With "below", both stand at 20, under the quarter that is needed, and the result
                // is 0.
                _bb.Berserk = situation.Contains("below", StringComparison.Ordinal) ? 20f : 30f;
                _ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, !situation.Contains("not in combat", StringComparison.Ordinal));
                _ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
                // Only the easy cases set the difficulty; the others use what the stage starts
                // with.
                if (situation.Contains("easy", StringComparison.Ordinal))
                {
                    Talvane.Game.Instance!.GameDifficulty = E_GameDifficulty.Easy;
                }

                if (situation.Contains(" s after", StringComparison.Ordinal))
                {
                    // Reads the three characters after the first comma and space, so "kill: easy,
                    // 2.9 s after" gives 2.9. The number must keep the form digit, point, digit.
                    float ago = float.Parse(situation.AsSpan(situation.IndexOf(", ", StringComparison.Ordinal) + 2, 3), System.Globalization.CultureInfo.InvariantCulture);
                    // Placing the last attack in the past avoids stepping the game. On easy, 2.9 s
                    // is still too soon and 3.1 s is enough; on normal, 2.1 s already is.
                    MissionBlackBoard.Instance!.LastAttackTime = Time.TimeSinceLevelLoad - ago;
                }

                break;
            case "order dodge":
                // Deliberately unlike the expected 0.9, so the case would fail if the tuning took
                // part in the calculation.
                _bb.GOAP_DodgeRelevancy = 0.5f;
                _ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_DODGE);
                break;
            case "order attack":
                _ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_ATTACK);
                break;
            case "order use":
                _ws.SetWSProperty(E_PropKey.E_ORDER, AgentOrder.E_OrderType.E_USE);
                break;
            case "back off":
                _bb.FearMax = 100f;
                // 20 of 100 falls under the quarter below which the goal gives 0, while 60 enters
                // the formula as 0.6.
                _bb.Fear = situation.Contains("below", StringComparison.Ordinal) ? 20f : 60f;
                _bb.DistanceToTarget = 1.5f;
                _ws.SetWSProperty(E_PropKey.E_ALERTED, true);
                _ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
                _ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, !situation.Contains("not ahead", StringComparison.Ordinal));
                break;
            case "close in":
                _bb.CombatRange = 4f;
                // Distances are measured from a combat range of 4: 6 is 2 m beyond and gives 0.4,
                // while 10 is 6 m beyond and reaches the cap of 0.75.
                _bb.DistanceToTarget = situation.Contains("2 m", StringComparison.Ordinal) ? 6f : 10f;
                _ws.SetWSProperty(E_PropKey.E_ALERTED, true);
                break;
            case "look at":
                if (situation.Contains("45", StringComparison.Ordinal))
                {
                    _stage.Hero.Transform.Position = new Vector3(3f, 0f, 0f);
                }
                else if (situation.Contains("90", StringComparison.Ordinal))
                {
                    _stage.Hero.Transform.Position = new Vector3(3f, 0f, 3f);
                }

                // The flag is written directly and not derived from the hero's position, so both
                // must be set to agree with the label. The "already" case leaves the hero where
                // the stage put it.
                _ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, situation.Contains("already", StringComparison.Ordinal));
                break;
            case "block":
                _bb.DodgeMax = 100f;
                _bb.Dodge = 50f;
                // 3.6 lies just past the 3.5 m limit, and 3 is inside it. All other conditions are
                // met in both cases, so distance alone decides.
                _bb.DistanceToTarget = situation.Contains("farther", StringComparison.Ordinal) ? 3.6f : 3f;
                _ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);
                _ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
                _ws.SetWSProperty(E_PropKey.E_AHEAD_OF_ENEMY, true);
                break;
            case "alert":
                // The weapon property is not written here; the case relies on the stage leaving
                // the weapon undrawn.
                _ws.SetWSProperty(E_PropKey.E_ALERTED, true);
                break;
            case "go to":
                _ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
                // A running motion alone turns the result from 0.5 to 0, though the foe is still
                // away from its position.
                _bb.MotionType = situation.Contains("motion", StringComparison.Ordinal) ? E_MotionType.Walk : E_MotionType.None;
                break;
            case "taunt":
                _bb.IdleTimer = 6f;
                _ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
                break;
            case "react":
                // Being deaf suppresses hits and knockdowns but not death, which still gives 1.
                _bb.ReactOnHits = !situation.Contains("deaf", StringComparison.Ordinal);
                // The first matching word wins, and a label with none of them, such as "react: a
                // hit while deaf to hits", falls through to a plain hit.
                _ws.SetWSProperty(E_PropKey.E_EVENT, situation switch
                {
                    _ when situation.Contains("blocked", StringComparison.Ordinal) => E_EventTypes.HitBlocked,
                    _ when situation.Contains("knockdown", StringComparison.Ordinal) => E_EventTypes.Knockdown,
                    _ when situation.Contains("death", StringComparison.Ordinal) => E_EventTypes.Died,
                    _ => E_EventTypes.Hit,
                });
                break;
            case "play anim":
                _ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
                break;
            case "teleport":
                _ws.SetWSProperty(E_PropKey.E_TELEPORT, true);
                break;
        }
    }
}
