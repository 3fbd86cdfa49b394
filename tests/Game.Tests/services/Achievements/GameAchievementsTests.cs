/*
 * Checks the GameAchievements component: its single instance, the percentages it stores in
 * PlayerPreferences, and the counters that turn into reports. A report updates the component's own
 * values, writes them out under the keys built by Key, and passes the progress to the facade,
 * where 100 percent is 1. Stored values are read when the component wakes or on
 * LoadLocalAchievements, so a preference changed in between is not seen. The tests look at both
 * sides, through Stored and GetPercent.
 */
using System;
using System.Globalization;
using Engine;
using Xunit;
using static Talvane.Tests.Services.Achievements.OnlineStage;

namespace Talvane.Tests.Services.Achievements;

public sealed class GameAchievementsTests : IDisposable
{
    private readonly OnlineStage _stage = new(Incremental(E_AchievementID.TLV2_KNOCKDOWN, 0, 50));

    public void Dispose() => _stage.Dispose();

    private GameAchievements Game => _stage.GameAchievements;

    [Fact]
    public void The_first_one_to_wake_is_the_instance_and_its_destruction_clears_it()
    {
        // The stage's own component woke first and holds Instance, so this one has to go; the step
        // lets the destruction take effect.
        GameAchievements second = new GameObject("Second").AddComponent<GameAchievements>();
        _stage.Host.Step();

        Assert.Same(Game, GameAchievements.Instance);
        Assert.True(second.IsDestroyed);

        EngineObject.Destroy(Game.GameObject);
        _stage.Host.Step();
        Assert.Null(GameAchievements.Instance);
    }

    [Fact]
    public void Percentages_are_kept_in_the_preferences_and_read_when_the_instance_wakes()
    {
        Game.ReportAchievement(E_AchievementID.TLV2_OROCHI, 100);
        // Written behind the component's back; index 3 is TLV2_04, and only the explicit load
        // below picks the 40 up.
        PlayerPreferences.SetFloat("Achievement3", 40f);

        Assert.Equal(100f, Stored(E_AchievementID.TLV2_OROCHI));
        Game.LoadLocalAchievements();
        Assert.Equal(40f, Game.GetPercent(E_AchievementID.TLV2_04));
    }

    [Fact]
    public void A_report_writes_all_24_percentages_as_the_component_holds_them()
    {
        Assert.False(PlayerPreferences.HasKey("Achievement0"));
        // The component does not reload before the report, so it still holds 0 for this one and
        // overwrites the 40.
        PlayerPreferences.SetFloat(Key(E_AchievementID.TLV2_04), 40f);

        Game.ReportAchievement(E_AchievementID.TLV2_OROCHI, 100);

        // Every key is written, the untouched ones with 0, even the one the component never read.
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal((E_AchievementID)i == E_AchievementID.TLV2_OROCHI ? 100f : 0f, Stored((E_AchievementID)i));
        }

        Assert.False(PlayerPreferences.HasKey("Achievement24"));
    }

    [Theory]
    [InlineData(70f, 50f, 50f)] // other progress follows the report, lowering included
    [InlineData(50f, 70f, 70f)]
    [InlineData(100f, 50f, 100f)] // a completion stays: purchases report 50 again
    [InlineData(100f, 2f, 100f)] // and per-run counters start at 0 again
    public void A_report_overwrites_the_stored_percentage_but_never_undoes_a_completion(float before, float reported, float stored)
    {
        // With a service in place the same reports also reach the facade, which the last assertion
        // compares.
        Talvane.Achievements.Init();
        Game.ReportAchievement(E_AchievementID.TLV2_COMBOS, before);

        Game.ReportAchievement(E_AchievementID.TLV2_COMBOS, reported);

        Assert.Equal(stored, Stored(E_AchievementID.TLV2_COMBOS));
        Assert.Equal(stored, Game.GetPercent(E_AchievementID.TLV2_COMBOS));

        // The service keeps the highest progress it was given.
        Assert.Equal(Math.Max(before, reported) / 100f, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_COMBOS));
    }

    [Fact]
    public void A_completion_earned_offline_survives_a_new_component_counting_from_zero()
    {
        Game.KnockDowns = 50;
        // Destroys the component alone; its game object stays and takes the new one.
        EngineObject.Destroy(Game);
        _stage.Host.Step();

        // A new one reads the stored percentages; its counter starts at 0 again.
        GameAchievements next = GameObject.Find("Game")!.AddComponent<GameAchievements>();
        Assert.Same(next, GameAchievements.Instance);
        // 1 of 50 would be 2 percent, which must not replace the stored 100.
        next.KnockDowns = 1;

        Assert.Equal(100f, Stored(E_AchievementID.TLV2_KNOCKDOWN));
        Assert.Equal(100f, next.GetPercent(E_AchievementID.TLV2_KNOCKDOWN));
    }

    [Theory]
    [InlineData(nameof(GameAchievements.KnockDowns), E_AchievementID.TLV2_KNOCKDOWN, 50)]
    [InlineData(nameof(GameAchievements.BarrelsBreaks), E_AchievementID.TLV2_BARRELS, 50)]
    [InlineData(nameof(GameAchievements.Criticals), E_AchievementID.TLV2_CRITICAL, 100)]
    public void Counters_report_their_share_up_to_their_limit_and_nothing_past_it(string counter, E_AchievementID id, int limit)
    {
        Set(counter, limit / 2);
        Assert.Equal(50f, Stored(id));

        Set(counter, limit);
        Assert.Equal(100f, Stored(id));

        // A report writes all the keys, so a key still missing after the next count proves that
        // nothing was reported.
        PlayerPreferences.DeleteKey(Key(id));
        Set(counter, limit + 1);
        Assert.False(PlayerPreferences.HasKey(Key(id)));
    }

    [Fact]
    public void Sending_the_local_progress_hands_over_every_started_achievement()
    {
        PlayerPreferences.SetFloat(Key(E_AchievementID.TLV2_02), 100f);
        PlayerPreferences.SetFloat(Key(E_AchievementID.TLV2_HEALTH), 50f);
        Game.LoadLocalAchievements();
        // The service must exist before the send, or the progress would be dropped.
        Talvane.Achievements.Init();

        Game.SendLocalAchievements();

        Assert.Equal(1f, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_02));
        Assert.Equal(0.5f, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_HEALTH));
        Assert.Equal(0f, Talvane.Achievements.GetAchievementProgress(E_AchievementID.TLV2_01));
    }

    private void Set(string counter, int value)
    {
        switch (counter)
        {
            case nameof(GameAchievements.KnockDowns):
                Game.KnockDowns = value;
                break;
            case nameof(GameAchievements.BarrelsBreaks):
                Game.BarrelsBreaks = value;
                break;
            // Criticals takes whatever has no case of its own, so a counter added to the theory
            // needs its own case here.
            default:
                Game.Criticals = value;
                break;
        }
    }

    private static string Key(E_AchievementID id) => "Achievement" + ((int)id).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The default of -1 tells a key that was never written from one stored as 0.
    /// </summary>
    private static float Stored(E_AchievementID id) => PlayerPreferences.GetFloat(Key(id), -1f);
}
