/*
 * Feeds malformed files to the engine's readers and checks what gets logged. Each theory row gives
 * the reader to trigger, the file to write, its content, and the expected level and message. The
 * test lays out a small sound data tree in a temporary folder, writes the row's file over it,
 * starts a host there, triggers the reader and then runs a few more frames. The second test
 * registers a resource kind of its own to separate bad data from a bug in the reader's code.
 * Dispose removes the folder once the test has released its host.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Serialization;

/// <summary>
/// Inputs a mutation fuzzer found, minimized: each once took the process down or threw out of a
/// reader. Every one must now be one line naming the file (object and field where there is one),
/// and play goes on.
/// </summary>
public sealed class BadDataTests : IDisposable
{
    /// <summary>
    /// The sound default scene, written for each row and replaced when the row brings its own
    /// Stage.json.
    /// </summary>
    private const string StageJson = """{ "objects": [ { "name": "Hero" } ] }""";
    /// <summary>
    /// xUnit creates an instance per row and the GUID gives each its own folder, so no row sees
    /// files left by another, even when test classes run in parallel.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "bad-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is the case when a test stops before
        // its first Write.
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    // "<FF>" in a row's content stands for the single byte 0xFF (never valid in UTF-8).
    [Theory]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"\ud800"}]}""", LogType.Error,
        "scenes/Stage.json: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at objects[0].name")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","tag":"\udc00"}]}""", LogType.Error,
        "scenes/Stage.json: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at objects[0].tag")]
    [InlineData("scene", "data/scenes/Stage.json", """{"ob\uD8ec":[]}""", LogType.Error,
        @"scenes/Stage.json: not valid JSON: a field name that is not text (a lone surrogate or invalid UTF-8) at ob\uD8ec")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"<FF>"}]}""", LogType.Error,
        "scenes/Stage.json: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at objects[0].name")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","position":[1e308,0,0]}]}""", LogType.Error,
        "scenes/Stage.json: object 'Hero', transform, field 'position': 1e308 does not fit a float")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","components":[{"type":"Animation","fields":{"_wrapMode":99}}]}]}""", LogType.Error,
        "scenes/Stage.json: object 'Hero', component 'Animation', field '_wrapMode': no value 99 in WrapMode")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","components":[{"type":"Animation","fields":{"Clips":{"resource":"Clips/Idle"},"DefaultClip":"walk","PlayAutomatically":false}}]}]}""", LogType.Warning,
        "scenes/Stage.json: object 'Hero', component 'Animation', field 'DefaultClip': no clip 'walk' in the clip table 'Idle'")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","components":[{"type":"Animation","fields":{"DefaultClip":null}}]}]}""", LogType.Error,
        "scenes/Stage.json: object 'Hero', component 'Animation', field 'DefaultClip': null for a String that cannot be null")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","components":[{"type":"ParticleSystem","fields":{"EmissionRate":3.4e38}}]}]}""", LogType.Error,
        "scenes/Stage.json: object 'Hero', component 'ParticleSystem', field 'EmissionRate': 3.4e38 is outside 0 to 10000")]
    [InlineData("scene", "data/scenes/Stage.json", """{"objects":[{"name":"Hero","components":[{"type":"ParticleSystem","fields":{"_maxParticles":2147483647}}]}]}""", LogType.Error,
        "scenes/Stage.json: object 'Hero', component 'ParticleSystem', field '_maxParticles': 2147483647 is outside 0 to 100000")]
    [InlineData("start", "data/scenes/build.json", "[]", LogType.Error, "scenes/build.json: no \"scenes\" list")]
    [InlineData("start", "data/scenes/build.json", """{"scenes":["\u0000","Stage"]}""", LogType.Error, "scenes/build.json: bad scene name \"\\u0000\" (left out)")]
    [InlineData("start", "data/scenes/build.json", """{"scenes":["Stage","a:b"]}""", LogType.Error, "scenes/build.json: bad scene name \"a:b\" (left out)")]
    [InlineData("start", "data/resources/InputManager.json", """{"kind":"input","axes":[{"name":"Fire","positive":99999}]}""", LogType.Error,
        "resources/InputManager.json: object 'InputManager', input.axes[0], field 'positive': no value 99999 in KeyCode")]
    [InlineData("resource", "data/resources/Thing.json", """{"kind":"\ud800"}""", LogType.Error,
        "resources/Thing.json: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at kind")]
    [InlineData("resource", "data/resources/Thing.json", """{"kind":"audio","length":1e308}""", LogType.Error,
        "resources/Thing.json: an audio clip needs a \"length\" of 0 seconds or more that fits a float")]
    [InlineData("resource", "data/resources/Thing.json", """{"kind":"clips","clips":[{"name":"idle","length":1,"events":[{"time":0,"function":"\ud83d"}]}]}""", LogType.Error,
        "resources/Thing.json: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at clips[0].events[0].function")]
    [InlineData("recording", "input.jsonl", """{"frame":1,"events":[{"type":"axis","name":"\ud800","value":1}]}""", LogType.Error,
        "input.jsonl:1: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at events[0].name")]
    [InlineData("settings", "persistent/settings.json", """{"version":1,"values":{"a":{"string":"\ud800"}}}""", LogType.Error,
        "settings.json' holds bad data: not valid JSON: a string that is not text (a lone surrogate or invalid UTF-8) at values.a.string")]
    [InlineData("settings", "persistent/settings.json", """{"version":"1","values":{}}""", LogType.Error, "settings.json' has no version 1")]
    public void A_fuzzed_input_is_one_line_naming_its_file_and_play_goes_on(string reader, string file, string content, LogType level, string expected)
    {
        // These three files make a sound tree, so that whatever gets logged later stems from the
        // row's file alone.
        Write("data/scenes/build.json", """{ "scenes": ["Stage"] }""");
        Write("data/scenes/Stage.json", StageJson);
        // Gives the Animation row a clip table that does load: it holds only "idle", so the
        // default clip "walk" is the one thing wrong there.
        Write("data/resources/Clips/Idle.json", """{ "kind": "clips", "clips": [ { "name": "idle", "length": 1 } ] }""");
        Write(file, content);

        // Start-up reads the build list and the input axes; nothing may throw out of it.
        using var host = new TestHost(Path.Combine(_root, "data"), persistentDataPath: Path.Combine(_root, "persistent"));
        // Rows marked "start" match no case, because building the host has already read their
        // file.
        switch (reader)
        {
            case "scene":
                host.LoadScene("Stage");
                break;
            case "resource":
                Resources.Load("Thing");
                break;
            case "recording":
                // The recording lies beside the data folder and not in it. No frame is stepped
                // before the log is checked, so the fault has to show by the time the source is
                // set.
                host.Runtime.Input.Source = new RecordedInput(Path.Combine(_root, file));
                break;
            case "settings":
                // A settings file that is refused yields no values, so the key reads as the
                // default 0 rather than throwing.
                Assert.Equal(0, host.Runtime.Settings.GetInt("a"));
                break;
        }

        // Fails on no line as well as on two, so a fault may be neither silent nor repeated. Plain
        // Log entries are ignored.
        LogEntry line = Assert.Single(host.Logs, e => e.Type != LogType.Log);
        // Nearly all rows expect an error; the unknown default clip is only a warning.
        Assert.Equal(level, line.Type);
        Assert.Contains(expected, line.Message, StringComparison.Ordinal);

        // Nothing bad reached the build list; play goes on: another scene loads and frames run.
        Assert.All(host.Runtime.Scenes.BuildList, name => Assert.True(name.All(char.IsAsciiLetterOrDigit), name));
        // Drops the expected line, so that the last check sees only what is logged from here on.
        host.ClearLogs();
        host.LoadSceneJson("""{ "objects": [ { "name": "After" } ] }""");
        // Several frames, because a fault left behind in the input or in a component might log
        // only once it is updated.
        host.Step(3);
        Assert.NotNull(GameObject.Find("After"));
        Assert.DoesNotContain(host.Logs, e => e.Type != LogType.Log);
    }

    [Fact]
    public void A_reader_that_reads_data_as_the_wrong_kind_is_one_line_but_its_own_faults_still_surface()
    {
        // Both files use the same kind and are valid JSON; only the value of "data" differs, a
        // number in one and the text "boom" in the other.
        Write("data/resources/Number.json", """{ "kind": "careless", "data": 5 }""");
        Write("data/resources/Boom.json", """{ "kind": "careless", "data": "boom" }""");
        using var host = new TestHost(Path.Combine(_root, "data"), persistentDataPath: Path.Combine(_root, "persistent"));

        // A kind as game code might register it, reading "data" as text without checking.
        host.Runtime.Resources.RegisterKind("careless", static (path, root) =>
        {
            string text = root.GetProperty("data").GetString()!;
            // GetString throws InvalidOperationException for the number 5, the same type as is
            // thrown here for "boom". The loader therefore cannot tell bad data from a reader's
            // bug by the exception type alone.
            return text == "boom" ? throw new InvalidOperationException("a bug in the reader") : new Material(text);
        });

        Assert.Null(Resources.Load("Number"));
        Assert.StartsWith("resources/Number.json: cannot be read as data: ", Assert.Single(host.Errors).Message, StringComparison.Ordinal);

        // The reader's own exception is no data fault: it is not swallowed as one.
        Assert.Equal("a bug in the reader", Assert.Throws<InvalidOperationException>(() => Resources.Load("Boom")).Message);
    }

    /// <summary>
    /// Turns the marker into a raw byte, which no string could carry through UTF-8 encoding: the
    /// character U+00FF would come out as the two bytes C3 BF.
    /// </summary>
    private void Write(string file, string content)
    {
        string path = Path.Combine(_root, file);
        // Rows name nested files such as data/resources/Thing.json, and WriteAllBytes does not
        // create folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string[] parts = content.Split("<FF>");
        byte[][] pieces = parts.Select(Encoding.UTF8.GetBytes).ToArray();
        // Joins the encoded pieces with 0xFF between them, so a<FF>b becomes 61 FF 62. Split gives
        // at least one piece, so Aggregate always has a first element, and content without the
        // marker is written as it is.
        File.WriteAllBytes(path, pieces.Aggregate((a, b) => [.. a, 0xFF, .. b]));
    }
}
