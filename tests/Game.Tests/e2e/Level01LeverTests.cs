using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>The lever gate between level01's two zones, played from a pad through the real loop.</summary>
public sealed class Level01LeverTests
{
    private const string Pad = "Microsoft X-Box 360 pad";

    [Fact]
    public void The_gate_stops_the_player_until_the_pad_pulls_the_lever_beside_it_and_then_lets_it_through()
    {
        using var game = new GameHost();
        var input = new ScriptedInput();
        game.Runtime.Input.Source = input;
        input.Joysticks(1, Pad);
        game.Host.LoadGameObject();
        Game.Instance!.StartChapterMode(0);
        game.Host.Step();
        game.Host.StepSeconds(0.2f);

        Mission mission = Mission.Instance!;
        GameZone first = (GameZone)mission.GameZones[0]!;
        ComponentPlayer player = Player.Instance!;
        Agent hero = player.Owner!;
        InteractionLever lever = Assert.IsType<InteractionLever>(Assert.Single(first.InteractionObjects));
        GameObject gate = lever.ObjectsToHide.Single()!;
        Transform entry = lever.GetEntryTransform();

        // The first zone's fight is not this test's: taken as over, its way out stays open. The player
        // stands past it, short of the lever's gate.
        first.SpawnZones[0]!.State = SpawnZone.E_State.E_FINISHED;
        hero.Transform.Position = new Vector3(0f, 0f, 9.5f);
        game.Host.Step(3);

        // Stick forward: the gate holds the player back.
        input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 1f));
        game.Host.StepSeconds(1.5f);
        Assert.InRange(hero.Position.Z, 10.5f, 11.6f);

        // Stick right along the gate until the lever is within reach and the use button is live.
        input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 0f));
        input.At(Time.FrameCount + 1, InputEvent.Axis("Horizontal", 1f));
        Assert.True(game.Host.StepUntil(() => player.InUseMode, 3f));
        input.At(Time.FrameCount + 1, InputEvent.Axis("Horizontal", 0f));
        game.Host.Step(5);

        // The light attack key is the use key now: the player walks to the entry point, pulls the lever
        // standing on it, and the gate goes when the lever's clip ends.
        int plays = game.Host.Runtime.Audio.Plays.Count;
        input.Hold(KeyCode.JoystickButton0, Time.FrameCount + 1, 1);
        bool parented = false;
        float? pulled = null;
        float? opened = null;
        for (int frame = 0; frame < 600 && opened is null; frame++)
        {
            game.Host.Step();
            parented |= hero.Transform.Parent == entry;
            pulled ??= lever.State == InteractionLever.E_State.E_GOING_ON ? Time.TimeSinceLevelLoad : null;
            opened ??= !gate.ActiveSelf ? Time.TimeSinceLevelLoad : null;
        }

        Assert.NotNull(pulled);
        Assert.NotNull(opened);
        Assert.True(parented, "the player never stood on the lever's entry point");
        Assert.InRange(opened.Value - pulled.Value, 1.2f, 1.2f + (2f / 60f));
        Assert.False(lever.GameObject.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => hero.Transform.Parent is null && !player.InUseMode, 2f));
        game.Host.StepSeconds(2f);
        string[] sounds = game.Host.Runtime.Audio.Plays.Skip(plays).Select(p => p.Clip).ToArray();
        Assert.Contains("leverPull", sounds);
        Assert.Contains("gateOpen", sounds);

        // Stick forward again: through where the gate stood.
        input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 1f));
        Assert.True(game.Host.StepUntil(() => hero.Position.Z > 13f, 3f), "the player stayed at z " + hero.Position.Z);
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }
}
