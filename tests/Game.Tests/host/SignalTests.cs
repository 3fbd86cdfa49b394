using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading;
using Engine.Testing;
using Engine.Tests.Platform;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The host as its own process, stopped from outside while it plays a long soak: a signal ends it with
/// one line and the shell's code, its files ended; a run killed outright leaves nothing to pile up.
/// </summary>
public sealed class SignalTests : IDisposable
{
    private static readonly string s_host = Path.Combine(AppContext.BaseDirectory, "talvane.dll");
    private readonly HostFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [SystemTheory(Needs.Unix)]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void A_signal_stops_the_run_with_one_line_and_its_code_and_leaves_no_recording_to_replay(int signal, string name)
    {
        using Process host = StartSoak();
        WaitForPlay();

        SystemNeeds.Signal(host.Id, signal);
        string error = host.StandardError.ReadToEnd();
        host.WaitForExit();

        Assert.Equal(ExitCodes.Stopped(signal), host.ExitCode);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("talvane: stopped by " + name + " at game time ", line, StringComparison.Ordinal);
        Assert.EndsWith("; the recording '" + _fixture.At("out/run.jsonl") + "' is left empty, not to be replayed as a whole run", line, StringComparison.Ordinal);

        // The recording is not left to be taken for a whole one; the timeline keeps what happened.
        Assert.Equal(0, new FileInfo(_fixture.At("out/run.jsonl")).Length);
        Assert.StartsWith("{\"frame\":0,", File.ReadAllText(_fixture.At("out/timeline.jsonl")), StringComparison.Ordinal);
        Assert.Equal(["run.jsonl", "saves", "timeline.jsonl"], Entries("out"));
        Assert.Equal(["settings.json"], Entries("out/saves"));
    }

    // Killed outright, twice, to the same paths: no file of its own is left beside them.
    [SystemFact(Needs.Unix)]
    public void Runs_killed_outright_leave_nothing_to_pile_up()
    {
        for (int run = 0; run < 2; run++)
        {
            using Process host = StartSoak();
            WaitForPlay();
            host.Kill();
            host.WaitForExit();
        }

        Assert.Equal(["run.jsonl", "saves", "timeline.jsonl"], Entries("out"));
        Assert.Subset(new System.Collections.Generic.HashSet<string> { "settings.json", "settings.json.tmp" }, Entries("out/saves").ToHashSet());
    }

    // A signal that comes once the last frame is played, while the run ends its files and saves, stops it
    // all the same: the one line, the shell's code, no summary; the settings are saved as ever.
    [Fact]
    public void A_signal_while_the_run_ends_its_files_and_saves_stops_it_all_the_same()
    {
        string data = _fixture.At("late-data");
        Directory.CreateDirectory(Path.Combine(data, "scenes"));
        File.WriteAllText(Path.Combine(data, "scenes", "build.json"), """{ "scenes": ["Late"] }""");
        File.WriteAllText(
            Path.Combine(data, "scenes", "Late.json"),
            """{ "objects": [ { "name": "Late", "components": [ { "type": "SettingsWriter" }, { "type": "SignalAtTheEnd" } ] } ] }""");
        var output = new StringWriter();
        var error = new StringWriter();
        try
        {
            int code = Program.Run(
                ["--data", data, "--scene", "Late", "--seconds", "1", "--save-dir", _fixture.At("late/saves"), "--timeline", _fixture.At("late/timeline.jsonl")],
                output,
                error,
                () => null);

            Assert.Equal(ExitCodes.Stopped(15), code);
            Assert.Equal("talvane: stopped by SIGTERM at game time 1.00 s (frame 60)", error.ToString().TrimEnd());
            Assert.DoesNotContain("frames ", output.ToString(), StringComparison.Ordinal);
            Assert.Contains("host-test", File.ReadAllText(_fixture.At("late/saves/settings.json")), StringComparison.Ordinal);
        }
        finally
        {
            Signals.Forget();
            GameStatics.Reset();
        }
    }

    private Process StartSoak()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = false,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { s_host, "--mode", "survival", "--soak", "--seconds", "36000", "--quiet", "--data", TestHost.FindDataFolder()!, "--save-dir", _fixture.At("out/saves"), "--record", _fixture.At("out/run.jsonl"), "--timeline", _fixture.At("out/timeline.jsonl") })
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }

    // Until the run is well under way: its timeline has its first round.
    private void WaitForPlay()
    {
        string timeline = _fixture.At("out/timeline.jsonl");
        for (int tries = 0; tries < 1200; tries++)
        {
            if (File.Exists(timeline) && ReadShared(timeline).Contains("round 1 started", StringComparison.Ordinal))
            {
                return;
            }

            Thread.Sleep(50);
        }

        Assert.Fail("the soak never reached its first round");
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private string[] Entries(string folder) => Directory.GetFileSystemEntries(_fixture.At(folder)).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
}
