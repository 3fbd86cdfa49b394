using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;

namespace Engine;

// The store's file on disk. The path is walked once (PathWalk), at the first load, or before the run
// by its caller; the folder the walk ended in is held for the store's life, and every read, make,
// rename and delete after is done in that folder, never by the path again: a link or a folder put in
// the way of the path later changes nothing. A link the path had then (the user's own, as the walk
// accepts) was followed once, so the folder held is the one of the file it led to. At the file's name
// the store takes only what was there then, what it last wrote, or another save of this user's (a plain
// file with one name that this user owns, as another run renames into place); anything else there was
// put by someone else: nothing is read from it or written into it, one error says so, and the values
// stay in memory for the rest of the run.
public sealed partial class SettingsStore
{
    private static readonly int s_user = SystemPath.EffectiveUser();

    // The walk of the path, given by the caller that checked it; made at the first load otherwise.
    private PathWalk? _walk;

    // Why the path could not be used; null while it can.
    private string? _walkProblem;

    // The folder held: the file's own, or the nearest that was there, with the folders still to make below it.
    private HeldFolder? _folder;
    private string[] _missing = [];

    // The file's name in its folder, and its full path (a link's target's) for messages.
    private string _name = string.Empty;
    private string _real = string.Empty;

    // What was at the name when walked, or what the store last wrote or read there.
    private FileNode _expected = FileNode.Missing;

    // Set once something else was found at the name: the line said, the values are kept in memory only.
    private bool _detached;

    private string TempName => _name + WholeFile.TempSuffix;

    private string TempPath => _real + WholeFile.TempSuffix;

    // The walk, made once; false, with _walkProblem, when the path cannot be used.
    private bool Attach()
    {
        if (_folder is not null)
        {
            return true;
        }

        if (_walkProblem is not null)
        {
            return false;
        }

        PathWalk walk = _walk ?? PathWalk.Of(_filePath);
        try
        {
            if (walk.Problem is { } problem)
            {
                _walkProblem = problem;
                return false;
            }

            _folder = walk.HoldFolder(out string[] rest);
            if (rest.Length == 0)
            {
                // The path ends at a folder ("save/settings.json/.."): no file is ever there.
                rest = [string.Empty];
            }

            _missing = rest[..^1];
            _name = rest[^1];
            _real = walk.Real;
            _expected = walk.Node;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _walkProblem = "cannot be followed (" + e.Message + ")";
            return false;
        }
        finally
        {
            if (_walk is null)
            {
                walk.Dispose();
            }

            _walk = null;
        }
    }

    // The folder that holds the file: the one held, gone down through the folders that were missing,
    // made with make. Null when one is still missing (or a file) and not to be made. A folder met there
    // that this user did not make, or a link, is refused (IOException), as it was not there when the path
    // was checked; so is a file there, when the folder is to be made.
    private HeldFolder? Reach(bool make)
    {
        while (_missing.Length > 0)
        {
            string part = _missing[0];
            FileNode entry = _folder!.Entry(part);
            HeldFolder next;
            if (entry.Kind == FileKind.Missing)
            {
                if (!make)
                {
                    return null;
                }

                next = _folder.MakeFolder(part);
            }
            else if (entry.Kind == FileKind.Folder && (s_user < 0 || entry.Owner == s_user))
            {
                next = _folder.EnterSame(part, entry, "'" + Path.Join(_folder.Path, part) + "' was put there by someone else after the save folder was checked");
            }
            else if (entry.Kind is FileKind.Regular or FileKind.Special && !make)
            {
                // No save can be below a file; each save says so.
                return null;
            }
            else
            {
                string path = Path.Join(_folder.Path, part);
                if (entry.Kind is FileKind.Regular or FileKind.Special)
                {
                    throw new IOException("'" + path + "' is a file, not a folder");
                }

                throw new PutInTheWayException(entry.Kind == FileKind.Folder
                    ? "'" + path + "' was made by someone else after the save folder was checked"
                    : "'" + path + "' was put there by someone else after the save folder was checked");
            }

            _folder.Dispose();
            _folder = next;
            _missing = _missing[1..];
        }

        return _folder;
    }

    // Called under _gate; returns the line to log, if any.
    private (LogType Type, string Message)? Load()
    {
        if (!Attach())
        {
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + _walkProblem + "; starting with empty settings and leaving it in place.");
        }

        HeldFolder? folder;
        try
        {
            folder = Reach(make: false);
        }
        catch (PutInTheWayException e)
        {
            return Detach(LogType.Error, "Settings file '" + _filePath + "' is not used: " + e.Message + "; the settings are kept in memory only, for the rest of the run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A save will say it too, if it still stands.
            return (LogType.Error, "Settings file '" + _filePath + "' cannot be reached (" + e.Message + "); starting with empty settings.");
        }

        if (folder is null)
        {
            // No save was ever made here: the folder is made by the first.
            return null;
        }

        // Without the lock (another run held it all the wait long) the files are read, never changed: a
        // save of that run may be under way.
        using FolderLock? held = folder.Lock(_folderWait);
        bool mayChange = held is not null;
        FileNode node = EntryOf(folder, _name);
        switch (node.Kind)
        {
            case FileKind.Missing:
                // No save was whole here yet (a first save cut short, or a damaged file kept aside): a leftover.
                _expected = FileNode.Missing;
                TryDeleteLeftover(folder, mayChange);
                return null;
            case FileKind.Regular when !IsOurs(node):
            case FileKind.Link:
                return Detach(LogType.Error, "Settings file " + Named() + " is not used: " + NotChecked(node)
                    + "; the settings are kept in memory only, for the rest of the run.");
            case FileKind.Regular:
                break;
            default:
                // Never opened: a pipe would block the load, a device would never end.
                _protectFile = true;
                return (LogType.Error, "Settings file " + Named() + " is " + KindPhrase(node.Kind)
                    + ", not a plain file; starting with empty settings and leaving it in place.");
        }

        string problem;
        try
        {
            if (ReadBounded(folder, _name, node, out problem) is { } bytes && TryParse(bytes, _values, out problem))
            {
                _expected = node;
                TryDeleteLeftover(folder, mayChange);
                return null;
            }
        }
        catch (PutInTheWayException e)
        {
            return Detach(LogType.Error, "Settings file " + Named() + " is not used: " + e.Message + "; the settings are kept in memory only, for the rest of the run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        _values.Clear();
        _expected = node;
        if (Recover(folder, node, mayChange, problem) is { } recovered)
        {
            return recovered;
        }

        string? asidePath = null;
        string? moveError = "another run kept its folder locked for " + Seconds(_folderWait);
        if (mayChange)
        {
            TryDelete(folder, TempName);
            asidePath = MoveAside(folder, out moveError);
        }

        if (asidePath is null)
        {
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + problem + " and could not be kept aside ("
                + moveError + "); starting with empty settings and leaving the file in place.");
        }

        // Nothing is left at the path, so the first save writes a good file even without changes.
        _expected = FileNode.Missing;
        _changeCount++;
        // An error, not a warning: the player's progress is gone from play until someone restores it.
        return (LogType.Error, "Settings file '" + _filePath + "' " + problem + "; kept as '" + asidePath
            + "', starting with empty settings.");
    }

    // Called under _gate with the file damaged: a save cut short while the file was written in place leaves
    // the whole save in the temporary file, flushed before the file was touched. Its values are taken and the
    // file made whole from it; a temporary file that is not a plain file of this user's reading well is no
    // save and is not used.
    private (LogType Type, string Message)? Recover(HeldFolder folder, FileNode node, bool mayChange, string problem)
    {
        FileNode temp = EntryOf(folder, TempName);
        if (!IsOwnTemp(temp))
        {
            return null;
        }

        byte[]? saved;
        try
        {
            saved = ReadBounded(folder, TempName, temp, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may be the only whole save: neither file is touched until it can be read.
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + problem + " and its temporary file '" + TempPath + "' cannot be read ("
                + e.Message + "); starting with empty settings and leaving both in place.");
        }

        if (saved is null || !TryParse(saved, _values, out _))
        {
            _values.Clear();
            return null;
        }

        if (!mayChange || !TryMakeWhole(folder, node, temp, saved))
        {
            // Both stay as they are: the next save makes the file whole first, or the next load recovers again.
            _changeCount++;
        }

        return (LogType.Warning, "Settings file '" + _filePath + "' was cut short by a save that did not finish; its values are taken from '" + TempPath + "'.");
    }

    // The file made whole from the whole save in its temporary file, which is gone once it is no longer the only copy.
    private bool TryMakeWhole(HeldFolder folder, FileNode node, FileNode temp, byte[] saved)
    {
        try
        {
            MakeWhole(folder, node, temp, saved);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void MakeWhole(HeldFolder folder, FileNode node, FileNode temp, byte[] saved)
    {
        if (HasOneName(node))
        {
            WholeFile.Step("rename", _real);
            folder.Rename(TempName, _name);
            _expected = temp;
            return;
        }

        // A failure here empties the file but leaves the temporary file whole.
        WriteInPlace(folder, node, saved);
        TryDelete(folder, TempName);
    }

    // Written into the file that is there, which must be the one found at the name.
    private void WriteInPlace(HeldFolder folder, FileNode node, byte[] content)
    {
        WholeFile.Step("open", _real);
        using FileStream stream = folder.Open(_name, FileAccess.Write, followLink: false, noBlock: true);
        if (FileNode.Of(stream.SafeFileHandle) is { IsKnown: true } opened && node.IsKnown && !opened.SameAs(node))
        {
            throw new PutInTheWayException("'" + _real + "' is another file now than the one that was checked");
        }

        WholeFile.WriteInPlace(stream, _real, content);
        _expected = node;
    }

    private void TryDeleteLeftover(HeldFolder folder, bool mayChange)
    {
        // A save will report the path if it is still in the way.
        if (mayChange)
        {
            TryDelete(folder, TempName);
        }
    }

    private void TryDelete(HeldFolder folder, string name)
    {
        try
        {
            if (folder.Entry(name).Kind != FileKind.Missing)
            {
                WholeFile.Step("delete", Path.Join(folder.Path, name));
                folder.Delete(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private string? MoveAside(HeldFolder folder, out string? error)
    {
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                string aside = attempt == 0
                    ? _name + ".damaged"
                    : _name + ".damaged." + attempt.ToString(CultureInfo.InvariantCulture);
                if (folder.Entry(aside).Kind != FileKind.Missing)
                {
                    continue;
                }

                folder.RenameToFree(_name, aside);
                error = null;
                return _real[..^_name.Length] + aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // The whole file, or null when it is larger than any save: read no further than one byte past the bound,
    // whatever the file says of its length. Opened without following a link or waiting at a pipe, and only
    // when it is the file found at the name. Throws what reading threw.
    private static byte[]? ReadBounded(HeldFolder folder, string name, FileNode node, out string problem)
    {
        using FileStream stream = folder.Open(name, FileAccess.Read, followLink: false, noBlock: true);
        if (FileNode.Of(stream.SafeFileHandle) is { IsKnown: true } opened && node.IsKnown && !opened.SameAs(node))
        {
            throw new PutInTheWayException("'" + Path.Join(folder.Path, name) + "' is another file now than the one that was checked");
        }

        long length = stream.CanSeek ? stream.Length : 0;
        byte[] buffer = new byte[(int)Math.Clamp(length + 1, 4096, MostBytes + 1L)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > MostBytes)
                {
                    problem = "is larger than " + MostBytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than any save";
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MostBytes + 1L));
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        problem = string.Empty;
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private static bool IsWholeSave(byte[]? bytes) => bytes is not null && TryParse(bytes, new Dictionary<string, Value>(StringComparer.Ordinal), out _);

    private static bool ReadsWell(HeldFolder folder, string name, FileNode node)
    {
        try
        {
            return IsWholeSave(ReadBounded(folder, name, node, out _));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Returns the error to log, or null once the save is on disk. The temporary file is deleted only while
    // the file reads well (or holds no save yet), so at every step the file or the temporary file holds the
    // last whole save.
    private string? WriteKeepingAWholeCopy(byte[] content)
    {
        if (content.Length > MostBytes)
        {
            return "Settings not saved to '" + _filePath + "': the save takes " + content.Length.ToString(CultureInfo.InvariantCulture)
                + " bytes, more than the " + MostBytes.ToString(CultureInfo.InvariantCulture) + " a settings file may hold.";
        }

        if (_detached)
        {
            // Said once, when found: the values stay in memory.
            return null;
        }

        if (!Attach())
        {
            return "Settings not saved: '" + _filePath + "' " + _walkProblem + ".";
        }

        try
        {
            HeldFolder folder = Reach(make: true)!;
            using FolderLock? held = folder.Lock(_folderWait);
            if (held is null)
            {
                return "Settings not saved to '" + _filePath + "': another run kept its folder locked for " + Seconds(_folderWait)
                    + "; the values are kept for a later save.";
            }

            FileNode node = EntryOf(folder, _name);
            if (node.Kind == FileKind.Link || (node.Kind == FileKind.Regular && !IsOurs(node)))
            {
                _detached = true;
                return "Settings not saved to " + Named() + ": " + NotChecked(node) + "; the settings are kept in memory only, for the rest of the run.";
            }

            if (node.Kind is not (FileKind.Regular or FileKind.Missing))
            {
                return "Settings not saved to " + Named() + ": it is " + KindPhrase(node.Kind) + ", not a plain file, so it is not replaced.";
            }

            // A save cut short may have left the only whole copy in the temporary file, which this save is
            // about to reuse: the file is made whole from it first. Failing (or unreadable), both stay for the next try.
            FileNode temp = EntryOf(folder, TempName);
            if (node.Kind == FileKind.Regular && IsOwnTemp(temp) && !ReadsWell(folder, _name, node)
                && ReadBounded(folder, TempName, temp, out _) is { } saved && IsWholeSave(saved))
            {
                MakeWhole(folder, node, temp, saved);
                node = EntryOf(folder, _name);
            }

            if (node.Kind == FileKind.Missing || HasOneName(node))
            {
                // The file reads well or holds no save: its temporary file is a leftover. A failure deletes the new one.
                ReplaceByRename(folder, content, node);
                return null;
            }

            // Other names see the file written in place, which is not whole while it is written: the whole
            // save is flushed into the temporary file first and kept there until the file is flushed too.
            WriteTemp(folder, content, node);
            WriteInPlace(folder, node, content);
            TryDelete(folder, TempName);
            return null;
        }
        catch (PutInTheWayException e)
        {
            _detached = true;
            return "Settings not saved to '" + _filePath + "': " + e.Message + "; the settings are kept in memory only, for the rest of the run.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Settings not saved to '" + _filePath + "': " + e.Message;
        }
    }

    // The save made new beside the file, then renamed over it; the file it was is what the store takes at the name from then on.
    private void ReplaceByRename(HeldFolder folder, byte[] content, FileNode like)
    {
        FileNode made = WriteTemp(folder, content, like);
        try
        {
            WholeFile.Step("rename", _real);
            folder.Rename(TempName, _name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(folder, TempName);
            throw;
        }

        _expected = made;
    }

    // The temporary file made new (a leftover removed first), with the mode and owner of the file, written and flushed.
    private FileNode WriteTemp(HeldFolder folder, byte[] content, FileNode like)
    {
        if (folder.Entry(TempName).Kind != FileKind.Missing)
        {
            WholeFile.Step("delete", TempPath);
            folder.Delete(TempName);
        }

        WholeFile.Step("create", TempPath);
        try
        {
            using FileStream stream = folder.CreateNew(TempName, WholeFile.NewModeLike(like));
            WholeFile.WriteInto(stream, TempPath, content, like);
            return FileNode.Of(stream.SafeFileHandle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(folder, TempName);
            throw;
        }
    }

    // The values stay in memory from now on; the line says why.
    private (LogType Type, string Message) Detach(LogType type, string message)
    {
        _detached = true;
        return (type, message);
    }

    // What the save takes at the file's name: what it found or wrote there, or another save of this user's.
    // A file deleted gives its inode to the next one made, which may be another user's: the owner is
    // compared too. Where the system cannot say what a file is (EntryOf), there is nothing to compare: it is taken.
    private bool IsOurs(FileNode node)
        => (node.SameAs(_expected) && node.Owner == _expected.Owner) || (HasOneName(node) && (s_user < 0 || node.Owner == s_user))
            || (node.Inode == 0 && node.Links == 0);

    // A temporary file is only ever this user's own save.
    private static bool IsOwnTemp(FileNode node) => HasOneName(node) && (s_user < 0 || node.Owner == s_user);

    private string NotChecked(FileNode node) => node.Kind == FileKind.Link
        ? "'" + _real + "' is a symbolic link now, not the file that was checked"
        : "'" + _real + "' is another file now than the one that was checked (someone else put it there)";

    // Where the system cannot say what is there (an old C library, a filter that refuses the call), a file
    // or a folder as .NET sees it, its number of names unknown (so it is written in place, never replaced).
    private static FileNode EntryOf(HeldFolder folder, string name)
    {
        FileNode node = folder.Entry(name);
        if (node.Kind != FileKind.Unknown)
        {
            return node;
        }

        string path = Path.Join(folder.Path, name);
        FileKind kind = File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        return node with { Kind = kind, Links = 0 };
    }

    private static bool HasOneName(FileNode node) => node.Kind == FileKind.Regular && node.Links == 1;

    private static string KindPhrase(FileKind kind) => kind == FileKind.Folder ? "a folder" : "a device, a pipe or a socket";

    private string Named() => _real == _filePath ? "'" + _filePath + "'" : "'" + _filePath + "' (leading to '" + _real + "')";

    private static string Seconds(TimeSpan wait) => wait.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
