using System;
using System.Diagnostics;
using System.IO;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The host as its own process, its standard output or error full (/dev/full) or closed by the shell:
/// the run goes on, a standard output it could not write is one line and exit code 2, and a standard
/// error it could not write leaves the exit code to tell how the run went.
/// </summary>
public sealed class StandardStreamTests : IDisposable
{
    private const string Full = "talvane: standard output cannot be written (No space left on device)";
    private const string Closed = "talvane: standard output cannot be written (Bad file descriptor)";

    private readonly HostFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    // "{tl}" is a timeline file that holds an older one's line; "{in}" the fixture's recording (one warning).
    [ShellTheory]
    [InlineData(">/dev/full", "--scene Fine --seconds 1 --timeline {tl}", ExitCodes.BadOptionsOrData, Full)]
    [InlineData(">&-", "--scene Fine --seconds 1 --timeline {tl}", ExitCodes.BadOptionsOrData, Closed)]
    [InlineData(">/dev/full", "--help", ExitCodes.BadOptionsOrData, Full)]
    [InlineData(">&-", "--version", ExitCodes.BadOptionsOrData, Closed)]
    [InlineData(">/dev/full", "--scene Nope", ExitCodes.BadOptionsOrData, "talvane: --scene 'Nope' is not in the build list: Fine, Broken, Missing, Faulty, Saver")]
    public void Standard_output_that_cannot_be_written_is_one_line_and_exit_2_and_the_timeline_file_is_whole(string redirect, string args, int expected, string line)
    {
        File.WriteAllText(_fixture.At("timeline.jsonl"), "{\"frame\":0,\"event\":\"older\"}\n");

        (int code, string output, string error) = Host(args, redirect);

        Assert.Equal(expected, code);
        Assert.Empty(output);
        Assert.Equal(line, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        if (args.Contains("{tl}", StringComparison.Ordinal))
        {
            // The run went on to its end: the timeline file is the run's, as when standard output takes it all.
            Assert.Equal(["""{"frame":0,"time":0,"event":"scene","text":"scene Fine","scene":"Fine","additive":0}"""], File.ReadAllLines(_fixture.At("timeline.jsonl")));
        }
    }

    [ShellTheory]
    [InlineData("2>&-", "--scene Fine --seconds 1 --input {in}", ExitCodes.Ok, "warnings 1, errors 0")]
    [InlineData("2>/dev/full", "--scene Fine --seconds 1 --input {in}", ExitCodes.Ok, "warnings 1, errors 0")]
    [InlineData("2>/dev/full", "--scene Faulty --seconds 1", ExitCodes.RunLoggedErrors, "warnings 0, errors 1")]
    [InlineData("2>&-", "--scene Nope", ExitCodes.BadOptionsOrData, null)]
    [InlineData("2>/dev/full", "--seconds -1", ExitCodes.BadOptionsOrData, null)]
    [InlineData(">/dev/full 2>&-", "--scene Fine --seconds 1", ExitCodes.BadOptionsOrData, null)]
    public void Standard_error_that_cannot_be_written_leaves_the_run_and_its_exit_code_as_they_are(string redirect, string args, int expected, string? summary)
    {
        (int code, string output, string error) = Host(args + " --quiet", redirect);

        Assert.Equal(expected, code);
        Assert.Empty(error);
        if (summary is null)
        {
            Assert.Empty(output);
        }
        else
        {
            Assert.Contains(summary, Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }
    }

    // The host's own program, run by the shell with the redirection; what it leaves open is captured.
    private (int Code, string Output, string Error) Host(string args, string redirect)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "talvane.dll");
        string expanded = args.Replace("{tl}", _fixture.At("timeline.jsonl"), StringComparison.Ordinal).Replace("{in}", _fixture.Input, StringComparison.Ordinal);
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // --help and --version take no other option.
        string folders = expanded is "--help" or "--version" ? string.Empty : " --data \"$2\" --save-dir \"$3\"";
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$0\" \"$1\" " + expanded + folders + " " + redirect);
        start.ArgumentList.Add(Dotnet());
        start.ArgumentList.Add(host);
        start.ArgumentList.Add(_fixture.Data);
        start.ArgumentList.Add(_fixture.Saves);
        using Process process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.Result);
    }

    // The dotnet the tests run in (the test host is started by it), else the one on the path.
    private static string Dotnet()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (host is not null && File.Exists(host))
        {
            return host;
        }

        string? process = Environment.ProcessPath;
        return process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
    }

    /// <summary>A theory that needs a POSIX shell and /dev/full, skipped with the reason where either is missing.</summary>
    private sealed class ShellTheoryAttribute : TheoryAttribute
    {
        public ShellTheoryAttribute()
        {
            if (!File.Exists("/bin/sh"))
            {
                Skip = "no /bin/sh to redirect the host's standard streams";
            }
            else if (!File.Exists("/dev/full"))
            {
                Skip = "no /dev/full to fill the host's standard streams";
            }
        }
    }
}
