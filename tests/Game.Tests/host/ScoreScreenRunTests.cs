using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class ScoreScreenRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    /// <summary>
    /// No one plays: the hero stands in the dojo until the run is lost. The run ends on the score
    /// screen as soon as its table is complete, with no continue, and the table adds up as drawn.
    /// </summary>
    [Fact]
    public void Without_the_pilot_a_survival_run_ends_once_the_score_table_is_shown()
    {
        string timeline = _fixture.At("timeline.jsonl");
        // Seed 1 now starts the run a frame later (after the start-up's hand-over to the main menu)
        // and meets two enemies whose kill goals never end, so the player is never finished off.
        var options = new RunOptions
        {
            Mode = new GameMode(GameMode.E_Kind.Survival),
            Seed = 2,
            Seconds = 300,
            SaveFolder = _fixture.Saves,
            DataFolder = TestHost.FindDataFolder(),
            TimelineFile = timeline,
            Quiet = true,
        };
        var output = new StringWriter();

        int code = HeadlessRun.Execute(options, output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("warnings 0, errors 0", output.ToString(), StringComparison.Ordinal);
        JsonElement[] entries = File.ReadAllLines(timeline).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        string[] last = entries.TakeLast(3).Select(e => e.GetProperty("event").GetString()!).ToArray();
        Assert.Equal(["scene", "scoreTable", "end"], last);
        Assert.DoesNotContain(entries, e => e.GetProperty("event").GetString() == "continue");
        Assert.Equal("scene ScoreScreen", entries[^3].GetProperty("text").GetString());
        Assert.Equal("survival run over", entries[^1].GetProperty("text").GetString());

        // Shown on the frame after the screen loaded; the rows as drawn make the total (never below 0).
        JsonElement table = entries[^2];
        Assert.Equal(entries[^3].GetProperty("frame").GetInt64() + 1, table.GetProperty("frame").GetInt64());
        int Row(string name) => table.GetProperty(name).GetInt32();
        Assert.True(Row("deaths") >= 1);
        Assert.Equal(Row("deaths") * -250, Row("deathsScore"));
        Assert.Equal(Row("injuries") * -20, Row("injuriesScore"));
        int sum = Row("score") + Row("criticalsScore") + Row("knockdownsScore") + Row("brokenBlocksScore") + Row("blockedScore") + Row("injuriesScore") + Row("deathsScore");
        Assert.Equal(Math.Max(0, sum), Row("total"));
        Assert.Equal("dojo", table.GetProperty("level").GetString());
    }
}
