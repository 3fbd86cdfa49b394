/*
 * Pins the exact list of steps the planner yields for a character, a goal and a situation. Each
 * row sets up the hero or the foe as the named character, Apply turns the situation text into
 * world state and blackboard values, and Plan builds the plan and writes its steps as one string.
 * No host step runs in between, so the planner sees only a fresh agent plus the facts named. Plan
 * and Apply share a small vocabulary with the rows, and other planner tests call Apply to set up
 * their own situations.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai.Planner;

/// <summary>The plans each character's goals yield with its own action list, in the situations named.</summary>
public sealed class GoldenPlanTests : IDisposable
{
    private readonly PlannerStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// A row reads: character, goal, facts, expected steps in the order they would run. For the
    /// player's attack order, "weapon, target 3" gives "gotoMeleeRange, orderAttack", "weapon,
    /// target 6" swaps the walk for rollToTarget, and leaving out "weapon" puts weaponShow in
    /// front. Rows for the same goal differ between characters because the action lists differ: for
    /// a special attack the double swordsman has attackWhirl, the mini boss attackRoll and the last
    /// boss attackBoss. A change to an action's cost, precedence or conditions can therefore break
    /// rows of several characters at once.
    /// </summary>
    [Theory]
    [InlineData("player", E_GOAPGoals.E_GOTO, "away", "move")]
    [InlineData("player", E_GOAPGoals.E_GOTO, "away, use", "gotoPos")]
    [InlineData("player", E_GOAPGoals.E_ORDER_ATTACK, "weapon, in range", "orderAttack")]
    [InlineData("player", E_GOAPGoals.E_ORDER_ATTACK, "in range", "weaponShow, orderAttack")]
    [InlineData("player", E_GOAPGoals.E_ORDER_ATTACK, "weapon, target 3", "gotoMeleeRange, orderAttack")]
    [InlineData("player", E_GOAPGoals.E_ORDER_ATTACK, "weapon, target 6", "rollToTarget, orderAttack")]
    [InlineData("player", E_GOAPGoals.E_ORDER_ATTACK, "target 6", "weaponShow, rollToTarget, orderAttack")]
    [InlineData("player", E_GOAPGoals.E_ORDER_DODGE, "", "orderDodge")]
    [InlineData("player", E_GOAPGoals.E_ORDER_USE, "use", "useLever")]
    [InlineData("player", E_GOAPGoals.E_ORDER_USE, "use, away", "gotoPos, useLever")]
    [InlineData("player", E_GOAPGoals.E_ORDER_USE, "use, away, weapon", "gotoPos, weaponHide, useLever")]
    [InlineData("player", E_GOAPGoals.E_ALERT, "", "weaponShow")]
    [InlineData("player", E_GOAPGoals.E_CALM, "weapon", "weaponHide")]
    [InlineData("player", E_GOAPGoals.E_USE_WORLD_OBJECT, "use, away", "gotoPos, useLever")]
    [InlineData("player", E_GOAPGoals.E_PLAY_ANIM, "play anim", "playAnim")]
    [InlineData("player", E_GOAPGoals.E_TELEPORT, "teleport", "teleport")]
    [InlineData("player", E_GOAPGoals.E_REACT_TO_DAMAGE, "hit", "injury")]
    [InlineData("player", E_GOAPGoals.E_REACT_TO_DAMAGE, "died", "death")]
    [InlineData("player", E_GOAPGoals.E_REACT_TO_DAMAGE, "knockdown", "none")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_RIGHT, "weapon", "combatMoveRight")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_RIGHT, "", "weaponShow, combatMoveRight")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_LEFT, "weapon", "combatMoveLeft")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatRunForward")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 5", "combatMoveForward")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "weapon, combat range, target 2.5", "combatMoveBackward")]
    [InlineData("swordsman", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "combat range, target 2.5", "weaponShow, combatMoveBackward")]
    [InlineData("swordsman", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "attack, target 3", "lookatTarget, weaponShow, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, target 1.5", "lookatTarget, attackMeleeOnce")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, target 1.5", "attackMeleeOnce")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "attack, in range, looking, target 1.5", "weaponShow, attackMeleeOnce")]
    [InlineData("swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, special, blocking, target 1.5", "attackCounter")]
    [InlineData("swordsman", E_GOAPGoals.E_DO_BLOCK, "weapon, target 2", "block")]
    [InlineData("swordsman", E_GOAPGoals.E_ALERT, "", "weaponShow")]
    [InlineData("swordsman", E_GOAPGoals.E_CALM, "weapon", "weaponHide")]
    [InlineData("swordsman", E_GOAPGoals.E_USE_WORLD_OBJECT, "use", "none")]
    [InlineData("swordsman", E_GOAPGoals.E_PLAY_ANIM, "play anim", "playAnim")]
    [InlineData("swordsman", E_GOAPGoals.E_IDLE_ANIM, "weapon", "tount")]
    [InlineData("swordsman", E_GOAPGoals.E_REACT_TO_DAMAGE, "hit", "injury")]
    [InlineData("swordsman", E_GOAPGoals.E_REACT_TO_DAMAGE, "knockdown", "knockdown")]
    [InlineData("swordsman", E_GOAPGoals.E_REACT_TO_DAMAGE, "died", "death")]
    [InlineData("peasant", E_GOAPGoals.E_COMBAT_MOVE_RIGHT, "weapon", "combatMoveRight")]
    [InlineData("peasant", E_GOAPGoals.E_COMBAT_MOVE_LEFT, "weapon", "combatMoveLeft")]
    [InlineData("peasant", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatRunForward")]
    [InlineData("peasant", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "weapon, combat range, target 2.5", "combatMoveBackward")]
    [InlineData("peasant", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("peasant", E_GOAPGoals.E_KILL_TARGET, "attack, target 3", "lookatTarget, weaponShow, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("peasant", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("peasant", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, special, blocking, target 1.5", "attackMeleeOnce")]
    [InlineData("peasant", E_GOAPGoals.E_ALERT, "", "weaponShow")]
    [InlineData("peasant", E_GOAPGoals.E_CALM, "weapon", "weaponHide")]
    [InlineData("peasant", E_GOAPGoals.E_REACT_TO_DAMAGE, "knockdown", "knockdown")]
    [InlineData("double swordsman", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 5", "combatMoveForward")]
    [InlineData("double swordsman", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "weapon, combat range, target 2.5", "combatMoveBackward")]
    [InlineData("double swordsman", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("double swordsman", E_GOAPGoals.E_KILL_TARGET, "attack, target 3", "lookatTarget, weaponShow, gotoMeleeRange, attackMeleeTwoSwords")]
    [InlineData("double swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackMeleeTwoSwords")]
    [InlineData("double swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, target 1.5", "attackMeleeTwoSwords")]
    [InlineData("double swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, special, target 1.5", "attackWhirl")]
    [InlineData("double swordsman", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, special, target 3", "lookatTarget, attackWhirl")]
    [InlineData("double swordsman", E_GOAPGoals.E_PLAY_ANIM, "play anim", "playAnim")]
    [InlineData("double swordsman", E_GOAPGoals.E_IDLE_ANIM, "weapon", "tount")]
    [InlineData("double swordsman", E_GOAPGoals.E_REACT_TO_DAMAGE, "hit", "injury")]
    [InlineData("archer", E_GOAPGoals.E_COMBAT_MOVE_RIGHT, "weapon", "combatMoveRight")]
    [InlineData("archer", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatMoveForward")]
    [InlineData("archer", E_GOAPGoals.E_COMBAT_MOVE_BACKWARD, "weapon, combat range, target 2.5", "combatMoveBackward")]
    [InlineData("archer", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("archer", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackBow")]
    [InlineData("archer", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, target 1.5", "attackBow")]
    [InlineData("archer", E_GOAPGoals.E_ALERT, "", "weaponShow")]
    [InlineData("archer", E_GOAPGoals.E_REACT_TO_DAMAGE, "died", "death")]
    [InlineData("mini boss", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatMoveForward")]
    [InlineData("mini boss", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "target 8", "none")]
    [InlineData("mini boss", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("mini boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("mini boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, special, target 3", "lookatTarget, attackRoll")]
    [InlineData("mini boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, looking, special, target 3", "attackRoll")]
    [InlineData("mini boss", E_GOAPGoals.E_PLAY_ANIM, "play anim", "playAnim")]
    [InlineData("mini boss", E_GOAPGoals.E_REACT_TO_DAMAGE, "hit", "injury")]
    [InlineData("mini boss", E_GOAPGoals.E_REACT_TO_DAMAGE, "knockdown", "none")]
    [InlineData("last boss", E_GOAPGoals.E_COMBAT_MOVE_FORWARD, "weapon, target 8", "combatMoveForward")]
    [InlineData("last boss", E_GOAPGoals.E_LOOK_AT_TARGET, "target 3", "lookatTarget")]
    [InlineData("last boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, target 3", "lookatTarget, gotoMeleeRange, attackMeleeOnce")]
    [InlineData("last boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, in range, looking, special, target 1.5", "attackBoss")]
    [InlineData("last boss", E_GOAPGoals.E_KILL_TARGET, "weapon, attack, special, target 3", "lookatTarget, attackBoss")]
    [InlineData("last boss", E_GOAPGoals.E_REACT_TO_DAMAGE, "hit", "injuryOrochi")]
    [InlineData("last boss", E_GOAPGoals.E_REACT_TO_DAMAGE, "died", "death")]
    public void A_character_plans_its_goal_with_its_own_actions(string character, E_GOAPGoals kind, string situation, string expected)
    {
        // The player's rows run on the hero and all others on the foe. The one left over serves as
        // the target, so it needs no set-up as a character of its own.
        Agent agent = character == "player" ? _stage.Hero : _stage.Foe;
        Agent other = character == "player" ? _stage.Foe : _stage.Hero;
        // SetUp gives the agent its goals and actions and has to come first: Plan looks the goal
        // up in the manager that it fills.
        Characters.SetUp(agent, character);
        Apply(agent, other, situation);

        // The strings must match in full, so a missing, extra or reordered step fails the row.
        Assert.Equal(expected, Plan(agent, kind));
    }

    /// <summary>
    /// Builds a plan for the agent's goal of this kind and only reads it; no step is run. The kind
    /// must be among the goals that SetUp gave the character, since the goal is looked up in its
    /// manager.
    /// </summary>
    internal static string Plan(Agent agent, E_GOAPGoals kind)
    {
        GOAPPlan? plan = agent.GoalManager.BuildPlan(agent.GoalManager.GetGoal(kind));
        // No plan has more than one cause: no action of the character fits, as for the mini boss
        // that must draw a weapon or is knocked down, or the goal already holds. All of them read
        // "none" here; PlanSearchTests tells them apart by the search outcome.
        if (plan is null)
        {
            return "none";
        }

        var steps = new List<string>();
        // Step 0 is the first to run, so the text reads in running order although the search works
        // back from the goal.
        for (int i = 0; i < plan.NumberOfSteps; i++)
        {
            // The enum member's name is what the rows spell out, so renaming a member of
            // E_GOAPAction changes the expected text.
            steps.Add(plan.GetAction(i).Type.ToString());
        }

        return string.Join(", ", steps);
    }

    // Comma-separated facts of the situation; the world state starts as a fresh agent's.
    internal static void Apply(Agent agent, Agent other, string situation)
    {
        WorldState ws = agent.WorldState;
        BlackBoard bb = agent.BlackBoard;
        // The separator is a comma and one space. An empty situation gives no parts and leaves the
        // agent as it was. In "weapon,attack", without the space, the whole text stays one part,
        // matches no case and fails in the default branch when its tail is parsed as a number.
        foreach (string part in situation.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "weapon":
                    ws.SetWSProperty(E_PropKey.E_WEAPON_IN_HANDS, true);
                    break;
                case "in range":
                    // Spares the plan its approach: the swordsman's kill plan loses gotoMeleeRange
                    // when this fact is given.
                    ws.SetWSProperty(E_PropKey.E_IN_WEAPONS_RANGE, true);
                    break;
                case "looking":
                    // Spares the plan its lookatTarget step in the same way.
                    ws.SetWSProperty(E_PropKey.E_LOOKING_AT_TARGET, true);
                    break;
                case "combat range":
                    ws.SetWSProperty(E_PropKey.E_IN_COMBAT_RANGE, true);
                    break;
                case "attack":
                    // The wish to attack, given in each row for E_KILL_TARGET.
                    ws.SetWSProperty(E_PropKey.E_ATTACK_TARGET, true);
                    break;
                case "away":
                    // The one fact that sets its key to false. A fresh agent counts as being at
                    // its target position: "use" alone plans useLever, while "use, away" needs
                    // gotoPos first.
                    ws.SetWSProperty(E_PropKey.E_AT_TARGET_POS, false);
                    break;
                case "use":
                    ws.SetWSProperty(E_PropKey.E_USE_WORLD_OBJECT, true);
                    break;
                case "play anim":
                    ws.SetWSProperty(E_PropKey.E_PLAY_ANIM, true);
                    break;
                case "teleport":
                    ws.SetWSProperty(E_PropKey.E_TELEPORT, true);
                    break;
                case "hit":
                    // The facts "hit", "died" and "knockdown" write the same key, so a situation
                    // can hold just one of them; the last one named would win.
                    ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
                    break;
                case "died":
                    // Death is told twice, by the health and by the event, so that both agree as
                    // they would after a deadly blow.
                    bb.Health = 0f;
                    ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Died);
                    break;
                case "knockdown":
                    ws.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Knockdown);
                    break;
                case "special":
                    // Berserk stands at 80 of 100, enough for the special attacks to be chosen.
                    // With it the double swordsman plans attackWhirl at 3 m without walking up
                    // first. The peasant has no such attack and stays with attackMeleeOnce.
                    bb.BerserkMax = 100f;
                    bb.Berserk = 80f;
                    break;
                case "blocking":
                    // Together with "special" this lets the swordsman answer with attackCounter in
                    // place of attackMeleeOnce.
                    bb.MotionType = E_MotionType.Block;
                    break;
                // Anything not matched above is taken for a distance, with the number starting
                // after the seven characters of "target ". A misspelt fact thus throws instead of
                // being skipped: the tail of a long one is no number, and a short one has no tail
                // to slice.
                default:
                    // "target N": the other character N m straight ahead.
                    float distance = float.Parse(part.AsSpan("target ".Length), CultureInfo.InvariantCulture);
                    // The spot is worked out from the agent's present position and heading, so the
                    // agent must be placed and turned before Apply is called. Parsing is
                    // culture-invariant, which keeps "target 2.5" at two and a half metres on
                    // every machine.
                    other.Transform.Position = agent.Position + (agent.Forward * distance);
                    bb.DesiredTarget = other;
                    // Written by hand to match the position just set, because the plan tests run
                    // no step that could measure it.
                    bb.DistanceToTarget = distance;
                    break;
            }
        }
    }
}
