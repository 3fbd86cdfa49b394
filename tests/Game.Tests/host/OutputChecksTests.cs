using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.Versioning;
using System.Threading.Tasks;
using Engine.Testing;
using Engine.Tests.Platform;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The files a run must keep, known by what they are rather than by their names: another name of the
/// save, of a data file, of the recording replayed or of another output is refused before the run, and
/// the file keeps every byte. So are save files the store could not replace or would wait on.
/// </summary>
public sealed class OutputChecksTests : IDisposable
{
    private static readonly string s_host = Path.Combine(AppContext.BaseDirectory, "talvane.dll");
    private readonly HostFixture _fixture = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    public static TheoryData<string, string> OutputsOverKeptFiles()
    {
        var rows = new TheoryData<string, string>();
        foreach (string option in new[] { "--record", "--timeline", "--analytics", "--screenshot" })
        {
            foreach (string target in new[] { "save", "data", "input", "output" })
            {
                rows.Add(option, target);
            }
        }

        return rows;
    }

    // A hard link is the file itself under another name: writing it would write the file.
    [SystemTheory(Needs.Unix)]
    [MemberData(nameof(OutputsOverKeptFiles))]
    public void An_output_that_is_another_name_of_a_file_the_run_keeps_is_refused_and_the_file_keeps_its_bytes(string option, string target)
    {
        Directory.CreateDirectory(_fixture.Saves);
        File.WriteAllText(Path.Combine(_fixture.Saves, "settings.json"), "{\"version\":1,\"values\":{\"kept\":{\"int\":7}}}\n");
        string other = _fixture.At("other-output.jsonl");
        File.WriteAllText(other, "an earlier output\n");
        string kept = target switch
        {
            "save" => Path.Combine(_fixture.Saves, "settings.json"),
            "data" => Path.Combine(_fixture.Data, "scenes", "build.json"),
            "input" => _fixture.Input,
            _ => other,
        };
        byte[] before = File.ReadAllBytes(kept);
        string name = _fixture.At("another-name");
        SystemNeeds.MakeHardLink(kept, name);

        string given = option == "--screenshot" ? "--screenshot 0:" + name : option + " " + name;
        string otherOutput = option is "--analytics" or "--record" ? "--timeline " + other : "--analytics " + other;
        string extra = target switch
        {
            "input" => " --input " + _fixture.Input,
            "output" => " " + otherOutput,
            _ => string.Empty,
        };
        int code = Run("--data " + _fixture.Data + " --scene Saver --seconds 1 --quiet " + given + extra);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        // Of two outputs on one file, the later one is named.
        Assert.StartsWith("talvane: " + (target == "output" && option is "--record" or "--analytics" ? "--timeline" : option) + " '", line, StringComparison.Ordinal);
        Assert.Empty(_output.ToString());
        Assert.Equal(before, File.ReadAllBytes(kept));
    }

    // "..": taken from the folder the link led to, as the system does, not folded away by name.
    [SystemFact(Needs.Unix)]
    public void Dot_dot_after_a_link_is_walked_as_the_system_walks_it()
    {
        string saves = _fixture.At("other/s");
        Directory.CreateDirectory(_fixture.At("other/x"));
        Directory.CreateDirectory(_fixture.At("sub"));
        File.CreateSymbolicLink(_fixture.At("sub/ls"), _fixture.At("other/x"));

        int code = Program.Run(["--scene", "Sample", "--seconds", "1", "--quiet", "--save-dir", saves, "--timeline", _fixture.At("sub/ls/../s/settings.json")], _output, _error, () => null);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.Contains("is a file of the save folder '" + saves + "' (its settings)", _error.ToString(), StringComparison.Ordinal);
        Assert.False(Directory.Exists(_fixture.At("sub/s")));
    }

    // A link another user planted in a shared sticky folder is not followed, whatever the system's own setting.
    [SystemFact(Needs.Unix | Needs.Root)]
    [UnsupportedOSPlatform("windows")]
    public void A_link_another_user_planted_in_a_shared_sticky_folder_is_not_followed()
    {
        (string shared, string secret) = _fixture.SharedFolderAndSecret();
        string planted = Path.Combine(shared, "timeline.jsonl");
        File.CreateSymbolicLink(planted, secret);
        SystemNeeds.Command("chown", "-h", "nobody", planted);

        int code = Run("--scene Sample --seconds 1 --quiet --timeline " + planted);

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.Contains("is a symbolic link that another user made in the shared folder '" + shared + "'", _error.ToString(), StringComparison.Ordinal);
        Assert.Equal("root only", File.ReadAllText(secret));
    }

    // Save files the store could not replace, or would wait on for ever, are refused before the run.
    [SystemTheory(Needs.Unix)]
    [InlineData("settings.json", "pipe", "holds settings.json that is not a plain file (a pipe, a device or a socket)")]
    [InlineData("settings.json", "zero", "holds settings.json that is not a plain file (a pipe, a device or a socket)")]
    [InlineData("settings.json.tmp", "pipe", "holds settings.json.tmp that is not a plain file (a pipe, a device or a socket)")]
    [InlineData("settings.json.tmp", "folder", "holds a folder named settings.json.tmp where its settings' temporary file goes")]
    public async Task A_save_folder_with_a_special_settings_file_is_refused_before_the_run(string file, string kind, string expected)
    {
        Directory.CreateDirectory(_fixture.Saves);
        string path = Path.Combine(_fixture.Saves, file);
        switch (kind)
        {
            case "pipe":
                SystemNeeds.MakePipe(path);
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }

        Task<int> run = Task.Run(() => Run("--scene Saver --data " + _fixture.Data + " --seconds 1 --quiet"));

        Assert.True(run.Wait(TimeSpan.FromSeconds(30)), "the run waits on the save folder's " + file);
        Assert.Equal(ExitCodes.BadOptionsOrData, await run);
        Assert.StartsWith("talvane: --save-dir '" + _fixture.Saves + "' " + expected, _error.ToString(), StringComparison.Ordinal);
        Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [SystemFact(Needs.Unix | Needs.NotRoot)]
    [UnsupportedOSPlatform("windows")]
    public void A_settings_file_this_user_may_not_write_is_refused_before_the_run()
    {
        Directory.CreateDirectory(_fixture.Saves);
        string settings = Path.Combine(_fixture.Saves, "settings.json");
        File.WriteAllText(settings, "{\"version\":1,\"values\":{}}\n");
        File.SetUnixFileMode(settings, UnixFileMode.UserRead);

        int code = Run("--scene Saver --data " + _fixture.Data + " --seconds 1 --quiet");

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.StartsWith("talvane: --save-dir '" + _fixture.Saves + "' holds settings.json that cannot be replaced (", _error.ToString(), StringComparison.Ordinal);
    }

    // Standard output into a file: an output that is the same file would write over what the run prints.
    [SystemTheory(Needs.Unix)]
    [InlineData("/dev/stdout")]
    [InlineData("{out}")]
    public void An_output_that_is_the_file_standard_output_goes_to_is_refused(string timeline)
    {
        string printed = _fixture.At("printed.txt");
        File.WriteAllText(printed, string.Empty);
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$0\" \"$@\" > \"$TALVANE_PRINTED\"");
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet");
        foreach (string arg in new[] { s_host, "--scene", "Sample", "--seconds", "1", "--data", TestHost.FindDataFolder()!, "--save-dir", _fixture.Saves, "--timeline", timeline.Replace("{out}", printed, StringComparison.Ordinal) })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["TALVANE_PRINTED"] = printed;
        using Process host = Process.Start(start)!;
        string error = host.StandardError.ReadToEnd();
        host.WaitForExit();

        Assert.Equal(ExitCodes.BadOptionsOrData, host.ExitCode);
        Assert.Contains("is the file standard output goes to; write it into another file", error, StringComparison.Ordinal);
        Assert.Equal(0, new FileInfo(printed).Length);
    }

    // A pipe with nobody at its other end holds the run in its open (an output's, or the recording's before
    // anything runs): it says so, and the first signal ends it with the shell's code.
    [SystemTheory(Needs.Unix)]
    [InlineData("--timeline", "reader")]
    [InlineData("--input", "writer")]
    public void A_pipe_with_nobody_at_its_other_end_waits_saying_so_and_a_signal_ends_the_wait(string option, string missing)
    {
        string pipe = _fixture.At("pipe");
        SystemNeeds.MakePipe(pipe);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { s_host, "--scene", "Sample", "--seconds", "1", "--quiet", "--data", TestHost.FindDataFolder()!, "--save-dir", _fixture.Saves, option, pipe })
        {
            start.ArgumentList.Add(arg);
        }

        using Process host = Process.Start(start)!;
        // A run that waits without saying so is ended, not waited for.
        Task<string?> said = host.StandardError.ReadLineAsync();
        if (!said.Wait(TimeSpan.FromSeconds(20)))
        {
            host.Kill();
        }

        string? waiting = said.Result;
        Assert.Equal("talvane: " + option + " '" + pipe + "' is a pipe with no " + missing + ": the run waits for one to open it (a signal ends the wait)", waiting);

        SystemNeeds.Signal(host.Id, 15);
        Task<string> rest = host.StandardError.ReadToEndAsync();
        bool ended = host.WaitForExit(TimeSpan.FromSeconds(20));
        if (!ended)
        {
            host.Kill();
        }

        Assert.True(ended, "the signal did not end the wait");
        Assert.Equal(ExitCodes.Stopped(15), host.ExitCode);
        Assert.Equal("talvane: stopped by SIGTERM at game time 0.00 s (frame 0)", rest.Result.TrimEnd());
    }

    private int Run(string args)
    {
        string[] split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Program.Run([.. split, "--save-dir", _fixture.Saves], _output, _error, () => null);
    }
}
