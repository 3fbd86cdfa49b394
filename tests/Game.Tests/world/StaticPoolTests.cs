using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>The pools that live as long as the process: bounded in play, and let go of by a reset for a new run.</summary>
public sealed class StaticPoolTests
{
    private const string ManyHuds = """
        { "objects": [ { "id": "game", "name": "Game", "components": [ { "type": "Game" } ] }HUDS ] }
        """;

    private const string Hud = """
        , { "id": "hudN", "name": "HudN", "components": [ { "type": "AudioSource" },
            { "type": "GuiManager", "fields": { "DefaultSpriteUI": { "ref": "uiN", "component": "SpriteUI" } } } ] },
          { "id": "uiN", "name": "UIN", "template": "Gui/UI" }
        """;

    [Fact]
    public void A_reset_lets_go_of_every_static_queues_values_and_nodes_and_of_the_kept_hud_routines()
    {
        using (var stage = new MissionStage())
        {
            stage.Open();
            GameObject enemy = stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[0])!;
            stage.Host.StepSeconds(1f);
            enemy.GetComponent<Agent>()!.ReceiveCriticalHit(stage.Hero, E_CriticalHitType.Vertical, false);
            stage.Host.StepSeconds(1f);

            // The level filled the pools; the queues hold them and the nodes of what is out.
            Assert.Contains(StaticQueues(), q => q.Count > 0);
            Assert.Contains(StaticQueues(), q => q.Free > 0);
            Assert.InRange(HudRoutine.FreeCount, 1, HudRoutine.MaxPooledCount);
        }

        // The stage's end resets the game's statics, as a new run in the process does first.
        (string Name, uint Count, int Free)[] queues = StaticQueues();
        Assert.True(queues.Length >= 5, string.Join(", ", queues.Select(q => q.Name)));
        Assert.All(queues, q => Assert.Equal((q.Name, 0u, 0), q));
        Assert.Equal(0, HudRoutine.FreeCount);
    }

    [Fact]
    public void Hud_routines_given_back_past_the_cap_are_not_kept()
    {
        using var game = new GameHost();
        game.Host.Runtime.Display.SetResolution(960, 640);

        // Each HUD runs 64 routines of its own for a frame as it starts: 512 in all, given back together.
        game.Host.LoadSceneJson(ManyHuds.Replace("HUDS", string.Concat(Enumerable.Range(0, 8).Select(i => Hud.Replace("N", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))), StringComparison.Ordinal));
        game.Host.Step(3);

        Assert.Equal(8, EngineObject.FindObjectsOfType<GuiManager>().Length);
        Assert.Equal(HudRoutine.MaxPooledCount, HudRoutine.FreeCount);
    }

    // Every static queue field of the game (queues and arrays of them), with its values and kept nodes.
    private static (string Name, uint Count, int Free)[] StaticQueues()
    {
        var found = new List<(string, uint, int)>();
        foreach (Type type in typeof(Game).Assembly.GetTypes().Where(t => !t.ContainsGenericParameters))
        {
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type element = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
                if (!element.IsGenericType || element.GetGenericTypeDefinition() != typeof(Queue<>))
                {
                    continue;
                }

                object? value = field.GetValue(null);
                IEnumerable<object> queues = value is Array array ? array.Cast<object>() : value is null ? [] : [value];
                foreach (object queue in queues)
                {
                    uint count = (uint)element.GetProperty(nameof(Queue<object>.Count))!.GetValue(queue)!;
                    int free = (int)element.GetProperty("FreeCount", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(queue)!;
                    found.Add((type.Name + "." + field.Name, count, free));
                }
            }
        }

        return found.ToArray();
    }
}
