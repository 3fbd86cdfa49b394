/*
 * Runs a mission's start, checkpoints, deaths and endings through the real game loop, then checks
 * the zones, player, HUD, music, logs and stored preferences. Each test builds a MissionStage,
 * except the one for a mission without zones, which loads a smaller scene. A stage is loaded but
 * not yet stepped, so whatever a test sets before its first step is in place when the mission
 * starts; Open then runs ten frames, past the opening. A frame is 1/60 s, so 180 steps make 3 s,
 * 60 make 1 s and 6 make 0.1 s. Exact times are tested by stopping one frame short and then taking
 * one more step.
 */
using System;
using System.Linq;
using Engine;
using Talvane.Tests.Combat;
using Xunit;

namespace Talvane.Tests.World;

public sealed class MissionTests
{
    /// <summary>
    /// These lists replace the ZONES token in the stage's scene text. A zone left out is still an
    /// object in the scene, so the stage can look it up; the mission just holds no reference to it.
    /// Here slot 1 is null and zone2 keeps index 2.
    /// </summary>
    private const string OneGap = "\"GameZones\": [ { \"ref\": \"zone0\" }, null, { \"ref\": \"zone2\" } ]";
    /// <summary>
    /// Zone 2 stands in the scene but not in this list, which makes it the outsider of the save
    /// test.
    /// </summary>
    private const string FirstTwo = "\"GameZones\": [ { \"ref\": \"zone0\" }, { \"ref\": \"zone1\" } ]";
    /// <summary>
    /// Slot 0 is null, so the first filled slot is index 1.
    /// </summary>
    private const string GapFirst = "\"GameZones\": [ null, { \"ref\": \"zone1\" }, { \"ref\": \"zone2\" } ]";

    /// <summary>
    /// Follows one start frame by frame: the first step picks the zone, the next five must leave
    /// the player alone, and the sixth, 0.1 s after the start, runs the opening.
    /// </summary>
    [Fact]
    public void Start_switches_on_the_saved_zone_only_and_places_the_player_at_its_marker_a_tenth_of_a_second_later()
    {
        using var stage = new MissionStage(startZone: 1);
        // Gates are locked and fights marked finished before the mission starts, so an opened gate
        // or a restarted fight shows up as a change from this state.
        foreach (PadLock gate in stage.Gates)
        {
            gate.Lock();
        }

        foreach (SpawnZone fight in stage.Fights)
        {
            fight.State = SpawnZone.E_State.E_FINISHED;
        }

        stage.Host.Step();

        // The start: the saved zone is current and on, the others off; the run is in play.
        Assert.Same(stage.Zones[1], stage.Mission.CurrentGameZone);
        Assert.Equal([false, true, false], stage.Zones.Select(z => z.GameObject.ActiveSelf));
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        Assert.Equal(Scenes.ActiveSceneName, stage.Game.CurrentLevel);
        Assert.Equal(E_LeaderboardID.TLV2_LVL02, stage.Game.LeaderBoardID);
        // The zone's enabling opened its fights' gates (still playing away) and restarted nothing.
        Assert.All(stage.Gates, g => Assert.Equal((PadLock.E_State.E_OFF, true), (g.State, g.GameObject.ActiveSelf)));
        Assert.All(stage.Fights, f => Assert.Equal(SpawnZone.E_State.E_FINISHED, f.State));

        stage.Host.Step(5);
        Assert.Empty(stage.Probe.Received);
        Assert.False(stage.Gui.GuiHud.On);

        // 0.1 s after the start: the opening.
        stage.Host.Step();
        Assert.Equal([stage.Spawns[1]], stage.Probe.Received.Select(r => r.Spawn));
        Assert.True(stage.InZone(1));
        Assert.True(stage.Gui.GuiHud.On);
        // Direction -1 towards alpha 0 over 2 s is the fade in from black.
        Assert.Equal((-1, 2f, 0f), (stage.Gui.fadeDirection, stage.Gui.currentDuration, stage.Gui.targetAlpha));
        // The opening restarted the fights: waiting again, their gates put away at once.
        Assert.All(stage.Fights, f => Assert.Equal(SpawnZone.E_State.E_WAITING_FOR_START, f.State));
        Assert.All(stage.Gates, g => Assert.False(g.GameObject.ActiveSelf));
        Assert.True(stage.Mission.Music!.IsPlaying);
        Assert.Equal("ambi_quiet1", stage.Mission.Music.Clip!.Name);
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// Indexes 7 and -1 lie outside the slots 0 to 2, and slot 1 of OneGap is in range but null;
    /// these three fall back to zone 0. With GapFirst slot 0 is null too, so the fallback goes on
    /// to the first filled slot, zone 1.
    /// </summary>
    [Theory]
    [InlineData(7, null, 0)]
    [InlineData(-1, null, 0)]
    [InlineData(1, OneGap, 0)]
    [InlineData(0, GapFirst, 1)]
    public void A_zone_index_that_names_no_zone_starts_the_first_zone_with_one_line(int saved, string? zones, int expected)
    {
        // An attribute cannot name the stage's private default list, so null stands for it here.
        // Handing that null on would cut the list out of the scene text instead of keeping the
        // default.
        using var stage = zones is null ? new MissionStage(startZone: saved) : new MissionStage(startZone: saved, zones: zones);

        stage.Open();

        Assert.Same(stage.Zones[expected], stage.Mission.CurrentGameZone);
        Assert.True(stage.Zones[expected].GameObject.ActiveSelf);
        // Single also fails if the fallback placed the player more than once.
        Assert.Equal(stage.Spawns[expected], stage.Probe.Received.Single().Spawn);
        Assert.Single(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Mission: no game zone", StringComparison.Ordinal));
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// A null slot still counts in the numbering: with slot 1 empty, saved index 2 starts zone 2
    /// and the mission reports index 2, with no warning because the empty slot was not the one
    /// asked for.
    /// </summary>
    [Fact]
    public void An_empty_zone_slot_is_skipped_quietly()
    {
        using var stage = new MissionStage(startZone: 2, zones: OneGap);

        stage.Open();

        Assert.Same(stage.Zones[2], stage.Mission.CurrentGameZone);
        Assert.Equal(2, stage.Mission.GameZoneIndex);
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type != LogType.Log);
    }

    [Fact]
    public void A_mission_without_zones_does_nothing_quietly_even_when_the_player_dies()
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.LoadSceneJson("""
            { "objects": [
              { "id": "mission", "name": "Mission", "components": [ { "type": "Mission" } ] },
              { "id": "hero", "name": "Hero", "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } }, { "type": "AnimSetPlayer" }, { "type": "CharacterController" },
                { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true } } }, { "type": "AnimComponent" },
                { "type": "ComponentPlayer" }, { "type": "ActivateProbe" } ] }
            ] }
            """, mode: LoadSceneMode.Additive);
        var probe = GameObject.Find("Hero")!.GetComponent<ActivateProbe>()!;

        // One second outlasts the 0.1 s opening, and the 5 s after the death outlast the 3 + 1 +
        // 0.1 s a restart takes, so anything still waiting would have run by the checks.
        game.Host.StepSeconds(1f);
        Mission.Instance!.EndOfMission(false);
        game.Host.StepSeconds(5f);

        Assert.Null(Mission.Instance.CurrentGameZone);
        Assert.Empty(probe.Received);
        // This check must come before GameZoneIndex is read below, because that read logs an error
        // itself.
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);

        // Asked for its zone's index, it has none to give: 0, with the line for an unknown zone.
        Assert.Equal(0, Mission.Instance.GameZoneIndex);
        Assert.Equal(["Unknow game zone"], game.Host.Errors.Select(e => e.Message));
    }

    // A checkpoint taken while the current zone is none, or one the list lacks, stores zone 0 with one line.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_save_without_a_listed_current_zone_logs_Unknow_game_zone_and_stores_zone_0(bool outsider)
    {
        using var stage = new MissionStage(startZone: 1, zones: FirstTwo);
        stage.Open();
        Assert.Equal(1, stage.Mission.GameZoneIndex);
        stage.Mission.CurrentGameZone = outsider ? stage.Zones[2] : null;
        stage.Host.ClearLogs();

        stage.Game.Save_Save();

        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, PlayerPreferences.GetInt("ChapterOnlyGameZone", -1));
        Assert.Equal(["Unknow game zone"], stage.Host.Errors.Select(e => e.Message));
    }

    /// <summary>
    /// The four modes share one timeline, counted in frames from the death: the fade out at 180,
    /// the player out of sight at 240, the level restored at 246.
    /// </summary>
    [Theory]
    [InlineData(E_GameType.ChapterOnly)]
    [InlineData(E_GameType.SinglePlayer)]
    [InlineData(E_GameType.FirstTimeTutorial)]
    [InlineData(E_GameType.Tutorial)]
    public void A_death_outside_survival_restores_the_checkpoint_in_place_after_3_then_1_then_0_1_seconds(E_GameType type)
    {
        using var stage = new MissionStage(type);
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        Assert.Same(stage.Zones[1], stage.Mission.CurrentGameZone);

        // After the checkpoint: money spent, an enemy in the fight, a level piece hidden.
        stage.Piece.SetActive(false);
        // Read after the checkpoint was taken, so this is the amount the restore must bring back;
        // the 500 added next must be gone.
        int saved = stage.Game.Money;
        stage.Game.Money = saved + 500;
        GameObject enemy = Actors.Mindless(stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[1])!);
        stage.Zones[1].AddEnemy(enemy.GetComponent<Agent>()!);
        stage.Effects.CreateBlood(enemy.Transform);
        // The splash is held here because the restore empties the Sprites list, and the object
        // itself must still be checked for being switched off.
        GameObject splash = Assert.Single(stage.Effects.Sprites).client!;
        var hud = new HudWatch(stage.Gui);
        int activations = stage.Probe.Received.Count;

        stage.Mission.EndOfMission(false);
        // Noted before any step, so the death message has to come from the EndOfMission call
        // itself.
        hud.Note();
        Assert.Equal(["message E_DEATH"], hud.Seen);

        // 3 s: the screen fades out.
        hud.Step(stage.Host, 179);
        Assert.DoesNotContain("FadeOut 1 1", hud.Seen);
        hud.Step(stage.Host);
        Assert.Equal(["message E_DEATH", "FadeOut 1 1"], hud.Seen);

        // 1 s later the player is moved out of sight, behind a black screen.
        hud.Step(stage.Host, 59);
        Assert.True(stage.Hero.Position.Y > -1f);
        hud.Step(stage.Host);
        Assert.Equal(-1000f, stage.Hero.Position.Y);
        Assert.Equal(1f, stage.Gui.currentAlpha);

        // 0.1 s later the level is put back and the slot loaded; the saved zone starts again only at
        // the end of that frame, after every late update of it.
        hud.Step(stage.Host, 5);
        Assert.Equal(activations, stage.Probe.Received.Count);
        Assert.False(stage.Piece.ActiveSelf);
        hud.Step(stage.Host);
        // The probe's late update in this frame still counted the old number, while Received now
        // holds one more entry stamped with the same frame. Together they place the activation
        // after the late updates.
        Assert.Equal(activations, stage.Probe.ReceivedByLateUpdate);
        Assert.Equal((stage.Spawns[1], Time.FrameCount), stage.Probe.Received[^1]);
        Assert.Equal(activations + 1, stage.Probe.Received.Count);
        Assert.Same(stage.Zones[1], stage.Mission.CurrentGameZone);
        Assert.True(stage.Zones[1].GameObject.ActiveSelf);
        Assert.Empty(stage.Zones[1].Enemies);
        Assert.False(enemy.ActiveSelf);
        Assert.True(stage.Piece.ActiveSelf);
        Assert.Equal(saved, stage.Game.Money);
        Assert.Empty(stage.Effects.Sprites);
        Assert.False(splash.ActiveSelf);
        Assert.Equal(["message E_DEATH", "FadeOut 1 1", "message E_NONE", "FadeIn 2 0"], hud.Seen);
        Assert.True(stage.Gui.GuiHud.On);
        Assert.Equal("ambi_quiet1", stage.Mission.Music!.Clip!.Name);
        Assert.True(stage.Mission.Music.IsPlaying);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_saved_zone_index_that_names_no_zone_reloads_the_first_zone_with_one_line()
    {
        using var stage = new MissionStage();
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        // Overwrites the checkpoint made on entering zone 1. The restart takes its zone from this
        // stored value and not from the current zone, so index 9 ends in zone 0.
        PlayerPreferences.SetInt("ChapterOnlyGameZone", 9);

        stage.Mission.EndOfMission(false);
        stage.Host.StepSeconds(4.2f);

        Assert.Same(stage.Zones[0], stage.Mission.CurrentGameZone);
        Assert.Equal(stage.Spawns[0], stage.Probe.Received[^1].Spawn);
        Assert.Single(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("Mission: no game zone 9", StringComparison.Ordinal));
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// Winning and dying share the timing: the fade and the cleared slot by frame 180, the scene
    /// load 66 frames later at 246.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Survival_ends_through_the_score_screen_after_3_and_1_1_seconds_with_its_slot_cleared(bool success)
    {
        using var stage = new MissionStage(E_GameType.Survival);
        stage.Open();
        Assert.Equal(1, PlayerPreferences.GetInt("SurvivalSaveExist", 0));
        // The history already holds the loads that set up the stage, so the entries past this
        // count belong to the ending.
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;
        var hud = new HudWatch(stage.Gui);

        stage.Mission.EndOfMission(success);
        hud.Note();

        // The death message only for a death; the player stops at once.
        Assert.Equal(success ? [] : ["message E_DEATH"], hud.Seen);
        Assert.Contains(stage.Host.Logs, l => l.Message == "mission - end of survival  Survival");
        Assert.True(stage.Hero.BlackBoard.Stop);

        hud.Step(stage.Host, 180);
        Assert.Equal(success ? ["FadeOut 1 1"] : ["message E_DEATH", "message E_NONE", "FadeOut 1 1"], hud.Seen);
        Assert.Equal(0, PlayerPreferences.GetInt("SurvivalSaveExist", 0));
        Assert.False(stage.Game.IsResumePossible(E_GameType.Survival));

        stage.Host.Step(65);
        Assert.Equal(loads, stage.Host.Runtime.Scenes.LoadHistory.Count);
        stage.Host.Step();
        // Both loads are asked for within the one frame just stepped, the empty scene first.
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_finished_level_outside_survival_fades_the_music_in_1_s_and_the_screen_and_reloads_nothing()
    {
        using var stage = new MissionStage(E_GameType.SinglePlayer);
        stage.Open();
        stage.Host.StepSeconds(0.5f);
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;
        var hud = new HudWatch(stage.Gui);

        stage.Mission.EndOfMission(true);
        hud.Note();
        Assert.Equal(["FadeOut 1 1"], hud.Seen);

        // 0.9 s is still inside the 1 s music fade; the 0.15 s after it brings the total to 1.05
        // s, just past its end.
        stage.Host.StepSeconds(0.9f);
        Assert.True(stage.Mission.Music!.IsPlaying);
        stage.Host.StepSeconds(0.15f);
        Assert.False(stage.Mission.Music.IsPlaying);

        // Longer than the 4.1 s a death needs to restart its zone, so a single activation, the
        // opening's, shows that no restart was under way.
        stage.Host.StepSeconds(5f);
        Assert.Single(stage.Probe.Received);
        Assert.Equal(loads, stage.Host.Runtime.Scenes.LoadHistory.Count);
    }

    /// <summary>
    /// Setting the state opens no menu, so the HUD is still on from the opening and goes off if the
    /// messages open the pause menu. The expected number is compared with 0 alone.
    /// </summary>
    [Theory]
    [InlineData(E_GameState.Game, 2)]
    [InlineData(E_GameState.Shop, 0)]
    [InlineData(E_GameState.IngameMenu, 0)]
    public void Pause_and_focus_changes_open_the_pause_menu_unless_the_shop_or_the_menu_is_open(E_GameState state, int opened)
    {
        using var stage = new MissionStage();
        stage.Open();
        stage.Game.GameState = state;

        stage.Host.Runtime.SendApplicationPause(true);
        stage.Host.Runtime.SendApplicationFocus(true);

        // The pause menu puts the HUD away.
        Assert.Equal(opened == 0, stage.Gui.GuiHud.On);
    }
}
