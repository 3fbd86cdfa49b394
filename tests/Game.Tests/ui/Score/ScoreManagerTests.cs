/*
 * Drives the score screen through ScoreStage and checks what it shows, posts, plays and loads. A
 * setUp callback fills in the run's statistics before the scene loads; the stage then builds the
 * screen and steps one frame, so a test can read the sprites at once. Input is scripted for a
 * coming frame and takes effect when the host is stepped past it. Calls to the achievements facade
 * and rate-me prompts are read back from recording doubles, and digit rows are read as text from
 * their sprites.
 */
using System;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;
using Xunit;
using Talvane.Tests.Services.Rating;

namespace Talvane.Tests.Ui.Score;

public sealed class ScoreManagerTests
{
    /// <summary>
    /// The odd score 101 leaves a fraction to cut off: 1.5 times gives 151.5 and shows 151, 0.75
    /// times gives 75.75 and shows 75. Rounding to nearest would turn the second into 76.
    /// </summary>
    [Theory]
    [InlineData(E_GameDifficulty.Hard, 151)]
    [InlineData(E_GameDifficulty.Easy, 75)]
    [InlineData(E_GameDifficulty.Normal, 101)]
    public void The_difficulty_multiplies_the_run_score_once_truncated_and_the_product_is_shown_and_posted(E_GameDifficulty difficulty, int expected)
    {
        using var stage = new ScoreStage(setUp: game =>
        {
            // The stage sets Normal difficulty and a score of 0 just before it calls setUp, so
            // these values win; ScoreScreen loads right after, so the screen finds them when it
            // builds.
            game.GameDifficulty = difficulty;
            game.Score = 101;
        });

        // The game keeps the product; row 0 and the total show it; it is posted to the last chapter's board.
        Assert.Equal(expected, stage.Game.Score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), stage.Shown(stage.Manager.Kills));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), stage.Shown(stage.Manager.FinalScore));
        // Comparing with a whole one-element list fails on a second post as well as on a wrong
        // number.
        Assert.Equal(["ReportScore TLV2_NONE " + expected], AchievementCalls("ReportScore"));

        // A few more frames apply nothing again.
        stage.Host.Step(10);
        // A product applied in each frame would show here, because the game's own score has
        // already been overwritten with it: on Hard, 151 would be multiplied again.
        Assert.Equal(expected, stage.Game.Score);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_total_below_zero_shows_and_posts_zero_and_the_deaths_row_its_count_and_negative_score()
    {
        using var stage = new ScoreStage(setUp: game =>
        {
            game.Score = 300;
            game.NumberOfDeath = 2;
        });
        ScoreManager m = stage.Manager;

        Assert.Equal("2", stage.Shown(m.DeathCount));
        Assert.Equal("-500", stage.Shown(m.DeathScore));
        // 300 - 2 x 250 = -200, so the total is held at 0 while the deaths row keeps its full
        // -500.
        Assert.Equal("0", stage.Shown(m.FinalScore));
        Assert.Equal(["ReportScore TLV2_NONE 0"], AchievementCalls("ReportScore"));

        // The rows without anything show a single 0 and no sign.
        Assert.Equal("0", stage.Shown(m.BlockedScore));
        Assert.Equal("0", stage.Shown(m.CritCount));
    }

    [Fact]
    public void Every_row_weighs_its_count_and_the_total_adds_them_to_the_score()
    {
        using var stage = new ScoreStage(setUp: game =>
        {
            // The six counts all differ, so two rows wired to each other's statistic would show
            // swapped numbers.
            game.Score = 1000;
            game.NumberOfCriticals = 3;
            game.NumberOfKnockdowns = 2;
            game.NumberOfBreakBlocks = 4;
            game.NumberOfBlockedHits = 5;
            game.NumberOfInjuries = 6;
            game.NumberOfDeath = 1;
        });
        ScoreManager m = stage.Manager;

        string[] shown =
        [
            stage.Shown(m.CritCount), stage.Shown(m.CritScore), stage.Shown(m.KnockCount), stage.Shown(m.KnockScore),
            stage.Shown(m.BreakBlockCount), stage.Shown(m.BreakBlockScore), stage.Shown(m.BlockedCount), stage.Shown(m.BlockedScore),
            stage.Shown(m.InjuryCount), stage.Shown(m.InjuryScore), stage.Shown(m.DeathCount), stage.Shown(m.DeathScore),
        ];
        // Count times weight, row by row: 3 x 25, 2 x 50, 4 x 10, 5 x -5, 6 x -20 and 1 x -250. A
        // changed weight has to be changed here and in the total below.
        Assert.Equal(["3", "75", "2", "100", "4", "40", "5", "-25", "6", "-120", "1", "-250"], shown);

        // 1000 + 75 + 100 + 40 - 25 - 120 - 250.
        Assert.Equal("820", stage.Shown(m.FinalScore));
        Assert.Equal(["ReportScore TLV2_NONE 820"], AchievementCalls("ReportScore"));
    }

    [Fact]
    public void Five_blocked_hits_show_minus_25_with_the_sign_one_digit_slot_left_of_the_2()
    {
        using var stage = new ScoreStage(setUp: game => game.NumberOfBlockedHits = 5);
        GuiNumbers row = stage.Manager.BlockedScore;

        // Row 6: 464 - 6 x 34 = 260; digits 20 pixels wide from x 778 leftwards.
        Assert.Equal("-25", stage.Shown(row));
        // Sprites[0] is the units digit, the 5 at x 778. The 2 stands one slot to the left at 758,
        // and the minus takes the next free slot at 738, so its place depends on how many digits
        // show.
        Assert.Equal(new Vector2(778f, 260f), stage.At(row.Sprites[0]!));
        Assert.Equal(new Vector2(758f, 260f), stage.At(row.Sprites[1]!));
        Assert.Equal(new Vector2(738f, 260f), stage.At(row.Minus!));
        Assert.Equal((20f, 32f), (row.Minus!.width, row.Minus.height));
        Assert.Equal(stage.Layer.PixelCoordToUVCoord(202, 718), row.Minus.lowerLeftUV);

        // The count stands in its own column, three digits wide.
        Assert.Equal("5", stage.Shown(stage.Manager.BlockedCount));
        Assert.Equal(new Vector2(576f, 260f), stage.At(stage.Manager.BlockedCount.Sprites[0]!));
        Assert.Equal(3, stage.Manager.BlockedCount.Sprites.Length);
    }

    [Fact]
    public void Forty_one_deaths_show_minus_9999_while_the_total_takes_the_whole_product()
    {
        using var stage = new ScoreStage(setUp: game =>
        {
            game.Score = 20000;
            game.NumberOfDeath = 41;
        });

        // 41 x -250 = -10250: the row stops at four digits, the total does not.
        Assert.Equal("-9999", stage.Shown(stage.Manager.DeathScore));
        // Four digits fill the slots at 778, 758, 738 and 718, which puts the minus at 698. Deaths
        // are row 8, so y is 464 - 272 = 192.
        Assert.Equal(new Vector2(778f - (4 * 20f), 464f - (8 * 34f)), stage.At(stage.Manager.DeathScore.Minus!));
        // 20000 - 10250 = 9750. A total summed from the capped row would come to 10001 instead.
        Assert.Equal("9750", stage.Shown(stage.Manager.FinalScore));
        Assert.Equal(["ReportScore TLV2_NONE 9750"], AchievementCalls("ReportScore"));
    }

    [Fact]
    public void The_screen_comes_out_of_black_over_its_fade_and_hides_the_overlay()
    {
        using var stage = new ScoreStage();
        ScoreManager m = stage.Manager;
        Sprite fade = m.Fade!;

        // Over the whole screen, above the table, from the black pixel; the loading picture waits hidden.
        Assert.Equal((960f, 640f), (fade.width, fade.height));
        Assert.Equal(stage.Layer.PixelCoordToUVCoord(956, 712), fade.lowerLeftUV);
        Assert.False(fade.hidden);
        Assert.True(GuiScoreLoading.Data.Sprite!.hidden);
        // The stage has stepped one frame since the build and the fade lasts a second, so alpha
        // has lost 1/60. Another step before this line would break the expected number.
        Assert.Equal(1f - (1f / 60f), m.currentAlpha, 4);
        Assert.Equal(new Color(0f, 0f, 0f, m.currentAlpha), fade.color);

        Assert.True(stage.Host.StepUntil(() => m.currentAlpha == 0f, 1.5f));
        // The sprite is checked one frame after alpha reaches 0, since hiding it may follow the
        // frame that finished the fade.
        stage.Host.Step();
        Assert.True(fade.hidden);
    }

    [Theory]
    [InlineData(E_GameType.ChapterOnly, new[] { "MainMenu" })]
    [InlineData(E_GameType.Survival, new[] { "MainMenu" })]
    [InlineData(E_GameType.SinglePlayer, new[] { "empty", "Comics01", "Comics01_iPhone (additive)" })]
    [InlineData(E_GameType.Tutorial, new[] { "empty", "Comics01", "Comics01_iPhone (additive)" })]
    public void Continue_fades_out_and_a_second_later_loads_the_main_menu_after_a_chapter_or_survival_else_the_next_level(E_GameType type, string[] loads)
    {
        // The next level is set for all four game types, so the MainMenu cases also show that it
        // is passed over after a chapter or survival run.
        using var stage = new ScoreStage(type, game => game.NextLevelToLoad = "Comics01");
        ScoreManager m = stage.Manager;
        // Waits out the one-second fade-in, so the alpha measured later belongs to the fade-out
        // alone.
        stage.Host.StepSeconds(1.1f);

        stage.Press(KeyCode.Return);
        stage.Host.Step();

        // The button sounds once and the screen darkens; nothing loads before the second is over.
        Assert.Equal(1, stage.ButtonSounds);
        Assert.True(m.Leaving);
        Assert.Equal(1, m.fadeDirection);
        // The 0.9 s here and the 0.2 s window below bracket the one-second delay: a load that
        // comes clearly earlier or later fails the test.
        stage.Host.StepSeconds(0.9f);
        Assert.Empty(stage.LoadsAfter);
        Assert.InRange(m.currentAlpha, 0.9f, 1f);
        Assert.True(stage.Host.StepUntil(() => stage.LoadsAfter.Length > 0, 0.2f));
        Assert.Equal(loads, stage.LoadsAfter);
        Assert.Equal(0, stage.Game.CurrentGameZone);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Escape_leaves_at_once_without_the_button_sound()
    {
        using var stage = new ScoreStage(E_GameType.ChapterOnly);

        // Still fading in: cancel is answered all the same.
        stage.Press(KeyCode.Escape);
        stage.Host.Step();

        Assert.True(stage.Manager.Leaving);
        Assert.Equal(0, stage.ButtonSounds);
        Assert.True(stage.Host.StepUntil(() => stage.LoadsAfter.Length > 0, 1.2f));
        Assert.Equal(["MainMenu"], stage.LoadsAfter);
    }

    [Fact]
    public void Without_a_signed_in_player_only_continue_shows_and_the_other_places_answer_nothing()
    {
        using var stage = new ScoreStage(pad: true);
        ScoreManager m = stage.Manager;
        stage.Host.StepSeconds(1.1f);

        // The button list holds what the stick can reach. With one entry, the pushes left and
        // right below have nowhere to go and the selection must stay on continue.
        Assert.Equal([m.ContinueButton!], m.MenuButtons);
        Assert.Same(m.ContinueButton, m.SelectedButton);
        Assert.True(m.AchievementsButton!.Hidden);
        Assert.True(m.LeaderboardsButton!.Hidden);
        Assert.False(m.ContinueButton!.Hidden);

        stage.Push(-1f);
        stage.Push(1f);
        Assert.Same(m.ContinueButton, m.SelectedButton);

        // The taps aim at where the hidden buttons would stand, because a hidden sprite alone does
        // not prove that its area ignores touches.
        stage.Input.Tap(0, GuiScoreAchievements.Data.Center, stage.Next);
        stage.Host.Step(3);
        stage.Input.Tap(0, GuiScoreLeaderboard.Data.Center, stage.Next);
        stage.Host.Step(3);
        // The prefix "Show" matches both ShowLeaderboard and ShowAchievements, so one check covers
        // the two taps.
        Assert.Empty(AchievementCalls("Show"));
        Assert.Equal(0, stage.ButtonSounds);
        Assert.False(m.Leaving);

        // Continue answers a touch.
        stage.Input.Tap(0, GuiScoreContinue.Data.Center, stage.Next);
        stage.Host.Step();
        Assert.True(m.Leaving);
        Assert.Equal(1, stage.ButtonSounds);
    }

    [Fact]
    public void With_a_signed_in_player_and_a_pad_the_highlight_walks_left_to_leaderboards_and_stops_there()
    {
        // SignIn runs once ScoreManager exists but before the first step, so the player is signed
        // in by the time that frame builds the screen.
        using var stage = new ScoreStage(signIn: SignIn, pad: true);
        ScoreManager m = stage.Manager;
        Color highlight = new(0.478f, 0.914f, 1f, 1f);

        Assert.Equal([m.LeaderboardsButton!, m.AchievementsButton!, m.ContinueButton!], m.MenuButtons);
        Assert.Same(m.ContinueButton, m.SelectedButton);
        Assert.Equal(highlight, m.ContinueButton!.m_Sprite.color);

        stage.Push(-1f);
        Assert.Same(m.AchievementsButton, m.SelectedButton);
        Assert.Equal(highlight, m.AchievementsButton!.m_Sprite.color);
        Assert.Equal(Color.White, m.ContinueButton.m_Sprite.color);
        stage.Push(-1f);
        Assert.Same(m.LeaderboardsButton, m.SelectedButton);
        // A third push left from the first entry checks that the selection stops at the end and
        // does not wrap round to continue.
        stage.Push(-1f);
        Assert.Same(m.LeaderboardsButton, m.SelectedButton);

        // OK opens the selected button's screen with its sound; a touch opens the achievements.
        stage.Press(KeyCode.Return);
        stage.Host.Step(2);
        stage.Input.Tap(0, GuiScoreAchievements.Data.Center, stage.Next);
        stage.Host.Step(2);
        // The list keeps call order: Return first opened the selected leaderboards, then the tap
        // opened the achievements, though leaderboards was still the selected button before it.
        Assert.Equal(["ShowLeaderboard TLV2_NONE", "ShowAchievements"], AchievementCalls("Show"));
        Assert.Equal(2, stage.ButtonSounds);
        Assert.False(m.Leaving);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Only_the_first_touch_in_the_frame_it_began_and_strictly_inside_a_button_counts()
    {
        using var stage = new ScoreStage();
        ScoreManager m = stage.Manager;
        GuiElementData go = GuiScoreContinue.Data;
        // The x lies exactly on the left edge and the y five pixels above the bottom, so the
        // horizontal comparison alone decides whether this point hits.
        var corner = new Vector2(go.GetScreenLeft(), go.GetScreenBottom() + 5);
        Vector2 centre = go.Center;

        // A finger on the continue button's left edge; one that began elsewhere and slid onto it.
        stage.Input.Tap(0, corner, stage.Next);
        // The drag starts three frames after the tap, which keeps the two gestures apart; eight
        // steps then run both to their end.
        stage.Input.Drag(0, new Vector2(100f, 400f), centre, stage.Next + 3, 2);
        stage.Host.Step(8);
        Assert.False(m.Leaving);

        // A second finger on continue while the first is held elsewhere.
        int at = stage.Next;
        // Finger 0 goes down one frame ahead and is held until finger 1 lifts, so finger 1 is at
        // no time the first touch.
        stage.Input.At(at, InputEvent.TouchBegan(0, new Vector2(100f, 400f)));
        stage.Input.At(at + 1, InputEvent.TouchBegan(1, centre));
        stage.Input.At(at + 3, InputEvent.TouchEnded(1, centre), InputEvent.TouchEnded(0, new Vector2(100f, 400f)));
        stage.Host.Step(5);
        Assert.False(m.Leaving);

        // One pixel inside the edge is a hit.
        stage.Input.Tap(0, corner + new Vector2(1f, 0f), stage.Next);
        stage.Host.Step();
        Assert.True(m.Leaving);
    }

    /// <summary>
    /// The device suffixes _iPad and _iPhone still count as the third comic, while level03 shares
    /// the number but not the name and must not ask.
    /// </summary>
    [Theory]
    [InlineData("Comics03", true)]
    [InlineData("Comics03_iPad", true)]
    [InlineData("Comics03_iPhone", true)]
    [InlineData("Comics02", false)]
    [InlineData("level03", false)]
    public void The_rate_me_prompt_is_asked_for_only_on_the_way_to_the_third_comic(string next, bool asked)
    {
        var platform = new RecordingRateMePlatform();
        using var stage = new ScoreStage(setUp: game =>
        {
            game.NextLevelToLoad = next;
            // The platform override is installed inside setUp because the prompt may be asked for
            // as soon as the screen builds; after the constructor it would be too late to record
            // it.
            OfferRateMeOn(platform);
        });

        Assert.Equal(asked ? 1 : 0, RateMePrompts(platform).Count);
        Assert.Empty(stage.Host.Errors);
    }

    // A player signed in to the test service behind the achievements facade.
    private static void SignIn(ScoreManager _) => ((Talvane.Tests.Services.Achievements.RecordingAchievementService)Achievements.Service!).SignedIn = true;

    // What the screen asked of the achievements facade, the calls whose record starts with the prefix.
    private static List<string> AchievementCalls(string prefix) => ((Talvane.Tests.Services.Achievements.RecordingAchievementService)Achievements.Service!).Calls.FindAll(c => c.StartsWith(prefix, StringComparison.Ordinal));

    // A device where the rate-me prompt is supported, and the prompts it was asked to show.
    private static void OfferRateMeOn(RecordingRateMePlatform platform) => Quellbrook.Plugins.RateMe.PlatformOverride = platform;

    private static List<string> RateMePrompts(RecordingRateMePlatform platform) => platform.Shown;
}
