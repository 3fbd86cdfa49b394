using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>Host runs from recordings of survival runs that went wrong at their end.</summary>
public sealed class PlayFaultRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    /// <summary>
    /// The pause key is pressed 0.3 s before the last round's end loads the score screen: the menu's
    /// opening stops time in the frame the load is asked for. The score screen must still fade in,
    /// take the recording's keys and go on to the main menu.
    /// </summary>
    [Fact]
    public void A_pause_pressed_as_the_score_screen_loads_does_not_freeze_it()
    {
        string[] lines = Run("score-freeze-survival.jsonl", 90, 9001);

        string summary = lines[^1];
        Assert.Contains("scene MainMenu", summary, StringComparison.Ordinal);
        Assert.Contains(", finished;", summary, StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Assert.Contains(lines, l => l.EndsWith("] score screen continues to MainMenu", StringComparison.Ordinal));
        Assert.True(Time(lines, "scene ScoreScreen") < Time(lines, "scene MainMenu"));
    }

    /// <summary>
    /// The hero dies in the round: it lies dead until the run ends, no enemy hurts it any more, and
    /// the score screen charges only the blows that landed before the death.
    /// </summary>
    [Fact]
    public void A_dead_hero_is_not_brought_back_nor_hurt_before_the_score_screen()
    {
        string[] lines = Run("survival-hurt-after-death.jsonl", 50, 6);

        int dead = Array.FindIndex(lines, l => l.EndsWith("] player dead (deaths 1)", StringComparison.Ordinal));
        Assert.True(dead > 0);
        int blows = lines.Take(dead).Count(l => l.Contains("] player hurt ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines.Skip(dead), l => l.Contains("] player hurt ", StringComparison.Ordinal));
        Assert.InRange(Time(lines, "scene ScoreScreen") - Time(lines, "player dead (deaths 1)"), 4.05, 4.15);
        string table = Assert.Single(lines, l => l.Contains("] score table: ", StringComparison.Ordinal));
        Assert.Contains(", injuries " + blows.ToString(CultureInfo.InvariantCulture) + " (", table, StringComparison.Ordinal);
        Assert.Contains(", deaths 1 (-250), ", table, StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", lines[^1], StringComparison.Ordinal);
    }

    // Time stamp of the last line that ends so.
    private static double Time(string[] lines, string ending)
    {
        string line = lines.Last(l => l.EndsWith("] " + ending, StringComparison.Ordinal));
        return double.Parse(line[1..line.IndexOf(' ', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    private string[] Run(string recording, int seconds, int seed)
    {
        string[] args =
        [
            "--mode", "survival", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--seed", seed.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(AppContext.BaseDirectory, "host", "cases", recording),
            "--save-dir", _fixture.Saves, "--data", TestHost.FindDataFolder()!,
        ];
        var output = new StringWriter();

        Program.Run(args, output, new StringWriter());

        return output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
