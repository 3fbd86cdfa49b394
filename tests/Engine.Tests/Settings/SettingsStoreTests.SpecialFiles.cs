/*
 * Puts a pipe, a link to a device, or a folder where the store expects its file or its temporary
 * file, then loads and saves against a time limit. Each row gives the place, the kind, a piece of
 * the first log line and the number of errors the save adds. At the file's own path each kind
 * makes the save fail; at the temporary path just the folder does.
 */
using System;
using System.IO;
using System.Threading.Tasks;
using Engine.Tests.Platform;
using Xunit;

namespace Engine.Tests.Settings;

// What is not a plain file at the file's path or its temporary file's: never opened (a pipe with no writer
// would block for ever, a device read on would never end), never replaced.
public sealed partial class SettingsStoreTests
{
    private const string NotPlain = "is a device, a pipe or a socket, not a plain file";

    [SystemTheory(Needs.Unix)]
    [InlineData("file", "pipe", NotPlain, 1)]
    [InlineData("file", "/dev/zero", NotPlain, 1)]
    [InlineData("file", "/dev/null", NotPlain, 1)]
    [InlineData("file", "folder", "is a folder, not a plain file", 1)]
    [InlineData("temp", "pipe", "; kept as '", 0)]
    [InlineData("temp", "/dev/zero", "; kept as '", 0)]
    [InlineData("temp", "/dev/null", "; kept as '", 0)]
    [InlineData("temp", "folder", "; kept as '", 1)]
    public void WhatIsNotAPlainFileIsNeverReadNorReplaced(string at, string kind, string loadLine, int saveErrors)
    {
        string special = at == "file" ? _path : TempPath;
        if (at == "temp")
        {
            // Damaged, so that the temporary file would be the save if it were one.
            File.WriteAllText(_path, "{\"version\": 1, \"val");
        }

        switch (kind)
        {
            case "pipe":
                SystemNeeds.MakePipe(special);
                break;
            case "folder":
                Directory.CreateDirectory(special);
                File.WriteAllText(Path.Combine(special, "inside"), "kept");
                break;
            default:
                // Here the kind is itself the device's path, so the link points straight at it.
                File.CreateSymbolicLink(special, kind);
                break;
        }

        using var log = new LogCapture();
        var store = new SettingsStore(_path);
        // Run on another thread, so that an open that blocks fails the test after ten seconds
        // instead of hanging the whole run.
        Task run = Task.Run(() =>
        {
            Assert.False(store.HasKey("a"));
            store.SetInt("a", 1);
            store.Save();
        });

        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), "the load or the save of '" + special + "' did not finish");
        // The load logs one error and a failing save one more: a pipe at the temporary path gives
        // 1 + 0, a folder there 1 + 1.
        Assert.Equal(1 + saveErrors, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogType.Error, l.Type));
        Assert.Contains(_path, log.Lines[0].Message, StringComparison.Ordinal);
        Assert.Contains(loadLine, log.Lines[0].Message, StringComparison.Ordinal);
        // The lines are counted before this, as the new store does a load of its own that may log
        // again.
        Assert.Equal(saveErrors == 0 ? 1 : 0, new SettingsStore(_path).GetInt("a"));
        if (at == "file" || kind == "folder")
        {
            // Still there as it was.
            switch (kind)
            {
                case "pipe":
                    Assert.Equal(FileKind.Special, FileNode.OfEntry(special).Kind);
                    break;
                case "folder":
                    Assert.Equal("kept", File.ReadAllText(Path.Combine(special, "inside")));
                    break;
                default:
                    Assert.Equal(kind, new FileInfo(special).LinkTarget);
                    break;
            }
        }

        if (at == "temp")
        {
            // The damaged text was moved aside unchanged, although the temporary path was blocked.
            Assert.Equal("{\"version\": 1, \"val", File.ReadAllText(_path + ".damaged"));
        }
    }
}
