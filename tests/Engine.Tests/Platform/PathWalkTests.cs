using System;
using System.IO;
using System.IO.Pipes;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>
/// What is done after a walk is done to what the walk found: whatever is put at the path in between
/// (a link, another file, a link where a folder was to be made) is refused, and what it leads to is kept.
/// </summary>
public sealed class PathWalkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "path-walk-" + Guid.NewGuid().ToString("N"));

    public PathWalkTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(At("kept"), "kept");
        File.WriteAllText(At("out"), "old");
        Directory.CreateDirectory(At("elsewhere"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Each row: the path walked, what is put in the way after the walk, and what is then done; each by
    // open folders and by names (as where the system has no calls on open folders), which refuse alike.
    public static TheoryData<string, string, string, bool> PutInTheWay()
    {
        var rows = new TheoryData<string, string, string, bool>();
        foreach (bool byName in new[] { false, true })
        {
            rows.Add("new.jsonl", "link new.jsonl", "create", byName);
            rows.Add("new.jsonl", "file new.jsonl", "create", byName);
            rows.Add("deep/new.jsonl", "link deep", "create", byName);
            rows.Add("deep/shot.png", "link deep", "replace", byName);
            rows.Add("new.png", "file new.png", "replace", byName);
            rows.Add("out", "link out", "open", byName);
            rows.Add("out", "file out", "open", byName);
        }

        return rows;
    }

    [SystemTheory(Needs.Unix)]
    [MemberData(nameof(PutInTheWay))]
    public void What_is_put_in_the_way_after_the_walk_is_refused_and_left_as_it_was(string path, string planted, string then, bool byName)
    {
        HeldFolder.ForceByName = byName;
        try
        {
            PutInTheWayAfterTheWalk(path, planted, then, byName);
        }
        finally
        {
            HeldFolder.ForceByName = false;
        }
    }

    private void PutInTheWayAfterTheWalk(string path, string planted, string then, bool byName)
    {
        using PathWalk walk = PathWalk.Of(At(path));
        Assert.Null(walk.Problem);

        string[] plant = planted.Split(' ');
        string at = At(plant[1]);
        if (File.Exists(at))
        {
            // Moved, not deleted: a deleted file's inode may be given straight to the next one made.
            File.Move(at, at + ".moved");
        }

        if (plant[0] == "link")
        {
            File.CreateSymbolicLink(at, plant[1] == "deep" ? At("elsewhere") : At("kept"));
        }
        else
        {
            File.WriteAllText(at, "someone else's");
        }

        Exception? thrown = Record.Exception(() =>
        {
            switch (then)
            {
                case "create":
                    walk.CreateNew().Dispose();
                    break;
                case "replace":
                    WholeFile.Replace(walk, "picture"u8);
                    break;
                default:
                    walk.OpenExisting(FileAccess.Write).Dispose();
                    break;
            }
        });

        // Through open folders each is known for what it is; by names some are only the system's refusal.
        if (byName)
        {
            Assert.IsAssignableFrom<IOException>(thrown);
        }
        else
        {
            Assert.IsType<PutInTheWayException>(thrown);
        }

        Assert.Equal("kept", File.ReadAllText(At("kept")));
        Assert.Empty(Directory.GetFileSystemEntries(At("elsewhere")));
        if (plant[0] == "file")
        {
            Assert.Equal("someone else's", File.ReadAllText(at));
        }
    }

    // A pipe has no name: the system's link to the descriptor leads to it, and it is opened as the system opens it.
    [SystemFact(Needs.LinuxWalk)]
    public void A_descriptor_of_a_pipe_is_walked_to_the_pipe_and_opened()
    {
        using var server = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.None);
        string descriptor = "/dev/fd/" + server.ClientSafePipeHandle.DangerousGetHandle();
        using PathWalk walk = PathWalk.Of(descriptor);

        Assert.Null(walk.Problem);
        Assert.Equal(FileKind.Special, walk.Node.Kind);
        using (FileStream written = walk.OpenExisting(FileAccess.Write))
        {
            written.Write("through the pipe"u8);
        }

        server.DisposeLocalCopyOfClientHandle();
        Assert.Equal("through the pipe", new StreamReader(server).ReadToEnd());
    }

    // What the system refuses to walk, the walk refuses, with a phrase that says why; it never throws.
    [SystemTheory(Needs.Unix)]
    [InlineData("kept/.", "cannot be followed: '{dir}/kept' is a file, not a folder, before '.'")]
    [InlineData("kept/..", "cannot be followed: '{dir}/kept' is a file, not a folder, before '..'")]
    [InlineData("missing/../x", "cannot be followed: '{dir}/missing' does not exist, so '..' after it leads nowhere")]
    [InlineData("not-text", "cannot be followed: the symbolic link '{dir}/not-text' leads to a name that is not UTF-8 text")]
    public void A_path_the_system_would_not_walk_is_refused_with_why(string path, string problem)
    {
        // A target of bytes no string holds, as only a program of the system's can make it.
        SystemNeeds.Command("/bin/bash", "-c", "ln -s $'n\\xffo' \"$0\"", At("not-text"));

        using PathWalk walk = PathWalk.Of(At(path));

        Assert.Equal(problem.Replace("{dir}", _folder, StringComparison.Ordinal), walk.Problem);
    }

    // A missing file followed by "." names a folder, not a file to make.
    [Fact]
    public void A_path_that_ends_in_a_dot_names_a_folder()
    {
        using PathWalk walk = PathWalk.Of(At("missing/."));

        Assert.Null(walk.Problem);
        Assert.True(walk.EndsInSeparator);
        Assert.Equal(At("missing"), walk.Real);
    }

    // Each walk holds its folder open; one nobody disposed lets it go when collected.
    [SystemFact(Needs.LinuxWalk)]
    public void Walks_never_disposed_leave_no_folder_open_once_collected()
    {
        int before = OpenDescriptors();
        WalkWithoutDisposing(100);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Other tests open files meanwhile: far fewer than the hundred held is all that may be left.
        Assert.InRange(OpenDescriptors() - before, int.MinValue, 50);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void WalkWithoutDisposing(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.Null(PathWalk.Of(At("out")).Problem);
        }
    }

    private static int OpenDescriptors() => Directory.GetFileSystemEntries("/proc/self/fd").Length;

    private string At(string name) => Path.Combine(_folder, name);
}
