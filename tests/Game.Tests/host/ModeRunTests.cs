using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>Each mode's run ends where the game ends it, and a level run as it is is played too.</summary>
public sealed class ModeRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    // The mode starts once the main menu is up: the tutorial's continue then takes the game back to
    // the menu (asked in the menu's first frame, the menu's own start overwrote the tutorial's state
    // and the continue did nothing). The story, like the menu's run, ends as its score screen continues.
    [Theory]
    [InlineData("tutorial", "scene MainMenu", "comics end (tutorial, 3 pages shown) on to MainMenu", "tutorial end")]
    [InlineData("story", "scene level01b", "score screen continues to level01b", "level end")]
    public void A_mode_run_ends_where_the_game_leaves_the_mode(string mode, string scene, string leaving, string end)
    {
        string timeline = _fixture.At("timeline.jsonl");
        var output = new StringWriter();

        int code = Program.Run(["--mode", mode, "--save-dir", _fixture.Saves, "--timeline", timeline, "--quiet"], output, new StringWriter(), () => _fixture.At("home"));

        Assert.Equal(ExitCodes.Ok, code);
        JsonElement[] entries = File.ReadAllLines(timeline).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        string[] texts = entries.Select(e => e.GetProperty("text").GetString()!).ToArray();
        Assert.Equal([scene, leaving, end], texts.Where(t => t == scene || t == leaving || t == end).TakeLast(3));
        Assert.Equal(end, texts[^1]);
        Assert.Equal(1, texts.Count(t => t == end));

        // Started from outside the menu: no choice was made in it.
        Assert.DoesNotContain(entries, e => e.GetProperty("event").GetString() == "menu");
        string summary = output.ToString();
        Assert.Contains(", finished; ", summary, StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Assert.InRange(entries[^1].GetProperty("time").GetDouble(), 1, 300);
    }

    // Only level01 carries a level among the chapters: the others have nothing to play.
    [Theory]
    [InlineData(1, "level01b")]
    [InlineData(2, "level02")]
    [InlineData(6, "level07")]
    public void A_chapter_whose_scene_has_no_mission_is_one_line_and_nothing_to_play(int chapter, string scene)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--mode", "chapter", chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", _fixture.Saves, "--quiet"], output, error, () => _fixture.At("home"));

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("talvane: ", StringComparison.Ordinal));
        Assert.Equal("talvane: --mode chapter " + chapter + " (" + scene + "): the scene " + scene + " has no mission, nothing to play", line);
        Assert.Empty(output.ToString());
    }

    // The pilot given one of those levels as a scene has nothing to play either, and says so as the chapter does;
    // without it the scene runs as it is.
    [Theory]
    [InlineData("level01b", true, "talvane: --scene level01b: the scene level01b has no mission, nothing to play")]
    [InlineData("8", true, "talvane: --scene level01b: the scene level01b has no mission, nothing to play")]
    [InlineData("level07", true, "talvane: --scene level07: the scene level07 has no mission, nothing to play")]
    [InlineData("level01b", false, null)]
    public void A_level_without_a_mission_given_to_the_pilot_as_a_scene_is_the_chapters_line(string scene, bool pilot, string? expected)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--scene", scene, "--pilot", pilot ? "true" : "false", "--seconds", "1", "--save-dir", _fixture.Saves, "--quiet"], output, error, () => _fixture.At("home"));

        Assert.Equal(expected is null ? ExitCodes.Ok : ExitCodes.BadOptionsOrData, code);
        Assert.Equal(expected is null ? [] : [expected], error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected is null, output.ToString().StartsWith("frames 60, ", StringComparison.Ordinal));
    }

    // Played to its score screen, a level run as a scene ends there as a chapter does, not in the story the screen goes on to.
    [Fact]
    public void A_level_run_as_a_scene_with_the_pilot_ends_where_the_level_ends()
    {
        string timeline = _fixture.At("timeline.jsonl");
        var output = new StringWriter();

        int code = Program.Run(["--scene", "level01", "--pilot", "--seconds", "300", "--save-dir", _fixture.Saves, "--timeline", timeline, "--quiet"], output, new StringWriter(), () => _fixture.At("home"));

        Assert.Equal(ExitCodes.Ok, code);
        string[] texts = File.ReadAllLines(timeline).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString()!).ToArray();
        Assert.Equal("level end", texts[^1]);
        Assert.StartsWith("score screen continues to ", texts[^2], StringComparison.Ordinal);
        Assert.Single(texts, t => t.StartsWith("score table: ", StringComparison.Ordinal));
        Assert.DoesNotContain("scene tutorial", texts);
        Assert.Contains(", warnings 0, errors 0, ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(", finished; ", output.ToString(), StringComparison.Ordinal);
    }

    // The chapter's level is damaged, or the data's build list lacks it: its one error line, and the run
    // stops there instead of waiting out its time (in the main menu, where the pilot would start a story).
    [Theory]
    [InlineData(false, "Error: scenes/level01.json: not valid JSON")]
    [InlineData(true, "Error: Scene 'level01' is not in the build list")]
    public void A_level_that_does_not_load_is_one_error_line_and_the_run_ends_at_once(bool unlisted, string expected)
    {
        string data = _fixture.At("copied-data");
        CopyFolder(TestHost.FindDataFolder()!, data);
        string scenes = Path.Combine(data, "scenes");
        if (unlisted)
        {
            string list = File.ReadAllText(Path.Combine(scenes, "build.json"));
            File.WriteAllText(Path.Combine(scenes, "build.json"), list.Replace("\"level01\",", string.Empty, StringComparison.Ordinal));
            Assert.DoesNotContain("\"level01\"", File.ReadAllText(Path.Combine(scenes, "build.json")), StringComparison.Ordinal);
        }
        else
        {
            File.WriteAllText(Path.Combine(scenes, "level01.json"), """{ "objects": [ { "name": """);
        }

        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--mode", "chapter", "0", "--data", data, "--save-dir", _fixture.Saves], output, error, () => _fixture.At("home"));

        Assert.Equal(ExitCodes.RunLoggedErrors, code);
        string line = Assert.Single(error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        string summary = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Matches(@"^frames [0-9], game seconds 0\.[0-9]+, .*, errors 1, ", summary);
        Assert.DoesNotContain(", finished", summary, StringComparison.Ordinal);
    }

    // Loaded as it is, level01 has no pad poller of its own (the start-up scene keeps the game's):
    // the pilot's pad is heard all the same, and it fights the first zone as in a chapter run.
    [Fact]
    public void The_pilot_plays_level01_run_as_a_scene()
    {
        string timeline = _fixture.At("timeline.jsonl");
        var options = new RunOptions
        {
            Scene = "level01",
            Pilot = true,
            Seconds = 60,
            SaveFolder = _fixture.Saves,
            DataFolder = TestHost.FindDataFolder(),
            TimelineFile = timeline,
            Quiet = true,
        };
        var output = new StringWriter();

        int code = HeadlessRun.Execute(options, output, new StringWriter());

        Assert.Equal(ExitCodes.Ok, code);
        string[] texts = File.ReadAllLines(timeline).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString()!).ToArray();
        Assert.Contains("zone cleared (GameZone01)", texts);
        Assert.Contains(texts, t => t.StartsWith("combo ", StringComparison.Ordinal));
        Assert.True(texts.Count(t => t.StartsWith("kill ", StringComparison.Ordinal)) >= 3);
        Assert.Contains("warnings 0, errors 0", output.ToString(), StringComparison.Ordinal);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
