using System;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// A folder held for as long as it is used: each entry is asked about, opened, made, renamed or
/// deleted in it, never by its path again, so a link or a folder put in the way of that path meanwhile
/// changes nothing. On Linux it is an open descriptor. macOS and Windows give no such calls here: there,
/// and only there, a folder is held by its path, and each step asks by the path again. That is the one
/// place the systems differ; every rule above it (<see cref="PathWalk"/>, the settings store) is the same.
/// </summary>
public sealed class HeldFolder : IDisposable
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // Null when held by the path.
    private readonly FolderHandle? _handle;

    private HeldFolder(FolderHandle? handle, string path)
    {
        _handle = handle;
        Path = path;
    }

    /// <summary>The folder's full path, for messages (and, where held by it, for each step).</summary>
    public string Path { get; }

    /// <summary>Whether it is held by its path (macOS, Windows, or a C library without the calls).</summary>
    public bool ByName => _handle is null;

    internal FolderHandle? Handle => _handle;

    // Tests force the walk by names on Linux, to see what that walk refuses; on their own thread only.
    [ThreadStatic]
    private static bool t_forceByName;

    internal static bool ForceByName
    {
        get => t_forceByName;
        set => t_forceByName = value;
    }

    // Set once the C library is found without the calls.
    internal static bool CallsMissing { get; set; }

    internal static bool UsesDescriptors => OperatingSystem.IsLinux() && !ForceByName && !CallsMissing;

    /// <summary>The folder itself, links followed.</summary>
    public FileNode Node => _handle is null ? FileNode.Of(Path) : FileNode.OfAt(_handle, string.Empty, follow: true);

    /// <summary>Whether the folder is on /proc, whose links to open files are the system's own.</summary>
    internal bool OnProcFs => _handle is not null && LinuxCalls.OnProcFs(_handle);

    /// <summary>The system's root, or the current folder; null, with the system's error, when it cannot be opened (a current folder deleted).</summary>
    internal static HeldFolder? Start(bool root, out string? error)
    {
        error = null;
        string path;
        try
        {
            path = root ? "/" : Environment.CurrentDirectory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Directory.Exists(".") ? e.Message : "the current folder does not exist any more";
            return null;
        }

        if (!UsesDescriptors)
        {
            return new HeldFolder(null, path);
        }

        FolderHandle handle = LinuxCalls.OpenFolderAt(LinuxCalls.CurrentFolder, root ? "/" : ".", LinuxCalls.PathOnly | LinuxCalls.FolderOnly | LinuxCalls.CloseOnExec, 0);
        return Opened(handle, path, out error);
    }

    /// <summary>A folder held by its path (Windows' drive roots).</summary>
    internal static HeldFolder AtPath(string path) => new(null, path);

    /// <summary>This folder, known by another path (where a descriptor's link led): this one is not to be used or disposed after.</summary>
    internal HeldFolder WithPath(string path) => path == Path ? this : new HeldFolder(_handle, path);

    /// <summary>The folder <paramref name="name"/> in this one, a last link followed only when <paramref name="follow"/>; null, with the system's error, when it cannot be gone into.</summary>
    internal HeldFolder? Enter(string name, bool follow, out string? error)
    {
        string path = name == ".." ? System.IO.Path.GetDirectoryName(Path) ?? "/" : System.IO.Path.Join(Path, name);
        if (_handle is null)
        {
            error = null;
            return new HeldFolder(null, path);
        }

        FolderHandle handle = LinuxCalls.OpenFolderAt(_handle, name, LinuxCalls.PathOnly | LinuxCalls.FolderOnly | LinuxCalls.CloseOnExec | (follow ? 0 : LinuxCalls.NoFollow), 0);
        return Opened(handle, path, out error);
    }

    /// <summary>The same folder, held apart from this one (each is disposed on its own).</summary>
    public HeldFolder Duplicate()
    {
        if (_handle is null)
        {
            return new HeldFolder(null, Path);
        }

        FolderHandle copy = LinuxCalls.DuplicateFolder(_handle, LinuxCalls.DuplicateCloseOnExec, 0);
        if (copy.IsInvalid)
        {
            int errno = Marshal.GetLastPInvokeError();
            copy.Dispose();
            throw Error(errno, Path);
        }

        return new HeldFolder(copy, Path);
    }

    /// <summary>The entry <paramref name="name"/> itself (a link as a link), or with <paramref name="follow"/> what it leads to.</summary>
    public FileNode Entry(string name, bool follow = false)
    {
        if (_handle is null)
        {
            string path = System.IO.Path.Join(Path, name);
            return follow ? FileNode.Of(path) : FileNode.OfEntry(path);
        }

        return FileNode.OfAt(_handle, name, follow);
    }

    /// <summary>What the link <paramref name="name"/> says; null when it cannot be read or its name is not UTF-8 (<paramref name="notText"/>), which no path given here could keep.</summary>
    internal string? ReadLink(string name, out bool notText)
    {
        notText = false;
        if (_handle is null)
        {
            try
            {
                return new FileInfo(System.IO.Path.Join(Path, name)).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        Span<byte> buffer = stackalloc byte[4096];
        nint length = LinuxCalls.ReadLinkAt(_handle, name, ref MemoryMarshal.GetReference(buffer), buffer.Length);
        if (length < 0 || length >= buffer.Length)
        {
            return null;
        }

        try
        {
            return s_strictUtf8.GetString(buffer[..(int)length]);
        }
        catch (DecoderFallbackException)
        {
            notText = true;
            return null;
        }
    }

    /// <summary>
    /// Opens the entry <paramref name="name"/>: never through a last link unless <paramref name="followLink"/>;
    /// with <paramref name="noBlock"/> a pipe put there does not hold the open (the descriptor then waits as usual).
    /// Throws what the system said.
    /// </summary>
    internal FileStream Open(string name, FileAccess access, bool followLink, bool noBlock)
    {
        string path = System.IO.Path.Join(Path, name);
        if (_handle is null)
        {
            return new FileStream(path, FileMode.Open, access, access == FileAccess.Read ? FileShare.Read : FileShare.ReadWrite, bufferSize: 0);
        }

        int flags = (access == FileAccess.Read ? LinuxCalls.ReadOnly : LinuxCalls.WriteOnly) | LinuxCalls.CloseOnExec | LinuxCalls.LargeFile
            | (followLink ? 0 : LinuxCalls.NoFollow) | (noBlock ? LinuxCalls.NoBlock : 0);
        SafeFileHandle opened = LinuxCalls.OpenFileAt(_handle, name, flags, 0);
        if (opened.IsInvalid)
        {
            int errno = Marshal.GetLastPInvokeError();
            opened.Dispose();
            throw errno == LinuxCalls.TooManyLinks && !followLink
                ? new PutInTheWayException("'" + path + "' is a symbolic link now, not the file that was checked")
                : errno == LinuxCalls.NoDeviceOrAddress && noBlock
                    ? new PutInTheWayException("'" + path + "' is a pipe now, not the file that was checked")
                    : Error(errno, path);
        }

        if (noBlock && !LinuxCalls.ClearNoBlock(opened))
        {
            int errno = Marshal.GetLastPInvokeError();
            opened.Dispose();
            throw Error(errno, path);
        }

        return new FileStream(opened, access, bufferSize: 0);
    }

    /// <summary>Makes the file <paramref name="name"/> with <paramref name="mode"/>, failing on anything there, a link included.</summary>
    internal FileStream CreateNew(string name, UnixFileMode mode)
    {
        string path = System.IO.Path.Join(Path, name);
        if (_handle is null)
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite, BufferSize = 0 };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }

            return new FileStream(path, options);
        }

        SafeFileHandle made = LinuxCalls.OpenFileAt(_handle, name, LinuxCalls.WriteOnly | LinuxCalls.Create | LinuxCalls.Exclusive | LinuxCalls.NoFollow | LinuxCalls.CloseOnExec | LinuxCalls.LargeFile, (int)mode);
        if (made.IsInvalid)
        {
            int errno = Marshal.GetLastPInvokeError();
            made.Dispose();
            throw errno == LinuxCalls.Exists
                ? new PutInTheWayException("'" + path + "' was made by someone else after it was checked")
                : Error(errno, path);
        }

        return new FileStream(made, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>
    /// Makes the folder <paramref name="name"/> and holds it. One that is there by then is taken only
    /// when it is a folder this user owns, never a link: another user's folder there was not checked.
    /// </summary>
    public HeldFolder MakeFolder(string name)
    {
        string path = System.IO.Path.Join(Path, name);
        WholeFile.Step("folder", path);
        bool made;
        if (_handle is null)
        {
            made = !Directory.Exists(path) && FileNode.OfEntry(path).Kind == FileKind.Missing;
            Directory.CreateDirectory(path);
        }
        else
        {
            made = LinuxCalls.MakeFolderAt(_handle, name, 0x1FF) == 0;
            if (!made && Marshal.GetLastPInvokeError() is int errno && errno != LinuxCalls.Exists)
            {
                throw Error(errno, path);
            }
        }

        FileNode entry = Entry(name);
        int euid = SystemPath.EffectiveUser();
        if (entry.Kind != FileKind.Folder || (!made && euid >= 0 && entry.Owner >= 0 && entry.Owner != euid))
        {
            throw new PutInTheWayException("'" + path + "' is not a folder made for it (someone else put " + (entry.Kind == FileKind.Folder ? "a folder" : "something") + " there after it was checked)");
        }

        return EnterSame(name, entry, "'" + path + "' is not a folder made for it (someone else put a folder there after it was checked)");
    }

    /// <summary>
    /// The folder <paramref name="name"/>, which must be the one asked about as <paramref name="entry"/>:
    /// one swapped in since is refused with <paramref name="swapped"/> (<see cref="PutInTheWayException"/>).
    /// </summary>
    internal HeldFolder EnterSame(string name, FileNode entry, string swapped)
    {
        HeldFolder folder = Enter(name, follow: false, out string? error)
            ?? throw new IOException("'" + System.IO.Path.Join(Path, name) + "' cannot be gone into (" + error + ")");
        if (entry.IsKnown && folder.Node is { IsKnown: true } held && (!held.SameAs(entry) || held.Owner != entry.Owner))
        {
            folder.Dispose();
            throw new PutInTheWayException(swapped);
        }

        return folder;
    }

    /// <summary>Renames the entry <paramref name="from"/> over <paramref name="to"/>, both in this folder.</summary>
    internal void Rename(string from, string to)
    {
        string path = System.IO.Path.Join(Path, to);
        if (_handle is null)
        {
            File.Move(System.IO.Path.Join(Path, from), path, overwrite: true);
            return;
        }

        if (LinuxCalls.RenameAt(_handle, from, _handle, to) != 0)
        {
            throw Error(Marshal.GetLastPInvokeError(), path);
        }
    }

    /// <summary>
    /// Renames the entry <paramref name="from"/> to <paramref name="to"/>, which was free: where the system
    /// can, nothing put there meanwhile is replaced (an <see cref="IOException"/> then); elsewhere what
    /// is there is asked first.
    /// </summary>
    internal void RenameToFree(string from, string to)
    {
        string path = System.IO.Path.Join(Path, to);
        if (_handle is null)
        {
            File.Move(System.IO.Path.Join(Path, from), path, overwrite: false);
            return;
        }

        switch (LinuxCalls.RenameNoReplace(_handle, from, to))
        {
            case true:
                return;
            case false:
                int errno = Marshal.GetLastPInvokeError();
                throw errno == LinuxCalls.Exists ? new PutInTheWayException("'" + path + "' was made by someone else after it was checked") : Error(errno, path);
        }

        if (Entry(to).Kind != FileKind.Missing)
        {
            throw new PutInTheWayException("'" + path + "' was made by someone else after it was checked");
        }

        Rename(from, to);
    }

    /// <summary>Deletes the entry <paramref name="name"/> (a link itself, never what it leads to); nothing there is no error.</summary>
    internal void Delete(string name)
    {
        string path = System.IO.Path.Join(Path, name);
        if (_handle is null)
        {
            if (FileNode.OfEntry(path).Kind != FileKind.Missing)
            {
                File.Delete(path);
            }

            return;
        }

        if (LinuxCalls.UnlinkAt(_handle, name, 0) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != LinuxCalls.NoSuchEntry)
        {
            throw Error(errno, path);
        }
    }

    /// <summary>
    /// Null when this user may write the entry <paramref name="name"/> (a file; a folder: make files in it),
    /// or with an empty name the folder itself, as the system answers for the effective user; else the
    /// system's reason, with its error number.
    /// </summary>
    internal string? WriteRefused(string name, bool folder, out int errno)
    {
        if (_handle is null)
        {
            return SystemPath.WriteRefused(name.Length == 0 ? Path : System.IO.Path.Join(Path, name), folder, out errno);
        }

        // The open folder itself, through the system's link to it.
        return name.Length == 0
            ? SystemPath.WriteRefusedAt(LinuxCalls.CurrentFolder, "/proc/self/fd/" + _handle.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), folder, out errno)
            : SystemPath.WriteRefusedAt(_handle, name, folder, out errno);
    }

    /// <summary>Takes the folder's lock (see <see cref="FolderLock"/>); null when another held it all <paramref name="bound"/> long.</summary>
    public FolderLock? Lock(TimeSpan bound) => FolderLock.Take(this, bound);

    /// <inheritdoc/>
    public void Dispose() => _handle?.Dispose();

    // As .NET words the system's errors: access refused is its own type, the rest an I/O error.
    internal static Exception Error(int errno, string path)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno) + " : '" + path + "'";
        return errno is LinuxCalls.NotPermitted or LinuxCalls.AccessDenied ? new UnauthorizedAccessException(message) : new IOException(message, errno);
    }

    private static HeldFolder? Opened(FolderHandle handle, string path, out string? error)
    {
        if (handle.IsInvalid)
        {
            error = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            handle.Dispose();
            return null;
        }

        error = null;
        return new HeldFolder(handle, path);
    }
}

/// <summary>
/// What was at a path when it was checked is not what is there now: someone put a link, a file, a pipe
/// or a folder in the way. Nothing was read from it or written into it.
/// </summary>
public sealed class PutInTheWayException : IOException
{
    public PutInTheWayException(string message)
        : base(message)
    {
    }
}
