using System;
using System.IO;
using Xunit;

namespace Engine.Tests.Platform;

public sealed class WholeFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "whole-file-" + Guid.NewGuid().ToString("N"));

    public WholeFileTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "empty"), string.Empty);
        File.CreateSymbolicLink(Path.Combine(_folder, "null-link"), "/dev/null");
        File.CreateSymbolicLink(Path.Combine(_folder, "file-link"), Path.Combine(_folder, "empty"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // An empty plain file reads like a device (no length), but only a device or a pipe is special.
    [Theory]
    [InlineData("/dev/null", true)]
    [InlineData("{f}/null-link", true)]
    [InlineData("{f}/empty", false)]
    [InlineData("{f}/file-link", false)]
    [InlineData("{f}", false)]
    [InlineData("{f}/missing", false)]
    public void Only_devices_and_pipes_are_special(string path, bool special)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Equal(special, WholeFile.IsSpecial(path.Replace("{f}", _folder, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_temporary_file_beside_a_target_is_new_and_never_one_that_is_there()
    {
        string target = Path.Combine(_folder, "run.jsonl");
        File.WriteAllText(target + ".tmp", "somebody's");

        using FileStream first = WholeFile.CreateBeside(target, out string a);
        using FileStream second = WholeFile.CreateBeside(target, out string b);

        Assert.NotEqual(a, b);
        Assert.All([a, b], path => Assert.Equal(_folder, Path.GetDirectoryName(path)));
        Assert.All([a, b], path => Assert.EndsWith(".tmp", path, StringComparison.Ordinal));
        Assert.Equal("somebody's", File.ReadAllText(target + ".tmp"));
        Assert.False(File.Exists(target));
    }
}
