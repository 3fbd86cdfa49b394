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
        string[] rows = Section("### Exit codes", "## Layout").Split('\n').Where(l => Regex.IsMatch(l, @"^\| \d \|")).ToArray();

        Assert.Equal([ExitCodes.Ok, ExitCodes.RunLoggedErrors, ExitCodes.BadOptionsOrData, ExitCodes.NotFinished], rows.Select(r => r[2] - '0'));
        foreach (string part in codes.TrimEnd('.').Split("; "))
        {
            int code = part[0] - '0';
            string words = part[2..].Split([',', '('])[0].Trim();
            string meaning = rows[code].Split('|')[2].Replace("`", string.Empty, StringComparison.Ordinal).Trim();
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

    [Fact]
    public void The_recording_header_and_the_first_timeline_line_shown_are_what_the_main_job_writes()
    {
        string recording = _fixture.At("run.jsonl");
        string timeline = _fixture.At("timeline.jsonl");
        string header = Regex.Match(s_readme, "`(\\{\"header\":[^`]*)`").Groups[1].Value;
        string first = Regex.Match(s_readme, "main job's first: `([^`]*)`").Groups[1].Value;

        Run("--seconds 0.5 --quiet --record " + recording + " --timeline " + timeline);

        Assert.Equal(header, File.ReadLines(recording).First());
        Assert.Equal(first, File.ReadLines(timeline).First());
    }

    // Each run of lines between the sample's "..." stands in the main job's timeline as it is, in order.
    [Fact]
    public void The_main_jobs_timeline_sample_is_what_the_main_job_prints()
    {
        string section = Section("Standard output gets the timeline", "Its events:");
        string block = section[(section.IndexOf("```", StringComparison.Ordinal) + 3)..section.LastIndexOf("```", StringComparison.Ordinal)];
        string[][] runs = block.Trim().Split("\n...\n").Select(r => r.Trim().Split('\n')).ToArray();

        Assert.Equal(ExitCodes.Ok, Run(string.Empty));
        string[] printed = _output.ToString().Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');

        int at = 0;
        foreach (string[] run in runs)
        {
            int found = Enumerable.Range(at, Math.Max(0, printed.Length - at - run.Length + 1))
                .FirstOrDefault(i => printed.AsSpan(i, run.Length).SequenceEqual(run), -1);
            Assert.True(found >= 0, "not in the main job's timeline after line " + at + ":\n" + string.Join("\n", run));
            at = found + run.Length;
        }
    }

    [Fact]
    public void The_shop_command_shows_the_purchase_it_quotes()
    {
        string command = Command(@"dotnet run --project src/Host -- (--scene level01 --pilot [^`]*)");
        string bought = Regex.Match(s_readme, "`(bought sword level 2 [^`]*)`").Groups[1].Value;

        Assert.Equal(ExitCodes.Ok, Run(command));
        Assert.Contains("] " + bought + Environment.NewLine, _output.ToString(), StringComparison.Ordinal);
    }

    // With nobody playing a chapter never ends: each such command shown must stop itself.
    [Fact]
    public void Every_command_shown_with_nobody_playing_a_mode_gives_its_seconds()
    {
        string[] commands = Regex.Matches(s_readme, "`([^`]*--mode [^`]*--pilot false[^`]*)`").Select(m => m.Groups[1].Value).ToArray();

        Assert.NotEmpty(commands);
        Assert.All(commands, c => Assert.Contains("--seconds ", c, StringComparison.Ordinal));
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

    // A README command line, split on spaces, with a save folder of the fixture's and the repository's data.
    private int Run(string args)
    {
        string[] split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!split.Contains("--help"))
        {
            split = [.. split, "--save-dir", _fixture.Saves, "--data", TestHost.FindDataFolder()!];
        }

        return Program.Run(split, _output, _error, () => _fixture.At("home"));
    }
}
