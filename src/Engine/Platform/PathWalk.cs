using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

/// <summary>
/// One walk of a path, kept for what is done with it afterwards, so that what was checked is what is
/// opened. The walk holds the folder it ended in (<see cref="HeldFolder"/>): each part is looked up in
/// the folder before it, links are read and followed by the walk itself, and every later open, make or
/// rename is done in that folder, never through a link the walk did not accept. A link in a shared
/// sticky folder (as /tmp) that another user made is not followed, whatever the system's own setting:
/// a planted link would lead a privileged run into someone else's file. A file that was there is
/// opened without following a last link and must be the file that was checked; one that was missing is
/// made exclusively, failing on anything there then, a link included; missing folders are made without
/// following a link in their place, and one that someone else made meanwhile is refused. The system's
/// own links to open files (/proc/PID/fd/N, so /dev/stdin and /dev/fd/N) lead to pipes and sockets that
/// have no name: those are opened as the system opens them, and known by the identity of what they lead to.
/// </summary>
public sealed class PathWalk : IDisposable
{
    private const int MostLinks = 40;

    // rw-rw-rw- less the user's umask, as .NET makes a file.
    private const UnixFileMode NewFileMode = (UnixFileMode)0x1B6;

    // The folder the entry is in; null when the walk failed.
    private HeldFolder? _folder;

    // The parts below the folder: the entry's name, or what is missing of the path and then the file's name.
    private readonly string[] _rest;

    // The last part is a link of the system's own to an open file, followed as the system follows it.
    private readonly bool _descriptor;

    private PathWalk(string given, string? problem, string real, FileNode node, HeldFolder? folder, FileNode folderNode, string[] rest, bool descriptor, string? fileAbove, (string Path, int Owner)? linkByAnother)
    {
        Given = given;
        Problem = problem;
        Real = real;
        Node = node;
        _folder = folder;
        FolderPath = folder?.Path ?? given;
        Folder = folderNode;
        _rest = rest;
        _descriptor = descriptor;
        FileAbove = fileAbove;
        LinkByAnother = linkByAnother?.Path;
        LinkByAnotherOwner = linkByAnother?.Owner ?? -1;
        EndsInSeparator = given.EndsWith('/') || given.EndsWith(Path.DirectorySeparatorChar) || given is "." or ".."
            || given.EndsWith("/.", StringComparison.Ordinal) || given.EndsWith("/..", StringComparison.Ordinal);
    }

    /// <summary>The path as given.</summary>
    public string Given { get; }

    /// <summary>Why the system would refuse to walk the path, as a phrase that follows it in a message; null when it walks.</summary>
    public string? Problem { get; }

    /// <summary>The full path where the walk leads: the part that is there with every link followed, then the missing rest as written.</summary>
    public string Real { get; }

    /// <summary>What is at the end, links followed; <see cref="FileKind.Missing"/> when nothing is.</summary>
    public FileNode Node { get; }

    /// <summary>The folder the walk ended in: the entry's own, or the nearest that is there of a path partly missing.</summary>
    public FileNode Folder { get; }

    /// <summary>The full path of <see cref="Folder"/>.</summary>
    public string FolderPath { get; }

    /// <summary>What lies below <see cref="Folder"/>, parts joined with '/': the entry's name, or the missing parts and the file's.</summary>
    public string Rest => string.Join('/', _rest);

    /// <summary>A file met before the end of the path, which nothing can lie below; null when none was.</summary>
    public string? FileAbove { get; }

    /// <summary>The first link on the way that a user other than this one and root made; null when none was.</summary>
    public string? LinkByAnother { get; }

    /// <summary>The user who made <see cref="LinkByAnother"/>; -1 when there is none.</summary>
    public int LinkByAnotherOwner { get; }

    /// <summary>Whether the path as given names a folder: it ends in a separator, "." or "..".</summary>
    public bool EndsInSeparator { get; }

    /// <summary>Whether the end is a link of the system's own to an open file (/dev/fd/N, /proc/self/fd/N), opened as the system opens it.</summary>
    public bool IsDescriptor => _descriptor;

    /// <summary>Walks <paramref name="path"/>. Never throws for what the path names: a walk that fails says so in <see cref="Problem"/>.</summary>
    public static PathWalk Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return Failed(path, "is not a valid path");
        }

        try
        {
            return Walk(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without the calls: the folders are held by their paths.
            HeldFolder.CallsMissing = true;
            return Walk(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed(path, "cannot be followed (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Whether <paramref name="other"/> ends at the same file (both there and known, not a device or a
    /// pipe, which take several writers) or the same entry of the same folder, however the two paths reach them.
    /// </summary>
    public bool SameFileAs(PathWalk other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return (Node.Kind != FileKind.Special && Node.SameAs(other.Node)) || Names(other.Folder, other.Rest);
    }

    /// <summary>Whether the walk ends at the entry <paramref name="rest"/> of the folder <paramref name="folder"/> (by the folder's identity).</summary>
    public bool Names(FileNode folder, string rest)
        => Folder.SameAs(folder) && string.Equals(Rest, rest, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>
    /// The entry beside the end named after it with <paramref name="suffix"/> ("a.png.tmp"): itself (a
    /// link as a link), or with <paramref name="follow"/> what it leads to; missing when its folder is.
    /// </summary>
    public FileNode Beside(string suffix, bool follow = false)
        => _folder is not null && _rest.Length == 1 && !_descriptor ? _folder.Entry(_rest[0] + suffix, follow) : FileNode.Missing;

    /// <summary>
    /// The folder the end is in, held apart from the walk, with the parts below it (<see cref="Rest"/>):
    /// what a user of the path for longer than the walk (the settings store) works in.
    /// </summary>
    public HeldFolder HoldFolder(out string[] rest)
    {
        ThrowIfFailed();
        rest = [.. _rest];
        return _folder!.Duplicate();
    }

    /// <summary>
    /// Null when this user may write the end (a file; a folder: make files in it), as the system answers
    /// for the effective user, asked of the walk's folder rather than by the path again; else the
    /// system's reason, with its error number.
    /// </summary>
    public string? WriteRefused(out int errno)
    {
        bool folder = Node.Kind == FileKind.Folder;
        if (_folder is null)
        {
            return SystemPath.WriteRefused(Real, folder, out errno);
        }

        return _rest.Length switch
        {
            0 => _folder.WriteRefused(string.Empty, folder: true, out errno),
            1 => _folder.WriteRefused(_rest[0], folder, out errno),
            _ => SystemPath.WriteRefused(Real, folder, out errno),
        };
    }

    /// <summary>As <see cref="WriteRefused"/>, for the walk's folder (<see cref="Folder"/>): whether files can be made in it.</summary>
    public string? FolderWriteRefused(out int errno)
    {
        if (_folder is not null)
        {
            string? refused = _folder.WriteRefused(string.Empty, folder: true, out errno);
            if (errno != LinuxCalls.NoSuchEntry)
            {
                return refused;
            }
        }

        // No /proc to ask the open folder through.
        return SystemPath.WriteRefused(FolderPath, folder: true, out errno);
    }

    /// <summary>
    /// Opens the file that was there at the walk, for <paramref name="access"/>, without following a last
    /// link (but the system's own to an open file) and without emptying it; it must be the file the walk
    /// found. A pipe's open waits for the other end; a plain file's never does, whatever was put in its
    /// place. Throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when it
    /// cannot be opened or is another file now.
    /// </summary>
    public FileStream OpenExisting(FileAccess access)
    {
        ThrowIfFailed();
        if (_rest.Length != 1)
        {
            return Checked(new FileStream(Real, FileMode.Open, access, access == FileAccess.Read ? FileShare.Read : FileShare.ReadWrite, bufferSize: 0));
        }

        FileStream stream = _folder!.Open(_rest[0], access, followLink: _descriptor, noBlock: Node.Kind == FileKind.Regular && !_descriptor);
        if (!_folder.ByName && FileNode.Of(stream.SafeFileHandle).Kind == FileKind.Regular
            && LinuxCalls.Flock(stream.SafeFileHandle, LinuxCalls.SharedLock | LinuxCalls.NoWaitLock) != 0
            && System.Runtime.InteropServices.Marshal.GetLastPInvokeError() == LinuxCalls.WouldBlock)
        {
            // Shared as .NET shares a plain file it opens: one that another holds exclusively is refused.
            stream.Dispose();
            throw new IOException("The process cannot access the file '" + Real + "' because it is being used by another process.");
        }

        return Checked(stream);
    }

    /// <summary>
    /// Makes the file the walk found missing, and the folders missing above it, each exclusively: a
    /// folder is used only when this user made it (never a link), and the file's creation fails on
    /// anything there now. The file takes the user's default mode.
    /// </summary>
    public FileStream CreateNew()
    {
        ThrowIfFailed();
        if (Node.Kind != FileKind.Missing)
        {
            throw new IOException("'" + Real + "' was not missing when it was checked");
        }

        HeldFolder folder = MakeFolders();
        try
        {
            return folder.CreateNew(_rest[^1], NewFileMode);
        }
        finally
        {
            if (folder != _folder)
            {
                folder.Dispose();
            }
        }
    }

    /// <summary>
    /// Replaces the end whole: <paramref name="content"/> goes into a new file beside it named after it
    /// with <paramref name="suffix"/>, made with the mode and owner of <paramref name="like"/> and flushed,
    /// which is then renamed over it, both in the walk's folder (its missing folders made first). An end
    /// that was missing is put in place without replacing anything put there since. A leftover of the
    /// temporary name is removed first; a write that fails removes the new file.
    /// </summary>
    public void ReplaceThrough(string suffix, ReadOnlySpan<byte> content, FileNode like)
    {
        ThrowIfFailed();
        HeldFolder folder = MakeFolders();
        string name = _rest[^1];
        string tempName = name + suffix;
        string tempPath = Real + suffix;
        try
        {
            if (folder.Entry(tempName).Kind != FileKind.Missing)
            {
                WholeFile.Step("delete", tempPath);
                folder.Delete(tempName);
            }

            WholeFile.Step("create", tempPath);
            using (FileStream stream = folder.CreateNew(tempName, WholeFile.NewModeLike(like)))
            {
                try
                {
                    WholeFile.WriteInto(stream, tempPath, content, like);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stream.Dispose();
                    TryDelete(folder, tempName);
                    throw;
                }
            }

            try
            {
                WholeFile.Step("rename", Real);
                if (Node.Kind == FileKind.Missing)
                {
                    folder.RenameToFree(tempName, name);
                }
                else
                {
                    folder.Rename(tempName, name);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(folder, tempName);
                throw;
            }
        }
        finally
        {
            if (folder != _folder)
            {
                folder.Dispose();
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _folder?.Dispose();
        _folder = null;
    }

    private static void TryDelete(HeldFolder folder, string name)
    {
        try
        {
            folder.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private void ThrowIfFailed()
    {
        if (Problem is not null)
        {
            throw new IOException("'" + Given + "' " + Problem);
        }

        ObjectDisposedException.ThrowIf(_folder is null, this);
    }

    // The file opened must be the one the walk found (a deleted file's inode may be given to the next one
    // made, so its owner too); one the system could not describe then is taken as it is.
    private FileStream Checked(FileStream stream)
    {
        FileNode opened = FileNode.Of(stream.SafeFileHandle);
        if (Node.IsKnown && opened.IsKnown && (!opened.SameAs(Node) || opened.Owner != Node.Owner))
        {
            stream.Dispose();
            throw new PutInTheWayException("'" + Real + "' is another file now than the one that was checked");
        }

        return stream;
    }

    // The folder that holds the last part, its missing folders made, each never through a link: the
    // walk's own, or one to dispose after use.
    private HeldFolder MakeFolders()
    {
        HeldFolder folder = _folder!;
        try
        {
            for (int i = 0; i < _rest.Length - 1; i++)
            {
                HeldFolder next = folder.MakeFolder(_rest[i]);
                if (folder != _folder)
                {
                    folder.Dispose();
                }

                folder = next;
            }

            return folder;
        }
        catch
        {
            if (folder != _folder)
            {
                folder.Dispose();
            }

            throw;
        }
    }

    private static PathWalk Failed(string path, string problem)
        => new(path, problem, path, FileNode.Unknown, null, FileNode.Unknown, [], descriptor: false, fileAbove: null, linkByAnother: null);

    // A link in a shared sticky folder that neither this user nor the folder's owner made.
    private static bool PlantedInShared(FileNode folder, FileNode link, int euid)
        => euid >= 0 && folder.Kind == FileKind.Folder && (folder.Mode & UnixFileMode.StickyBit) != 0 && (folder.Mode & UnixFileMode.OtherWrite) != 0
            && link.Owner != euid && link.Owner != folder.Owner;

    private static PathWalk Walk(string path)
    {
        string start = path;
        HeldFolder? folder;
        string? error = null;
        if (OperatingSystem.IsWindows())
        {
            // Windows folds ".." by name, as its own calls do.
            start = Path.GetFullPath(path);
            string root = Path.GetPathRoot(start) ?? start;
            folder = HeldFolder.AtPath(root);
            start = start[root.Length..];
        }
        else
        {
            folder = HeldFolder.Start(path.StartsWith('/'), out error);
            if (folder is null)
            {
                return Failed(path, "cannot be followed (" + error + ")");
            }
        }

        var pending = new Stack<string>();
        Push(pending, start);

        // The last part met in the folder, not gone into yet (only a folder is gone into, as a later part comes).
        string? last = null;
        FileNode lastNode = FileNode.Missing;
        bool descriptor = false;

        // Set once a part is missing (or a file): what follows is below it, and ".." cannot come back up.
        var rest = new List<string>();
        string? fileAbove = null;
        (string, int)? linkByAnother = null;
        string resolved = folder.Path;
        int links = 0;
        int euid = SystemPath.EffectiveUser();
        try
        {
            while (pending.Count > 0)
            {
                string part = pending.Pop();
                if (part.Length == 0)
                {
                    continue;
                }

                if (rest.Count > 0)
                {
                    if (part == "..")
                    {
                        return Failed(path, fileAbove is not null
                            ? "cannot be followed: '" + fileAbove + "' is a file, not a folder, before '..'"
                            : "cannot be followed: '" + Path.Join(folder.Path, rest[0]) + "' does not exist, so '..' after it leads nowhere");
                    }

                    if (part != ".")
                    {
                        rest.Add(part);
                        resolved = Path.Join(resolved, part);
                    }

                    continue;
                }

                if (last is not null)
                {
                    if (lastNode.Kind is FileKind.Regular or FileKind.Special)
                    {
                        if (part is "." or "..")
                        {
                            return Failed(path, "cannot be followed: '" + resolved + "' is a file, not a folder, before '" + part + "'");
                        }

                        fileAbove = resolved;
                        rest.Add(last);
                        rest.Add(part);
                        resolved = Path.Join(resolved, part);
                        last = null;
                        continue;
                    }

                    if (part == ".")
                    {
                        continue;
                    }

                    HeldFolder? into = folder.Enter(last, follow: descriptor, out error);
                    if (into is null)
                    {
                        return Failed(path, "cannot be followed: '" + resolved + "' cannot be gone into (" + error + ")");
                    }

                    folder.Dispose();
                    folder = into.WithPath(resolved);
                    last = null;
                    descriptor = false;
                }

                if (part == ".")
                {
                    continue;
                }

                if (part == "..")
                {
                    HeldFolder? up = folder.Enter("..", follow: false, out error);
                    if (up is null)
                    {
                        return Failed(path, "cannot be followed: '..' of '" + folder.Path + "' cannot be gone into (" + error + ")");
                    }

                    folder.Dispose();
                    folder = up;
                    resolved = folder.Path;
                    continue;
                }

                string candidate = Path.Join(folder.Path, part);
                FileNode entry = folder.Entry(part);
                switch (entry.Kind)
                {
                    case FileKind.Link:
                    {
                        if (++links > MostLinks)
                        {
                            return Failed(path, "cannot be followed: more than " + MostLinks + " symbolic links on the way (a loop?)");
                        }

                        string? text = folder.ReadLink(part, out bool notText);
                        if (folder.OnProcFs)
                        {
                            // The system's own link to an open file or a process's folder: followed as the system
                            // follows it, whatever its text says (a pipe's "pipe:[N]" names no file).
                            last = part;
                            lastNode = folder.Entry(part, follow: true);
                            descriptor = true;
                            resolved = lastNode.Kind == FileKind.Folder && text is not null && text.StartsWith('/') && !text.EndsWith(" (deleted)", StringComparison.Ordinal)
                                ? text
                                : candidate;
                            break;
                        }

                        if (PlantedInShared(folder.Node, entry, euid))
                        {
                            return Failed(path, "is not followed: '" + candidate + "' is a symbolic link that another user made in the shared folder '" + folder.Path + "'");
                        }

                        if (text is null)
                        {
                            return Failed(path, notText
                                ? "cannot be followed: the symbolic link '" + candidate + "' leads to a name that is not UTF-8 text"
                                : "cannot be followed: the symbolic link '" + candidate + "' cannot be read");
                        }

                        if (euid >= 0 && entry.Owner >= 0 && entry.Owner != euid && entry.Owner != 0)
                        {
                            linkByAnother ??= (candidate, entry.Owner);
                        }

                        Push(pending, text);
                        if (Path.IsPathRooted(text))
                        {
                            HeldFolder? root = OperatingSystem.IsWindows() ? HeldFolder.AtPath(Path.GetPathRoot(text)!) : HeldFolder.Start(root: true, out error);
                            if (root is null)
                            {
                                return Failed(path, "cannot be followed (" + error + ")");
                            }

                            folder.Dispose();
                            folder = root;
                        }

                        resolved = folder.Path;
                        break;
                    }

                    case FileKind.Missing:
                        rest.Add(part);
                        resolved = candidate;
                        break;
                    default:
                        // A folder, a file, or what the system will not describe (a folder this user may not search).
                        last = part;
                        lastNode = entry;
                        descriptor = false;
                        resolved = candidate;
                        break;
                }
            }

            FileNode folderNode = folder.Node;
            PathWalk walk;
            if (rest.Count > 0)
            {
                walk = new PathWalk(path, null, resolved, FileNode.Missing, folder, folderNode, [.. rest], descriptor: false, fileAbove, linkByAnother);
            }
            else if (last is not null)
            {
                walk = new PathWalk(path, null, resolved, lastNode, folder, folderNode, [last], descriptor, fileAbove: null, linkByAnother);
            }
            else
            {
                // The path ends at the folder itself ("/", "a/.."): the entry is the folder.
                walk = new PathWalk(path, null, folder.Path, folderNode, folder, folderNode, [], descriptor: false, fileAbove: null, linkByAnother);
            }

            folder = null;
            return walk;
        }
        finally
        {
            folder?.Dispose();
        }
    }

    private static void Push(Stack<string> pending, string path)
    {
        string[] parts = OperatingSystem.IsWindows() ? path.Split('/', '\\') : path.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }
}
