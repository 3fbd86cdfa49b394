using System;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Checks of the files and folders a run is given, made before anything runs so that a mistake is one
/// line naming the path. Each check returns what is wrong (to follow the path in a message) or null.
/// Each takes the path's one walk (<see cref="RunPaths"/>), which the run then opens its files through,
/// and whether this user may write is asked of the system: nothing is made or opened here.
/// </summary>
internal static class HostPaths
{
    private const int AccessDenied = 13;
    private const int NotPermitted = 1;

    /// <summary>A folder the run may write into, made when first needed.</summary>
    public static string? FolderToWrite(PathWalk walk)
    {
        if (walk.Problem is { } problem)
        {
            return problem;
        }

        if (walk.FileAbove is { } file)
        {
            return "lies under the file '" + file + "'";
        }

        return walk.Node.Kind switch
        {
            FileKind.Regular or FileKind.Special => "is a file, not a folder",
            FileKind.Folder => Refusal(walk.Real, walk.WriteRefused(out int errno), errno) is { } why ? "cannot be written: " + why : null,
            _ => CanCreateIn(walk),
        };
    }

    /// <summary>
    /// A save folder of another user's, or one reached through another user's link, is not this user's
    /// to keep progress in: its owner could put anything in it, or take the save. Root's is allowed, as
    /// the system's own folders are. Null when it is this user's (or missing, to be made by this run).
    /// </summary>
    public static string? SaveFolderOwnerProblem(PathWalk walk)
    {
        if (walk.Problem is not null)
        {
            return null;
        }

        if (walk.LinkByAnother is { } link)
        {
            return "is reached through '" + link + "', a symbolic link that " + Owner(walk.LinkByAnotherOwner) + " made; give a save folder of your own";
        }

        return walk.Node.Kind == FileKind.Folder && ByAnother(walk.Node.Owner)
            ? "belongs to " + Owner(walk.Node.Owner) + "; give a save folder of your own"
            : null;
    }

    // Whether the owner is a user other than this one and root.
    private static bool ByAnother(int owner)
    {
        int euid = SystemPath.EffectiveUser();
        return euid >= 0 && owner >= 0 && owner != euid && owner != 0;
    }

    // "another user, nobody (65534)": by the name the system's user list gives, with the number.
    private static string Owner(int uid)
    {
        string number = uid.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (string line in File.ReadLines("/etc/passwd"))
            {
                string[] fields = line.Split(':');
                if (fields.Length > 2 && fields[2] == number && fields[0].Length > 0)
                {
                    return "another user, " + fields[0] + " (" + number + ")";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return "another user (" + number + ")";
    }

    /// <summary>
    /// A file the run writes, or makes with its folder (for a link that leads nowhere yet, its target's
    /// folder). <paramref name="whole"/>: written whole at one moment, so a plain file with one name is
    /// replaced, which needs its folder to take a new file and let go of the old. Nothing is opened here:
    /// a file that is there is opened once, as the run starts (a pipe opened and closed would end its
    /// reader's stream).
    /// </summary>
    public static string? FileToWrite(PathWalk walk, bool whole)
    {
        FileNode node = walk.Node;
        if (node.Kind == FileKind.Folder)
        {
            return "is a folder, not a file";
        }

        if (walk.EndsInSeparator)
        {
            return "ends in a folder separator, so it names a folder; give a file";
        }

        if (walk.FileAbove is { } file)
        {
            return "lies under the file '" + file + "'";
        }

        if (node.Kind == FileKind.Missing)
        {
            return CanCreateIn(walk) ?? (whole ? RenameRefused(walk) : null);
        }

        if (node.Kind != FileKind.Regular)
        {
            return null;
        }

        if (FileRefused(walk) is { } refused)
        {
            return "cannot be written: " + refused;
        }

        // A descriptor's file is written in place, through the descriptor: its folder is the system's /proc/self/fd.
        return whole && node.Links <= 1 && !walk.IsDescriptor && RemoveRefused(walk, walk.Rest, node) is { } why
            ? "cannot be replaced: " + why
            : null;
    }

    // A new picture is written into its temporary file and renamed to its name, which takes that name out
    // of the folder: an append-only folder refuses it, and would keep the temporary file. A folder the run
    // makes has no such flag.
    private static string? RenameRefused(PathWalk walk)
        => walk.Folder.AppendOnly && !walk.Rest.Contains('/', StringComparison.Ordinal)
            ? "cannot be made: '" + walk.FolderPath + "' is append-only, and a picture is written into a temporary file there and renamed to its name, which an append-only folder refuses"
            : null;

    /// <summary>
    /// A file the run reads. Nothing is opened here: a pipe is read once, by the run (opening and closing
    /// it would end its writer's stream); a file that cannot be read says so as the run reads it.
    /// </summary>
    public static string? FileToRead(PathWalk walk)
    {
        if (walk.Problem is { } problem)
        {
            return problem;
        }

        return walk.Node.Kind switch
        {
            FileKind.Folder => "is a folder, not a file",
            FileKind.Missing => "does not exist",
            FileKind.Regular or FileKind.Special when walk.EndsInSeparator => "ends in a folder separator, but '" + walk.Real + "' is not a folder",
            _ => null,
        };
    }

    /// <summary>
    /// What the settings store needs of the save's file and its temporary file beside it, which every
    /// save writes and renames in the file's own folder (a link's target's): null when it can save there.
    /// The phrase follows "--save-dir 'S' holds ".
    /// </summary>
    public static string? SettingsProblem(PathWalk settings)
    {
        string name = Path.GetFileName(settings.Given);
        if (settings.Problem is { } problem)
        {
            return name + " that " + problem;
        }

        if (settings.FileAbove is { } file)
        {
            return name + " that lies under the file '" + file + "'";
        }

        if (settings.LinkByAnother is { } link)
        {
            return name + " that is reached through '" + link + "', a symbolic link that " + Owner(settings.LinkByAnotherOwner) + " made; give a save folder of your own";
        }

        FileNode node = settings.Node;
        if (node.Kind == FileKind.Regular && ByAnother(node.Owner))
        {
            return name + " that belongs to " + Owner(node.Owner) + "; give a save folder of your own";
        }

        if (node.Kind == FileKind.Regular && settings.Folder.Kind == FileKind.Folder && ByAnother(settings.Folder.Owner))
        {
            return name + " in '" + settings.FolderPath + "', which belongs to " + Owner(settings.Folder.Owner) + "; give a save folder of your own";
        }

        switch (node.Kind)
        {
            case FileKind.Folder:
                return "a folder named " + name + " where its settings file goes";
            case FileKind.Special:
                return name + " that is not a plain file (a pipe, a device or a socket); the settings cannot be kept there";
            case FileKind.Regular when (node.Immutable ? "it is immutable" : node.AppendOnly ? "it is append-only" : settings.WriteRefused(out _)) is { } why:
                return name + " that cannot be replaced (" + why + "); make it writable or give another save folder";
            case FileKind.Regular when RemoveRefused(settings, settings.Rest, node) is { } why:
                return name + " that cannot be replaced: " + why;
            case FileKind.Missing when CanCreateIn(settings) is { } why:
                return name + " that " + why;
            case FileKind.Missing when !settings.Rest.Contains('/') && RemoveRefused(settings, name, FileNode.Missing) is { } why:
                // Made there, every later save is renamed over it.
                return name + " that could not be replaced once made: " + why;
        }

        if (StandardStreamIn(node) is { } stream)
        {
            return name + ", the file standard " + stream + " goes to; send it into another file or give another save folder";
        }

        string temp = Path.GetFileName(settings.Real) + WholeFile.TempSuffix;
        FileNode entry = settings.Beside(WholeFile.TempSuffix);
        FileNode followed = entry.Kind == FileKind.Link ? settings.Beside(WholeFile.TempSuffix, follow: true) : entry;
        if (followed.Kind == FileKind.Folder)
        {
            return "a folder named " + temp + " where its settings' temporary file goes";
        }

        if (followed.Kind == FileKind.Special)
        {
            return temp + " that is not a plain file (a pipe, a device or a socket); the settings cannot be saved there";
        }

        if (entry.Kind is FileKind.Regular or FileKind.Link && ByAnother(entry.Owner))
        {
            return temp + " that belongs to " + Owner(entry.Owner) + "; give a save folder of your own";
        }

        if (entry.Kind != FileKind.Missing && RemoveRefused(settings, temp, entry) is { } refused)
        {
            return temp + ", a leftover that every save removes first, which this user cannot: " + refused;
        }

        return followed.Kind == FileKind.Regular && StandardStreamIn(followed) is { } leftover
            ? temp + ", the file standard " + leftover + " goes to; send it into another file or give another save folder"
            : null;
    }

    /// <summary>
    /// Null when this user may remove the entry <paramref name="name"/> of the walk's folder, and so
    /// replace it by a rename; else why not.
    /// </summary>
    public static string? RemoveRefused(PathWalk walk, string name, FileNode entry)
    {
        FileNode folder = walk.Folder;
        if (Refusal(walk.FolderPath, walk.FolderWriteRefused(out int errno), errno) is { } refused)
        {
            return refused;
        }

        if (folder.AppendOnly || folder.Immutable)
        {
            return "'" + walk.FolderPath + "' is " + (folder.Immutable ? "immutable" : "append-only") + ", so nothing in it can be removed or replaced";
        }

        // In a sticky folder only the entry's owner, the folder's or a privileged user may remove it.
        int euid = SystemPath.EffectiveUser();
        return euid > 0 && (folder.Mode & UnixFileMode.StickyBit) != 0 && entry.Owner >= 0 && entry.Owner != euid && folder.Owner != euid
            ? "'" + walk.FolderPath + "' is a shared folder and '" + name + "' belongs to another user"
            : null;
    }

    // A plain file this user may not write over.
    private static string? FileRefused(PathWalk walk)
    {
        if (walk.Node.Immutable)
        {
            return "the file is immutable";
        }

        if (walk.Node.AppendOnly)
        {
            return "the file is append-only";
        }

        return walk.WriteRefused(out _) is { } refused ? "the system refuses this user (" + refused + ")" : null;
    }

    /// <summary>Whether <paramref name="node"/> is the save's file or its temporary file (a plain file there, however it is reached).</summary>
    public static bool IsSaveFile(PathWalk settings, FileNode node)
        => settings.Problem is null && node.Kind == FileKind.Regular
            && (node.SameAs(settings.Node) || node.SameAs(settings.Beside(WholeFile.TempSuffix, follow: true)));

    // "output" or "error" when that standard stream goes to the plain file; else null.
    private static string? StandardStreamIn(FileNode node)
    {
        if (node.Kind != FileKind.Regular)
        {
            return null;
        }

        return node.SameAs(FileNode.OfStandard(1)) ? "output" : node.SameAs(FileNode.OfStandard(2)) ? "error" : null;
    }

    // Whether what is missing of the path can be made in the nearest folder that exists.
    private static string? CanCreateIn(PathWalk walk)
    {
        if (walk.Folder.Kind != FileKind.Folder)
        {
            return walk.Folder.Kind == FileKind.Unknown ? null : "has no folder above it that exists";
        }

        return Refusal(walk.FolderPath, walk.FolderWriteRefused(out int errno), errno) is { } why ? "cannot be made: " + why : null;
    }

    // Null when the system let this user make files in the folder; else why not, naming it.
    private static string? Refusal(string folder, string? reason, int errno)
    {
        if (reason is null)
        {
            return null;
        }

        return errno is AccessDenied or NotPermitted
            ? "'" + folder + "' does not let this user write in it"
            : "nothing can be written in '" + folder + "' (" + reason + ")";
    }
}
