/*
 * Checks when the plug-in shows its prompt, how it waits for an answer and what it remembers. A
 * request is first tested against the stored answers and the two-day delay; if it passes, the
 * recording platform notes the dialog and the prompt waits frame by frame for RateMeHandler.Result
 * to change. The answer is then stored, reported to the caller and cleared, while a refused
 * request hears Unknown at once. The constructor fixes the clock and installs the platform before
 * Init, so each test begins with a started, idle plug-in.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Quellbrook.Plugins;
using Xunit;

namespace Talvane.Tests.Services.Rating;

/// <summary>The plug-in's showing rule, its wait for the answer and the remembered answers, on a recording platform.</summary>
public sealed class RateMePluginTests : IDisposable
{
    private const string Link = "market://details?id=test";
    /// <summary>
    /// A fixed time of 639079632000000000 ticks; the row one tick later in the damaged-answer test
    /// depends on it.
    /// </summary>
    private static readonly DateTime s_start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameHost _game = new();
    private readonly RecordingRateMePlatform _platform = new();
    private readonly List<RateMe.EAction> _answers = new();

    public RateMePluginTests()
    {
        // The delay is measured on this clock, so the tests move it instead of waiting.
        _game.Runtime.Platform.SetUtcNow(s_start);

        // The platform-support test answers no in the game; the internal seam installs one.
        RateMe.PlatformOverride = _platform;
        new RateMe(new RateMe.Settings()).Init();
    }

    public void Dispose() => _game.Dispose();

    private void Show(bool force = false)
        => RateMe.ShowRateMe("Title", "Message", Link, "Rate", "Later", "Never", force, RateMe.DAYS_TO_REMINDER, _answers.Add);

    // What the dialog's listener does on its own thread; the routine sees it in the next frame.
    private void Press(RateMe.EAction button)
    {
        RateMeHandler.Result = button;
        _game.Host.Step();
    }

    /// <summary>
    /// Null means the key is absent, which a plain GetString could not tell from a stored empty
    /// text.
    /// </summary>
    private static string? Stored(string key) => Settings.HasKey(key) ? Settings.GetString(key) : null;

    private string[] Warnings() => _game.Host.Logs.Where(static l => l.Type == LogType.Warning).Select(static l => l.Message).ToArray();

    [Fact]
    public void A_started_plug_in_has_a_kept_host_object_and_its_start_counter_is_back_at_zero()
    {
        Assert.True(RateMe.IsInitialized());
        // Loading another scene shows that the host object is kept across scene changes.
        _game.Host.LoadSceneJson("""{ "objects": [ { "name": "Other" } ] }""");
        _game.Host.Step();

        GameObject host = GameObject.Find(RateMe.OBJECT_NAME)!;
        Assert.NotNull(host.GetComponent<RateMeHandler>());
        Assert.Same(_platform, RateMe.Platform);
        // The default of -1 appears for a key that was never written, so the 0 here proves a
        // counter written back after a finished start.
        Assert.Equal((0, RateMe.VERSION), (Settings.GetInt("PLUGINS.RATE_ME.INIT", -1), Settings.GetInt("PLUGINS.RATE_ME.VERSION", -1)));
        Assert.False(RateMe.IsShown());
    }

    /// <summary>
    /// The columns are the button, the text then stored under the never key, whether a time is
    /// stored for Later, and the links opened. Rate stores the same "True" as Never, so a player
    /// who went to the store is not asked again. Unknown stores nothing, which leaves the next
    /// prompt free to show.
    /// </summary>
    public static TheoryData<RateMe.EAction, string?, bool, string[]> Answers => new()
    {
        { RateMe.EAction.Rate, "True", false, [Link] },
        { RateMe.EAction.Later, null, true, [] },
        { RateMe.EAction.Never, "True", false, [] },
        { RateMe.EAction.Unknown, null, false, [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_acted_on_reported_once_and_the_prompt_goes_idle(RateMe.EAction button, string? never, bool laterStored, string[] opened)
    {
        Show();
        // Three frames without a press show that the wait does not end by itself.
        _game.Host.Step(3);

        // Up and waiting: nothing answered yet.
        Assert.Equal(["Title | Message | Rate | Later | Never | force False"], _platform.Shown);
        Assert.True(RateMe.IsShown());
        Assert.Empty(_answers);

        Press(button);

        // The answer is remembered, reported once, and the prompt is idle for the next one.
        Assert.Equal([button], _answers);
        Assert.False(RateMe.IsShown());
        // The result is shared by all prompts, so one left behind would answer the next prompt
        // before its player did.
        Assert.Equal(RateMe.EAction.NotSet, RateMeHandler.Result);
        Assert.Equal(never, Stored(RateMeConditions.PREFS_KEY_NEVER));
        // A Later is stored as UTC ticks in plain digits, independent of the device's language,
        // and equals the clock in the frame that handled the press.
        Assert.Equal(laterStored ? Engine.Calendar.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) : null, Stored(RateMeConditions.PREFS_KEY_LATER));
        Assert.Equal(opened, _game.Runtime.Platform.OpenedUrls);
        // The line about opening the market is logged exactly when a link was opened.
        Assert.Equal(opened.Length == 1, _game.Host.Logs.Any(static l => l.Message == "Opening market for review. URL: " + Link));
        // Further frames would show a second report if the wait kept running after its answer.
        _game.Host.Step(2);
        Assert.Single(_answers);
        Assert.Empty(_game.Host.Errors);
    }

    /// <summary>
    /// The limit is DAYS_TO_REMINDER, passed by Show; 1.9 and 2.1 days lie close on either side of
    /// two days.
    /// </summary>
    [Theory]
    [InlineData(1.9, false)]
    [InlineData(2.1, true)]
    public void A_Later_holds_the_prompt_back_for_two_days_of_the_calendar(double daysLater, bool shown)
    {
        Show();
        Press(RateMe.EAction.Later);
        // Removes the first prompt and its answer, so the counts below belong to the second
        // request.
        _platform.Shown.Clear();
        _answers.Clear();
        // Counts from the stored time rather than from s_start, so the distance to the limit is
        // exact even if the frames moved the clock.
        var laterAt = new DateTime(long.Parse(Stored(RateMeConditions.PREFS_KEY_LATER)!, CultureInfo.InvariantCulture), DateTimeKind.Utc);

        _game.Runtime.Platform.SetUtcNow(laterAt.AddDays(daysLater));
        Show();

        Assert.Equal(shown, RateMe.IsShown());
        Assert.Equal(shown ? 1 : 0, _platform.Shown.Count);
        // A prompt that shows has no answer yet; one held back has answered Unknown without a
        // frame being stepped.
        Assert.Equal(shown ? [] : [RateMe.EAction.Unknown], _answers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_earlier_Rate_or_Never_holds_the_prompt_back_unless_forced(bool force)
    {
        // Both Rate and Never leave this value, so one stored text covers the two cases.
        Settings.SetString(RateMeConditions.PREFS_KEY_NEVER, "True");

        Show(force);

        // Force overrides the remembered answer, and it is also passed on to the platform, as the
        // recorded text shows.
        Assert.Equal(force, RateMe.IsShown());
        Assert.Equal(force ? ["Title | Message | Rate | Later | Never | force True"] : [], _platform.Shown);
        Assert.Equal(force ? [] : [RateMe.EAction.Unknown], _answers);
    }

    [Fact]
    public void A_second_prompt_while_one_is_up_shows_nothing_and_leaves_the_first_waiting()
    {
        Show();
        // Force passes over remembered answers but not over a prompt that is already up.
        Show(force: true);

        // The second caller hears Unknown at once; the first still waits for its button.
        Assert.Single(_platform.Shown);
        Assert.Equal([RateMe.EAction.Unknown], _answers);
        // The press belongs to the first prompt, so its Never arrives after the Unknown of the
        // second caller.
        Press(RateMe.EAction.Never);
        Assert.Equal([RateMe.EAction.Unknown, RateMe.EAction.Never], _answers);
    }

    /// <summary>
    /// Two rows for the Later key cannot be read as a 64-bit number: "soon" is no number and the
    /// twenty nines overflow. The others parse but name no past time, being negative or later than
    /// the clock. Each is read as 0, so no delay applies; a damaged never value is read as False.
    /// </summary>
    [Theory]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "soon", "RateMe: stored QBK_RATE_ME_LATER_SELECTED 'soon' is not a number; read as 0")]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "99999999999999999999", "RateMe: stored QBK_RATE_ME_LATER_SELECTED '99999999999999999999' is not a number; read as 0")]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "-9223372036854775808", "RateMe: stored QBK_RATE_ME_LATER_SELECTED '-9223372036854775808' is not a past time; read as 0")]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "-1", "RateMe: stored QBK_RATE_ME_LATER_SELECTED '-1' is not a past time; read as 0")]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "9223372036854775807", "RateMe: stored QBK_RATE_ME_LATER_SELECTED '9223372036854775807' is not a past time; read as 0")]
    [InlineData(RateMeConditions.PREFS_KEY_LATER, "639079632000000001", "RateMe: stored QBK_RATE_ME_LATER_SELECTED '639079632000000001' is not a past time; read as 0")] // a tick after now
    [InlineData(RateMeConditions.PREFS_KEY_NEVER, "yes", "RateMe: stored QBK_RATE_ME_NEVER_SELECTED 'yes' is not a boolean; read as False")]
    public void A_damaged_remembered_answer_reads_as_none_with_one_warning(string key, string value, string warning)
    {
        Settings.SetString(key, value);

        Show();

        // The prompt is not held back, and the stored value is left for the next answer to replace.
        Assert.True(RateMe.IsShown());
        // Comparing the whole array shows that the damaged value is reported once and that nothing
        // else warns.
        Assert.Equal([warning], Warnings());
        Assert.Equal(value, Stored(key));
    }

    [Fact]
    public void Reset_forgets_both_answers()
    {
        Settings.SetString(RateMeConditions.PREFS_KEY_NEVER, "True");
        // A valid number, though a time long past; what matters here is that the key exists before
        // the reset and is gone after it.
        Settings.SetString(RateMeConditions.PREFS_KEY_LATER, "12");

        RateMe.Reset();

        Assert.Null(Stored(RateMeConditions.PREFS_KEY_NEVER));
        Assert.Null(Stored(RateMeConditions.PREFS_KEY_LATER));
        Assert.Contains(_game.Host.Logs, static l => l.Message == "RateMe saved values were reset.");
        // The never answer stored above would have held this unforced prompt back.
        Show();
        Assert.True(RateMe.IsShown());
    }

    [Fact]
    public void A_new_run_starts_without_plug_in_platform_or_pending_answer()
    {
        Show();
        // Left pending on purpose: no frame runs, so the waiting prompt has not taken it when the
        // statics are reset.
        RateMeHandler.Result = RateMe.EAction.Later;

        GameStatics.Reset();

        // Support came from the override, so false here shows that the reset cleared the override
        // as well.
        Assert.False(RateMe.IsSupported());
        Assert.False(RateMe.IsInitialized());
        Assert.Null(RateMe.Platform);
        // A Later kept from the old run would otherwise answer the first prompt of the new one.
        Assert.Equal(RateMe.EAction.NotSet, RateMeHandler.Result);
    }
}
