using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading.Tasks;
using Engine.Tests.Platform;
using Xunit;

namespace Engine.Tests.Settings;

// Two runs on one save folder: their loads and saves take turns through the folder's lock.
public sealed partial class SettingsStoreTests
{
    private const int ChildSaves = 150;
    private static readonly TimeSpan s_childBound = TimeSpan.FromSeconds(120);

    // Two processes saving while a third loads: no save fails for the other's, no load sees part of a save
    // or takes the file for damaged, and the last save is what stays. With a second name the file is
    // written in place, which only the lock keeps from being read half written.
    [SystemTheory(Needs.Unix)]
    [InlineData(false)]
    [InlineData(true)]
    public void RunsSavingAndLoadingOnOneFolderTakeTurns(bool otherName)
    {
        var first = new SettingsStore(_path);
        first.SetInt("n", 0);
        first.Save();
        if (otherName)
        {
            SystemNeeds.MakeHardLink(_path, Path.Combine(_folder, "other-name.json"));
        }

        using Process loader = StartChild("load", _path);
        Assert.Equal("ready", loader.StandardOutput.ReadLine());
        using Process saverA = StartChild("save", _path, "A", ChildSaves.ToString(CultureInfo.InvariantCulture));
        using Process saverB = StartChild("save", _path, "B", ChildSaves.ToString(CultureInfo.InvariantCulture));
        Task<string> errorsA = saverA.StandardError.ReadToEndAsync();
        Task<string> errorsB = saverB.StandardError.ReadToEndAsync();
        Task<string> loaderErrors = loader.StandardError.ReadToEndAsync();

        Assert.True(saverA.WaitForExit(s_childBound) && saverB.WaitForExit(s_childBound), "the saves did not end");
        loader.StandardInput.Close();
        Assert.True(loader.WaitForExit(s_childBound), "the loads did not end");
        string summary = loader.StandardOutput.ReadToEnd();

        Assert.Equal(string.Empty, errorsA.Result + errorsB.Result + loaderErrors.Result);
        Assert.Equal([0, 0, 0], new[] { saverA.ExitCode, saverB.ExitCode, loader.ExitCode });

        // The loads overlapped the saves: they saw more than the first file.
        string[] counts = summary.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(int.Parse(counts[3], CultureInfo.InvariantCulture) > 1, summary);

        using var log = new LogCapture();
        var last = new SettingsStore(_path);
        Assert.Equal(ChildSaves, last.GetInt("n"));
        Assert.Contains(last.GetString("who"), new[] { "A", "B" });
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(TempPath));
        if (otherName)
        {
            Assert.Equal(File.ReadAllBytes(_path), File.ReadAllBytes(Path.Combine(_folder, "other-name.json")));
        }
    }

    // Another run that keeps the folder past the wait: the save is one error and keeps its values for later,
    // the load reads anyway, and neither changes what is on disk.
    [SystemFact(Needs.Unix)]
    public void ARunHoldingTheFolderPastTheWaitDelaysTheSaveWithOneError()
    {
        var first = new SettingsStore(_path);
        first.SetInt("a", 1);
        first.Save();
        byte[] saved = File.ReadAllBytes(_path);
        var store = new SettingsStore(_path, TimeSpan.FromMilliseconds(50));
        store.SetInt("a", 2);

        using (FolderLock? other = FolderLock.Take(_folder, TimeSpan.Zero))
        {
            Assert.NotNull(other);
            using var log = new LogCapture();
            store.Save();
            Assert.Equal(1, new SettingsStore(_path, TimeSpan.FromMilliseconds(50)).GetInt("a"));

            var line = Assert.Single(log.Lines);
            Assert.Equal(LogType.Error, line.Type);
            Assert.Contains("another run kept its folder locked", line.Message, StringComparison.Ordinal);
            Assert.Equal(saved, File.ReadAllBytes(_path));
        }

        store.Save();
        Assert.Equal(2, new SettingsStore(_path).GetInt("a"));
    }

    private static Process StartChild(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SettingsChild.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }
}
