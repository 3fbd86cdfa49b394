using System;
using System.IO;
using Engine.Tests.Platform;
using Xunit;

namespace Engine.Tests.Settings;

// The store works in the folder its walk held: what is put in the way of the path later is not followed.
public sealed partial class SettingsStoreTests
{
    // Each row: what is done after the walk, before the store first loads (or saves), and whether a
    // save then lands in the folder walked. Another's file is outside it ("elsewhere"), never written or read.
    [SystemTheory(Needs.Unix)]
    [InlineData("link at the name", false)]
    [InlineData("link at the name before the first save", false)]
    [InlineData("folder swapped for a link", true)]
    [InlineData("missing folder made as a link", false)]
    public void What_is_put_in_the_way_after_the_walk_is_not_followed(string planted, bool savedInTheFolderWalked)
    {
        string save = Path.Combine(_folder, "save");
        string elsewhere = Path.Combine(_folder, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string secret = Path.Combine(elsewhere, "secret.json");
        const string Secret = "{\"version\":1,\"values\":{\"secret\":{\"string\":\"kept\"}}}\n";
        File.WriteAllText(secret, Secret);
        if (!planted.StartsWith("missing", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(save);
        }

        using PathWalk walk = PathWalk.Of(Path.Combine(save, "settings.json"));
        var store = new SettingsStore(walk);
        switch (planted)
        {
            case "folder swapped for a link":
                Directory.Move(save, save + ".walked");
                File.CreateSymbolicLink(save, elsewhere);
                break;
            case "missing folder made as a link":
                File.CreateSymbolicLink(save, elsewhere);
                break;
            default:
                File.CreateSymbolicLink(Path.Combine(save, "settings.json"), secret);
                break;
        }

        using var log = new LogCapture();
        if (planted.EndsWith("first save", StringComparison.Ordinal))
        {
            // Loaded before the link is there; the first save finds it.
            File.Delete(Path.Combine(save, "settings.json"));
            Assert.Equal(0, store.GetInt("n"));
            File.CreateSymbolicLink(Path.Combine(save, "settings.json"), secret);
        }

        for (int n = 1; n <= 2; n++)
        {
            store.SetInt("n", n);
            store.Save();
        }

        Assert.Equal(Secret, File.ReadAllText(secret));
        Assert.Equal(secret, Assert.Single(Directory.GetFileSystemEntries(elsewhere)));
        Assert.Equal(2, store.GetInt("n"));
        Assert.Equal(string.Empty, store.GetString("secret"));
        if (savedInTheFolderWalked)
        {
            Assert.Empty(log.Lines);
            Assert.Equal(2, new SettingsStore(Path.Combine(save + ".walked", "settings.json")).GetInt("n"));
        }
        else
        {
            // One error, whatever the saves after: the values stay in memory.
            (string message, LogType type) = Assert.Single(log.Lines);
            Assert.Equal(LogType.Error, type);
            Assert.Contains("the settings are kept in memory only, for the rest of the run.", message, StringComparison.Ordinal);
        }
    }

    // A deleted file's inode is given to the next file made, which may be another user's: the same inode
    // with another owner is not the file walked. Here the file itself is given away, which looks the same.
    [SystemFact(Needs.Unix | Needs.Root)]
    public void The_file_walked_with_another_owner_now_is_not_read_or_written()
    {
        const string Theirs = "{\"version\":1,\"values\":{\"theirs\":{\"int\":1}}}\n";
        File.WriteAllText(_path, Theirs);
        using PathWalk walk = PathWalk.Of(_path);
        var store = new SettingsStore(walk);
        SystemNeeds.Command("chown", "65534", _path);

        using var log = new LogCapture();
        store.SetInt("n", 1);
        store.Save();

        Assert.Equal(0, store.GetInt("theirs"));
        Assert.Equal(Theirs, File.ReadAllText(_path));
        Assert.Contains("is another file now than the one that was checked", Assert.Single(log.Lines).Message, StringComparison.Ordinal);
    }
}
