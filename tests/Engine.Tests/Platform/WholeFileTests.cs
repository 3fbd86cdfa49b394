using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Runtime.Versioning;
using System.Threading;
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
        Assert.Equal(special, FileNode.Of(path.Replace("{f}", _folder, StringComparison.Ordinal)).Kind == FileKind.Special);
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

        Assert.Equal(there, FileNode.Of(path.Replace("{f}", _folder, StringComparison.Ordinal)).Kind != FileKind.Missing);
    }

    // A plain file with one name is replaced: a new file in the real folder (beside the link's target, not
    // the link) with the old mode, taken over by rename, the link kept and nothing left beside either.
    [SystemFact(Needs.Unix)]
    [UnsupportedOSPlatform("windows")]
    public void A_file_with_one_name_is_replaced_with_its_mode_and_owner_and_the_link_to_it_kept()
    {
        string real = Path.Combine(_folder, "real", "private.json");
        string link = Path.Combine(_folder, "link.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "an older and longer content");

        // Group write is one a umask takes away from a file made new; only a privileged run may give a file away.
        const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.GroupWrite;
        File.SetUnixFileMode(real, Mode);
        bool privileged = Environment.IsPrivilegedProcess;
        if (privileged)
        {
            SystemNeeds.Command("chown", "4321:4322", real);
        }

        File.CreateSymbolicLink(link, real);
        FileNode before = FileNode.Of(real);

        WholeFile.Replace(link, "new"u8);

        FileNode after = FileNode.Of(real);
        Assert.Equal("new", File.ReadAllText(real));
        Assert.False(after.SameAs(before));
        Assert.Equal(Mode, after.Mode);
        Assert.Equal(privileged ? (4321, 4322) : (before.Owner, before.Group), (after.Owner, after.Group));
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal(["private.json"], Directory.GetFileSystemEntries(Path.GetDirectoryName(real)!).Select(Path.GetFileName));
        Assert.DoesNotContain(link + WholeFile.TempSuffix, Directory.GetFileSystemEntries(_folder));
    }

    // Replaced by rename, the file is never seen half written: each read is the old content or the new.
    // (Windows refuses to rename over a file open for reading.)
    [SystemFact(Needs.Unix)]
    public async Task A_reader_never_sees_part_of_a_file_being_replaced()
    {
        string file = Path.Combine(_folder, "watched");
        byte[] shorter = new byte[64 * 1024];
        byte[] longer = new byte[160 * 1024];
        Array.Fill(shorter, (byte)'s');
        Array.Fill(longer, (byte)'l');
        File.WriteAllBytes(file, shorter);
        bool done = false;
        Task<int> reader = Task.Run(() =>
        {
            int reads = 0;
            while (!Volatile.Read(ref done) || reads == 0)
            {
                byte[] seen = File.ReadAllBytes(file);
                Assert.True(seen.AsSpan().SequenceEqual(shorter) || seen.AsSpan().SequenceEqual(longer), "read " + seen.Length + " bytes");
                reads++;
            }

            return reads;
        });

        for (int i = 0; i < 200; i++)
        {
            WholeFile.Replace(file, i % 2 == 0 ? longer : shorter);
        }

        Volatile.Write(ref done, true);
        Assert.True(await reader > 0);
        Assert.False(File.Exists(WholeFile.TempPathOf(file)));
    }

    // A replace that fails at any step leaves the file as it was, the same file, with nothing beside it.
    [Theory]
    [InlineData("create")]
    [InlineData("write")]
    [InlineData("flush")]
    [InlineData("rename")]
    public void A_replace_failing_at_any_step_leaves_the_old_content(string failing)
    {
        string file = Path.Combine(_folder, "kept.json");
        File.WriteAllText(file, "old");
        FileNode before = FileNode.Of(file);
        var steps = new List<string>();
        WholeFile.BeforeStep = (step, path) =>
        {
            steps.Add(step);
            if (step == failing)
            {
                throw new IOException("no room left");
            }
        };
        try
        {
            Assert.Throws<IOException>(() => WholeFile.Replace(file, "new and longer"u8));
        }
        finally
        {
            WholeFile.BeforeStep = null;
        }

        Assert.Contains(failing, steps);
        Assert.Equal("old", File.ReadAllText(file));
        Assert.True(FileNode.Of(file).SameAs(before));
        Assert.False(File.Exists(WholeFile.TempPathOf(file)));
    }

    // A file with other names is written in place: every name sees the content, the mode and the link kept.
    [SystemFact(Needs.Unix)]
    [UnsupportedOSPlatform("windows")]
    public void A_file_with_another_name_is_written_in_place_keeping_its_mode_and_the_link_to_it()
    {
        string file = Path.Combine(_folder, "private.json");
        string other = Path.Combine(_folder, "other-name.json");
        string link = Path.Combine(_folder, "link.json");
        File.WriteAllText(file, "an older and longer content");
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        SystemNeeds.MakeHardLink(file, other);
        File.CreateSymbolicLink(link, file);
        FileNode before = FileNode.Of(file);

        WholeFile.Replace(link, "new"u8);

        Assert.True(FileNode.Of(file).SameAs(before));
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

        WholeFile.Replace(pipe, "whole"u8);

        Assert.Equal("whole"u8.ToArray(), await reader);
        Assert.Equal(FileKind.Special, FileNode.Of(pipe).Kind);
    }

    // A device is written as it is, never replaced: one that takes nothing throws, and stays a device.
    [SystemFact(Needs.DevFull)]
    public void A_device_is_written_as_it_is()
    {
        string link = Path.Combine(_folder, "full-link");
        File.CreateSymbolicLink(link, "/dev/full");

        Assert.Throws<IOException>(() => WholeFile.Replace("/dev/full", "x"u8));
        Assert.Throws<IOException>(() => WholeFile.Replace(link, "x"u8));
        WholeFile.Replace(Path.Combine(_folder, "null-link"), "x"u8);

        Assert.Equal(FileKind.Special, FileNode.Of("/dev/full").Kind);
        Assert.Equal("/dev/full", new FileInfo(link).LinkTarget);
        Assert.Equal("/dev/null", new FileInfo(Path.Combine(_folder, "null-link")).LinkTarget);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_folder), p => p.EndsWith(WholeFile.TempSuffix, StringComparison.Ordinal));
    }
}
