using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The main job: the pilot plays the shipped game through the pad, from the game object's own mode
/// starts, through the real loop and the real content; what happened is read from the timeline.
/// </summary>
public sealed class PilotRunTests : IDisposable
{
    // A bound of game time for level01 from start to exit, far above what the pilot needs.
    private const double Level01Bound = 5 * 60;

    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    [Fact]
    public void The_main_job_with_no_options_plays_level01_with_the_pilot_from_its_start_to_its_exit()
    {
        string timeline = _fixture.At("timeline.jsonl");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--save-dir", _fixture.Saves, "--timeline", timeline], output, error, () => _fixture.At("home"));

        Assert.Equal(ExitCodes.Ok, code);
        Entry[] entries = Read(timeline);
        AssertLevel01Cleared(entries, story: true);

        // Standard output is the timeline as text, one line per entry, then the summary.
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(entries.Length + 1, lines.Length);
        // The whole game: the start-up scene, the main menu, a new story game chosen there, the
        // tutorial and the first comic, level01, its score screen, and on to the next level.
        Assert.Equal("[0.00 s] scene Startup", lines[0]);
        string[] route = lines.Where(l => l.Contains("] scene ", StringComparison.Ordinal) || l.Contains("] menu ", StringComparison.Ordinal)
                || l.Contains("] mode ", StringComparison.Ordinal) || l.Contains("] comics end", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..]).Distinct().ToArray();
        Assert.Equal(
            [
                "scene Startup", "scene MainMenu", "mode menu", "menu main screen: SinglePlayer", "menu story: GameNormal", "scene empty",
                "scene tutorial", "scene tutorial_iPhone (additive)", "scene Comics01", "scene Comics01_iPhone (additive)", "scene level01",
                "comics end (tutorial, Comics01, 11 pages shown) on to level01", "scene ScoreScreen", "scene level01b",
            ],
            route);
        Assert.EndsWith("] level end", lines[^2], StringComparison.Ordinal);
        string summary = lines[^1];
        Assert.Contains("scene level01b", summary, StringComparison.Ordinal);

        // The table is shown once, and the summary's score is the total it posts (the next level's load
        // has started the game's own score again from 0 by the end).
        Entry table = Assert.Single(entries, e => e.Kind == "scoreTable");
        Assert.Contains(", score " + table.Json.GetProperty("total").GetInt32() + ", ", summary, StringComparison.Ordinal);

        // Money is only what the level gave or took: not the game object's starting value, nor the new game's reset.
        int level = Array.FindIndex(entries, e => e.Text == "scene level01");
        int scoreScreen = Array.FindIndex(entries, e => e.Text == "scene ScoreScreen");
        Assert.All(entries.Select((e, i) => (e, i)).Where(p => p.e.Kind == "money"), p => Assert.InRange(p.i, level, scoreScreen));

        // Seed 1 loses the hero once in the second zone: the checkpoint reload parks the enemies still
        // alive, and none of them is a kill.
        Entry reload = Assert.Single(entries, e => e.Kind == "checkpoint");
        Assert.DoesNotContain(entries, e => e.Kind == "kill" && e.Frame == reload.Frame);
        Assert.Contains("kills " + entries.Count(e => e.Kind == "kill") + ", deaths " + entries.Count(e => e.Kind == "dead") + ", ", summary, StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0, state ", summary, StringComparison.Ordinal);
        Assert.Contains(", finished; wall time ", summary, StringComparison.Ordinal);

        // Redirected, standard error gets no progress line.
        Assert.DoesNotContain("talvane: game ", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_pilot_clears_level01_for_other_seeds(int seed)
    {
        string timeline = _fixture.At("timeline.jsonl");

        (int code, string summary) = Run(Chapter(seed) with { TimelineFile = timeline });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Entry[] entries = Read(timeline);
        AssertLevel01Cleared(entries);

        // The score is what the table posts, not the game's running score before its bonuses and penalties.
        Entry table = Assert.Single(entries, e => e.Kind == "scoreTable");
        Assert.Contains(", score " + table.Json.GetProperty("total").GetInt32() + ", ", summary, StringComparison.Ordinal);
    }

    // The pilot waits between its presses in seconds, not frames: at a low frame rate its combos still
    // chain (a wait of 16 frames there was long after the blow, each combo started over and the hero fell
    // again and again in the second zone).
    [Theory]
    [InlineData(20, 1)]
    [InlineData(20, 2)]
    [InlineData(24, 1)]
    [InlineData(45, 2)]
    [InlineData(144, 1)]
    public void The_main_job_plays_level01_to_its_end_at_any_frame_rate(float fps, int seed)
    {
        string timeline = _fixture.At("timeline.jsonl");

        (int code, string summary) = Run(Chapter(seed) with { Mode = GameMode.Default, FrameRate = fps, TimelineFile = timeline });

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Assert.Contains(", finished", summary, StringComparison.Ordinal);
        Entry[] entries = Read(timeline);
        AssertLevel01Cleared(entries, story: true);
        Assert.True(entries.Count(e => e.Kind == "dead") <= 1, "deaths: " + entries.Count(e => e.Kind == "dead"));
    }

    [Fact]
    public void Two_runs_of_one_seed_give_the_same_timeline_and_state_bit_for_bit()
    {
        string first = _fixture.At("first.jsonl");
        string second = _fixture.At("second.jsonl");

        (int code, string summary) one = Run(Chapter(5) with { TimelineFile = first, SaveFolder = _fixture.At("saves1") });
        GameStatics.Reset();
        (int code, string summary) two = Run(Chapter(5) with { TimelineFile = second, SaveFolder = _fixture.At("saves2") });

        Assert.Equal(ExitCodes.Ok, one.code);
        Assert.Equal(one, two);
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    // A level or the dojo run as a scene has no pad poller of its own: the replay must hear the recorded pad as the pilot's run did.
    [Theory]
    [InlineData(null, 600)]
    [InlineData("level01", 60)]
    [InlineData("dojo", 40)]
    public void A_piloted_run_recorded_and_replayed_without_the_pilot_ends_in_the_same_state(string? scene, double seconds)
    {
        string recording = _fixture.At("pilot.jsonl");
        string piloted = _fixture.At("piloted-timeline.jsonl");
        string replayed = _fixture.At("replayed-timeline.jsonl");
        RunOptions played = Chapter(4) with { Seconds = seconds, RecordFile = recording, TimelineFile = piloted, SaveFolder = _fixture.At("saves1") };

        (int code, string summary) live = Run(scene is null ? played : played with { Mode = null, Scene = scene });
        GameStatics.Reset();
        // Only the recording: its header gives the seed, the mode or scene and the length.
        (int code, string summary) replay = Run(new RunOptions { InputFile = recording, TimelineFile = replayed, SaveFolder = _fixture.At("saves2"), DataFolder = TestHost.FindDataFolder(), Quiet = true });

        // The same input events reach the game frame for frame: the same summary, state hash included, and the same timeline.
        Assert.Equal(ExitCodes.Ok, live.code);
        Assert.Equal(live, replay);
        Assert.Contains(" state ", live.summary, StringComparison.Ordinal);
        Assert.DoesNotContain(" kills 0,", live.summary, StringComparison.Ordinal);
        Assert.Equal(File.ReadAllBytes(piloted), File.ReadAllBytes(replayed));
        Assert.True(File.ReadAllLines(recording).Length > 100);
    }

    // Enemies lined up towards a hero who stands still each took the other for a friend in the way
    // and never attacked: with nobody playing, the run must still end, the hero cut down.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Survival_with_nobody_playing_ends_with_the_standing_hero_cut_down(int seed)
    {
        string timeline = _fixture.At("timeline.jsonl");
        var options = Chapter(seed) with { Mode = new GameMode(GameMode.E_Kind.Survival), Pilot = false, Seconds = 300, TimelineFile = timeline };

        (int code, string summary) = Run(options);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("deaths 1,", summary, StringComparison.Ordinal);
        Assert.Contains("rounds won 0, round reached 1,", summary, StringComparison.Ordinal);
        Assert.Contains(", finished", summary, StringComparison.Ordinal);

        // Survival has no checkpoint: the death ends the run.
        Entry[] entries = Read(timeline);
        Assert.Contains(entries, e => e.Kind == "dead");
        Assert.DoesNotContain(entries, e => e.Kind == "checkpoint");
    }

    [Fact]
    public void Survival_with_the_pilot_reaches_the_third_round_and_writes_the_rounds_it_won_to_the_analytics()
    {
        string timeline = _fixture.At("timeline.jsonl");
        string analytics = _fixture.At("analytics.jsonl");
        var options = Chapter(1) with
        {
            Mode = new GameMode(GameMode.E_Kind.Survival),
            Seconds = 600,
            TimelineFile = timeline,
            AnalyticsFile = analytics,
        };

        (int code, string summary) = Run(options);

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("warnings 0, errors 0", summary, StringComparison.Ordinal);
        Entry[] entries = Read(timeline);
        Assert.Equal("scene dojo", entries.First(e => e.Kind == "scene" && e.Text is not "scene Startup" and not "scene MainMenu").Text);
        int[] started = entries.Where(e => e.Kind == "roundStarted").Select(e => e.Json.GetProperty("round").GetInt32()).ToArray();
        Assert.Equal([1, 2, 3], started.Take(3));

        // Each round won is one analytics line, in order, and the summary counts them.
        JsonElement[] sent = File.ReadAllLines(analytics).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        int[] won = sent.Where(e => e.GetProperty("name").GetString() == "roundFinished").Select(e => e.GetProperty("data").GetProperty("survivalRound").GetInt32()).ToArray();
        Assert.Equal(Enumerable.Range(0, won.Length), won);
        Assert.True(won.Length >= 2, "won " + won.Length + " rounds");
        Assert.Contains("rounds played " + started.Length + ", rounds won " + won.Length + ", round reached " + started.Max() + ", ", summary, StringComparison.Ordinal);
        Assert.Equal(sent.Length, entries.Count(e => e.Kind == "analytics"));
        Assert.Equal(started.Take(won.Length), entries.Where(e => e.Kind == "roundWon").Select(e => e.Json.GetProperty("round").GetInt32()));
    }

    [Fact]
    public void A_soak_plays_survival_runs_one_after_another_and_samples_the_objects_and_pools_as_each_starts()
    {
        var output = new StringWriter();
        string recording = _fixture.At("soak.jsonl");
        var options = Chapter(1) with { Mode = new GameMode(GameMode.E_Kind.Survival), Soak = true, Seconds = 400, Quiet = false, RecordFile = recording };

        int code = HeadlessRun.Execute(options, output, new StringWriter());

        // Each run over is followed by the next one's dojo, whose first round brings a sample, and the end brings one more.
        Assert.Equal(ExitCodes.Ok, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        int over = lines.Count(l => l.EndsWith("] survival run over", StringComparison.Ordinal));
        string[] samples = lines.Where(l => l.Contains("] soak: objects ", StringComparison.Ordinal)).ToArray();
        Assert.True(over >= 2, over + " runs ended");
        Assert.Equal(over + 2, samples.Length);
        Assert.All(samples, s => Assert.Matches(@"soak: objects \d+, heap \d+ KB, actions in use \d+, facts made \d+, enemy pool 12, dead-body pool \d+$", s));
        Assert.Contains("warnings 0, errors 0", lines[^1], StringComparison.Ordinal);

        // Its recording keeps the soak: replayed, it plays every run again to the same timeline and state.
        // One recorded before the header kept it replays the same with --soak, its header naming survival.
        string older = _fixture.At("older.jsonl");
        File.WriteAllLines(older, File.ReadLines(recording).Select((l, i) => i == 0 ? l.Replace(",\"soak\":true", string.Empty, StringComparison.Ordinal) : l));
        Assert.DoesNotContain("soak", File.ReadLines(older).First(), StringComparison.Ordinal);
        string[] played = Steady(lines);
        foreach (string[] replay in new[] { new[] { "--input", recording }, ["--input", older, "--soak"] })
        {
            var again = new StringWriter();
            var error = new StringWriter();
            Assert.Equal(ExitCodes.Ok, Program.Run([.. replay, "--save-dir", _fixture.At("replay-" + replay.Length)], again, error, () => null));
            Assert.Equal(played, Steady(again.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)));
            Assert.Empty(error.ToString());
        }

        // The timeline and the summary up to its wall time; the samples hold the heap, which is not deterministic.
        static string[] Steady(string[] lines)
            => lines.Where(l => !l.Contains("] soak: ", StringComparison.Ordinal)).Select(l => l.Split("; wall time ")[0]).ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chapter_run_that_runs_out_of_time_says_so_and_shows_progress_only_on_a_terminal(bool terminal)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = Chapter(1) with { Seconds = 5, Progress = terminal, ProgressAfter = 0 };

        int code = HeadlessRun.Execute(options, output, error);

        // Five seconds are not the level: not what a chapter run asks for. The progress line is
        // rewritten in place on standard error and taken away at the end; none of it reaches standard output.
        Assert.Equal(ExitCodes.NotFinished, code);
        Assert.DoesNotContain(", finished", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("\r", output.ToString(), StringComparison.Ordinal);
        Assert.Equal(terminal, error.ToString().Contains("\rtalvane: game ", StringComparison.Ordinal));
        Assert.Equal(terminal, error.ToString().Contains("x real time, pilot ", StringComparison.Ordinal));
    }

    // A chapter goes back to the main menu after its score screen; the story goes on to the next level.
    private static void AssertLevel01Cleared(Entry[] entries, bool story = false)
    {
        string[] Texts(string kind) => entries.Where(e => e.Kind == kind).Select(e => e.Text).Distinct().ToArray();
        int Index(string text) => Array.FindIndex(entries, e => e.Text == text);

        Assert.Equal(["zone 1 entered (GameZone01)", "zone 2 entered (GameZone02)"], Texts("zone"));
        Assert.Equal(["fight started (SpawnZone01)", "fight started (SpawnZone02)"], Texts("fightStarted"));
        Assert.Equal(["SpawnZone01", "SpawnZone02"], entries.Where(e => e.Kind == "fightCleared").Select(e => e.Json.GetProperty("fight").GetString()).Distinct());
        Assert.Equal(["zone cleared (GameZone01)", "zone cleared (GameZone02)"], Texts("zoneCleared"));

        // The gate between the zones went with the lever beside it, pulled once the first fight was over.
        Assert.Equal(["lever pulled (Lever01)"], Texts("lever"));
        Assert.True(Index("lever pulled (Lever01)") > Index("zone cleared (GameZone01)") && Index("lever pulled (Lever01)") < Index("zone 2 entered (GameZone02)"));
        Assert.Equal(["exit open (LevelExit)"], Texts("exitShown"));
        Assert.Contains(entries, e => e.Text == "analytics unlockMission levelIndex=0");

        // Both fights' enemies fell: the first zone's three and at least the second's first two rounds.
        Assert.True(entries.Count(e => e.Kind == "kill") >= 7, "kills: " + entries.Count(e => e.Kind == "kill"));
        Assert.Contains(entries, e => e.Kind == "combo");

        // The level's end comes last, in the bound: the score screen shows its table once, the pilot
        // continues and the way on is asked for (the menu takes a chapter's money back).
        Entry[] end = entries.SkipWhile(e => e.Text != "scene ScoreScreen").Where(e => e.Kind != "money").ToArray();
        string[] next = story ? ["scene empty", "scene level01b"] : ["scene MainMenu"];
        Assert.Equal(["scene ScoreScreen", "scoreTable", .. next, "continue", "end"], end.Select(e => e.Kind == "scene" ? e.Text : e.Kind));
        Assert.Equal("score screen continues to " + (story ? "level01b" : "MainMenu"), end[^2].Text);
        Assert.Equal("level01", end[1].Json.GetProperty("level").GetString());
        Assert.Equal("level01", end[^1].Json.GetProperty("level").GetString());
        Assert.Equal("level end", end[^1].Text);
        Assert.Equal(["scene empty", "scene ScoreScreen"], entries.TakeWhile(e => e != end[0]).TakeLast(1).Select(e => e.Text).Append(end[0].Text));
        Assert.InRange(entries[^1].Time, 10, Level01Bound);
        for (int i = 1; i < entries.Length; i++)
        {
            Assert.True(entries[i - 1].Frame <= entries[i].Frame && entries[i - 1].Time <= entries[i].Time, "entry " + i + " goes back in time");
        }
    }

    private RunOptions Chapter(int seed) => new()
    {
        Mode = GameMode.FirstChapter,
        Pilot = true,
        Seed = seed,
        Seconds = 600,
        SaveFolder = _fixture.Saves,
        DataFolder = TestHost.FindDataFolder(),
        Quiet = true,
    };

    // The exit code and the part of the summary that does not depend on the wall clock.
    private static (int Code, string Summary) Run(RunOptions options)
    {
        var output = new StringWriter();
        int code = HeadlessRun.Execute(options, output, new StringWriter());
        string summary = output.ToString().Trim();
        return (code, summary[..summary.IndexOf(';', StringComparison.Ordinal)]);
    }

    private static Entry[] Read(string path)
        => File.ReadAllLines(path).Select(line => new Entry(JsonDocument.Parse(line).RootElement)).ToArray();

    private sealed record Entry(JsonElement Json)
    {
        public string Kind => Json.GetProperty("event").GetString()!;

        public long Frame => Json.GetProperty("frame").GetInt64();

        public double Time => Json.GetProperty("time").GetDouble();

        public string Text => Json.GetProperty("text").GetString()!;
    }
}
