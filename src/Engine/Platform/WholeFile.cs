using System;
using System.IO;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The one way to write a file whole at one moment (a picture, the settings save). A plain file with a
/// single name, or a missing one, is replaced: the content goes into a temporary file beside the real
/// file (links resolved), made with the old file's mode and owner, flushed to disk, then renamed over
/// it, so a reader sees the old content or the new, and a write that fails or is cut short leaves the
/// old. A file with other names (hard links), or one reached through a descriptor's link (/dev/fd/N), is
/// written in place, so every name sees the new content; that one case is not atomic. A device or a pipe
/// is written as it is. A file in an append-only folder is refused rather than replaced, which would leave
/// the temporary file there for good.
/// </summary>
public static partial class WholeFile
{
    /// <summary>The temporary file's suffix: one fixed name beside the file, so a run killed outright leaves at most one.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Called before each step that changes the disk, with the step ("create", "write", "flush",
    /// "rename", "delete", "open") and its path; throwing fails the step. Tests fail and cut short
    /// writes through it. One per thread: a save runs on the thread that asks for it.
    /// </summary>
    [ThreadStatic]
    internal static Action<string, string>? BeforeStep;

    /// <summary>The temporary file of the file at <paramref name="realPath"/> (links resolved).</summary>
    public static string TempPathOf(string realPath) => realPath + TempSuffix;

    /// <summary>
    /// Writes <paramref name="content"/> as the whole of the file at <paramref name="path"/> (see the
    /// type): replaced when it is a plain file with one name or missing (its folder must be there), in
    /// place when it has other names or is a device or a pipe. On disk before it returns; throws what
    /// writing threw (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>), the file then
    /// as it was (in place: emptied rather than cut short).
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        ArgumentNullException.ThrowIfNull(path);
        using PathWalk walk = PathWalk.Of(path);
        Replace(walk, content);
    }

    /// <summary>As <see cref="Replace(string, ReadOnlySpan{byte})"/>, at the end of a walk made before (what it found is what is written).</summary>
    public static void Replace(PathWalk walk, ReadOnlySpan<byte> content)
    {
        ArgumentNullException.ThrowIfNull(walk);
        if (walk.Problem is { } problem)
        {
            throw new IOException("'" + walk.Given + "' " + problem);
        }

        FileNode node = walk.Node;
        switch (node.Kind)
        {
            case FileKind.Folder:
                throw new IOException("'" + walk.Given + "' is a folder, not a file");
            case FileKind.Regular when node.Links <= 1 && !walk.IsDescriptor:
            case FileKind.Missing:
                // The temporary name is taken out of the folder by the rename: an append-only folder would keep it.
                if (walk.Folder.AppendOnly && !walk.Rest.Contains('/', StringComparison.Ordinal))
                {
                    throw new IOException("'" + walk.FolderPath + "' is append-only, so '" + walk.Rest + "' cannot be replaced through a temporary file there");
                }

                walk.ReplaceThrough(TempSuffix, content, node);
                break;
            default:
                // Other names, a device or a pipe, a file open on a descriptor (its link's folder is the system's),
                // or a file the system cannot describe: never replaced.
                Step("open", walk.Real);
                using (FileStream stream = walk.OpenExisting(FileAccess.Write))
                {
                    WriteInPlace(stream, walk.Real, content);
                }

                break;
        }
    }

    // No more readable than the file it replaces; a file made new takes the user's default mode.
    internal static UnixFileMode NewModeLike(FileNode like) => like.Kind == FileKind.Regular
        ? like.Mode & ~(UnixFileMode.SetUser | UnixFileMode.SetGroup | UnixFileMode.StickyBit)
        : (UnixFileMode)0x1B6;

    // The new file made for a replace: the old one's owner and mode, the content, flushed to disk.
    internal static void WriteInto(FileStream stream, string path, ReadOnlySpan<byte> content, FileNode like)
    {
        if (!OperatingSystem.IsWindows() && like.Kind == FileKind.Regular)
        {
            KeepOwner(stream.SafeFileHandle, like);

            // The mode given at creation loses what the user's umask takes away (a group's write).
            UnixFileMode wanted = NewModeLike(like);
            if (FileNode.Of(stream.SafeFileHandle) is { IsKnown: true } made && made.Mode != wanted)
            {
                File.SetUnixFileMode(stream.SafeFileHandle, wanted);
            }
        }

        Step("write", path);
        stream.Write(content);
        Step("flush", path);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Writes <paramref name="content"/> into a file already open for writing, in place: emptied first (a device or a pipe as it is), then flushed to disk.</summary>
    public static void WriteInPlace(FileStream stream, string path, ReadOnlySpan<byte> content)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(path);

        // A file the system cannot describe is emptied too: its old end must not outlast a shorter content.
        if (FileNode.Of(stream.SafeFileHandle).Kind != FileKind.Special && stream.CanSeek)
        {
            stream.SetLength(0);
        }

        try
        {
            Step("write", path);
            stream.Write(content);
            Step("flush", path);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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

    internal static void Step(string step, string path) => BeforeStep?.Invoke(step, path);

    // Only a privileged run may give a file away; anyone may keep a group they are in. Refusals leave the run's own.
    private static void KeepOwner(SafeFileHandle handle, FileNode like)
    {
        FileNode made = FileNode.Of(handle);
        if (!made.IsKnown || like.Owner < 0 || (made.Owner == like.Owner && made.Group == like.Group))
        {
            return;
        }

        try
        {
            if (ChangeOwner(handle, like.Owner, like.Group) != 0 && made.Group != like.Group)
            {
                ChangeOwner(handle, -1, like.Group);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "fchown", SetLastError = true)]
    private static partial int ChangeOwner(SafeFileHandle handle, int owner, int group);
}
