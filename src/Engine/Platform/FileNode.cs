using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>What kind of entry a path leads to.</summary>
public enum FileKind
{
    /// <summary>Nothing there (a link that leads nowhere included).</summary>
    Missing,

    /// <summary>A plain file.</summary>
    Regular,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A device, a pipe (FIFO) or a socket.</summary>
    Special,

    /// <summary>A symbolic link, for an entry asked of itself (<see cref="FileNode.OfEntry"/>).</summary>
    Link,

    /// <summary>The system cannot be asked, or refused to say.</summary>
    Unknown,
}

/// <summary>
/// A file as the system knows it: its kind, its identity (device and inode; volume and file id on
/// Windows), its number of names, its mode and owner. Two paths name one file when their identities
/// are equal, whatever the names: hard links, bind mounts, links and "..".
/// </summary>
public readonly partial record struct FileNode(FileKind Kind, ulong Device, ulong Inode, uint Links, UnixFileMode Mode, int Owner, int Group, bool Immutable)
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxBasic = 0x7ff;
    private const ulong StatxImmutable = 0x10;
    private const ulong StatxAppendOnly = 0x20;
    private const int TypeMask = 0xF000;
    private const int RegularBits = 0x8000;
    private const int FolderBits = 0x4000;
    private const int LinkBits = 0xA000;
    private const int PipeBits = 0x1000;
    private const int PermissionMask = 0xFFF;

    // macOS's stat record: st_flags' user and system immutable and append-only bits.
    private const uint MacImmutable = 0x2 | 0x20000;
    private const uint MacAppendOnly = 0x4 | 0x40000;

    // errno values alike on Linux and macOS.
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>Nothing at the path.</summary>
    public static readonly FileNode Missing = new(FileKind.Missing, 0, 0, 0, 0, -1, -1, false);

    /// <summary>The system could not say.</summary>
    public static readonly FileNode Unknown = new(FileKind.Unknown, 0, 0, 0, 0, -1, -1, false);

    /// <summary>A named pipe (FIFO): opening it to write waits for a reader.</summary>
    public bool Pipe { get; init; }

    /// <summary>Only appended to (Linux's chattr +a, macOS's uappnd): it cannot be emptied, replaced or written over, by anyone.</summary>
    public bool AppendOnly { get; init; }

    /// <summary>Whether the system said what is there: a file, a folder, a special file or a link.</summary>
    public bool IsKnown => Kind is not (FileKind.Missing or FileKind.Unknown);

    /// <summary>Whether <paramref name="other"/> is the same file: both known, one device, one inode.</summary>
    public bool SameAs(FileNode other) => IsKnown && other.IsKnown && Device == other.Device && Inode == other.Inode;

    /// <summary>The file <paramref name="path"/> leads to, links followed.</summary>
    public static FileNode Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return OperatingSystem.IsWindows() ? OfWindowsPath(path) : Ask(path, follow: true);
    }

    /// <summary>The entry at <paramref name="path"/> itself: a link is a <see cref="FileKind.Link"/>, with its own owner.</summary>
    public static FileNode OfEntry(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var info = new FileInfo(path);
                return info.LinkTarget is not null ? Missing with { Kind = FileKind.Link } : OfWindowsPath(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Unknown;
            }
        }

        return Ask(path, follow: false);
    }

    /// <summary>The file an open handle is on.</summary>
    public static FileNode Of(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return OfDescriptor(handle.DangerousGetHandle());
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>The file a standard stream is on (0 input, 1 output, 2 error); unknown on Windows or when closed.</summary>
    public static FileNode OfStandard(int descriptor) => OperatingSystem.IsWindows() ? Unknown : OfDescriptor(descriptor);

    private static FileNode OfDescriptor(nint descriptor)
    {
        if (OperatingSystem.IsWindows())
        {
            return OfWindowsHandle(descriptor);
        }

        Span<byte> record = stackalloc byte[256];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                return Statx((int)descriptor, string.Empty, AtEmptyPath, StatxBasic, ref MemoryMarshal.GetReference(record)) == 0
                    ? FromStatx(record)
                    : Failed();
            }

            if (OperatingSystem.IsMacOS())
            {
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64
                    ? MacFstatX64((int)descriptor, ref MemoryMarshal.GetReference(record))
                    : MacFstat((int)descriptor, ref MemoryMarshal.GetReference(record));
                return result == 0 ? FromMacStat(record) : Failed();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }

        return Unknown;
    }

    /// <summary>The entry <paramref name="name"/> of the open folder <paramref name="folder"/> (Linux), its last link followed or not; an empty name the folder itself.</summary>
    internal static FileNode OfAt(FolderHandle folder, string name, bool follow)
    {
        bool added = false;
        try
        {
            folder.DangerousAddRef(ref added);
            return OfAt((int)folder.DangerousGetHandle(), name, follow);
        }
        catch (ObjectDisposedException)
        {
            return Unknown;
        }
        finally
        {
            if (added)
            {
                folder.DangerousRelease();
            }
        }
    }

    private static FileNode OfAt(int folder, string name, bool follow)
    {
        Span<byte> record = stackalloc byte[256];
        try
        {
            return Statx(folder, name, (follow ? 0 : AtNoFollow) | (name.Length == 0 ? AtEmptyPath : 0), StatxBasic, ref MemoryMarshal.GetReference(record)) == 0
                ? FromStatx(record)
                : Failed();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return Unknown;
        }
    }

    private static FileNode Ask(string path, bool follow)
    {
        if (path.Length == 0)
        {
            return Missing;
        }

        Span<byte> record = stackalloc byte[256];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx's record is laid out alike on every Linux machine, unlike stat's.
                return Statx(AtCurrentFolder, path, follow ? 0 : AtNoFollow, StatxBasic, ref MemoryMarshal.GetReference(record)) == 0
                    ? FromStatx(record)
                    : Failed();
            }

            if (OperatingSystem.IsMacOS())
            {
                // The 64-bit inode record (arm64's only one, x64's "$INODE64" calls).
                bool x64 = RuntimeInformation.ProcessArchitecture == Architecture.X64;
                ref byte start = ref MemoryMarshal.GetReference(record);
                int result = follow
                    ? (x64 ? MacStatX64(path, ref start) : MacStat(path, ref start))
                    : (x64 ? MacLstatX64(path, ref start) : MacLstat(path, ref start));
                return result == 0 ? FromMacStat(record) : Failed();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An older C library: the kind is not known.
        }

        return Unknown;
    }

    // Only a missing entry is known to be missing: ENOSYS or EPERM (a container's filter) say nothing.
    private static FileNode Failed() => Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? Missing : Unknown;

    private static FileNode FromStatx(ReadOnlySpan<byte> r)
    {
        ulong attributes = BitConverter.ToUInt64(r[8..]);
        uint links = BitConverter.ToUInt32(r[16..]);
        int owner = BitConverter.ToInt32(r[20..]);
        int group = BitConverter.ToInt32(r[24..]);
        int mode = BitConverter.ToUInt16(r[28..]);
        ulong inode = BitConverter.ToUInt64(r[32..]);
        ulong device = ((ulong)BitConverter.ToUInt32(r[136..]) << 32) | BitConverter.ToUInt32(r[140..]);
        return FromMode(mode, device, inode, links, owner, group, (attributes & StatxImmutable) != 0, (attributes & StatxAppendOnly) != 0);
    }

    private static FileNode FromMacStat(ReadOnlySpan<byte> r)
    {
        uint device = BitConverter.ToUInt32(r);
        int mode = BitConverter.ToUInt16(r[4..]);
        uint links = BitConverter.ToUInt16(r[6..]);
        ulong inode = BitConverter.ToUInt64(r[8..]);
        int owner = BitConverter.ToInt32(r[16..]);
        int group = BitConverter.ToInt32(r[20..]);
        uint flags = BitConverter.ToUInt32(r[116..]);
        return FromMode(mode, device, inode, links, owner, group, (flags & MacImmutable) != 0, (flags & MacAppendOnly) != 0);
    }

    private static FileNode FromMode(int mode, ulong device, ulong inode, uint links, int owner, int group, bool immutable, bool appendOnly)
        => new(KindOf(mode), device, inode, links, (UnixFileMode)(mode & PermissionMask), owner, group, immutable)
        {
            Pipe = (mode & TypeMask) == PipeBits,
            AppendOnly = appendOnly,
        };

    private static FileKind KindOf(int mode) => (mode & TypeMask) switch
    {
        RegularBits => FileKind.Regular,
        FolderBits => FileKind.Folder,
        LinkBits => FileKind.Link,
        _ => FileKind.Special,
    };

    private static FileNode OfWindowsPath(string path)
    {
        // Devices and pipes are named in the device namespace, which the full path of a reserved name
        // is turned into; a drive or volume named there is a file's folder.
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Unknown;
        }

        if (full.StartsWith(@"\\.\", StringComparison.Ordinal)
            && !(full.Length >= 6 && full[5] == ':')
            && !full.StartsWith(@"\\.\Volume{", StringComparison.OrdinalIgnoreCase)
            && !full.StartsWith(@"\\.\UNC\", StringComparison.OrdinalIgnoreCase))
        {
            return Unknown with { Kind = FileKind.Special };
        }

        const uint ReadAttributes = 0x80;
        const uint ShareAll = 0x7;
        const uint OpenExisting = 3;
        const uint BackupSemantics = 0x02000000;
        nint handle = CreateFile(full, ReadAttributes, ShareAll, 0, OpenExisting, BackupSemantics, 0);
        if (handle == -1)
        {
            return File.Exists(full) || Directory.Exists(full) ? Unknown : Missing;
        }

        try
        {
            return OfWindowsHandle(handle);
        }
        finally
        {
            CloseHandle(handle);
        }
    }

    private static FileNode OfWindowsHandle(nint handle)
    {
        Span<byte> info = stackalloc byte[52];
        if (!GetFileInformation(handle, ref MemoryMarshal.GetReference(info)))
        {
            return Unknown;
        }

        const uint FolderAttribute = 0x10;
        uint attributes = BitConverter.ToUInt32(info);
        uint volume = BitConverter.ToUInt32(info[28..]);
        uint links = BitConverter.ToUInt32(info[40..]);
        ulong index = ((ulong)BitConverter.ToUInt32(info[44..]) << 32) | BitConverter.ToUInt32(info[48..]);
        FileKind kind = (attributes & FolderAttribute) != 0 ? FileKind.Folder : FileKind.Regular;
        return new FileNode(kind, volume, index, links, 0, -1, -1, false);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte record);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, ref byte record);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatX64(string path, ref byte record);

    [LibraryImport("libc", EntryPoint = "lstat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacLstat(string path, ref byte record);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacLstatX64(string path, ref byte record);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int MacFstat(int descriptor, ref byte record);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int MacFstatX64(int descriptor, ref byte record);

    [LibraryImport("kernel32", EntryPoint = "CreateFileW", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string path, uint access, uint share, nint security, uint creation, uint flags, nint template);

    [LibraryImport("kernel32", EntryPoint = "GetFileInformationByHandle", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetFileInformation(nint handle, ref byte information);

    [LibraryImport("kernel32", EntryPoint = "CloseHandle")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool CloseHandle(nint handle);
}
