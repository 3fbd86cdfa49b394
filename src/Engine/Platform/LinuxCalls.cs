using System;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The C library's calls on files relative to an open folder, with their flags and error numbers as
/// Linux has them. Folders are held as <see cref="FolderHandle"/>, so a call never takes a number
/// already closed and given to another file: the handle is kept open while a call uses it.
/// </summary>
internal static partial class LinuxCalls
{
    // errno values.
    public const int NotPermitted = 1;
    public const int NoSuchEntry = 2;
    public const int NoDeviceOrAddress = 6;
    public const int WouldBlock = 11;
    public const int AccessDenied = 13;
    public const int Exists = 17;
    public const int Invalid = 22;
    public const int NotImplemented = 38;
    public const int TooManyLinks = 40;
    public const int NotSupported = 95;

    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoBlock = 0x800;
    public const int CloseOnExec = 0x80000;
    public const int PathOnly = 0x200000;

    public const int SharedLock = 1;
    public const int NoWaitLock = 4;

    public const int GetFlags = 3;
    public const int SetFlags = 4;
    public const int DuplicateCloseOnExec = 1030;

    public const int NoReplace = 1;
    public const int AtEffectiveAccess = 0x200;

    private const long ProcFsMagic = 0x9fa0;

    private static readonly bool s_arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;

    /// <summary>O_DIRECTORY, which Arm numbers apart.</summary>
    public static readonly int FolderOnly = s_arm ? 0x4000 : 0x10000;

    /// <summary>O_NOFOLLOW, which Arm numbers apart.</summary>
    public static readonly int NoFollow = s_arm ? 0x8000 : 0x20000;

    /// <summary>O_LARGEFILE where a process is 32-bit (a 64-bit kernel sets it on its own).</summary>
    public static readonly int LargeFile = IntPtr.Size == 8 ? 0 : s_arm ? 0x20000 : 0x8000;

    /// <summary>The current folder, as the calls take it (AT_FDCWD); never closed.</summary>
    public static readonly FolderHandle CurrentFolder = FolderHandle.Unowned(-100);

    /// <summary>Whether the open folder is on /proc, whose links to open files are the system's own.</summary>
    public static bool OnProcFs(FolderHandle folder)
    {
        // f_type is a word of the machine's width, first in the record.
        Span<nint> record = stackalloc nint[64];
        return FileSystemOf(folder, ref MemoryMarshal.GetReference(record)) == 0 && record[0] == ProcFsMagic;
    }

    /// <summary>Renames without replacing what is at <paramref name="to"/>: false, with errno EEXIST, when something is. Null where the system cannot say (an old kernel or C library, a file system without the flag).</summary>
    public static bool? RenameNoReplace(FolderHandle folder, string from, string to)
    {
        try
        {
            if (RenameAt2(folder, from, folder, to, NoReplace) == 0)
            {
                return true;
            }

            return Marshal.GetLastPInvokeError() is Invalid or NotImplemented or NotSupported ? null : false;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Clears O_NONBLOCK on an open file, so it is read and written as a file opened to wait is.</summary>
    public static bool ClearNoBlock(SafeFileHandle file)
    {
        int flags = FileControl(file, GetFlags, 0);
        return flags >= 0 && FileControl(file, SetFlags, flags & ~NoBlock) == 0;
    }

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial FolderHandle OpenFolderAt(FolderHandle folder, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "openat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial SafeFileHandle OpenFileAt(FolderHandle folder, string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    public static partial FolderHandle DuplicateFolder(FolderHandle folder, int command, int lowest);

    [LibraryImport("libc", EntryPoint = "readlinkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint ReadLinkAt(FolderHandle folder, string path, ref byte buffer, nint size);

    [LibraryImport("libc", EntryPoint = "mkdirat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int MakeFolderAt(FolderHandle folder, string path, int mode);

    [LibraryImport("libc", EntryPoint = "unlinkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int UnlinkAt(FolderHandle folder, string path, int flags);

    [LibraryImport("libc", EntryPoint = "renameat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int RenameAt(FolderHandle fromFolder, string from, FolderHandle toFolder, string to);

    [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int AccessAt(FolderHandle folder, string path, int mode, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static partial int Flock(SafeHandle descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(FolderHandle fromFolder, string from, FolderHandle toFolder, string to, uint flags);

    [LibraryImport("libc", EntryPoint = "fstatfs", SetLastError = true)]
    private static partial int FileSystemOf(FolderHandle descriptor, ref nint record);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int FileControl(SafeFileHandle descriptor, int command, int argument);

    [LibraryImport("libc", EntryPoint = "close")]
    internal static partial int Close(nint descriptor);
}

/// <summary>An open folder's descriptor, closed once nothing uses it.</summary>
internal sealed class FolderHandle : SafeHandle
{
    public FolderHandle()
        : base(-1, ownsHandle: true)
    {
    }

    private FolderHandle(nint descriptor)
        : base(-1, ownsHandle: false)
    {
        SetHandle(descriptor);
    }

    public override bool IsInvalid => handle == -1;

    /// <summary>The descriptor's number, for a path through /proc/self/fd.</summary>
    public int Number => (int)handle;

    public static FolderHandle Unowned(nint descriptor) => new(descriptor);

    protected override bool ReleaseHandle() => LinuxCalls.Close(handle) == 0;
}
