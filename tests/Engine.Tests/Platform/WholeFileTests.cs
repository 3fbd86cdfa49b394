using System;
using System.IO;
using System.Linq;
using System.Runtime.Versioning;
using System.Threading.Tasks;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class WholeFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "whole-file-" + Guid.NewGuid().ToString("N"));

    public WholeFileTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "empty"), string.Empty);
        if (SystemNeeds.Missing(Needs.Unix) is null)
        {
            File.CreateSymbolicLink(Path.Combine(_folder, "null-link"), "/dev/null");
            File.CreateSymbolicLink(Path.Combine(_folder, "file-link"), Path.Combine(_folder, "empty"));
            SystemNeeds.MakePipe(Path.Combine(_folder, "pipe"));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // An empty plain file reads like a device (no length), but only a device or a pipe is special.
    [SystemTheory(Needs.Unix)]
    [InlineData("/dev/null", true)]
    [InlineData("{f}/null-link", true)]
    [InlineData("{f}/pipe", true)]
    [InlineData("{f}/empty", false)]
    [InlineData("{f}/file-link", false)]
    [InlineData("{f}", false)]
    [InlineData("{f}/missing", false)]
    public void Only_devices_and_pipes_are_special(string path, bool special)
    {
        Assert.Equal(special, WholeFile.IsSpecial(path.Replace("{f}", _folder, StringComparison.Ordinal)));
    }

    // A link that leads nowhere yet is not there: a file made through it is made at its target.
    [SystemTheory(Needs.Unix)]
    [InlineData("/dev/null", true)]
    [InlineData("{f}/null-link", true)]
    [InlineData("{f}/pipe", true)]
    [InlineData("{f}/empty", true)]
    [InlineData("{f}", true)]
    [InlineData("{f}/missing", false)]
    [InlineData("{f}/nowhere-link", false)]
    public void A_path_is_there_when_it_leads_to_something(string path, bool there)
    {
        File.CreateSymbolicLink(Path.Combine(_folder, "nowhere-link"), Path.Combine(_folder, "no", "such", "file"));

        Assert.Equal(there, WholeFile.Exists(path.Replace("{f}", _folder, StringComparison.Ordinal)));
    }

    // Written in place: the file is the one it was, its mode, its other name and the link to it kept.
    [SystemFact(Needs.Unix)]
    [UnsupportedOSPlatform("windows")]
    public void A_file_written_whole_keeps_its_mode_its_other_names_and_the_link_to_it()
    {
        string file = Path.Combine(_folder, "private.json");
        string other = Path.Combine(_folder, "other-name.json");
        string link = Path.Combine(_folder, "link.json");
        File.WriteAllText(file, "an older and longer content");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        MakeHardLink(file, other);
        File.CreateSymbolicLink(link, file);

        WholeFile.Write(link, "new"u8);

        Assert.Equal(file, new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(file));
        Assert.Equal("new", File.ReadAllText(other));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(["empty", "file-link", "link.json", "null-link", "other-name.json", "pipe", "private.json"], Array.ConvertAll(Directory.GetFileSystemEntries(_folder), p => Path.GetFileName(p)!).Order());
    }

    // A pipe is written as it is: its reader gets the whole content, once, and the pipe stays a pipe.
    [SystemFact(Needs.Unix)]
    public async Task A_pipe_written_whole_gives_its_reader_the_content_and_stays_a_pipe()
    {
        string pipe = Path.Combine(_folder, "pipe");
        Task<byte[]> reader = Task.Run(() => File.ReadAllBytes(pipe));

        WholeFile.Write(pipe, "whole"u8);

        Assert.Equal("whole"u8.ToArray(), await reader);
        Assert.True(WholeFile.IsSpecial(pipe));
    }

    [SystemFact(Needs.DevFull)]
    public void A_device_that_takes_nothing_throws_and_stays_a_device()
    {
        Assert.Throws<IOException>(() => WholeFile.Write("/dev/full", "x"u8));
        Assert.True(WholeFile.IsSpecial("/dev/full"));
    }

    private static void MakeHardLink(string file, string name)
    {
        using var ln = System.Diagnostics.Process.Start("ln", [file, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
