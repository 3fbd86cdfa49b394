using System;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Checks of the files and folders a run is given, made before anything runs so that a mistake is one
/// line naming the path. Each check returns what is wrong (to follow the path in a message) or null.
/// Paths are walked as the system walks them (<see cref="SystemPath.Resolve"/>), and whether this user
/// may write is asked of the system: nothing is made or opened here.
/// </summary>
internal static class HostPaths
{
    private const int AccessDenied = 13;
    private const int NotPermitted = 1;

    /// <summary>A folder the run may write into, made when first needed.</summary>
    public static string? FolderToWrite(string path)
    {
        if (Real(path, out string? problem) is not { } real)
        {
            return problem;
        }

        FileKind kind = FileNode.Of(real).Kind;
        if (kind is FileKind.Regular or FileKind.Special)
        {
            return "is a file, not a folder";
        }

        return FileAbove(real) is { } file ? "lies under the file '" + file + "'" : CanCreateIn(real);
    }

    /// <summary>
    /// A file the run writes, or makes with its folder (for a link that leads nowhere yet, its target's
    /// folder): <paramref name="path"/> as given, <paramref name="real"/> where the system's walk of it leads
    /// (<see cref="Real"/>) and <paramref name="node"/> what is there. <paramref name="whole"/>: written whole at one moment, so a plain file with one name is
    /// replaced, which needs its folder to take a new file. Nothing is opened here: a file that is there
    /// is opened once, as the run starts (a pipe opened and closed would end its reader's stream).
    /// </summary>
    public static string? FileToWrite(string path, string real, FileNode node, bool whole)
    {
        if (node.Kind == FileKind.Folder)
        {
            return "is a folder, not a file";
        }

        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar))
        {
            return "ends in a folder separator, so it names a folder; give a file";
        }

        if (FileAbove(real) is { } file)
        {
            return "lies under the file '" + file + "'";
        }

        if (node.Kind == FileKind.Missing)
        {
            return CanCreateIn(real);
        }

        if (node.Kind != FileKind.Regular)
        {
            return null;
        }

        string? refused = node.Immutable ? "the file is immutable" : SystemPath.WriteRefused(real);
        if (refused is not null)
        {
            return "cannot be written: the system refuses this user (" + refused + ")";
        }

        return whole && node.Links <= 1 && FolderRefused(Path.GetDirectoryName(real)!) is { } why
            ? "cannot be replaced: " + why
            : null;
    }

    /// <summary>
    /// A file the run reads. Nothing is opened here: a pipe is read once, by the run (opening and closing
    /// it would end its writer's stream); a file that cannot be read says so as the run reads it.
    /// </summary>
    public static string? FileToRead(string path)
    {
        if (Real(path, out string? problem) is not { } real)
        {
            return problem;
        }

        return FileNode.Of(real).Kind switch
        {
            FileKind.Folder => "is a folder, not a file",
            FileKind.Missing => "does not exist",
            _ => null,
        };
    }

    /// <summary>The path as the system walks it (links followed, ".." taken where they lead); null with the problem.</summary>
    public static string? Real(string path, out string? problem)
    {
        try
        {
            return SystemPath.Resolve(path, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be followed (" + e.Message + ")";
            return null;
        }
    }

    // The nearest file among the folders above the path: nothing can be made below it.
    private static string? FileAbove(string real)
    {
        for (string? dir = Path.GetDirectoryName(real); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            switch (FileNode.Of(dir).Kind)
            {
                case FileKind.Regular or FileKind.Special:
                    return dir;
                case FileKind.Folder:
                    return null;
            }
        }

        return null;
    }

    // Whether the path, or what is missing of it, can be made in the nearest folder that exists.
    private static string? CanCreateIn(string real)
    {
        string? folder = FileNode.Of(real).Kind == FileKind.Folder ? real : Path.GetDirectoryName(real);
        while (!string.IsNullOrEmpty(folder) && FileNode.Of(folder).Kind == FileKind.Missing)
        {
            folder = Path.GetDirectoryName(folder);
        }

        if (string.IsNullOrEmpty(folder))
        {
            return "has no folder above it that exists";
        }

        return FolderRefused(folder) is { } why ? "cannot be made: " + why : null;
    }

    // Null when this user may make files in the folder; else why not, naming it.
    private static string? FolderRefused(string folder)
    {
        if (SystemPath.WriteRefused(folder, folder: true, out int errno) is not { } reason)
        {
            return null;
        }

        return errno is AccessDenied or NotPermitted
            ? "'" + folder + "' does not let this user write in it"
            : "nothing can be written in '" + folder + "' (" + reason + ")";
    }
}
