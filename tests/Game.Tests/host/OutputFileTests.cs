using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.Versioning;
using System.Threading.Tasks;
using Engine.Tests.Platform;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// The files a run writes, as the system has them: written in place, so a file keeps what it was (its
/// mode, other names, the link to it); a pipe or a device written as it is, opened once; the save and
/// the data never written over.
/// </summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly HostFixture _fixture = new();
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    // Every writer alike: a private file reached through a link, with a second name, is written through
    // the link, keeps its mode, and its other name sees what was written; nothing is left beside it.
    [SystemTheory(Needs.Unix)]
    [InlineData("--record")]
    [InlineData("--timeline")]
    [InlineData("--analytics")]
    [InlineData("--screenshot 0:")]
    [UnsupportedOSPlatform("windows")]
    public void An_output_keeps_its_mode_its_other_names_and_the_link_to_it(string option)
    {
        string folder = _fixture.At("kept");
        string target = Path.Combine(folder, "private.out");
        string other = Path.Combine(folder, "other-name.out");
        string link = _fixture.At("link.out");
        Directory.CreateDirectory(folder);
        File.WriteAllText(target, "an older file, longer than some of what replaces it: " + new string('x', 20000));
        File.SetUnixFileMode(target, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        MakeHardLink(target, other);
        File.CreateSymbolicLink(link, target);

        string given = option.EndsWith(':') ? option + link : option + " " + link;
        Assert.Equal(ExitCodes.Ok, Run("--mode survival --seconds 40 --quiet " + given));

        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        byte[] written = File.ReadAllBytes(target);
        Assert.Equal(written, File.ReadAllBytes(other));
        Assert.DoesNotContain("an older file", System.Text.Encoding.UTF8.GetString(written), StringComparison.Ordinal);
        Assert.True(written.Length > 0);
        Assert.Equal(["other-name.out", "private.out"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
        Assert.Equal(["data", "dir", "file", "input.jsonl", "kept", "link.out", "saves"], Directory.GetFileSystemEntries(_fixture.Root).Select(Path.GetFileName).Order());
    }

    // A pipe is opened once, as the run starts: its reader gets the whole stream, the same as a plain
    // file gets, and the run ends.
    [SystemTheory(Needs.Unix)]
    [InlineData("--timeline")]
    [InlineData("--record")]
    [InlineData("--analytics")]
    [InlineData("--screenshot 0:")]
    public async Task An_output_into_a_pipe_gives_its_reader_the_whole_stream(string option)
    {
        string pipe = _fixture.At("pipe");
        string plain = _fixture.At("plain");
        SystemNeeds.MakePipe(pipe);
        string Given(string path) => option.EndsWith(':') ? option + path : option + " " + path;
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(pipe));

        Task<int> run = Task.Run(() => Run("--mode survival --seconds 40 --quiet " + Given(pipe), _fixture.At("saves-pipe")));

        Assert.Equal(ExitCodes.Ok, await run);
        byte[] read = await reader;
        GameStatics.Reset();
        Assert.Equal(ExitCodes.Ok, Run("--mode survival --seconds 40 --quiet " + Given(plain), _fixture.At("saves-plain")));
        Assert.True(read.Length > 0);
        Assert.Equal(File.ReadAllBytes(plain), read);
        Assert.Equal(Engine.FileKind.Special, Engine.FileNode.Of(pipe).Kind);
    }

    // A recording fed through a pipe by a program that writes it once is read once, whole, and replayed.
    [SystemFact(Needs.Unix)]
    public async Task A_recording_read_from_a_pipe_is_read_once_and_replayed()
    {
        string pipe = _fixture.At("input-pipe");
        SystemNeeds.MakePipe(pipe);
        Task writer = Task.Run(() => File.WriteAllBytes(pipe, File.ReadAllBytes(_fixture.Input)));

        Task<int> run = Task.Run(() => Run("--scene Sample --seconds 2 --quiet --input " + pipe, _fixture.At("saves-pipe")));

        Assert.Equal(ExitCodes.Ok, await run);
        await writer;
        string replayed = _output.ToString();
        _output.GetStringBuilder().Clear();
        GameStatics.Reset();
        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --seconds 2 --quiet --input " + _fixture.Input, _fixture.At("saves-plain")));
        Assert.Contains("input events 5,", replayed, StringComparison.Ordinal);
        Assert.Equal(Summary(_output.ToString()), Summary(replayed));
    }

    // Only plain files clash: every output of a run may go to one device.
    [SystemFact(Needs.Unix)]
    public void Several_outputs_on_one_device_are_each_written()
    {
        int code = Run("--mode survival --seconds 40 --quiet --record /dev/null --analytics /dev/null --timeline /dev/null --screenshot 0:/dev/null --screenshot 1:/dev/null");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.Empty(_error.ToString());
        Assert.Equal(Engine.FileKind.Special, Engine.FileNode.Of("/dev/null").Kind);
    }

    // A link whose target's folder is missing is made as a plain path is, its folder with it.
    [Fact]
    public void A_link_whose_target_folder_is_missing_gets_its_folder_made()
    {
        string link = _fixture.At("run.jsonl");
        string target = _fixture.At("made/for/it/run.jsonl");
        File.CreateSymbolicLink(link, target);

        Assert.Equal(ExitCodes.Ok, Run("--scene Sample --seconds 1 --quiet --input " + _fixture.Input + " --record " + link));

        Assert.StartsWith("{\"header\":", File.ReadAllText(target), StringComparison.Ordinal);
        Assert.Equal(target, new FileInfo(link).LinkTarget);
    }

    // A file that may be written, in a folder nobody may write into: written in place, nothing made beside it.
    [SystemFact(Needs.Unix | Needs.NotRoot)]
    [UnsupportedOSPlatform("windows")]
    public void A_writable_file_in_a_folder_nobody_may_write_is_written_in_place()
    {
        string folder = _fixture.At("locked");
        string file = Path.Combine(folder, "run.jsonl");
        Directory.CreateDirectory(folder);
        File.WriteAllText(file, "old");
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Equal(ExitCodes.Ok, Run("--scene Sample --seconds 1 --quiet --input " + _fixture.Input + " --record " + file));

            Assert.StartsWith("{\"header\":", File.ReadAllText(file), StringComparison.Ordinal);
            Assert.Equal(["run.jsonl"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    // A file to be made in a folder nobody may write into is refused before the run, naming the folder.
    [SystemFact(Needs.Unix | Needs.NotRoot)]
    [UnsupportedOSPlatform("windows")]
    public void A_new_file_in_a_folder_nobody_may_write_is_refused_before_the_run_naming_the_folder()
    {
        string folder = _fixture.At("locked");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        File.CreateSymbolicLink(_fixture.At("shot.png"), Path.Combine(folder, "shot.png"));
        try
        {
            Assert.Equal(ExitCodes.BadOptionsOrData, Run("--scene Sample --seconds 1 --quiet --screenshot 0:" + _fixture.At("shot.png")));

            string line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal("talvane: --screenshot '0:" + _fixture.At("shot.png") + "': '" + _fixture.At("shot.png") + "' cannot be made: '" + folder + "' does not let this user write in it", line);
            Assert.Empty(_output.ToString());
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void MakeHardLink(string file, string name)
    {
        using var ln = Process.Start("ln", [file, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    private static string Summary(string output)
    {
        string last = output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^1];
        return last[..last.IndexOf(';', StringComparison.Ordinal)];
    }

    private int Run(string args, string? saves = null)
    {
        string[] split = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return Program.Run([.. split, "--save-dir", saves ?? _fixture.Saves], _output, _error, () => null);
    }
}
