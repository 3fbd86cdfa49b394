using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Engine;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>What a finished level leaves in memory once the next scene has loaded.</summary>
public sealed class FinishedSceneTests
{
    [Theory]
    [InlineData("chapter", 1500)]
    [InlineData("survival", 2400)]
    public void Once_the_next_scene_has_loaded_no_character_of_a_played_level_stays_reachable(string mode, int frames)
    {
        using var game = new GameHost();
        game.Host.Runtime.Input.Source = new Pilot();
        List<(string Name, WeakReference Agent)> characters = PlayThenLeave(game.Host, mode, frames);
        Assert.True(characters.Count > 1);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The shared pools (orders, actions), the plan search's nodes and the level's singletons last
        // for the run, but none may hold a character of a level that has gone: each held one, whose
        // planner actions and blackboard held the characters of the levels before it.
        Assert.Empty(characters.Where(c => c.Agent.IsAlive).Select(c => c.Name));
    }

    // Out of line, so that no local of the played level outlives the call.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Agent)> PlayThenLeave(Engine.Testing.TestHost host, string mode, int frames)
    {
        host.LoadGameObject();
        if (mode == "chapter")
        {
            Game.Instance!.StartChapterMode(0);
        }
        else
        {
            Game.Instance!.StartSurvivalMode();
        }

        // The pilot plays into the fights: orders, actions, facts and plans are taken and given back.
        host.Step(frames);
        Assert.True(AgentActionFactory.MadeCount(AgentActionFactory.E_Type.E_ATTACK) > 0);
        var characters = new List<(string, WeakReference)>();
        foreach (GameObject go in host.Runtime.AllObjects)
        {
            if (go.GetComponent<Agent>() is { } agent)
            {
                characters.Add((go.Name, new WeakReference(agent)));
            }
        }

        // Left as a finished run leaves: through "empty" to the score screen.
        Game.Instance!.LoadScoreScreen();
        host.Step(3);
        Assert.Equal("ScoreScreen", Scenes.ActiveSceneName);
        host.ClearLogs();
        return characters;
    }
}
