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

        Assert.True(props >= characters * FightReserve.PropsPerCharacter, "props " + props);
        Assert.True(facts >= characters * FightReserve.FactsPerCharacter, "facts " + facts);
        Assert.Equal(characters * FightReserve.ActionsPerCharacter, attacks);
        Assert.Equal(characters * FightReserve.ActionsPerCharacter, AgentActionFactory.MadeCount(E_Type.Teleport));
        Assert.Equal(0, AgentActionFactory.MadeCount(E_Type.E_ATTACK_JUMP)); // a kind without a class

        // Asking again, or for fewer, makes nothing more.
        FightReserve.Reserve(characters);
        FightReserve.Reserve(1);
        Assert.Equal(props, WorldStatePropFactory.MadeCount);
        Assert.Equal(facts, FactsFactory.MadeCount);
        Assert.Equal(attacks, AgentActionFactory.MadeCount(E_Type.E_ATTACK));
        Assert.Empty(stage.Complaints);
    }
}
