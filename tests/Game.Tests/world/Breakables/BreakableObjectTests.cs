/*
 * Breaks props through the trigger zone that lists them and checks what follows: payment,
 * counters, effects, hiding, and the return to whole on a reset. Props and Zone are JSON fragments
 * that TriggerStage takes to build its level; Opened starts that level and hands back the barrel
 * and the pot. Tests strike with BreakBreakableObjects and then step the host's clock past the
 * moments when smoke, clip and hiding are due. A prop's Active flag tells whether it can still be
 * broken, and its game object's ActiveSelf whether it is shown.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests.World;

public sealed class BreakableObjectTests
{
    // In reach of the player at the zone's marker: a barrel whose pieces are an object of their own
    // (a 1 s clip, smoke from 0.5 s for 2 s) and a plain pot.
    private const string Props = """
        , { "id": "barrel", "name": "Barrel", "position": [0, 0, 1.5], "components": [
            { "type": "BreakableExperience", "fields": { "BreakableGameObject": { "ref": "pieces" }, "AnimBreak": { "resource": "Triggers/BarrelBreak" },
              "Emitters": [ { "Emitter": { "ref": "smoke", "component": "ParticleSystem" }, "Delay": 0.5, "Life": 2 } ],
              "SuperImportantStuff": { "resource": "Triggers/SuperImportantStuff" }, "Experience": 7 } } ] }
        , { "id": "pieces", "name": "BarrelPieces", "position": [0, 0, 1.5], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Triggers/BarrelPieces" }, "PlayAutomatically": false } } ] }
        , { "id": "smoke", "name": "Smoke", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false, "EmissionRate": 10 } } ] }
        , { "id": "pot", "name": "Pot", "position": [1, 0, 1], "components": [
            { "type": "HitObject", "fields": { "BreakableGameObject": { "ref": "potPieces" }, "AnimBreak": { "resource": "Triggers/BarrelBreak" } } } ] }
        , { "id": "potPieces", "name": "PotPieces", "parent": "pot", "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Triggers/BarrelPieces" }, "PlayAutomatically": false } } ] }
        """;

    /// <summary>
    /// The null entry between the two props makes each blow pass over a gap in the list and still
    /// reach the pot behind it.
    /// </summary>
    private const string Zone = """
        , "BreakableObjects": [ { "ref": "barrel", "component": "BreakableExperience" }, null, { "ref": "pot", "component": "HitObject" } ]
        """;

    /// <summary>
    /// The hide time is the larger of the clip's length and each emitter's Delay + Life, plus 0.1
    /// s: max(1, 0.5 + 2) + 0.1 = 2.6. The steps below stop at about 0.45, 0.55, 2.55 and 2.65 s,
    /// just before and after each change.
    /// </summary>
    [Fact]
    public void A_barrel_pays_its_money_counts_itself_and_hides_with_its_pieces_0_1_s_after_its_longest_effect()
    {
        using var stage = Opened(out BreakableExperience barrel, out _);
        GameObject pieces = barrel.BreakableGameObject!;
        ParticleSystem smoke = GameObject.Find("Smoke")!.GetComponent<ParticleSystem>()!;
        // Taken before the blow, so the checks measure what this one barrel adds, whatever the
        // stage starts with.
        int money = stage.Game.Money;
        int barrels = stage.Game.NumberOfBarrels;

        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.False(barrel.Active);
        Assert.Equal(money + 7, stage.Game.Money);
        Assert.Equal(barrels + 1, stage.Game.NumberOfBarrels);
        Assert.Equal(1, stage.Achievements.BarrelsBreaks);
        Assert.Equal(2f, TriggerStage.Achievement(E_AchievementID.TLV2_BARRELS));
        Assert.True(pieces.GetComponent<Animation>()!.IsPlaying("break"));

        // The smoke runs from 0.5 s to 2.5 s; the clip's 1 s is shorter, so both hide at 2.6 s.
        stage.Host.StepSeconds(0.45f);
        Assert.False(smoke.IsEmitting);
        stage.Host.StepSeconds(0.1f);
        Assert.True(smoke.IsEmitting);
        stage.Host.StepSeconds(2f);
        Assert.False(smoke.IsEmitting);
        // Smoke has stopped but the extra 0.1 s is still running, so both objects must still be
        // shown.
        Assert.True(barrel.GameObject.ActiveSelf && pieces.ActiveSelf);
        stage.Host.StepSeconds(0.1f);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.False(pieces.ActiveSelf);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void A_plain_prop_breaks_once_stays_broken_in_place_and_breaks_again_only_after_its_zone_resets()
    {
        using var stage = Opened(out _, out HitObject pot);
        Animation pieces = pot.BreakableGameObject!.GetComponent<Animation>()!;

        stage.Zone.BreakBreakableObjects(stage.Hero);
        // Three seconds outlast the 1 s clip, so the clip is known to be silent before the second
        // blow; if it plays after that, the blow restarted it.
        stage.Host.StepSeconds(3f);
        Assert.False(pot.Active);
        Assert.True(pot.GameObject.ActiveSelf);
        Assert.False(pieces.IsPlaying("break"));

        // Another blow finds it inactive: its clip does not play again.
        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.False(pieces.IsPlaying("break"));

        // Reset makes the pot active again, which is what lets the third blow play the clip.
        stage.Zone.Reset();
        Assert.True(pot.Active);
        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.True(pieces.IsPlaying("break"));
    }

    /// <summary>
    /// The reset at 4.1 s falls between the blow and its effects: the smoke was due at 3.8 + 0.5 =
    /// 4.3 s and the hiding at 3.8 + 2.6 = 6.4 s. Either one surviving the reset would spoil the
    /// restored barrel.
    /// </summary>
    [Fact]
    public void A_barrel_broken_just_before_a_checkpoint_reload_stands_whole_after_it_with_no_effect_left_and_pays_again()
    {
        using var stage = Opened(out BreakableExperience barrel, out _);
        ParticleSystem smoke = GameObject.Find("Smoke")!.GetComponent<ParticleSystem>()!;

        // The player dies; the reload resets the zone 4.1 s later. The barrel breaks at 3.8 s, its smoke starting at 4.3 s.
        stage.Mission.EndOfMission(false);
        stage.Host.StepSeconds(3.8f);
        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.False(barrel.Active);
        Assert.True(stage.Host.StepUntil(() => barrel.Active, 1f));

        // The break's pending hide and smoke are gone with the reset: whole, shown and quiet well past 2.6 s.
        stage.Host.StepSeconds(4f);
        Assert.True(barrel.Active);
        Assert.True(barrel.GameObject.ActiveSelf && barrel.BreakableGameObject!.ActiveSelf);
        Assert.False(smoke.IsPlaying);
        Assert.False(barrel.BreakableGameObject.GetComponent<Animation>()!.IsPlaying("break"));

        // The player is back at the zone's marker: the barrel pays again.
        int money = stage.Game.Money;
        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.Equal(money + 7, stage.Game.Money);
        Assert.Equal(2, stage.Achievements.BarrelsBreaks);
    }

    /// <summary>
    /// The number is the count before the blow: 99 becomes 100 and shows the object, while 98 and
    /// 100 become 99 and 101 and do not.
    /// </summary>
    [Theory]
    [InlineData(98, false)]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void The_hundredth_barrel_shows_the_special_object_at_the_player_for_3_s_of_real_time_even_with_the_game_paused(int broken, bool shown)
    {
        using var stage = Opened(out _, out _);
        stage.Achievements.BarrelsBreaks = broken;

        stage.Zone.BreakBreakableObjects(stage.Hero);

        // Paused as the pause menu pauses (in the game state the follow camera owns the time scale).
        Game.Instance!.GameState = E_GameState.IngameMenu;
        Time.TimeScale = 0f;
        stage.Host.Step();
        GameObject? special = GameObject.Find("SuperImportantStuff");
        Assert.Equal(shown, special is not null);
        if (special is null)
        {
            return;
        }

        Assert.Equal(stage.Hero.Position, special.Transform.Position);
        // With the time scale at 0, game time stands still, so the object can only expire by real
        // time. The two waits end just short of 3 s and just past it.
        stage.Host.StepSeconds(2.9f);
        Assert.False(special.IsDestroyed);
        stage.Host.StepSeconds(0.15f);
        Assert.True(special.IsDestroyed);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The first case leaves the pieces out altogether; the second names an object that has an
    /// animation, but without the clip 'break'. Each must give its own message.
    /// </summary>
    [Theory]
    [InlineData("", "field 'BreakableGameObject': no animation to play the break clip 'break'")]
    [InlineData(", \"BreakableGameObject\": { \"ref\": \"shards\" }", "field 'AnimBreak': the animation of 'Shards' has no clip 'break'")]
    public void A_prop_whose_pieces_cannot_play_its_clip_is_one_warning_at_load_and_still_breaks(string pieces, string warning)
    {
        // PIECES marks where the optional field goes. The inserted text brings its own leading
        // comma, so the JSON is valid with or without it.
        string props = """
            , { "id": "crate", "name": "Crate", "position": [0, 0, 1], "components": [
                { "type": "HitObject", "fields": { "AnimBreak": { "resource": "Triggers/BarrelBreak" } PIECES } } ] }
            , { "id": "shards", "name": "Shards", "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Sample" } } } ] }
            """.Replace("PIECES", pieces, System.StringComparison.Ordinal);
        using var stage = new TriggerStage(props, ", \"BreakableObjects\": [ { \"ref\": \"crate\", \"component\": \"HitObject\" } ]");
        LogEntry line = Assert.Single(stage.LoadComplaints);
        Assert.Contains("object 'Crate', component 'HitObject', " + warning, line.Message, System.StringComparison.Ordinal);

        // The warning is about the animation only: the blow must still make the crate inactive.
        stage.Open();
        stage.Zone.BreakBreakableObjects(stage.Hero);
        Assert.False(GameObject.Find("Crate")!.GetComponent<HitObject>()!.Active);
    }

    /// <summary>
    /// Builds and opens the stage, then finds the two props by name. The caller owns the stage and
    /// must dispose of it.
    /// </summary>
    private static TriggerStage Opened(out BreakableExperience barrel, out HitObject pot)
    {
        var stage = new TriggerStage(Props, Zone);
        stage.Open();
        barrel = GameObject.Find("Barrel")!.GetComponent<BreakableExperience>()!;
        pot = GameObject.Find("Pot")!.GetComponent<HitObject>()!;
        return stage;
    }
}
