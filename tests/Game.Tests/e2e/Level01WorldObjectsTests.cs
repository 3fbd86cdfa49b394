/*
 * Plays level01 in a Level01Stage and checks how its world objects act on the player and on the
 * chapter's progress. Each test makes its own stage and calls Open before it touches the zones. It
 * then sets the hero's position directly instead of walking there, and steps the host so that the
 * objects can react. Outcomes are read from the hero's blackboard, Game.Instance,
 * PlayerPreferences and the runtime's records of loads and analytics.
 */
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>The shipped level01's barrels, damage box, decorations and volumes, met as the player meets them.</summary>
public sealed class Level01WorldObjectsTests
{
    [Fact]
    public void Each_zones_barrels_come_from_the_barrel_template_and_one_broken_beside_the_player_pays_5_and_hides_after_1_1_s()
    {
        using var stage = new Level01Stage();
        stage.Open();
        // OfType skips other kinds of breakable, so the counts alone would not reveal one; the
        // cast in the next check fails on it.
        Assert.Equal([2, 3], stage.Zones.Select(z => z.BreakableObjects.OfType<BreakableExperience>().Count()));
        Assert.All(stage.Zones.SelectMany(z => z.BreakableObjects), b => Assert.Equal(5, ((BreakableExperience)b!).Experience));

        BreakableExperience barrel = (BreakableExperience)stage.Zones[0].BreakableObjects[0]!;
        stage.Hero.Transform.Position = barrel.Position + new Vector3(1f, 0f, 0f);
        int money = Game.Instance!.Money;
        stage.Zones[0].BreakBreakableObjects(stage.Hero);
        // No frame runs between the break and this check, so the 5 must be paid within the call
        // itself.
        Assert.Equal(money + 5, Game.Instance.Money);

        // The clip's 1 s is the longest part of the break; the barrel goes 0.1 s after it.
        stage.Host.StepSeconds(1.05f);
        Assert.True(barrel.GameObject.ActiveSelf);
        // 1.05 s + 0.1 s = 1.15 s, just past the 1.1 s at which the barrel hides.
        stage.Host.StepSeconds(0.1f);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void The_spikes_hurt_the_player_the_well_teleports_it_and_the_decorations_move_while_seen()
    {
        using var stage = new Level01Stage();
        stage.Open();
        Transform lantern = GameObject.Find("Lantern01")!.Transform;
        Transform light = GameObject.Find("ShrineLight01")!.Transform;
        Quaternion turned = lantern.Rotation;
        Vector3 scale = light.LocalScale;

        // The spikes lie in the second zone's corner, turned and stretched.
        stage.Hero.Transform.Position = new Vector3(-6f, 0f, 25.5f);
        stage.Host.Step(2);
        // An exact value, so a second hit within the two steps would fail it too.
        Assert.Equal(90f, stage.Hero.BlackBoard.Health);

        stage.Hero.Transform.Position = new Vector3(6.5f, 0f, -6.5f);
        stage.Host.Step(3);
        Assert.Same(GameObject.Find("Well01")!.GetComponent<Teleport>(), stage.Hero.BlackBoard.TeleportDestination);

        stage.Host.StepSeconds(0.5f);
        Assert.False(lantern.Rotation == turned);
        Assert.False(light.LocalScale == scale);
        // Warnings are let through here; only errors and exceptions fail the test.
        Assert.DoesNotContain(stage.Complaints, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_exit_shown_after_the_last_fight_ends_the_chapter_into_the_score_screen()
    {
        using var stage = new Level01Stage();
        stage.Open();
        GameObject exit = stage.Zones[1].LoadNextLevel!.GameObject;

        // The second zone on and its fight over: it shows its exit.
        stage.Zones[1].Enable();
        stage.Zones[1].SetInProgress();
        // Set by hand, so no enemy has to be fought; the steps after it let the zone react.
        stage.Zones[1].SpawnZones[0]!.State = SpawnZone.E_State.E_FINISHED;
        stage.Host.Step(2);
        Assert.True(exit.ActiveInHierarchy);

        // Counted before the hero enters the exit, so that Skip leaves only the loads the exit
        // causes.
        int loads = stage.Host.Runtime.Scenes.LoadHistory.Count;
        stage.Hero.Transform.Position = exit.Transform.Position - new Vector3(0f, 1f, 0f);
        stage.Host.StepSeconds(2.1f);

        AnalyticsEvent unlock = Assert.Single(stage.Host.Runtime.Platform.AnalyticsEvents);
        Assert.Equal(("unlockMission", 0), (unlock.Name, (int)unlock.Data["levelIndex"]!));
        Assert.Equal(1, PlayerPreferences.GetInt("MissionsUnlocked", 0));
        Assert.Equal(["empty", "ScoreScreen"], stage.Host.Runtime.Scenes.LoadHistory.Skip(loads));
        // The next level is only remembered here; the load history above ends at the score screen.
        Assert.Equal("level01b", Game.Instance!.NextLevelToLoad);
    }
}
