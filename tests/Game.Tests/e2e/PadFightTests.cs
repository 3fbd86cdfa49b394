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
        game.Host.LoadGameObject();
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
        var hud = new HudWatch(gui);
        int money = chapter.Money;

        // Stick forward until the peasant is within reach, then the light attack key every third of a second.
        input.At(Time.FrameCount + 1, InputEvent.Axis("Vertical", 1f));
        bool walking = true;
        int longestCombo = 0;
        for (int frame = 0; frame < 1800 && peasant.IsAlive; frame++)
        {
            game.Host.Step();
            hud.Note();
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
        Assert.Single(hud.Seen, s => s == "saving");

        // The peasant fell to combos of chained blows; its experience became money and score.
        Assert.False(peasant.IsAlive);
        Assert.True(longestCombo >= 3, "the longest combo had " + longestCombo + " blows");
        Assert.Equal(money + peasant.Experience, chapter.Money);
        Assert.True(hero.IsAlive);
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);

        // It leaves the zone's list at the next physics steps.
        Assert.True(game.Host.StepUntil(() => first.Enemies.Count == 0, 0.1f));
    }

    [Fact]
    public void A_pad_walks_the_player_into_the_first_spawn_zone_and_it_fights_the_enemies_that_arrive_until_the_gate_opens()
    {
        using var game = new GameHost();
        var input = new ScriptedInput();
        game.Runtime.Input.Source = input;
        input.Joysticks(1, Pad);
        game.Host.LoadGameObject();
        // A player who bought the most health before: the pad's plain blows have to outlast three
        // enemies with room to spare, however the fight goes.
        Game.Instance!.UnlockHealth((int)E_HealthLevel.Max);
        Game.Instance!.StartChapterMode(0);
        game.Host.Step();
        game.Host.StepSeconds(0.2f);

        Mission mission = Mission.Instance!;
        SpawnZone fight = ((GameZone)mission.GameZones[0]!).SpawnZones[0]!;
        Agent hero = Player.Instance!.Owner!;
        var pilot = new Pilot(input, hero);
        Assert.Equal(SpawnZone.E_State.E_WAITING_FOR_START, fight.State);

        // Stick forward from the zone's spawn until the fight box locks the gates behind the player.
        pilot.Push(Vector3.Forward);
        Assert.True(game.Host.StepUntil(() => fight.State != SpawnZone.E_State.E_WAITING_FOR_START, 5f), "the player never reached the fight");
        pilot.Push(Vector3.Zero);
        Assert.Equal(PadLock.E_State.E_ON, fight.LockIn!.State);
        Assert.True(game.Host.StepUntil(() => fight.EnemiesAlive.Count > 0, 5f), "no enemy arrived");

        // The fight: walk to the nearest living enemy and, within reach, press the light attack three
        // times a second; the enemies come at the player and strike back.
        float full = hero.BlackBoard.Health;
        float lowest = full;
        int arrived = 0;
        var seen = new System.Collections.Generic.HashSet<Agent>();
        bool alerted = false;
        for (int frame = 0; frame < 60 * 120 && fight.LockOut!.State != PadLock.E_State.E_OFF; frame++)
        {
            arrived = Math.Max(arrived, fight.EnemiesAlive.Count);
            seen.UnionWith(fight.EnemiesAlive);
            alerted |= hero.WorldState.GetWSProperty(E_PropKey.E_ALERTED)?.GetBool() == true;
            pilot.Fight(fight.EnemiesAlive, frame);
            game.Host.Step();
            lowest = MathF.Min(lowest, hero.BlackBoard.Health);
            Assert.True(hero.IsAlive, "the player died at frame " + frame);
        }

        // Every spawn arrived (three on the chapter's Hard) and fell to the pad's blows; the player was
        // hurt on the way; the gate out opens, and the next zone with it.
        Assert.Equal(PadLock.E_State.E_OFF, fight.LockOut!.State);
        Assert.Equal(SpawnZone.E_State.E_FINISHED, fight.State);
        Assert.Empty(fight.EnemiesAlive);
        Assert.Equal(3, seen.Count);
        Assert.All(seen, e => Assert.False(e.IsAlive));
        Assert.True(arrived >= 2, "at most " + arrived + " enemies were in the fight at once");
        Assert.True(lowest < full, "the enemies never hurt the player");
        Assert.True(alerted, "the player's eyes never saw the fight");
        Assert.True(game.Host.StepUntil(() => mission.GameZones[1]!.GameObject.ActiveSelf, 1f), "the way on stayed shut");
        Assert.True(game.Host.StepUntil(() => !fight.LockOut.GameObject.ActiveSelf, 2f), "the gate out never went down");
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }

    /// <summary>Plays through the pad: the stick turned by the camera's yaw, the light attack by its key.</summary>
    private sealed class Pilot(ScriptedInput input, Agent hero)
    {
        private const float Reach = 2f;
        private Vector3 _stick = new(float.NaN, 0f, 0f);

        /// <summary>Holds the stick towards a world direction (zero lets go).</summary>
        public void Push(Vector3 world)
        {
            float yaw = Camera.Main is { } camera ? camera.Transform.EulerAngles.Y : 0f;
            Vector3 stick = Quaternion.Euler(0f, -yaw, 0f) * world.Normalized;
            if ((stick - _stick).SqrMagnitude < 0.01f)
            {
                return;
            }

            _stick = stick;
            input.At(Time.FrameCount + 1, InputEvent.Axis("Horizontal", stick.X), InputEvent.Axis("Vertical", stick.Z));
        }

        public void Fight(System.Collections.Generic.IReadOnlyList<Agent> enemies, int frame)
        {
            Agent? nearest = null;
            foreach (Agent enemy in enemies)
            {
                if (enemy.IsAlive && (nearest is null || (enemy.Position - hero.Position).SqrMagnitude < (nearest.Position - hero.Position).SqrMagnitude))
                {
                    nearest = enemy;
                }
            }

            if (nearest is null)
            {
                Push(Vector3.Zero);
                return;
            }

            Vector3 to = nearest.Position - hero.Position;
            to.Y = 0f;
            if (to.Magnitude > Reach)
            {
                Push(to);
            }
            else
            {
                Push(Vector3.Zero);
                if (frame % 20 == 0)
                {
                    input.Hold(KeyCode.JoystickButton0, Time.FrameCount + 1, 1);
                }
            }
        }
    }
}
