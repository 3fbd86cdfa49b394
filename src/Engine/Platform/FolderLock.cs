using System;
using System.Diagnostics;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;

namespace Engine;

/// <summary>
/// A lock of the system's on a folder, shared by every process that takes it: on Linux and macOS the
/// folder itself is locked (flock), so nothing is made beside the files; on Windows a lock file in it,
/// deleted as it is let go. Held only while a file of the folder is read or written.
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    private const int Exclusive = 2;
    private const int NoWait = 4;

    // EWOULDBLOCK: Linux's 11, macOS's 35; EINTR 4 on both.
    private const int Interrupted = 4;

    private int _descriptor;
    private FileStream? _file;
    private FolderHandle? _held;

    private FolderLock(int descriptor, FileStream? file)
    {
        _descriptor = descriptor;
        _file = file;
    }

    private FolderLock(FolderHandle held)
        : this(-1, null)
    {
        _held = held;
    }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>, waiting at most <paramref name="bound"/> for another
    /// process to let it go. Null when it stayed taken that long. Where the system cannot lock the folder
    /// (no such call, a file system without locks), a lock that holds nothing: the caller goes on as if alone.
    /// </summary>
    public static FolderLock? Take(string folder, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(folder);
        return Take(
            () =>
            {
                bool? result = TryTake(folder, out FolderLock? taken);
                return (result, taken);
            },
            bound);
    }

    /// <summary>As <see cref="Take(string, TimeSpan)"/>, on a folder held open (<see cref="HeldFolder"/>): the lock is on that folder, whatever its path leads to now.</summary>
    public static FolderLock? Take(HeldFolder folder, TimeSpan bound)
    {
        ArgumentNullException.ThrowIfNull(folder);
        if (folder.Handle is not { } handle)
        {
            return Take(folder.Path, bound);
        }

        // A folder held only to walk through cannot be locked: it is opened again, for reading, through the one held.
        FolderHandle readable = LinuxCalls.OpenFolderAt(handle, ".", LinuxCalls.ReadOnly | LinuxCalls.FolderOnly | LinuxCalls.CloseOnExec, 0);
        if (readable.IsInvalid)
        {
            readable.Dispose();
            return new FolderLock(-1, null);
        }

        FolderLock? held = Take(() => TryTake(readable), bound);
        if (held?._held != readable)
        {
            readable.Dispose();
        }

        return held;
    }

    private static FolderLock? Take(Func<(bool? Taken, FolderLock? Lock)> attempt, TimeSpan bound)
    {
        var waited = Stopwatch.StartNew();
        int pause = 1;
        while (true)
        {
            (bool? result, FolderLock? taken) = attempt();
            switch (result)
            {
                case true:
                    return taken;
                case null:
                    return new FolderLock(-1, null);
            }

            if (waited.Elapsed >= bound)
            {
                return null;
            }

            Thread.Sleep(pause);
            pause = Math.Min(pause * 2, 20);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_descriptor >= 0)
        {
            Close(_descriptor);
            _descriptor = -1;
        }

        _file?.Dispose();
        _file = null;
        _held?.Dispose();
        _held = null;
    }

    // As TryTake by path, on the folder opened for reading.
    private static (bool?, FolderLock?) TryTake(FolderHandle folder)
    {
        while (true)
        {
            if (LinuxCalls.Flock(folder, Exclusive | NoWait) == 0)
            {
                return (true, new FolderLock(folder));
            }

            int errno = Marshal.GetLastPInvokeError();
            if (errno != Interrupted)
            {
                return (errno == LinuxCalls.WouldBlock ? false : null, null);
            }
        }
    }

    // True when taken; false while another holds it; null when the system cannot lock it here.
    private static bool? TryTake(string folder, out FolderLock? taken)
    {
        taken = null;
        if (OperatingSystem.IsWindows())
        {
            try
            {
                taken = new FolderLock(-1, new FileStream(Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose));
                return true;
            }
            catch (IOException)
            {
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
        }

        // Opening a pipe would wait for a writer: only a folder (or what the system will not describe) is opened.
        if (FileNode.Of(folder).Kind is not (FileKind.Folder or FileKind.Unknown))
        {
            return null;
        }

        try
        {
            int descriptor = Open(folder, OperatingSystem.IsLinux() ? 0x80000 : 0x1000000);
            if (descriptor < 0)
            {
                return null;
            }

            while (true)
            {
                if (Flock(descriptor, Exclusive | NoWait) == 0)
                {
                    taken = new FolderLock(descriptor, null);
                    return true;
                }

                int errno = Marshal.GetLastPInvokeError();
                if (errno == Interrupted)
                {
                    continue;
                }

                Close(descriptor);
                return errno is 11 or 35 ? false : null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int descriptor, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int descriptor);
}
