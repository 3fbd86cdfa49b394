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
        string[] args =
        [
            "--mode", .. mode.Split(' '), "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(AppContext.BaseDirectory, "host", "cases", recording),
            "--save-dir", _fixture.Saves, "--data", TestHost.FindDataFolder()!,
        ];
        var output = new StringWriter();

        Program.Run(args, output, new StringWriter());

        // Game time went on well past the shop's opening, and the level with it.
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string summary = lines[^1];
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        double gameSeconds = double.Parse(GameSeconds().Match(summary).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(gameSeconds > stuckAt + 5, "game time stood at " + gameSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        Assert.Contains(lines, l => l.EndsWith("] " + after, StringComparison.Ordinal));
        Assert.True(Time(lines.First(l => l.EndsWith("] " + after, StringComparison.Ordinal))) > stuckAt);
    }

    private static double Time(string line) => double.Parse(line[1..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);

    [GeneratedRegex(@"game seconds (\d+\.\d+)")]
    private static partial Regex GameSeconds();
}
