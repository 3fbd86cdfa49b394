using System;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the system says of a path for the effective user: whether it may write there, and who that user is.</summary>
public static partial class SystemPath
{
    /// <summary>
    /// Null when this user may write <paramref name="path"/> (a file, or a folder to make files in), as
    /// the system answers for the effective user; else the system's reason. Asked, not tried: nothing is
    /// made to find out. Where the system cannot be asked, null.
    /// </summary>
    public static string? WriteRefused(string path, bool folder = false) => WriteRefused(path, folder, out _);

    /// <summary>As <see cref="WriteRefused(string, bool)"/>, with the system's error number (0 when allowed).</summary>
    public static string? WriteRefused(string path, bool folder, out int errno)
    {
        ArgumentNullException.ThrowIfNull(path);
        return OperatingSystem.IsLinux() ? WriteRefusedAt(LinuxCalls.CurrentFolder, path, folder, out errno) : WriteRefusedAt(null, path, folder, out errno);
    }

    // As WriteRefused, the path looked up in the open folder (Linux), or from the current one (null).
    internal static string? WriteRefusedAt(FolderHandle? at, string path, bool folder, out int errno)
    {
        errno = 0;
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        // Write, and for a folder search too; asked for the effective user.
        int mode = folder ? 2 | 1 : 2;
        try
        {
            int result = at is null ? MacAccessAt(-2, path, mode, 0x10) : LinuxCalls.AccessAt(at, path, mode, LinuxCalls.AtEffectiveAccess);
            if (result == 0)
            {
                return null;
            }

            errno = Marshal.GetLastPInvokeError();
            return Marshal.GetPInvokeErrorMessage(errno);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or ObjectDisposedException)
        {
            return null;
        }
    }

    /// <summary>The effective user's id; -1 where there is none (Windows) or it cannot be asked.</summary>
    public static int EffectiveUser()
    {
        if (OperatingSystem.IsWindows())
        {
            return -1;
        }

        try
        {
            return (int)GetEffectiveUser();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacAccessAt(int folder, string path, int mode, int flags);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();
}
