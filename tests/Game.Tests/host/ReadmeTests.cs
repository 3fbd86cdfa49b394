using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The README's claims about the host that a cheap run can check: its options and exit codes against
/// --help, and the commands it shows beside what they print, the main job's timeline sample among them.
/// </summary>
public sealed class ReadmeTests : IDisposable
{
    private static readonly string s_root = Path.GetDirectoryName(TestHost.FindDataFolder()!)!;
    private static readonly string s_readme = File.ReadAllText(Path.Combine(s_root, "README.md"));

    private readonly HostFixture _fixture = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    [Fact]
    public void The_options_section_names_every_option_of_help_and_no_other()
    {
        Assert.Equal(ExitCodes.Ok, Run("--help"));
        string help = _output.ToString();
        string[] helpOptions = Regex.Matches(help, @"^\s+(?:-\?, -h, )?(--[a-z][a-z-]*)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).Order().ToArray();
        string section = Section("### Options", "### Exit codes");
        string[] readmeOptions = Regex.Matches(section, "`(--[a-z][a-z-]*)").Select(m => m.Groups[1].Value).Distinct().Order().ToArray();

        Assert.Contains("--verbose", helpOptions);
        Assert.Equal(helpOptions, readmeOptions);

        // The chapter range is the same in both.
        string range = "N from 0 to " + (Game.Chapters.Length - 1);
        Assert.Contains(range, help, StringComparison.Ordinal);
        Assert.Contains(range, section, StringComparison.Ordinal);
    }

    [Fact]
    public void The_exit_code_table_has_the_codes_of_help_each_beginning_with_its_words()
    {
        Assert.Equal(ExitCodes.Ok, Run("--help"));
        string help = Regex.Replace(_output.ToString(), @"\s+", " ");
        string codes = help[(help.IndexOf("Exit codes: ", StringComparison.Ordinal) + "Exit codes: ".Length)..help.IndexOf(" Usage:", StringComparison.Ordinal)];
        string[] rows = Section("### Exit codes", "## Layout").Split('\n').Where(l => Regex.IsMatch(l, @"^\| \d+(, \d+)* \|")).ToArray();
        string[] Codes(string row) => row.Split('|')[1].Trim().Split(", ");

        Assert.Equal(["0", "1", "2", "3", "129, 130, 143"], rows.Select(r => string.Join(", ", Codes(r))));
        Assert.Equal([ExitCodes.Ok, ExitCodes.RunLoggedErrors, ExitCodes.BadOptionsOrData, ExitCodes.NotFinished], rows[..4].Select(r => int.Parse(Codes(r)[0], System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal([ExitCodes.Stopped(1), ExitCodes.Stopped(2), ExitCodes.Stopped(15)], Codes(rows[4]).Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)));

        // A row broken over two source lines renders as two rows.
        string table = Section("| code | meaning |", "\n\n");
        Assert.All(table.Trim().Split('\n'), l => Assert.Matches(@"^\|.*\|$", l));
        string[] parts = codes.TrimEnd('.').Split("; ");
        Assert.Equal(rows.Length, parts.Length);
        foreach ((string part, string row) in parts.Zip(rows))
        {
            Match given = Regex.Match(part, @"^(\d+(?:, \d+)*) (.*)$");
            Assert.Equal(string.Join(", ", Codes(row)), given.Groups[1].Value);
            string words = given.Groups[2].Value.Split([',', '('])[0].Trim();
            string meaning = row.Split('|')[2].Replace("`", string.Empty, StringComparison.Ordinal).Trim();
            Assert.StartsWith(words, meaning, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_sample_scene_command_walks_into_the_trigger_and_ends_well()
    {
        string command = Command(@"dotnet run --project src/Host -- (--scene Sample [^`]*)");

        Assert.Equal(ExitCodes.Ok, Run(command + " --verbose"));
        Assert.StartsWith("[0.00 s] scene Sample" + Environment.NewLine + "frames 720, ", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("warnings 0, errors 0", _output.ToString(), StringComparison.Ordinal);
        Assert.Contains("Sample: Walker entered Gate, playing 'open' (Gate)", _error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_exit_code_example_of_the_games_own_error_exits_1_with_the_line_it_quotes()
    {
        string row = Section("### Exit codes", "## Layout").Split('\n').Single(l => l.StartsWith("| 1 |", StringComparison.Ordinal));
        string command = Regex.Match(row, "`(--input [^`]*)`").Groups[1].Value;
        string line = Regex.Match(row, "`(Error: [^`]*)`").Groups[1].Value;

        Assert.Equal(ExitCodes.RunLoggedErrors, Run(command.Replace("docs/", Path.Combine(s_root, "docs") + "/", StringComparison.Ordinal) + " --quiet"));
        Assert.Equal(line, _error.ToString().Trim());
        Assert.Contains(", errors 1, ", _output.ToString(), StringComparison.Ordinal);
    }

    // Each run of lines between the sample's "..." stands in the main job's timeline as it is, in order
    // (the summary up to its wall time). The same run gives the recording's header and the timeline
    // file's first line shown; its recording replays to the same timeline, and a second run in the
    // same save folder is the other story the README says.
    [Fact]
    public void The_main_jobs_samples_are_what_the_main_job_prints_and_a_second_run_is_the_other_story()
    {
        string recording = _fixture.At("run.jsonl");
        string timeline = _fixture.At("timeline.jsonl");
        string section = Section("### The main job", "How the run goes.");
        string block = section[(section.IndexOf("```", StringComparison.Ordinal) + 3)..section.LastIndexOf("```", StringComparison.Ordinal)];
        string[][] runs = block.Trim().Split("\n...\n").Select(r => r.Trim().Split('\n').Select(Steady).ToArray()).ToArray();
        string header = Regex.Match(s_readme, "`(\\{\"header\":[^`]*)`").Groups[1].Value;
        string first = Regex.Match(s_readme, "main job's first: `([^`]*)`").Groups[1].Value;

        Assert.Equal(ExitCodes.Ok, Run("--record " + recording + " --timeline " + timeline));
        string[] printed = Printed();
        Assert.Equal(string.Empty, _error.ToString());

        int at = 0;
        foreach (string[] run in runs)
        {
            int found = Enumerable.Range(at, Math.Max(0, printed.Length - at - run.Length + 1))
                .FirstOrDefault(i => printed.AsSpan(i, run.Length).SequenceEqual(run), -1);
            Assert.True(found >= 0, "not in the main job's timeline after line " + at + ":\n" + string.Join("\n", run));
            at = found + run.Length;
        }

        Assert.Equal(header, File.ReadLines(recording).First());
        Assert.Equal(first, File.ReadLines(timeline).First());
        Assert.Contains(printed, l => l.EndsWith("] scene tutorial", StringComparison.Ordinal));

        // The replay, in a fresh save folder, without the pilot or any other option.
        Assert.Equal(ExitCodes.Ok, Run("--input " + recording, _fixture.At("replay-saves")));
        Assert.Equal(printed, Printed());

        // Again in the first run's folder: the overwrite question, and no tutorial.
        string overwrite = Regex.Match(s_readme, "`(menu overwrite [^`]*)`").Groups[1].Value;
        Assert.Equal(ExitCodes.Ok, Run(string.Empty));
        string[] again = Printed();
        Assert.Contains(again, l => l.EndsWith("] " + overwrite, StringComparison.Ordinal));
        Assert.DoesNotContain(again, l => l.EndsWith("] scene tutorial", StringComparison.Ordinal));
        Assert.Contains(again, l => l.EndsWith(" scene Comics01", StringComparison.Ordinal));
    }

    // The --save-dir item's runs that save nothing leave no folder; those it says save make the file.
    [Fact]
    public void The_runs_said_to_save_nothing_leave_no_save_folder_and_the_first_frames_said_to_save_do()
    {
        string item = Section("- `--save-dir`", "- `--data`");
        string[] nothing = Regex.Matches(item[item.IndexOf("saves nothing", StringComparison.Ordinal)..], "`(--[^`]*)`").Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(4, nothing.Length);
        foreach (string command in nothing)
        {
            string folder = _fixture.At("nothing/" + Array.IndexOf(nothing, command));
            // (A mode run stopped at 0 s has not reached its end: exit code 3.)
            Assert.Contains(Run(command + " --quiet", folder), new[] { ExitCodes.Ok, ExitCodes.NotFinished });
            Assert.False(Directory.Exists(folder), command);
        }

        // "the start-up scene and the main menu save in their first frame, ... level01's first within its first ten frames"
        foreach (string command in new[] { "--scene Startup --fps 50 --seconds 0.02", "--scene MainMenu --fps 50 --seconds 0.02", "--scene level01 --seconds 0.1666" })
        {
            string folder = _fixture.At("saved/" + command.Split(' ')[1]);
            Assert.Equal(ExitCodes.Ok, Run(command + " --quiet", folder));
            Assert.True(File.Exists(Path.Combine(folder, "settings.json")), command);
        }
    }

    // "going back to the main menu sets it to 0, so a run that ends there ... shows `money 0`"
    [Theory]
    [InlineData("--mode chapter 0")]
    [InlineData("--mode survival")]
    public void A_run_that_ends_on_the_main_menu_shows_money_0_after_the_money_it_won(string mode)
    {
        string quoted = Regex.Match(s_readme, "a last timeline line such as `(money [^`]*)`").Groups[1].Value;
        Assert.Contains("`" + mode + "`", Section("Then the summary line", "Standard error gets"), StringComparison.Ordinal);

        Assert.Equal(ExitCodes.Ok, Run(mode));
        string[] printed = Printed();
        string lastMoney = printed.Last(l => l.Contains("] money ", StringComparison.Ordinal));
        Assert.Matches(@"money \+[0-9]+ \([1-9][0-9]*\)$", lastMoney);
        if (mode == "--mode chapter 0")
        {
            Assert.EndsWith("] " + quoted, lastMoney, StringComparison.Ordinal);
        }

        Assert.Contains(", scene MainMenu, ", printed[^1], StringComparison.Ordinal);
        Assert.Contains(", money 0, ", printed[^1], StringComparison.Ordinal);
    }

    // "chapters 1 to 6 run the start-up and the main menu, start the chapter and load its empty scene
    // (four timeline lines, and settings.json written), then stop there with one line"
    [Fact]
    public void A_chapter_without_a_level_runs_what_the_mode_item_says_before_its_one_line()
    {
        string item = Section("- `--mode menu|", "- `--device");
        string line = Regex.Match(item, "`(the scene level01b [^`]*)`").Groups[1].Value;
        Assert.Contains("(four timeline lines, and settings.json written)", Regex.Replace(item, @"\s+", " "), StringComparison.Ordinal);

        Assert.Equal(ExitCodes.BadOptionsOrData, Run("--mode chapter 1"));

        Assert.Equal(4, Printed().Length);
        Assert.EndsWith(line, _error.ToString().Trim(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_fixture.Saves, "settings.json")));
    }

    // "`--record`, `--timeline` and `--analytics` make the file's folder when it is missing"
    [Fact]
    public void The_files_said_to_make_their_folder_do()
    {
        Assert.Contains("`--record`, `--timeline` and `--analytics` make the file's folder when it is missing", Regex.Replace(s_readme, @"\s+", " "), StringComparison.Ordinal);

        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --seconds 0.5 --quiet --record " + _fixture.At("a/b/run.jsonl") + " --timeline " + _fixture.At("c/timeline.jsonl") + " --analytics " + _fixture.At("d/e/analytics.jsonl")));

        Assert.True(File.Exists(_fixture.At("a/b/run.jsonl")));
        Assert.True(File.Exists(_fixture.At("c/timeline.jsonl")));
        Assert.True(File.Exists(_fixture.At("d/e/analytics.jsonl")));
    }

    // The --fps item's range is the one a number out of it is told, and both its ends run as written
    // (the lowest one's frame lasts 3.4e38 s, the highest one's 2.9e-39 s).
    [Fact]
    public void The_frame_rate_range_shown_is_the_one_the_host_refuses_outside()
    {
        Match range = Regex.Match(Section("- `--fps`", "- `--save-dir`"), "from ([^ ]+) to ([^ ]+)");

        Assert.Equal(ExitCodes.BadOptionsOrData, Run("--fps 1e308"));

        Assert.Equal("talvane: --fps 1e308: give a frame rate " + range.Value + " (see --help)", _error.ToString().Trim());
        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --quiet --seconds 3.5e38 --fps " + range.Groups[1].Value));
        Assert.StartsWith("frames 2, ", _output.ToString(), StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --quiet --seconds 1e-38 --fps " + range.Groups[2].Value));
        Assert.StartsWith("frames 4, ", _output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shop_command_shows_the_purchase_it_quotes()
    {
        string command = Command(@"dotnet run --project src/Host -- (--scene level01 --pilot [^`]*)");
        string bought = Regex.Match(s_readme, "`(bought sword level 2 [^`]*)`").Groups[1].Value;

        Assert.Equal(ExitCodes.Ok, Run(command));
        Assert.Contains("] " + bought + Environment.NewLine, _output.ToString(), StringComparison.Ordinal);
    }

    // The --soak item's line is the soak's first, its game time first and its numbers left out.
    [Fact]
    public void The_soak_line_shown_is_the_first_one_a_soak_prints()
    {
        string shown = Regex.Match(Section("- `--soak`", "- `--seed`"), @"`(\[[^`]*\] soak: [^`]*)`").Groups[1].Value;

        Assert.Equal(ExitCodes.Ok, Run("--mode survival --soak --seconds 5 --quiet"));

        string first = Printed().First(l => l.Contains("] soak: ", StringComparison.Ordinal));
        int numbers = first.IndexOf("] soak: ", StringComparison.Ordinal);
        Assert.Equal(shown, first[..numbers] + Regex.Replace(first[numbers..], "[0-9]+", "…"));
    }

    // With nobody playing a chapter never ends: each such command shown must stop itself.
    [Fact]
    public void Every_command_shown_with_nobody_playing_a_mode_gives_its_seconds()
    {
        string[] commands = Regex.Matches(s_readme, "`([^`]*--mode [^`]*--pilot false[^`]*)`").Select(m => m.Groups[1].Value).ToArray();

        Assert.NotEmpty(commands);
        Assert.All(commands, c => Assert.Contains("--seconds ", c, StringComparison.Ordinal));
    }

    // Run as printed: each picture's command is whole and makes its own new save folder (a used one plays another story).
    [Fact]
    public void Every_picture_command_is_whole_with_a_new_save_folder()
    {
        string pictures = Section("![The HUD in the first fight", "### Exit codes");
        string[] commands = Regex.Matches(pictures, "`([^`]*--screenshot [^`]*)`").Select(m => m.Groups[1].Value).ToArray();

        Assert.Equal(7, commands.Length);
        Assert.All(commands, c => Assert.Matches(@"^dotnet run --project src/Host -c Release -- .* --save-dir \$\(mktemp -d\)/s$", c));
    }

    private static string Section(string from, string to)
    {
        int start = s_readme.IndexOf(from, StringComparison.Ordinal);
        return s_readme[start..s_readme.IndexOf(to, start, StringComparison.Ordinal)].Replace("\r", string.Empty, StringComparison.Ordinal);
    }

    private static string Command(string pattern)
    {
        Match match = Regex.Match(s_readme, "`" + pattern + "`");
        Assert.True(match.Success, "no command " + pattern);
        return match.Groups[1].Value;
    }

    // A README command line, split on spaces, with a save folder of the fixture's (or the one given) and the repository's data.
    private int Run(string args, string? saves = null)
    {
        _output.GetStringBuilder().Clear();
        _error.GetStringBuilder().Clear();
        string[] split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!split.Contains("--help"))
        {
            split = [.. split, "--save-dir", saves ?? _fixture.Saves, "--data", TestHost.FindDataFolder()!];
        }

        return Program.Run(split, _output, _error, () => _fixture.At("home"));
    }

    // Standard output's lines, the summary without what the wall clock decides.
    private string[] Printed()
        => _output.ToString().Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Steady).ToArray();

    private static string Steady(string line) => line.StartsWith("frames ", StringComparison.Ordinal) && line.Contains(';', StringComparison.Ordinal) ? line[..line.IndexOf(';', StringComparison.Ordinal)] : line;
}
