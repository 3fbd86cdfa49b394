/*
 * Checks that the AI object pools are filled when a level opens, so that fighting later creates no
 * pooled objects. The first test compares the factories' made counts with the per-character sizes
 * in FightReserve and then asks for the reserve again. The second looks at list capacities in a
 * real level's zones and fights. The third runs a long fight and compares the counts taken before
 * and after it. Each test must open its stage before it reads a count, since opening is what fills
 * the pools.
 */
using System.Linq;
using Engine;
using Talvane.Tests.Combat.Enemies;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Ai.Agents;

public sealed class FightReserveTests
{
    [Fact]
    public void The_level_start_fills_the_pools_for_the_player_and_every_pooled_enemy_once()
    {
        // One copy of each of the eight kinds, and the player.
        using var stage = new EnemyStage();
        stage.Open();
        const int characters = 9;
        int props = WorldStatePropFactory.MadeCount;
        int facts = FactsFactory.MadeCount;
        int attacks = AgentActionFactory.MadeCount(E_Type.E_ATTACK);

        // Properties and facts need only reach the reserve, so this is a lower bound, while the
        // two action counts below must match it exactly.
        Assert.True(props >= characters * FightReserve.PropsPerCharacter, "props " + props);
        Assert.True(facts >= characters * FightReserve.FactsPerCharacter, "facts " + facts);
        Assert.Equal(characters * FightReserve.ActionsPerCharacter, attacks);
        Assert.Equal(characters * FightReserve.ActionsPerCharacter, AgentActionFactory.MadeCount(E_Type.Teleport));
        Assert.Equal(0, AgentActionFactory.MadeCount(E_Type.E_ATTACK_JUMP)); // a kind without a class

        // Asking again, or for fewer, makes nothing more.
        FightReserve.Reserve(characters);
        // A request for 1 after one for 9 must leave the counts alone: the argument is a total to
        // reach, not an amount to add.
        FightReserve.Reserve(1);
        Assert.Equal(props, WorldStatePropFactory.MadeCount);
        Assert.Equal(facts, FactsFactory.MadeCount);
        Assert.Equal(attacks, AgentActionFactory.MadeCount(E_Type.E_ATTACK));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void The_start_of_level01_makes_room_in_every_zones_and_fights_list_for_all_its_pooled_enemies()
    {
        // Ten enemies in the pools.
        using var stage = new Talvane.Tests.EndToEnd.Level01Stage();
        stage.Open();

        // Capacity is checked, not Count: the room must exist before any enemy is put in the list,
        // so that adding ten does not regrow it.
        Assert.All(stage.Zones, z => Assert.True(z.Enemies.Capacity >= 10, z.Name + " " + z.Enemies.Capacity));
        Assert.All(stage.Zones.SelectMany(z => z.SpawnZones), f => Assert.True(f!.EnemiesAlive.Capacity >= 10, f.Name + " " + f.EnemiesAlive.Capacity));
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void Every_kind_fighting_at_once_takes_what_it_needs_from_the_reserve_and_grows_no_pool()
    {
        using var stage = new EnemyStage(walled: true);
        stage.Open();
        Agent[] enemies = EnemyStage.Kinds.Select((kind, i) =>
        {
            // Spreads the kinds evenly on a circle of radius 6 around the origin. With eight kinds
            // the step is 45 degrees: index 2 gets 90, stands at (6, 0, 0) and is turned to 270,
            // which faces the centre.
            float angle = i * (360f / EnemyStage.Kinds.Length);
            Quaternion turn = Quaternion.Euler(0f, angle, 0f);
            return stage.Enemy(kind, turn * new Vector3(0f, 0f, 6f), angle + 180f);
        }).ToArray();
        // The baseline is read after the enemies are spawned, so only objects made during the
        // fight can change it.
        int props = WorldStatePropFactory.MadeCount;
        int facts = FactsFactory.MadeCount;
        int[] actions = Enumerable.Range(0, (int)E_Type.E_COUNT).Select(k => AgentActionFactory.MadeCount((E_Type)k)).ToArray();

        // A minute of all eight kinds at the player, nobody dying.
        for (int i = 0; i < 3600; i++)
        {
            stage.Host.Step();
            BlackBoard hero = stage.Hero.BlackBoard;
            // The hero is refilled only below half health, so hits still lower it between refills.
            // The enemies are refilled after each step.
            if (hero.Health < hero.MaxHealth * 0.5f)
            {
                hero.Health = hero.MaxHealth;
            }

            foreach (Agent enemy in enemies)
            {
                enemy.BlackBoard.Health = enemy.BlackBoard.MaxHealth;
            }
        }

        Assert.Equal(props, WorldStatePropFactory.MadeCount);
        Assert.Equal(facts, FactsFactory.MadeCount);
        // Compares kind by kind, so growth in one pool cannot be hidden by a total.
        Assert.Equal(actions, Enumerable.Range(0, (int)E_Type.E_COUNT).Select(k => AgentActionFactory.MadeCount((E_Type)k)));
        Assert.All(enemies, e => Assert.True(e.IsAlive, e.Name + " is down"));
        // Only errors and exceptions fail the test here; a warning logged during the fight does
        // not.
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type is LogType.Error or LogType.Exception);
    }
}
