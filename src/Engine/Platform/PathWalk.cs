using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// One walk of a path, kept for what is done with it afterwards, so that what was checked is what is
/// opened. On Linux the walk holds the folder it ended in open: each part is looked up in the folder
/// before it, links are read and followed by the walk itself (a link in a shared sticky folder that
/// another user owns is refused, as <see cref="SystemPath.Resolve"/> says), and every later open, make or
/// rename is done in that folder, never through a link the walk did not accept. A file that was there is
/// opened without following a last link and must be the file that was checked; one that was missing is
/// made exclusively, failing on anything there then, a link included; missing folders are made without
/// following a link in their place. The system's own links to open files (/proc/PID/fd/N, so /dev/stdin
/// and /dev/fd/N) lead to pipes and sockets that have no name: those are opened as the system opens them,
/// and known by the identity of what they lead to. Elsewhere (macOS, Windows) the walk is by names, as
/// <see cref="SystemPath.Resolve"/> walks, and what is done afterwards is done by the resolved path.
/// </summary>
public sealed partial class PathWalk : IDisposable
{
    private const int MostLinks = 40;
    private const int AtCurrentFolder = -100;
    private const long ProcFsMagic = 0x9fa0;

    // errno values on Linux.
    private const int NoSuchEntry = 2;
    private const int Exists = 17;
    private const int NotAFolder = 20;
    private const int TooManyLinks = 40;
    private const int WouldBlock = 11;
    private const int SharedLock = 1;
    private const int NoWaitLock = 4;

    private static readonly bool s_armFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    private static readonly int s_folderFlag = s_armFlags ? 0x4000 : 0x10000;
    private static readonly int s_noFollowFlag = s_armFlags ? 0x8000 : 0x20000;
    private const int WriteOnlyFlag = 0x1;
    private const int CreateFlag = 0x40;
    private const int ExclusiveFlag = 0x80;
    private const int CloseOnExecFlag = 0x80000;
    private const int PathOnlyFlag = 0x200000;

    // rw-rw-rw- less the user's umask, as .NET makes a file.
    private const int NewFileMode = 0x1B6;

    // The open folder the entry is in (Linux); -1 when walked by names, or when the walk failed.
    private int _folder;

    // The parts below the folder: the entry's name, or what is missing of the path and then the file's name.
    private readonly string[] _rest;

    // The last part is a link of the system's own to an open file, followed as the system follows it.
    private readonly bool _descriptor;

    private PathWalk(string given, string? problem, string real, FileNode node, int folder, string folderPath, FileNode folderNode, string[] rest, bool descriptor, string? fileAbove)
    {
        Given = given;
        Problem = problem;
        Real = real;
        Node = node;
        _folder = folder;
        FolderPath = folderPath;
        Folder = folderNode;
        _rest = rest;
        _descriptor = descriptor;
        FileAbove = fileAbove;
        EndsInSeparator = given.EndsWith('/') || given.EndsWith(Path.DirectorySeparatorChar);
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

    /// <summary>Whether the path as given ends in a folder separator (so it names a folder).</summary>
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

        if (!OperatingSystem.IsLinux())
        {
            return ByName(path);
        }

        try
        {
            return WalkLinux(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return ByName(path);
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
    {
        if (_rest.Length != 1)
        {
            return FileNode.Missing;
        }

        if (_folder >= 0)
        {
            return FileNode.OfAt(_folder, _rest[0] + suffix, follow);
        }

        return follow ? FileNode.Of(Real + suffix) : FileNode.OfEntry(Real + suffix);
    }

    /// <summary>
    /// Null when this user may write the end (a file; a folder: make files in it), as the system answers
    /// for the effective user, asked of the walk's folder rather than by the path again; else the
    /// system's reason, with its error number.
    /// </summary>
    public string? WriteRefused(out int errno)
    {
        bool folder = Node.Kind == FileKind.Folder;
        return _folder >= 0 && _rest.Length == 1
            ? SystemPath.WriteRefusedAt(_folder, _rest[0], folder, out errno)
            : SystemPath.WriteRefused(Real, folder, out errno);
    }

    /// <summary>As <see cref="WriteRefused"/>, for the walk's folder (<see cref="Folder"/>): whether files can be made in it.</summary>
    public string? FolderWriteRefused(out int errno)
    {
        if (_folder >= 0)
        {
            // The open folder itself, through the system's link to it.
            string? refused = SystemPath.WriteRefusedAt(AtCurrentFolder, "/proc/self/fd/" + _folder.ToString(System.Globalization.CultureInfo.InvariantCulture), folder: true, out errno);
            if (errno != NoSuchEntry)
            {
                return refused;
            }
        }

        return SystemPath.WriteRefused(FolderPath, folder: true, out errno);
    }

    /// <summary>
    /// Opens the file that was there at the walk, for <paramref name="access"/>, without following a last
    /// link (but the system's own to an open file) and without emptying it; it must be the file the walk
    /// found. A pipe's open waits for the other end. Throws <see cref="IOException"/> (or
    /// <see cref="UnauthorizedAccessException"/>) when it cannot be opened or is another file now.
    /// </summary>
    public FileStream OpenExisting(FileAccess access)
    {
        if (_folder < 0 || _rest.Length != 1)
        {
            ThrowIfFailed();
            var byName = new FileStream(Real, FileMode.Open, access, access == FileAccess.Read ? FileShare.Read : FileShare.ReadWrite, bufferSize: 0);
            return Checked(byName);
        }

        int flags = (access == FileAccess.Read ? 0 : WriteOnlyFlag) | CloseOnExecFlag | (_descriptor ? 0 : s_noFollowFlag);
        int opened = OpenAt(_folder, _rest[0], flags, 0);
        if (opened < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == TooManyLinks && !_descriptor
                ? new IOException("'" + Real + "' is a symbolic link now, not the file that was checked")
                : Error(errno, Real);
        }

        var handle = new SafeFileHandle(opened, ownsHandle: true);

        // Shared as .NET shares a plain file it opens: one that another holds exclusively is refused.
        if (FileNode.Of(handle).Kind == FileKind.Regular && Flock(opened, SharedLock | NoWaitLock) != 0 && Marshal.GetLastPInvokeError() == WouldBlock)
        {
            handle.Dispose();
            throw new IOException("The process cannot access the file '" + Real + "' because it is being used by another process.");
        }

        return Checked(new FileStream(handle, access, bufferSize: 0));
    }

    /// <summary>
    /// Makes the file the walk found missing, and the folders missing above it, each exclusively: a
    /// folder made meanwhile is used only when it is a folder (never a link), and the file's creation
    /// fails on anything there now. The file takes the user's default mode.
    /// </summary>
    public FileStream CreateNew()
    {
        ThrowIfFailed();
        if (Node.Kind != FileKind.Missing)
        {
            throw new IOException("'" + Real + "' was not missing when it was checked");
        }

        if (_folder < 0)
        {
            if (Path.GetDirectoryName(Real) is { Length: > 0 } above)
            {
                Directory.CreateDirectory(above);
            }

            return new FileStream(Real, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }

        int folder = MakeFolders();
        try
        {
            int made = OpenAt(folder, _rest[^1], WriteOnlyFlag | CreateFlag | ExclusiveFlag | s_noFollowFlag | CloseOnExecFlag, NewFileMode);
            if (made < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno == Exists
                    ? new IOException("'" + Real + "' was made by someone else after it was checked")
                    : Error(errno, Real);
            }

            return new FileStream(new SafeFileHandle(made, ownsHandle: true), FileAccess.Write, bufferSize: 0);
        }
        finally
        {
            if (folder != _folder)
            {
                Close(folder);
            }
        }
    }

    /// <summary>
    /// Replaces the end whole: <paramref name="content"/> goes into a new file beside it named after it
    /// with <paramref name="suffix"/>, made with the mode and owner of <paramref name="like"/> and flushed,
    /// which is then renamed over it, both in the walk's folder (its missing folders made first). A
    /// leftover of that name is removed first; a write that fails removes the new file.
    /// </summary>
    public void ReplaceThrough(string suffix, ReadOnlySpan<byte> content, FileNode like)
    {
        ThrowIfFailed();
        if (_folder < 0)
        {
            if (Path.GetDirectoryName(Real) is { Length: > 0 } above)
            {
                Directory.CreateDirectory(above);
            }

            WholeFile.ReplaceByRename(Real, content, like);
            return;
        }

        int folder = MakeFolders();
        string name = _rest[^1];
        string tempName = name + suffix;
        string tempPath = Real + suffix;
        try
        {
            if (FileNode.OfAt(folder, tempName, follow: false).Kind != FileKind.Missing)
            {
                WholeFile.Step("delete", tempPath);
                if (UnlinkAt(folder, tempName, 0) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != NoSuchEntry)
                {
                    throw Error(errno, tempPath);
                }
            }

            WholeFile.Step("create", tempPath);
            int made = OpenAt(folder, tempName, WriteOnlyFlag | CreateFlag | ExclusiveFlag | s_noFollowFlag | CloseOnExecFlag, (int)WholeFile.NewModeLike(like));
            if (made < 0)
            {
                throw Error(Marshal.GetLastPInvokeError(), tempPath);
            }

            try
            {
                using (var stream = new FileStream(new SafeFileHandle(made, ownsHandle: true), FileAccess.Write, bufferSize: 0))
                {
                    WholeFile.WriteInto(stream, tempPath, content, like);
                }

                WholeFile.Step("rename", Real);
                if (RenameAt(folder, tempName, folder, name) != 0)
                {
                    throw Error(Marshal.GetLastPInvokeError(), Real);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                UnlinkAt(folder, tempName, 0);
                throw;
            }
        }
        finally
        {
            if (folder != _folder)
            {
                Close(folder);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_folder >= 0)
        {
            Close(_folder);
            _folder = -1;
        }
    }

    private void ThrowIfFailed()
    {
        if (Problem is not null)
        {
            throw new IOException("'" + Given + "' " + Problem);
        }
    }

    // The file opened must be the one the walk found; one the system could not describe then is taken as it is.
    private FileStream Checked(FileStream stream)
    {
        FileNode opened = FileNode.Of(stream.SafeFileHandle);
        if (Node.IsKnown && opened.IsKnown && !opened.SameAs(Node))
        {
            stream.Dispose();
            throw new IOException("'" + Real + "' is another file now than the one that was checked");
        }

        return stream;
    }

    // The folder that holds the last part, its missing folders made, each never through a link: the
    // walk's own, or one to close after use.
    private int MakeFolders()
    {
        int folder = _folder;
        string made = FolderPath;
        try
        {
            for (int i = 0; i < _rest.Length - 1; i++)
            {
                made = Path.Join(made, _rest[i]);
                WholeFile.Step("folder", made);
                if (MakeFolderAt(folder, _rest[i], 0x1FF) != 0 && Marshal.GetLastPInvokeError() is int refused && refused != Exists)
                {
                    throw Error(refused, made);
                }

                int next = OpenAt(folder, _rest[i], PathOnlyFlag | s_folderFlag | s_noFollowFlag | CloseOnExecFlag, 0);
                if (next < 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    throw errno is TooManyLinks or NotAFolder
                        ? new IOException("'" + made + "' is not a folder made for it (something else was put there after the check)")
                        : Error(errno, made);
                }

                if (folder != _folder)
                {
                    Close(folder);
                }

                folder = next;
            }

            return folder;
        }
        catch
        {
            if (folder != _folder)
            {
                Close(folder);
            }

            throw;
        }
    }

    // As .NET words the system's errors: access refused is its own type, the rest an I/O error.
    private static Exception Error(int errno, string path)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno) + " : '" + path + "'";
        return errno is 1 or 13 ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static PathWalk Failed(string path, string problem)
        => new(path, problem, path, FileNode.Unknown, -1, path, FileNode.Unknown, [], descriptor: false, fileAbove: null);

    // Walked by names: the path resolved, then its end and nearest folder asked by their paths.
    private static PathWalk ByName(string path)
    {
        string? real;
        string? problem;
        try
        {
            real = SystemPath.ResolveByNames(path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(path, "cannot be followed (" + e.Message + ")");
        }

        if (real is null)
        {
            return Failed(path, problem!);
        }

        FileNode node = FileNode.Of(real);
        var rest = new List<string>();
        string folder = real;
        string? fileAbove = null;
        if (node.Kind == FileKind.Missing)
        {
            while (Path.GetDirectoryName(folder) is { Length: > 0 } up && FileNode.Of(up).Kind is not (FileKind.Folder or FileKind.Unknown))
            {
                rest.Insert(0, Path.GetFileName(folder));
                folder = up;
                if (FileNode.Of(up).Kind is FileKind.Regular or FileKind.Special)
                {
                    fileAbove ??= up;
                }
            }

            rest.Insert(0, Path.GetFileName(folder));
            folder = Path.GetDirectoryName(folder) ?? folder;
        }
        else if (Path.GetDirectoryName(real) is { Length: > 0 } above)
        {
            rest.Add(Path.GetFileName(real));
            folder = above;
        }

        return new PathWalk(path, null, real, node, -1, folder, FileNode.Of(folder), [.. rest], descriptor: false, fileAbove);
    }

    private static PathWalk WalkLinux(string path)
    {
        bool rooted = path.StartsWith('/');
        string folderPath = rooted ? "/" : Environment.CurrentDirectory;
        int folder = OpenAt(AtCurrentFolder, rooted ? "/" : ".", PathOnlyFlag | s_folderFlag | CloseOnExecFlag, 0);
        if (folder < 0)
        {
            return Failed(path, "cannot be followed (" + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")");
        }

        var pending = new Stack<string>();
        Push(pending, path);

        // The last part met in the folder, not gone into yet (only a folder is gone into, as a later part comes).
        string? last = null;
        FileNode lastNode = FileNode.Missing;
        bool descriptor = false;

        // Set once a part is missing (or a file): what follows is below it, and ".." cannot come back up.
        var rest = new List<string>();
        string? fileAbove = null;
        string resolved = folderPath;
        int links = 0;
        int euid = SystemPath.EffectiveUser();
        try
        {
            while (pending.Count > 0)
            {
                string part = pending.Pop();
                if (part.Length == 0 || part == ".")
                {
                    continue;
                }

                if (rest.Count > 0)
                {
                    if (part == "..")
                    {
                        return Failed(path, fileAbove is not null
                            ? "cannot be followed: '" + fileAbove + "' is a file, not a folder, before '..'"
                            : "cannot be followed: '" + Path.Join(folderPath, rest[0]) + "' does not exist, so '..' after it leads nowhere");
                    }

                    rest.Add(part);
                    resolved = Path.Join(resolved, part);
                    continue;
                }

                if (last is not null)
                {
                    if (lastNode.Kind is FileKind.Regular or FileKind.Special)
                    {
                        if (part == "..")
                        {
                            return Failed(path, "cannot be followed: '" + resolved + "' is a file, not a folder, before '..'");
                        }

                        fileAbove = resolved;
                        rest.Add(last);
                        rest.Add(part);
                        resolved = Path.Join(resolved, part);
                        last = null;
                        continue;
                    }

                    int into = OpenAt(folder, last, PathOnlyFlag | s_folderFlag | CloseOnExecFlag | (descriptor ? 0 : s_noFollowFlag), 0);
                    if (into < 0)
                    {
                        return Failed(path, "cannot be followed: '" + resolved + "' cannot be gone into ("
                            + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")");
                    }

                    Close(folder);
                    folder = into;
                    folderPath = resolved;
                    last = null;
                    descriptor = false;
                }

                if (part == "..")
                {
                    int up = OpenAt(folder, "..", PathOnlyFlag | s_folderFlag | CloseOnExecFlag, 0);
                    if (up < 0)
                    {
                        return Failed(path, "cannot be followed: '..' of '" + folderPath + "' cannot be gone into ("
                            + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")");
                    }

                    Close(folder);
                    folder = up;
                    folderPath = Path.GetDirectoryName(folderPath) ?? "/";
                    resolved = folderPath;
                    continue;
                }

                string candidate = Path.Join(folderPath, part);
                FileNode entry = FileNode.OfAt(folder, part, follow: false);
                switch (entry.Kind)
                {
                    case FileKind.Link:
                    {
                        if (++links > MostLinks)
                        {
                            return Failed(path, "cannot be followed: more than " + MostLinks + " symbolic links on the way (a loop?)");
                        }

                        string? text = ReadLinkAt(folder, part);
                        if (OnProcFs(folder))
                        {
                            // The system's own link to an open file or a process's folder: followed as the system
                            // follows it, whatever its text says (a pipe's "pipe:[N]" names no file).
                            last = part;
                            lastNode = FileNode.OfAt(folder, part, follow: true);
                            descriptor = true;
                            resolved = lastNode.Kind == FileKind.Folder && text is not null && text.StartsWith('/') && !text.EndsWith(" (deleted)", StringComparison.Ordinal)
                                ? text
                                : candidate;
                            break;
                        }

                        FileNode here = FileNode.OfAt(folder, string.Empty, follow: true);
                        if (euid >= 0 && here.Kind == FileKind.Folder && (here.Mode & UnixFileMode.StickyBit) != 0 && (here.Mode & UnixFileMode.OtherWrite) != 0
                            && entry.Owner != euid && entry.Owner != here.Owner)
                        {
                            return Failed(path, "is not followed: '" + candidate + "' is a symbolic link that another user made in the shared folder '" + folderPath + "'");
                        }

                        if (text is null)
                        {
                            return Failed(path, "cannot be followed: the symbolic link '" + candidate + "' cannot be read");
                        }

                        Push(pending, text);
                        if (text.StartsWith('/'))
                        {
                            int root = OpenAt(AtCurrentFolder, "/", PathOnlyFlag | s_folderFlag | CloseOnExecFlag, 0);
                            if (root < 0)
                            {
                                return Failed(path, "cannot be followed (" + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()) + ")");
                            }

                            Close(folder);
                            folder = root;
                            folderPath = "/";
                        }

                        resolved = folderPath;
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

            FileNode folderNode = FileNode.OfAt(folder, string.Empty, follow: true);
            PathWalk walk;
            if (rest.Count > 0)
            {
                walk = new PathWalk(path, null, resolved, FileNode.Missing, folder, folderPath, folderNode, [.. rest], descriptor: false, fileAbove);
            }
            else if (last is not null)
            {
                walk = new PathWalk(path, null, resolved, lastNode, folder, folderPath, folderNode, [last], descriptor, fileAbove: null);
            }
            else
            {
                // The path ends at the folder itself ("/", "a/.."): the entry is the folder, known by its parent's name.
                walk = new PathWalk(path, null, folderPath, folderNode, folder, folderPath, folderNode, [], descriptor: false, fileAbove: null);
            }

            folder = -1;
            return walk;
        }
        finally
        {
            if (folder >= 0)
            {
                Close(folder);
            }
        }
    }

    private static void Push(Stack<string> pending, string path)
    {
        string[] parts = path.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static string? ReadLinkAt(int folder, string name)
    {
        Span<byte> buffer = stackalloc byte[4096];
        nint length = ReadLink(folder, name, ref MemoryMarshal.GetReference(buffer), buffer.Length);
        return length < 0 || length >= buffer.Length ? null : System.Text.Encoding.UTF8.GetString(buffer[..(int)length]);
    }

    private static bool OnProcFs(int folder)
    {
        Span<long> record = stackalloc long[16];
        return FileSystemOf(folder, ref MemoryMarshal.GetReference(record)) == 0 && record[0] == ProcFsMagic;
    }

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenAt(int folder, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "readlinkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint ReadLink(int folder, string path, ref byte buffer, nint size);

    [LibraryImport("libc", EntryPoint = "mkdirat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFolderAt(int folder, string path, int mode);

    [LibraryImport("libc", EntryPoint = "unlinkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnlinkAt(int folder, string path, int flags);

    [LibraryImport("libc", EntryPoint = "renameat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt(int fromFolder, string from, int toFolder, string to);

    [LibraryImport("libc", EntryPoint = "fstatfs", SetLastError = true)]
    private static partial int FileSystemOf(int descriptor, ref long record);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
