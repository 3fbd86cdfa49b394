using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>The shipped level01 played from a pad: only the engine's input reaches the game.</summary>
public sealed class PadFightTests
{
    private const string Pad = "Microsoft X-Box 360 pad";

    [Fact]
    public void A_pad_walks_the_player_into_the_first_zone_and_its_light_attacks_kill_an_enemy_placed_there()
    {
        using var game = new GameHost();
        var input = new ScriptedInput();
        game.Runtime.Input.Source = input;

        // The start-up scene holds the game and its pad watch; the pad is there from the first frame.
        input.Joysticks(1, Pad);
        game.Host.LoadScene("Startup");
        Game.Instance!.StartChapterMode(0);
        game.Host.Step();
        game.Host.StepSeconds(0.2f);
        Assert.True(Gamepad.IsConnected);
        Assert.Equal(KeyCode.JoystickButton0, GamepadConfig.ActiveConfig.LightAttack);

        Mission mission = Mission.Instance!;
        GameZone first = (GameZone)mission.GameZones[0]!;
        ComponentPlayer player = Player.Instance!;
        Agent hero = player.Owner!;
        GuiManager gui = GuiManager.Instance!;
        Game chapter = Game.Instance;

        // The player stands back where the scene put it, outside the first zone's box; a peasant waits in the zone.
        hero.Transform.Position = new Vector3(0f, 0f, -12f);
        Agent peasant = mission.GetHuman(E_EnemyType.Peasant, Level01Stage.Marker("SpawnPoint01c"))!.GetComponent<Agent>()!;
        first.AddEnemy(peasant);

        // The zone's own fight is not this test's: taken as over, walking through its box brings no one.
        first.SpawnZones[0]!.State = SpawnZone.E_State.E_FINISHED;
        game.Host.Step(3);
        int saves = gui.Calls.Count(c => c == "ShowSaveProgress");
        int money = chapter.Money;

        // Stick forward until the peasant is within reach, then the light attack key every third of a second.
        input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 1f));
        bool walking = true;
        int longestCombo = 0;
        for (int frame = 0; frame < 1800 && peasant.IsAlive; frame++)
        {
            game.Host.Step();
            if (walking && (peasant.Position - hero.Position).Magnitude < 2.5f)
            {
                walking = false;
                input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 0f));
            }
            else if (!walking && frame % 20 == 0)
            {
                input.Hold(KeyCode.JoystickButton0, Time.FrameCount + 1, 1);
            }

            longestCombo = Math.Max(longestCombo, player.ComboProgress.Count);
        }

        // Walking in was a checkpoint: the zone was entered again while it waited for its fight.
        Assert.Same(first, mission.CurrentGameZone);
        Assert.Equal(saves + 1, gui.Calls.Count(c => c == "ShowSaveProgress"));

        // The peasant fell to combos of chained blows; its experience became money and score.
        Assert.False(peasant.IsAlive);
        Assert.True(longestCombo >= 3, "the longest combo had " + longestCombo + " blows");
        Assert.Equal(money + peasant.Experience, chapter.Money);
        Assert.True(hero.IsAlive);
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);

        // It leaves the zone's list at the next physics steps.
        Assert.True(game.Host.StepUntil(() => first.Enemies.Count == 0, 0.1f));
    }
}
