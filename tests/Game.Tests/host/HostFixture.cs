using System;
using System.IO;

namespace Talvane.Tests.HostRuns;

/// <summary>
/// A temporary folder for host runs: a small data folder (data/), a file and a folder to give where the
/// other is expected, and a recording; deleted at the end. Save folders of runs go below it too.
/// </summary>
public sealed class HostFixture : IDisposable
{
    // An object with no components loads fine; one with an unknown component loads with one error.
    public const string BuildList = """{ "scenes": ["Fine", "Broken", "Missing", "Faulty", "Saver"] }""";

    public HostFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "host-run-" + Guid.NewGuid().ToString("N"));
        string scenes = Path.Combine(Root, "data", "scenes");
        Directory.CreateDirectory(scenes);
        Directory.CreateDirectory(Path.Combine(Root, "dir"));
        File.WriteAllText(Path.Combine(Root, "file"), "not a folder");
        File.WriteAllText(Path.Combine(scenes, "build.json"), BuildList);
        File.WriteAllText(Path.Combine(scenes, "Fine.json"), """{ "objects": [ { "name": "Thing" } ] }""");
        File.WriteAllText(Path.Combine(scenes, "Broken.json"), """{ "objects": [ { "name": """);
        File.WriteAllText(Path.Combine(scenes, "Faulty.json"), """{ "objects": [ { "name": "Thing", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        File.WriteAllText(Path.Combine(scenes, "Saver.json"), """{ "objects": [ { "name": "Saver", "components": [ { "type": "SettingsWriter" } ] } ] }""");

        // Five events over five frames; the axis is not defined, which is one warning.
        File.WriteAllText(Input, """
            {"frame":1,"events":[{"type":"keyDown","key":"Space"}]}
            {"frame":3,"events":[{"type":"keyUp","key":"Space"},{"type":"touchBegan","finger":0,"x":10,"y":20}]}
            {"frame":5,"events":[{"type":"touchEnded","finger":0,"x":10,"y":20},{"type":"axis","name":"Throttle","value":1}]}

            """);
    }

    public string Root { get; }

    public string Data => Path.Combine(Root, "data");

    public string Input => Path.Combine(Root, "input.jsonl");

    public string Saves => Path.Combine(Root, "saves");

    /// <summary>A path below the root ("a/b" with forward slashes).</summary>
    public string At(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// A shared sticky folder anyone may write in (as /tmp), "shared", and beside it "secret", a file
    /// only its owner may read or write, holding "root only": what a link another user plants would reach.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public (string Shared, string Secret) SharedFolderAndSecret()
    {
        string shared = At("shared");
        string secret = At("secret");
        Directory.CreateDirectory(shared);
        File.SetUnixFileMode(shared, (UnixFileMode)Convert.ToInt32("1777", 8));
        File.WriteAllText(secret, "root only");
        File.SetUnixFileMode(secret, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return (shared, secret);
    }

    /// <summary>The text with "{tmp}" replaced by the root.</summary>
    public string Expand(string text) => text.Replace("{tmp}", Root, StringComparison.Ordinal);

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
