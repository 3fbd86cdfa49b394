using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>Leaving level01 in the middle of its first fight, as a death in survival or a quit to the menu does.</summary>
public sealed class Level01UnloadTests
{
    [Fact]
    public void The_next_scene_load_gives_every_action_the_fighters_were_running_back_to_the_shared_pool()
    {
        using var stage = new Level01Stage();
        stage.Open();
        SpawnZone fight = stage.Zones[0].SpawnZones[0]!;

        // Into the fight box: the enemies arrive, see the player and take actions from the pool.
        stage.Hero.Transform.Position = new Vector3(0f, 0f, 1f);
        Assert.True(stage.Host.StepUntil(() => fight.State == SpawnZone.E_State.E_IN_PROGRESS, 8f));
        stage.Host.StepSeconds(2f);
        Assert.True(AgentActionFactory.InActionCount > 0);

        // The level goes with the load: no action stays handed out, holding on to its destroyed characters
        // (before, each survival run left a few behind for the rest of the run).
        stage.Host.Runtime.Scenes.LoadScene("empty");
        stage.Host.Step();
        Assert.Equal(0, AgentActionFactory.InActionCount);

        // Nor any fact: the memories' and the reactions' query facts too (each run kept about ten).
        Assert.Empty(FactsFactory.InAction);
        Assert.Empty(stage.Complaints);
    }
}
