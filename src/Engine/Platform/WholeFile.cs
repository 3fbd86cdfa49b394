using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Files written whole: into a temporary file of their own beside the target, then moved over it, so
/// a failed or broken-off write leaves the target as it was. A device or a pipe is written in place:
/// a move would replace it with a plain file.
/// </summary>
public static partial class WholeFile
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularFile = 0x8000;
    private const int Folder = 0x4000;

    /// <summary>
    /// True when <paramref name="path"/> (links followed) is there and is neither a plain file nor a
    /// folder: a device, a pipe or a socket.
    /// </summary>
    public static bool IsSpecial(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            // No portable way to ask for a file's kind: the device folder is the one place devices live.
            return !OperatingSystem.IsWindows() && Path.GetFullPath(path).StartsWith("/dev/", StringComparison.Ordinal) && File.Exists(path);
        }

        // statx's record is laid out alike on every Linux machine, unlike stat's.
        Span<byte> record = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, 0, StatxType, ref MemoryMarshal.GetReference(record)) != 0)
        {
            return false;
        }

        int type = BitConverter.ToUInt16(record.Slice(StatxModeOffset, 2)) & TypeMask;
        return type != RegularFile && type != Folder;
    }

    /// <summary>
    /// A new temporary file beside <paramref name="target"/>, named so that it is no file of anybody's
    /// (made new, never opened over one that is there), open for writing.
    /// </summary>
    public static FileStream CreateBeside(string target, out string temporary)
    {
        ArgumentNullException.ThrowIfNull(target);
        string full = Path.GetFullPath(target);
        string folder = Path.GetDirectoryName(full) ?? full;
        while (true)
        {
            temporary = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
            try
            {
                return new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException) when (File.Exists(temporary))
            {
                // Taken by chance: another name.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, ref byte record);
}
