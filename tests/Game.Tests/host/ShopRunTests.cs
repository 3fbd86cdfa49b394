using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>Host runs from recordings that open the shop and then leave it.</summary>
public sealed partial class ShopRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    /// <summary>
    /// The shop key is pressed in the moment before the hero is stopped (the dojo's round end, a
    /// teleport trigger): the shop opens and stops time, and its cancel key must still close it, or
    /// game time stands at the moment it opened for the rest of the run.
    /// </summary>
    [Theory]
    [InlineData("shop-stuck-survival.jsonl", "survival", 50, 1, 36.34, "round 2 started")]
    [InlineData("shop-stuck-chapter.jsonl", "chapter 0", 128, 12, 97.57, "fight started (SpawnZone01)")]
    public void A_shop_opened_as_the_hero_is_stopped_can_be_left_and_the_game_goes_on(
        string recording, string mode, int seconds, int seed, double stuckAt, string after)
    {
        (_, string[] lines) = Run(recording, mode, seconds, seed);

        // Game time went on well past the shop's opening, and the level with it.
        string summary = lines[^1];
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        double gameSeconds = GameSecondsOf(summary);
        Assert.True(gameSeconds > stuckAt + 5, "game time stood at " + gameSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        Assert.Contains(lines, l => l.EndsWith("] " + after, StringComparison.Ordinal));
        Assert.True(Time(lines.First(l => l.EndsWith("] " + after, StringComparison.Ordinal))) > stuckAt);
    }

    /// <summary>
    /// A light attack queued just before the shop key: it starts under the open shop as a critical
    /// blow. Once the shop is left its slow motion runs and ends, so game time goes on at full pace
    /// to the end of the recording, and the hero can be hurt again.
    /// </summary>
    [Fact]
    public void A_critical_blow_started_under_the_shop_slows_time_only_for_its_slow_motion_once_the_shop_is_left()
    {
        (int code, string[] lines) = Run("crit-shop-freeze.jsonl", "chapter 0", 46, 1);

        // Time stood at 15.52 s for good; now the level is merely not over after 46 s.
        Assert.Equal(3, code);
        string summary = lines[^1];
        Assert.Contains("simulated seconds 46.00, ", summary, StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Assert.True(GameSecondsOf(summary) > 40, summary);

        // The blow lands after the shop, and blows reach the hero again afterwards.
        double kill = Time(lines.Single(l => l.Contains("] kill Peasant ", StringComparison.Ordinal)));
        Assert.True(kill > 15.52, "killed at " + kill.ToString(CultureInfo.InvariantCulture));
        Assert.Contains(lines, l => l.Contains("] player hurt ", StringComparison.Ordinal) && Time(l) > kill + 1);
    }

    /// <summary>
    /// The shop key is pressed as the hero comes within reach of a lever: the use-range switch in the
    /// shop's opening must leave its buttons live, or its cancel cannot close it and game time stands
    /// at 27.22 s for good. Closed, the controls are in use mode and the lever is pulled.
    /// </summary>
    [Fact]
    public void A_shop_opened_as_the_hero_reaches_a_lever_can_be_left_and_the_lever_pulled()
    {
        (_, string[] lines) = Run("shop-lever-freeze.jsonl", "chapter 0", 120, 1);

        string summary = lines[^1];
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Assert.True(GameSecondsOf(summary) > 100, summary);
        double pulled = Time(lines.First(l => l.EndsWith("] lever pulled (Lever01)", StringComparison.Ordinal)));
        Assert.InRange(pulled, 27.22, 30);
        Assert.Contains(lines, l => l.EndsWith("] zone 2 entered (GameZone02)", StringComparison.Ordinal) && Time(l) > pulled);
    }

    private (int Code, string[] Lines) Run(string recording, string mode, int seconds, int seed)
    {
        string[] args =
        [
            "--mode", .. mode.Split(' '), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(AppContext.BaseDirectory, "host", "cases", recording),
            "--save-dir", _fixture.Saves, "--data", TestHost.FindDataFolder()!,
        ];
        var output = new StringWriter();

        int code = Program.Run(args, output, new StringWriter());

        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    private static double GameSecondsOf(string summary) => double.Parse(GameSeconds().Match(summary).Groups[1].Value, CultureInfo.InvariantCulture);

    private static double Time(string line) => double.Parse(line[1..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    [GeneratedRegex(@"game seconds (\d+\.\d+)")]
    private static partial Regex GameSeconds();
}
