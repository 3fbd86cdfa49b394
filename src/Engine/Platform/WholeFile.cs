using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Files written whole, in place: opened at their path (a link is followed to its target) and
/// rewritten from the start, so the file stays the one it was, with its mode, owner, other names
/// (hard links) and link. A device or a pipe is written as it is. Nothing is ever moved over a path,
/// so nothing that is not a plain file can be replaced by one, whatever the system says of it.
/// </summary>
public static partial class WholeFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int MacModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    // errno values alike on Linux and macOS.
    private const int NoSuchEntry = 2;
    private const int NotAFolder = 20;

    /// <summary>
    /// True when <paramref name="path"/> (links followed) is there and the system says it is neither a
    /// plain file nor a folder: a device, a pipe or a socket. False when it is a plain file, a folder or
    /// missing, and when the system cannot be asked (no such call, a call refused): callers that treat a
    /// special file more leniently than a plain one (two outputs on one device) stay strict then.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            // Devices (NUL, CON, COM1...) and pipes are named in the device namespace, which the full
            // path of a reserved name is turned into; a drive or volume named there is a file's folder.
            string full = Path.GetFullPath(path);
            return full.StartsWith(@"\\.\", StringComparison.Ordinal)
                && !(full.Length >= 6 && full[5] == ':')
                && !full.StartsWith(@"\\.\Volume{", StringComparison.OrdinalIgnoreCase)
                && !full.StartsWith(@"\\.\UNC\", StringComparison.OrdinalIgnoreCase);
        }

        int type = TypeOf(path);
        return type > 0 && type != RegularFile && type != Folder;
    }

    /// <summary>
    /// True when <paramref name="path"/>, links followed, leads to a file, a folder, a device or a pipe:
    /// a link that leads nowhere (yet) is not there. Where the system cannot be asked, whether anything
    /// is at the path.
    /// </summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int type = OperatingSystem.IsWindows() ? -1 : TypeOf(path);
        return type < 0 ? File.Exists(path) || Directory.Exists(path) : type > 0;
    }

    /// <summary>
    /// Writes <paramref name="content"/> as the whole of the file at <paramref name="path"/>, in place:
    /// made when missing (not its folder), else emptied and written again, links followed; on disk
    /// before it returns. A write that fails leaves the file empty rather than cut short (a device or a
    /// pipe keeps what it took), then throws what writing threw.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        try
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        catch (IOException)
        {
            Empty(stream);
            throw;
        }
    }

    /// <summary>Empties a file being written; a device or a pipe, which cannot be emptied, is left as it is.</summary>
    public static void Empty(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            if (stream.CanSeek)
            {
                stream.SetLength(0);
            }
        }
        catch (IOException)
        {
        }
    }

    // The file type bits of the path's mode (links followed); 0 when missing, -1 when the system
    // cannot be asked (no such call, a call refused or failed for another reason).
    private static int TypeOf(string path)
    {
        Span<byte> record = stackalloc byte[512];
        try
        {
            if (OperatingSystem.IsLinux())
            {
                // statx's record is laid out alike on every Linux machine, unlike stat's.
                return Statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(record)) == 0
                    ? BitConverter.ToUInt16(record.Slice(StatxModeOffset, 2)) & TypeMask
                    : Failed();
            }

            if (OperatingSystem.IsMacOS())
            {
                // The 64-bit inode record (arm64's only one, x64's "$INODE64" call): the mode follows a 32-bit device.
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64
                    ? MacStatX64(path, ref MemoryMarshal.GetReference(record))
                    : MacStat(path, ref MemoryMarshal.GetReference(record));
                return result == 0 ? BitConverter.ToUInt16(record.Slice(MacModeOffset, 2)) & TypeMask : Failed();
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An older C library: the kind is not known.
        }

        return -1;
    }

    // Only a missing entry is known to be missing: ENOSYS or EPERM (a container's filter) say nothing.
    private static int Failed() => Marshal.GetLastPInvokeError() is NoSuchEntry or NotAFolder ? 0 : -1;

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte record);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, ref byte record);

    [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatX64(string path, ref byte record);
}
