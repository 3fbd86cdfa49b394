using System;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Checks of the files and folders a run is given, made before anything runs so that a mistake is one
/// line naming the path. Each check returns what is wrong (to follow the path in a message) or null.
/// Nothing is created: a folder to write into is only made when something is written there.
/// </summary>
internal static class HostPaths
{
    /// <summary>A folder the run may write into, made when first needed.</summary>
    public static string? FolderToWrite(string path)
    {
        if (!TryGetFullPath(path, out string full, out string? problem))
        {
            return problem;
        }

        if (File.Exists(full))
        {
            return "is a file, not a folder";
        }

        return FileAbove(full) is { } file ? "lies under the file '" + file + "'" : CanCreateIn(full);
    }

    /// <summary>
    /// A file the run writes, in place, or makes with its folder (for a link that leads nowhere yet, its
    /// target's folder). Nothing is opened here: a file that is there is opened once, as the run starts
    /// (a pipe opened and closed would end its reader's stream).
    /// </summary>
    public static string? FileToWrite(string path)
    {
        if (!TryGetFullPath(path, out string full, out string? problem))
        {
            return problem;
        }

        if (Directory.Exists(full))
        {
            return "is a folder, not a file";
        }

        if (Path.GetFileName(full).Length == 0)
        {
            return "ends in a folder separator, so it names a folder; give a file";
        }

        string target = Resolve(full);
        if (FileAbove(target) is { } file)
        {
            return "lies under the file '" + file + "'";
        }

        // A link that leads nowhere yet is made as a plain path is, with its target's folder.
        return WholeFile.Exists(full) ? null : CanCreateIn(target);
    }

    /// <summary>
    /// A file the run reads. Nothing is opened here: a pipe is read once, by the run (opening and closing
    /// it would end its writer's stream); a file that cannot be read says so as the run reads it.
    /// </summary>
    public static string? FileToRead(string path)
    {
        if (!TryGetFullPath(path, out string full, out string? problem))
        {
            return problem;
        }

        if (Directory.Exists(full))
        {
            return "is a folder, not a file";
        }

        return File.Exists(full) ? null : "does not exist";
    }

    /// <summary>
    /// Whether two files a run is given would overwrite each other: the same plain file, however the
    /// paths name it. Several outputs on one device or pipe are each written as they come.
    /// </summary>
    public static bool Clash(string a, string b)
        => Same(a, b) && !WholeFile.IsSpecial(a);

    /// <summary>
    /// Whether <paramref name="path"/> is a file of <paramref name="folder"/>, links followed: anywhere
    /// below it, or, with <paramref name="names"/>, in the folder itself and so named or named after one
    /// of them and a dot (a file's companions, as "settings.json.tmp").
    /// </summary>
    public static bool IsIn(string path, string folder, string[]? names = null)
    {
        if (!TryGetFullPath(path, out string full, out _) || !TryGetFullPath(folder, out string fullFolder, out _))
        {
            return false;
        }

        StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string file = Resolve(full);
        string root = Path.TrimEndingDirectorySeparator(Resolve(fullFolder));
        if (names is null)
        {
            return file.StartsWith(root + Path.DirectorySeparatorChar, comparison);
        }

        if (!string.Equals(Path.GetDirectoryName(file), root, comparison))
        {
            return false;
        }

        string name = Path.GetFileName(file);
        foreach (string named in names)
        {
            if (string.Equals(name, named, comparison) || name.StartsWith(named + ".", comparison))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether two paths name the same file: made full, with every symbolic link on the way followed.</summary>
    public static bool Same(string a, string b)
        => TryGetFullPath(a, out string fullA, out _) && TryGetFullPath(b, out string fullB, out _)
            && string.Equals(Resolve(fullA), Resolve(fullB), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>
    /// The full path with each link among its folders and the file itself replaced by its target, as
    /// the system follows them; a part that does not exist (yet) stays as written.
    /// </summary>
    public static string Resolve(string full)
    {
        const int MostLinks = 40;
        string resolved = full;
        for (int links = 0; links < MostLinks; links++)
        {
            string? root = Path.GetPathRoot(resolved);
            if (string.IsNullOrEmpty(root))
            {
                return resolved;
            }

            string[] parts = resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            string path = root;
            string? next = null;
            for (int i = 0; i < parts.Length && next is null; i++)
            {
                path = Path.Combine(path, parts[i]);
                string? target = LinkTarget(path);
                if (target is not null)
                {
                    string rest = string.Join(Path.DirectorySeparatorChar, parts, i + 1, parts.Length - i - 1);
                    next = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path) ?? root, target, rest));
                }
            }

            if (next is null)
            {
                return resolved;
            }

            resolved = next;
        }

        return resolved;
    }

    private static string? LinkTarget(string path)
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

    private static bool TryGetFullPath(string path, out string full, out string? problem)
    {
        try
        {
            full = Path.GetFullPath(path);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = string.Empty;
            problem = "is not a valid path (" + e.Message + ")";
            return false;
        }
    }

    // The nearest file among the folders above the path: nothing can be made below it.
    private static string? FileAbove(string full)
    {
        for (string? dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir))
            {
                return dir;
            }

            if (Directory.Exists(dir))
            {
                return null;
            }
        }

        return null;
    }

    // Whether the path, or what is missing of it, can be made: a file is made in the nearest folder
    // that exists and deleted at once.
    private static string? CanCreateIn(string full)
    {
        string? folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            folder = Path.GetDirectoryName(folder);
        }

        if (string.IsNullOrEmpty(folder))
        {
            return "has no folder above it that exists";
        }

        string probe = Path.Combine(folder, ".talvane-write-check-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "cannot be made: '" + folder + "' does not let this user write in it";
        }
        catch (IOException e)
        {
            return "cannot be made: nothing can be written in '" + folder + "' (" + e.Message + ")";
        }
    }
}
