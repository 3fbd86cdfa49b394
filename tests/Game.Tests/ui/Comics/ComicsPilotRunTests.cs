/*
 * Plays whole story runs without a display and checks the timeline they write. Run starts the game
 * with the pilot, checks how it ended and returns the text of each timeline entry in order. Saves
 * live in the fixture and so carry over from one run to the next within a test, while the game's
 * static state has to be reset between them.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Testing;
using Talvane.Host;
using Talvane.Tests.HostRuns;
using Xunit;

namespace Talvane.Tests.Ui.Comics;

/// <summary>A story run with the pilot: through the comic pages by taps on their buttons, into the first level.</summary>
public sealed class ComicsPilotRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        // Static state outlives this test object, so it is cleared here before the fixture goes.
        GameStatics.Reset();
        _fixture.Dispose();
    }

    [Fact]
    public void A_first_story_run_reads_the_tutorial_and_the_first_comic_and_goes_on_into_level01()
    {
        string[] lines = Run(14);

        // Only the stretch from the tutorial scene up to the first fight is compared. The 11 pages
        // in its closing entry are the tutorial's 3 plus the comic's 8.
        Assert.Equal(
            [
                "scene tutorial", "scene tutorial_iPhone (additive)", "comic tutorial (3 pages)",
                "comic tutorial page 1 of 3", "comic tutorial page 2 of 3", "comic tutorial page 3 of 3", "comic tutorial continue at page 3",
                "scene empty", "scene Comics01", "scene Comics01_iPhone (additive)", "comic Comics01 (8 pages)",
                "comic Comics01 page 1 of 8", "comic Comics01 page 2 of 8", "comic Comics01 page 3 of 8", "comic Comics01 page 4 of 8",
                "comic Comics01 page 5 of 8", "comic Comics01 page 6 of 8", "comic Comics01 page 7 of 8", "comic Comics01 page 8 of 8",
                "comic Comics01 continue at page 8", "scene empty", "scene level01", "comics end (tutorial, Comics01, 11 pages shown) on to level01",
                "zone 1 entered (GameZone01)",
            ],
            lines.SkipWhile(l => l != "scene tutorial").TakeWhile(l => !l.StartsWith("fight", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_next_story_run_goes_straight_to_the_comic()
    {
        // This short run is only there to leave its saves behind. The reset after it acts like a
        // restart of the game: memory is cleared, the save folder stays.
        Run(2);
        GameStatics.Reset();

        string[] lines = Run(8);

        Assert.DoesNotContain(lines, l => l.Contains("tutorial", StringComparison.Ordinal));
        Assert.Contains("comics end (Comics01, 8 pages shown) on to level01", lines);
    }

    private string[] Run(double seconds)
    {
        // Both runs of a test use this path, so the lines read back are the latest run's only if
        // the file is replaced.
        string timeline = _fixture.At("timeline.jsonl");
        var options = new RunOptions
        {
            Mode = new GameMode(GameMode.E_Kind.Story),
            Pilot = true,
            Seed = 1,
            Seconds = seconds,
            SaveFolder = _fixture.Saves,
            DataFolder = TestHost.FindDataFolder(),
            Quiet = true,
            TimelineFile = timeline,
        };

        var output = new StringWriter();
        int code = HeadlessRun.Execute(options, output, new StringWriter());

        // Cut off before level01's score screen on purpose: the story run is not over.
        Assert.Equal(ExitCodes.NotFinished, code);
        Assert.Contains("warnings 0, errors 0", output.ToString(), StringComparison.Ordinal);
        return File.ReadAllLines(timeline).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString()!).ToArray();
    }
}
