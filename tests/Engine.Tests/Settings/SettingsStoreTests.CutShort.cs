using System;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using Engine.Tests.Platform;
using Microsoft.Win32.SafeHandles;
using Xunit;

namespace Engine.Tests.Settings;

// Saves that fail or are cut short at every step the file writer takes, with a single-name file and with one
// that has a second name: the file or its temporary file must hold the last whole save whatever happened.
public sealed partial class SettingsStoreTests
{
    private const int TextLength = 3000;

    // Every step of a first save, then every step of a second save after it, failing (the save goes on to its
    // error) and cut short (the folder as it stood before that step, as a crash there leaves it). A run that
    // restarts on either loads a whole save no older than the one before, and the store finishes on its own.
    [SystemTheory(Needs.Unix)]
    [InlineData(false)]
    [InlineData(true)]
    public void SavesFailingOrCutShortAtAnyStepLeaveTheLastWholeSave(bool otherName)
    {
        ILogHandler handler = Log.Handler;
        Log.Handler = SilentLogHandler.Instance;
        try
        {
            bool firstFailed = true;
            for (int first = 1; firstFailed; first++)
            {
                bool secondFailed = true;
                for (int second = 1; secondFailed; second++)
                {
                    (firstFailed, secondFailed) = SaveTwiceFailing(Path.Combine(_folder, first + "-" + second), otherName, first, second);
                }
            }
        }
        finally
        {
            Log.Handler = handler;
        }
    }

    // A damaged file that cannot be written, beside a whole temporary save: the values come from it, and
    // a save that cannot make the file whole keeps the temporary file for the next run.
    [SystemTheory(Needs.Unix)]
    [InlineData(false)]
    [InlineData(true)]
    public void ATemporarySaveStaysWhileTheDamagedFileCannotBeWritten(bool otherName)
    {
        string save = Path.Combine(_folder, "save");
        string file = Path.Combine(save, "settings.json");
        Directory.CreateDirectory(save);
        var earlier = new SettingsStore(file);
        Fill(earlier, 1);
        earlier.Save();
        File.Copy(file, file + ".tmp");
        File.WriteAllText(file, "{\"version\": 1, \"val");
        if (otherName)
        {
            SystemNeeds.MakeHardLink(file, Path.Combine(_folder, "other-name.json"));
        }

        // Every step that would change the file itself fails.
        WholeFile.BeforeStep = (step, path) =>
        {
            if (path == file)
            {
                throw new IOException("read-only file");
            }
        };
        try
        {
            var store = new SettingsStore(file);
            using (var log = new LogCapture())
            {
                Assert.Equal(1, ReadVersion(store));
                Assert.Equal(LogType.Warning, Assert.Single(log.Lines).Type);
            }

            Fill(store, 2);
            using (var log = new LogCapture())
            {
                store.Save();
                Assert.Equal(LogType.Error, Assert.Single(log.Lines).Type);
            }
        }
        finally
        {
            WholeFile.BeforeStep = null;
        }

        Assert.Equal(1, VersionAfterRestart(save, otherName));
    }

    // Returns whether each save met its failing step (false: it had fewer steps and finished).
    private (bool FirstFailed, bool SecondFailed) SaveTwiceFailing(string root, bool otherName, int first, int second)
    {
        string save = Path.Combine(root, "save");
        string file = Path.Combine(save, "settings.json");
        string other = Path.Combine(root, "other-name.json");
        Directory.CreateDirectory(save);
        var start = new SettingsStore(file);
        Fill(start, 0);
        start.Save();
        if (otherName)
        {
            SystemNeeds.MakeHardLink(file, other);
        }

        var store = new SettingsStore(file);
        Fill(store, 1);
        bool firstFailed = SaveFailingAt(store, first, save, Path.Combine(root, "cut-1"));
        string at = (otherName ? "two names" : "one name") + ", first save failing at step " + first;
        if (firstFailed)
        {
            Assert.InRange(VersionAfterRestart(Path.Combine(root, "cut-1"), otherName), 0, 1);
        }

        int afterFirst = VersionAfterRestart(CopyFolder(save, Path.Combine(root, "failed-1")), otherName);
        Assert.True(firstFailed ? afterFirst <= 1 : afterFirst == 1, at + ": " + afterFirst);

        Fill(store, 2);
        bool secondFailed = SaveFailingAt(store, second, save, Path.Combine(root, "cut-2"));
        at += ", second at step " + second;
        if (secondFailed)
        {
            int cut = VersionAfterRestart(Path.Combine(root, "cut-2"), otherName);
            Assert.True(cut >= afterFirst && cut <= 2, at + ", cut short: " + cut + " after " + afterFirst);
        }

        int afterSecond = VersionAfterRestart(CopyFolder(save, Path.Combine(root, "failed-2")), otherName);
        Assert.True(afterSecond >= afterFirst && (secondFailed || afterSecond == 2), at + ": " + afterSecond + " after " + afterFirst);

        // Once nothing fails, the store finishes by itself, and a second name still sees the file.
        using (var log = new LogCapture())
        {
            store.Save();
            Assert.Empty(log.Lines);
        }

        Assert.Equal(2, ReadVersion(new SettingsStore(file)));
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(save).Select(Path.GetFileName));
        if (otherName)
        {
            Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(other));
        }

        return (firstFailed, secondFailed);
    }

    // Fails the nth step of the save, after copying the folder as it stands before that step.
    private static bool SaveFailingAt(SettingsStore store, int failing, string save, string cutShort)
    {
        int steps = 0;
        WholeFile.BeforeStep = (step, path) =>
        {
            if (++steps == failing)
            {
                CopyFolder(save, cutShort);
                throw new IOException("no room left before '" + step + "' of '" + path + "'");
            }
        };
        try
        {
            using var log = new LogCapture();
            store.Save();
            // One error at most: a leftover temporary file that cannot be deleted fails no save.
            bool failed = steps >= failing;
            Assert.InRange(log.Lines.Count, 0, failed ? 1 : 0);
            Assert.All(log.Lines, l => Assert.Equal(LogType.Error, l.Type));
            return failed;
        }
        finally
        {
            WholeFile.BeforeStep = null;
        }
    }

    // The version a run started on the folder loads, with no error; a second run then loads it without a word.
    private static int VersionAfterRestart(string save, bool otherName)
    {
        string file = Path.Combine(save, "settings.json");
        if (otherName)
        {
            SystemNeeds.MakeHardLink(file, save + ".other-name.json");
        }

        int version;
        using (var log = new LogCapture())
        {
            version = ReadVersion(new SettingsStore(file));
            Assert.DoesNotContain(log.Lines, l => l.Type != LogType.Warning);
        }

        using (var log = new LogCapture())
        {
            Assert.Equal(version, ReadVersion(new SettingsStore(file)));
            Assert.Empty(log.Lines);
        }

        Assert.False(File.Exists(file + ".damaged"));
        return version;
    }

    // Each version has its own values, and only the even ones a third key, so a mix of two is seen.
    private static void Fill(SettingsStore store, int version)
    {
        store.DeleteAll();
        store.SetInt("version", version);
        store.SetString("text", new string((char)('a' + version), TextLength));
        if (version % 2 == 0)
        {
            store.SetFloat("even", version);
        }
    }

    private static int ReadVersion(SettingsStore store)
    {
        int version = store.GetInt("version", -1);
        Assert.InRange(version, 0, 25);
        Assert.Equal(new string((char)('a' + version), TextLength), store.GetString("text"));
        Assert.Equal(version % 2 == 0, store.HasKey("even"));
        return version;
    }

    // Read through a descriptor of its own: .NET's file streams take a shared lock, which the writer's
    // unshared temporary file would refuse.
    private static string CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            int descriptor = Open(file, 0);
            if (descriptor < 0)
            {
                throw new IOException("open '" + file + "' failed (" + Marshal.GetLastPInvokeError() + ")");
            }

            using var source = new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read);
            using FileStream copy = File.Create(Path.Combine(to, Path.GetFileName(file)));
            source.CopyTo(copy);
        }

        return to;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
