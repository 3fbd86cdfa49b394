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
            PutInTheWayAfterTheWalk(path, planted, then);
        }
        finally
        {
            HeldFolder.ForceByName = false;
        }
    }

    private void PutInTheWayAfterTheWalk(string path, string planted, string then)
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

        Assert.IsType<IOException>(thrown);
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

    private string At(string name) => Path.Combine(_folder, name);
}
