using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Paths as the system walks them: each link followed where it stands, and ".." taken from the folder a
/// link led to, not folded away by name. .NET folds "a/link/../b" to "a/b" before it opens anything, so
/// a path is resolved here first and only the resolved one (no link, no "..") is given to it.
/// </summary>
public static partial class SystemPath
{
    private const int MostLinks = 40;
    private const UnixFileMode Sticky = UnixFileMode.StickyBit;

    /// <summary>
    /// The full path of what <paramref name="path"/> leads to: the part that is there with every link
    /// followed, then the missing rest as written. Null, with the <paramref name="problem"/> as a phrase
    /// that follows the path in a message, when the system would refuse to walk it: ".." after a part that
    /// is missing or not a folder, links in a loop, or a link in a shared sticky folder (as /tmp) that
    /// another user owns, which is not followed whatever the system's own setting (a planted link would
    /// lead a privileged run into someone else's file).
    /// </summary>
    public static string? Resolve(string path, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
        {
            using PathWalk walk = PathWalk.Of(path);
            problem = walk.Problem;
            return problem is null ? walk.Real : null;
        }

        return ResolveByNames(path, out problem);
    }

    // The walk by names, where the system gives no walk through open folders: each entry asked by its path.
    internal static string? ResolveByNames(string path, out string? problem)
    {
        problem = null;
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            problem = "is not a valid path";
            return null;
        }

        if (OperatingSystem.IsWindows())
        {
            return ResolveByName(path, out problem);
        }

        var pending = new Stack<string>();
        Push(pending, path);
        string resolved = Path.IsPathRooted(path) ? "/" : Environment.CurrentDirectory;
        int links = 0;

        // Set once a part is missing (or a file): nothing below it exists, and ".." cannot come back up.
        string? blocked = null;
        bool blockedByFile = false;
        int euid = EffectiveUser();
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part.Length == 0 || part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                if (blocked is not null)
                {
                    problem = blockedByFile
                        ? "cannot be followed: '" + blocked + "' is a file, not a folder, before '..'"
                        : "cannot be followed: '" + blocked + "' does not exist, so '..' after it leads nowhere";
                    return null;
                }

                resolved = Path.GetDirectoryName(resolved) ?? "/";
                continue;
            }

            string candidate = resolved == "/" ? "/" + part : resolved + "/" + part;
            if (blocked is not null)
            {
                resolved = candidate;
                continue;
            }

            FileNode entry = FileNode.OfEntry(candidate);
            switch (entry.Kind)
            {
                case FileKind.Link:
                    if (++links > MostLinks)
                    {
                        problem = "cannot be followed: more than " + MostLinks + " symbolic links on the way (a loop?)";
                        return null;
                    }

                    FileNode folder = FileNode.Of(resolved);
                    if (euid >= 0 && folder.Kind == FileKind.Folder && (folder.Mode & Sticky) != 0 && (folder.Mode & UnixFileMode.OtherWrite) != 0
                        && entry.Owner != euid && entry.Owner != folder.Owner)
                    {
                        problem = "is not followed: '" + candidate + "' is a symbolic link that another user made in the shared folder '" + resolved + "'";
                        return null;
                    }

                    string? target = ReadLink(candidate);
                    if (target is null)
                    {
                        resolved = candidate;
                        continue;
                    }

                    Push(pending, target);
                    if (Path.IsPathRooted(target))
                    {
                        resolved = "/";
                    }

                    break;
                case FileKind.Missing:
                    blocked = candidate;
                    resolved = candidate;
                    break;
                case FileKind.Regular or FileKind.Special:
                    resolved = candidate;
                    if (pending.Count > 0)
                    {
                        blocked = candidate;
                        blockedByFile = true;
                    }

                    break;
                default:
                    resolved = candidate;
                    break;
            }
        }

        return resolved;
    }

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
        return OperatingSystem.IsLinux() ? WriteRefusedAt(-100, path, folder, out errno) : WriteRefusedAt(-2, path, folder, out errno);
    }

    // As WriteRefused, the path looked up in the open folder (Linux) or from the current one (-100 Linux's, -2 macOS's).
    internal static string? WriteRefusedAt(int at, string path, bool folder, out int errno)
    {
        errno = 0;
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        const int WriteOk = 2;
        const int SearchOk = 1;
        int mode = folder ? WriteOk | SearchOk : WriteOk;
        try
        {
            if (AccessAt(at, path, mode, OperatingSystem.IsLinux() ? 0x200 : 0x10) == 0)
            {
                return null;
            }

            errno = Marshal.GetLastPInvokeError();
            return Marshal.GetPInvokeErrorMessage(errno);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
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

    private static void Push(Stack<string> pending, string path)
    {
        string[] parts = path.Split('/');
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static string? ReadLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Windows folds ".." by name as its own calls do; each link on the way is replaced by its target.
    private static string? ResolveByName(string path, out string? problem)
    {
        string resolved;
        try
        {
            resolved = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "is not a valid path (" + e.Message + ")";
            return null;
        }

        problem = null;
        for (int links = 0; links < MostLinks; links++)
        {
            string? root = Path.GetPathRoot(resolved);
            if (string.IsNullOrEmpty(root))
            {
                return resolved;
            }

            string[] parts = resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            string at = root;
            string? next = null;
            for (int i = 0; i < parts.Length && next is null; i++)
            {
                at = Path.Combine(at, parts[i]);
                if (ReadLink(at) is { } target)
                {
                    string rest = string.Join(Path.DirectorySeparatorChar, parts, i + 1, parts.Length - i - 1);
                    next = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(at) ?? root, target, rest));
                }
            }

            if (next is null)
            {
                return resolved;
            }

            resolved = next;
        }

        problem = "cannot be followed: more than " + MostLinks + " symbolic links on the way (a loop?)";
        return null;
    }

    [LibraryImport("libc", EntryPoint = "faccessat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int AccessAt(int folder, string path, int mode, int flags);

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUser();
}
