using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// What the files a run writes may not be, checked before it runs: the save's settings files, anything
/// of the data folder or of the program's own folder, the recording it replays, another output or the
/// temporary file a picture is replaced through, the file standard output or error goes to. Files are
/// known by what they are (device and inode, links followed), and a file not made yet by its folder's
/// identity and its name, not by the paths given: a hard link, a bind mount, a symbolic link or ".."
/// cannot make one file two. Several outputs on one device or pipe are each written.
/// </summary>
internal static class OutputChecks
{
    /// <summary>The save's file in its folder; the store's companions are named after it ("settings.json.tmp").</summary>
    public const string SettingsFile = "settings.json";

    /// <summary>The line naming the first output that cannot be written as asked; null when all can.</summary>
    public static string? Check(RunOptions options, IReadOnlyList<RunOutput> outputs, RunPaths paths)
    {
        if (outputs.Count == 0)
        {
            return null;
        }

        var kept = new KeptFiles(options, paths);
        var seen = new List<(string What, PathWalk Walk, bool Picture)>();
        if (options.InputFile is { } input && paths.Walk(input) is { Problem: null } inputWalk)
        {
            seen.Add(("the --input file", inputWalk, false));
        }

        int first = seen.Count;
        foreach (RunOutput output in outputs)
        {
            PathWalk walk = paths.Walk(output.File);
            if (walk.Problem is { } problem)
            {
                return output.Named + " " + problem;
            }

            if (kept.What(walk.FolderPath, walk.Folder, walk.Rest, walk.Node, walk.IsDescriptor) is { } what)
            {
                return output.Named + " is " + what + "; " + output.Advice;
            }

            foreach ((string earlier, PathWalk earlierWalk, bool picture) in seen)
            {
                if (walk.Node.Kind != FileKind.Special && walk.SameFileAs(earlierWalk))
                {
                    return output.IsWhole && picture
                        ? output.Named + " is asked for twice; give each picture its own file"
                        : output.Named + " is " + earlier + "; " + output.Advice;
                }
            }

            if (HostPaths.FileToWrite(walk, output.IsWhole) is { } fileProblem)
            {
                return output.Named + " " + fileProblem;
            }

            seen.Add(("the " + output.Option + " file", walk, output.IsWhole));
        }

        return TempProblem(outputs, seen, first, kept);
    }

    // A picture replaced through its temporary name removes what is there first and renames the new
    // picture from it: that name must not be a file the run reads, writes or keeps, there now or made later.
    private static string? TempProblem(IReadOnlyList<RunOutput> outputs, List<(string What, PathWalk Walk, bool Picture)> seen, int first, KeptFiles kept)
    {
        for (int i = 0; i < outputs.Count; i++)
        {
            (_, PathWalk walk, bool picture) = seen[first + i];
            // A descriptor's file is written in place, as a file with other names is: no temporary name.
            if (!picture || walk.IsDescriptor || walk.Node.Kind is not (FileKind.Missing or FileKind.Regular) || walk.Node.Links > 1)
            {
                continue;
            }

            string temp = walk.Real + WholeFile.TempSuffix;
            string tempRest = walk.Rest + WholeFile.TempSuffix;
            FileNode entry = walk.Beside(WholeFile.TempSuffix);
            string head = outputs[i].Named + " is replaced through '" + temp + "', ";
            if (kept.What(walk.FolderPath, walk.Folder, tempRest, entry.Kind == FileKind.Regular ? entry : FileNode.Missing) is { } what)
            {
                return head + what + "; " + outputs[i].Advice;
            }

            foreach ((string other, PathWalk otherWalk, _) in seen)
            {
                if (otherWalk.Names(walk.Folder, tempRest) || (entry.Kind == FileKind.Regular && entry.SameAs(otherWalk.Node)))
                {
                    return head + other + "; " + outputs[i].Advice;
                }
            }

            if (entry.Kind != FileKind.Missing
                && HostPaths.RemoveRefused(walk, Path.GetFileName(temp), entry) is { } refused)
            {
                return head + "a leftover this user cannot remove: " + refused;
            }
        }

        return null;
    }

    // The parts of an entry below its walk's folder: the folders still to make, and its name.
    private static (string Folders, string Name) Split(string rest)
    {
        int slash = rest.LastIndexOf('/');
        return slash < 0 ? (string.Empty, rest) : (rest[..slash], rest[(slash + 1)..]);
    }

    // What the run reads or keeps, found once for all its outputs.
    private sealed class KeptFiles
    {
        private readonly RunOptions _options;
        private readonly PathWalk _saveFolder;
        private readonly PathWalk _settings;
        private readonly FileNode _tempNode;
        private readonly (string Named, PathWalk Walk)[] _folders;
        private readonly HashSet<(ulong, ulong)>?[] _folderFiles;
        private readonly FileNode _output = FileNode.OfStandard(1);
        private readonly FileNode _error = FileNode.OfStandard(2);

        public KeptFiles(RunOptions options, RunPaths paths)
        {
            _options = options;
            _saveFolder = paths.Walk(options.SaveFolder);
            _settings = paths.Walk(Path.Combine(options.SaveFolder, SettingsFile));
            _tempNode = _settings.Problem is null ? _settings.Beside(WholeFile.TempSuffix, follow: true) : FileNode.Missing;

            // The program's own files are kept as the data is: an output over one would break the program.
            var folders = new List<(string, PathWalk)>();
            if (options.DataFolder is { } data)
            {
                folders.Add(("a file of the data folder '" + data + "'", paths.Walk(data)));
            }

            string program = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            folders.Add(("a file of the program's folder '" + program + "'", paths.Walk(program)));
            _folders = [.. folders];
            _folderFiles = new HashSet<(ulong, ulong)>?[_folders.Length];
        }

        // What the entry (its folder, what lies below it, and what is there) is, if the run must not write it; else null.
        // <paramref name="descriptor"/>: the entry is a descriptor's link, whose folder says nothing of the file.
        public string? What(string folderPath, FileNode folder, string rest, FileNode node, bool descriptor = false)
        {
            if (IsSettings(folder, rest, node))
            {
                return "a file of the save folder '" + _options.SaveFolder + "' (its settings)";
            }

            for (int i = 0; i < _folders.Length; i++)
            {
                if (Below(i, folderPath, node, descriptor))
                {
                    return _folders[i].Named;
                }
            }

            if (node.Kind == FileKind.Regular && node.SameAs(_output))
            {
                return "the file standard output goes to";
            }

            return node.Kind == FileKind.Regular && node.SameAs(_error) ? "the file standard error goes to" : null;
        }

        // The settings file, its temporary file, or a file named after it in the save folder (by the
        // folder's identity, or its link's target's folder), however the path reaches them.
        private bool IsSettings(FileNode folder, string rest, FileNode node)
        {
            if (node.SameAs(_settings.Node) || node.SameAs(_tempNode))
            {
                return true;
            }

            (string folders, string name) = Split(rest);
            bool inSaveFolder = _saveFolder.Problem is null && _saveFolder.Node.Kind switch
            {
                FileKind.Folder => folders.Length == 0 && folder.SameAs(_saveFolder.Node),
                FileKind.Missing => folder.SameAs(_saveFolder.Folder) && folders == _saveFolder.Rest,
                _ => false,
            };
            if (inSaveFolder && NamedAfter(name, SettingsFile))
            {
                return true;
            }

            (string settingsFolders, string settingsName) = Split(_settings.Rest);
            return _settings.Problem is null && folder.SameAs(_settings.Folder) && folders == settingsFolders && NamedAfter(name, settingsName);
        }

        private static bool NamedAfter(string name, string file)
        {
            StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return string.Equals(name, file, comparison) || name.StartsWith(file + ".", comparison);
        }

        // Below the kept folder (its folder, or one above, is that folder), or another name of one of its files.
        private bool Below(int index, string folderPath, FileNode node, bool descriptor)
        {
            PathWalk kept = _folders[index].Walk;
            if (kept.Problem is not null || kept.Node.Kind != FileKind.Folder)
            {
                return false;
            }

            for (string? folder = folderPath; !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            {
                if (FileNode.Of(folder).SameAs(kept.Node))
                {
                    return true;
                }
            }

            // Only a file with other names, or one open on a descriptor (whose folder is /proc/self/fd), can be one of the folder's from outside it.
            if (node.Kind != FileKind.Regular || (node.Links <= 1 && !descriptor))
            {
                return false;
            }

            _folderFiles[index] ??= FilesOf(kept.Real);
            return _folderFiles[index]!.Contains((node.Device, node.Inode));
        }

        private static HashSet<(ulong, ulong)> FilesOf(string folder)
        {
            var files = new HashSet<(ulong, ulong)>();
            var walk = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
            };
            foreach (string file in Directory.EnumerateFiles(folder, "*", walk))
            {
                FileNode node = FileNode.Of(file);
                if (node.Kind == FileKind.Regular)
                {
                    files.Add((node.Device, node.Inode));
                }
            }

            return files;
        }
    }
}
