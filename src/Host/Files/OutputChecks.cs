using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// What the files a run writes may not be, checked before it runs: the save's settings files, anything
/// of the data folder, the recording it replays, another output, the file standard output or error
/// goes to. Files are known by what they are (device and inode, links followed), not by their names:
/// a hard link, a bind mount, a symbolic link or ".." cannot make one file two. Several outputs on one
/// device or pipe are each written.
/// </summary>
internal static class OutputChecks
{
    /// <summary>The save's file in its folder; the store's companions are named after it ("settings.json.tmp").</summary>
    public const string SettingsFile = "settings.json";

    /// <summary>The line naming the first output that cannot be written as asked; null when all can.</summary>
    public static string? Check(RunOptions options, IReadOnlyList<RunOutput> outputs)
    {
        if (outputs.Count == 0)
        {
            return null;
        }

        var kept = new KeptFiles(options);
        var seen = new List<(string What, string Real, FileNode Node, bool Picture)>();
        if (options.InputFile is { } input && HostPaths.Real(input, out _) is { } inputReal)
        {
            seen.Add(("the --input file", inputReal, FileNode.Of(inputReal), false));
        }

        foreach (RunOutput output in outputs)
        {
            if (HostPaths.Real(output.File, out string? problem) is not { } real)
            {
                return output.Named + " " + problem;
            }

            FileNode node = FileNode.Of(real);
            if (kept.What(real, node) is { } what)
            {
                return output.Named + " is " + what + "; " + output.Advice;
            }

            foreach ((string earlier, string earlierReal, FileNode earlierNode, bool picture) in seen)
            {
                if (node.Kind != FileKind.Special && (node.SameAs(earlierNode) || SamePath(real, earlierReal)))
                {
                    return output.IsWhole && picture
                        ? output.Named + " is asked for twice; give each picture its own file"
                        : output.Named + " is " + earlier + "; " + output.Advice;
                }
            }

            if (HostPaths.FileToWrite(output.File, real, node, output.IsWhole) is { } fileProblem)
            {
                return output.Named + " " + fileProblem;
            }

            seen.Add(("the " + output.Option + " file", real, node, output.IsWhole));
        }

        return TempProblem(outputs, seen, kept);
    }

    // A picture replaced through its temporary name deletes what is left there first: that must not be
    // a file the run reads, writes or keeps.
    private static string? TempProblem(
        IReadOnlyList<RunOutput> outputs,
        List<(string What, string Real, FileNode Node, bool Picture)> seen,
        KeptFiles kept)
    {
        int first = seen.Count - outputs.Count;
        for (int i = 0; i < outputs.Count; i++)
        {
            (_, string real, FileNode node, bool picture) = seen[first + i];
            if (!picture || node.Kind is not (FileKind.Missing or FileKind.Regular) || node.Links > 1)
            {
                continue;
            }

            string temp = WholeFile.TempPathOf(real);
            FileNode entry = FileNode.OfEntry(temp);
            if (entry.Kind == FileKind.Missing)
            {
                continue;
            }

            string head = outputs[i].Named + " is replaced through '" + temp + "', ";
            if (entry.Kind == FileKind.Regular && kept.What(temp, entry) is { } what)
            {
                return head + what + "; " + outputs[i].Advice;
            }

            foreach ((string other, string otherReal, FileNode otherNode, _) in seen)
            {
                if (SamePath(temp, otherReal) || (entry.Kind == FileKind.Regular && entry.SameAs(otherNode)))
                {
                    return head + other + "; " + outputs[i].Advice;
                }
            }
        }

        return null;
    }

    private static bool SamePath(string a, string b)
        => string.Equals(a, b, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private static bool SameFolder(string a, string b) => SamePath(a, b) || FileNode.Of(a).SameAs(FileNode.Of(b));

    // What the run reads or keeps, found once for all its outputs.
    private sealed class KeptFiles
    {
        private readonly RunOptions _options;
        private readonly string? _saveFolder;
        private readonly string? _settings;
        private readonly FileNode _settingsNode;
        private readonly FileNode _tempNode;
        private readonly string? _data;
        private readonly FileNode _output = FileNode.OfStandard(1);
        private readonly FileNode _error = FileNode.OfStandard(2);
        private HashSet<(ulong, ulong)>? _dataFiles;

        public KeptFiles(RunOptions options)
        {
            _options = options;
            _saveFolder = HostPaths.Real(options.SaveFolder, out _);
            _settings = HostPaths.Real(Path.Combine(options.SaveFolder, SettingsFile), out _);
            if (_settings is not null)
            {
                _settingsNode = FileNode.Of(_settings);
                _tempNode = FileNode.Of(WholeFile.TempPathOf(_settings));
            }

            _data = options.DataFolder is { } data ? HostPaths.Real(data, out _) : null;
        }

        // What the file at the resolved path is, if the run must not write it; else null.
        public string? What(string real, FileNode node)
        {
            if (IsSettings(real, node))
            {
                return "a file of the save folder '" + _options.SaveFolder + "' (its settings)";
            }

            if (_data is not null && InData(real, node))
            {
                return "a file of the data folder '" + _options.DataFolder + "'";
            }

            if (node.Kind == FileKind.Regular && node.SameAs(_output))
            {
                return "the file standard output goes to";
            }

            return node.Kind == FileKind.Regular && node.SameAs(_error) ? "the file standard error goes to" : null;
        }

        // The settings file, its temporary file, or a file named after it in the save folder (by the
        // folder's name or its link's target's), however the path reaches them.
        private bool IsSettings(string real, FileNode node)
        {
            if (node.SameAs(_settingsNode) || node.SameAs(_tempNode))
            {
                return true;
            }

            string folder = Path.GetDirectoryName(real) ?? real;
            string name = Path.GetFileName(real);
            return (_saveFolder is not null && SameFolder(folder, _saveFolder) && NamedAfter(name, SettingsFile))
                || (_settings is not null && SameFolder(folder, Path.GetDirectoryName(_settings) ?? _settings)
                    && NamedAfter(name, Path.GetFileName(_settings)));
        }

        private static bool NamedAfter(string name, string file)
        {
            StringComparison comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            return string.Equals(name, file, comparison) || name.StartsWith(file + ".", comparison);
        }

        // Below the data folder, or another name of one of its files.
        private bool InData(string real, FileNode node)
        {
            for (string? folder = Path.GetDirectoryName(real); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
            {
                if (FileNode.Of(folder).Kind != FileKind.Missing && SameFolder(folder, _data!))
                {
                    return true;
                }
            }

            // Only a file with other names can be one of the data's from outside it.
            if (node.Kind != FileKind.Regular || node.Links <= 1)
            {
                return false;
            }

            _dataFiles ??= DataFiles(_data!);
            return _dataFiles.Contains((node.Device, node.Inode));
        }

        private static HashSet<(ulong, ulong)> DataFiles(string data)
        {
            var files = new HashSet<(ulong, ulong)>();
            var walk = new EnumerationOptions
            {
                RecurseSubdirectories = true,
                IgnoreInaccessible = true,
                AttributesToSkip = FileAttributes.ReparsePoint,
            };
            foreach (string file in Directory.EnumerateFiles(data, "*", walk))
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
