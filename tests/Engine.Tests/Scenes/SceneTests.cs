/*
 * Drives the engine through a test host and checks how scenes, templates, resources and component
 * fields are read from JSON data. xUnit builds a new SceneTests for each test case, so each starts
 * with its own host and no active scene, and Dispose tears the host down afterwards. A test loads
 * a fixture scene or passes JSON text, then reads the outcome through static calls such as
 * GameObject.Find and through the host's Errors. Keeper, Marker and DataHolder are components that
 * the data names by type, so their declarations and the data must agree.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Resolved from the folder of the running test assembly rather than the current directory, so
    /// the tests work wherever the runner is started.
    /// </summary>
    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "Fixtures", "data");
    private readonly TestHost _host = new(s_data);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loads_queue_to_the_end_of_the_frame_run_in_order_and_kept_objects_survive()
    {
        _host.Runtime.Scenes.LoadScene(0);
        // The request is only queued here, so the active name stays empty until Step reaches the
        // end of a frame.
        Assert.Equal(string.Empty, Engine.Scenes.ActiveSceneName);
        _host.Step();
        Assert.Equal("First", Engine.Scenes.ActiveSceneName);

        // Fetched before the replacing load, so the same reference can show afterwards that this
        // very object survived.
        Keeper keeper = EngineObject.FindObjectOfType<Keeper>()!;
        Engine.Scenes.LoadScene("Second");
        // Both requests run within the one Step below, in the order asked: were the additive one
        // to run first, the replacing load would wipe out what it added.
        Engine.Scenes.LoadScene("First", LoadSceneMode.Additive);
        _host.Step();

        Assert.Equal(["First", "Second", "First (additive)"], _host.Runtime.Scenes.LoadHistory);
        // An additive load leaves the active scene alone, so the name stays that of the last
        // replacing load.
        Assert.Equal("Second", Engine.Scenes.ActiveSceneName);
        Assert.False(keeper.IsDestroyed);
        Assert.Equal("DontDestroyOnLoad", keeper.GameObject.SceneName);
        // One Keeper survives from the first load and the additive load of First brings a second;
        // keeping an object does not stop a duplicate from being created.
        Assert.Equal(2, _host.Runtime.AllObjects.Count(o => o.Name == "Keeper"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_replacing_load_names_the_scene_that_went_once_its_objects_are_destroyed_and_before_the_next_is_read()
    {
        var unloaded = new List<string>();
        // Takes its snapshot inside the event, because the moment matters: the old objects must
        // already count as destroyed while the next scene has added none.
        _host.Runtime.Scenes.SceneUnloaded += name => unloaded.Add(name + ": " + string.Join(" ", _host.Runtime.AllObjects.Where(o => !o.IsDestroyed).Select(o => o.Name)));
        _host.LoadScene("First");
        GameObject spawn = GameObject.Find("Spawn")!;

        _host.LoadScene("Second");
        Assert.True(spawn.IsDestroyed);
        _host.LoadSceneJson("""{ "objects": [ { "name": "Extra" } ] }""", "Extra", LoadSceneMode.Additive);
        // Going from Second back to First also removes the added Extra object, which is why the
        // last entry lists Keeper alone.
        _host.LoadScene("First");

        // Only the kept object is there when a scene is reported gone ("" before the first); an added scene replaces nothing.
        Assert.Equal([": ", "First: Keeper", "Second: Keeper"], unloaded);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_template_placed_in_a_scene_is_copied_with_its_data_and_its_inner_references()
    {
        _host.LoadScene("Second");
        GameObject placed = GameObject.Find("Placed")!;
        var data = placed.GetComponent<DataHolder>()!;

        Assert.Equal(new Vector3(5, 0, 0), placed.Transform.Position);
        Assert.Equal(21, placed.Layer);
        Assert.Equal(50, data.Health);
        Assert.Equal(2.5f, data.Speed);
        Assert.Equal(DataHolder.WeightKind.Heavy, data.Kind);
        // Offsets, and Stats below, cover an array of structs and a nested object, which need more
        // than a plain value written to a field.
        Assert.Equal([new Vector3(0, 1, 0), new Vector3(1, 0, 0)], data.Offsets);
        Assert.Equal(3, data.Stats.Level);

        // References inside the template point at the copy's own children.
        Assert.Same(placed.Transform.Find("Sword")!.GameObject, data.Weapon);
        Assert.Same(data.Weapon!.GetComponent<Marker>(), data.Hand);
        // The child reports a world position: its x of 5 comes from the placed parent, so moving
        // the copy has moved its children.
        Assert.Equal(new Vector3(5, 1, 0), data.Weapon.Transform.Position);
        Assert.True(data.Woken);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Two_copies_of_a_template_share_no_data()
    {
        var template = Resources.Load<GameObject>("Enemies/Grunt")!;
        GameObject a = EngineObject.Instantiate(template);
        GameObject b = EngineObject.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity);
        // Changes an array element and a list inside a nested object, the two places where a
        // shallow copy would still share storage with its sibling.
        a.GetComponent<DataHolder>()!.Offsets[0] = Vector3.Zero;
        a.GetComponent<DataHolder>()!.Stats.Names.Add("c");

        var db = b.GetComponent<DataHolder>()!;
        Assert.Equal(new Vector3(0, 1, 0), db.Offsets[0]);
        Assert.Equal(["a", "b"], db.Stats.Names);
        Assert.Equal(new Vector3(0, 0, 9), b.Transform.Position);
        // The template is only a source for copies, so its own Awake must not have run.
        Assert.False(template.GetComponent<DataHolder>()!.Woken);
    }

    /// <summary>
    /// Each row holds one fault and a part of the message it must give. The parts differ in depth,
    /// from a component's type down to a single field, to pin how much of the location is named.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "NoSuchType" } ] } ] }""", "component 'NoSuchType': unknown type")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Nope": 1 } } ] } ] }""", "object 'X', component 'DataHolder', field 'Nope': unknown field")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Weapon": { "ref": "ghost" } } } ] } ] }""", "field 'Weapon': dangling reference to 'ghost'")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Health": "lots" } } ] } ] }""", "field 'Health': expected a number")]
    [InlineData("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Kind": "Huge" } } ] } ] }""", "field 'Kind': no value")]
    [InlineData("""{ "objects": [ { "name": "X", "positon": [1, 2, 3] } ] }""", "object 'X': unknown field 'positon'")]
    [InlineData("""{ "objects": [ { "name": "X", "parent": "ghost" } ] }""", "object 'X', field 'parent': dangling reference")]
    public void A_loading_fault_is_one_line_naming_file_object_and_field_and_loading_goes_on(string json, string expected)
    {
        _host.LoadSceneJson(json.Replace("] } ] }", "] }, { \"name\": \"After\" } ] }", StringComparison.Ordinal), "faulty");

        // Exactly one entry is allowed, so a fault that was reported again at a later stage of
        // loading would fail here.
        LogEntry error = Assert.Single(_host.Errors);
        Assert.StartsWith("inline scene 'faulty'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The object itself is still created; only the faulty component, field or reference is
        // refused.
        Assert.NotNull(GameObject.Find("X"));
    }

    /// <summary>
    /// Light is 0 and Heavy is 1, so 2 and -1 name no member. The quoted "2" and "Light, Heavy" are
    /// forms that Enum.Parse would accept, so the loader has to be stricter than that.
    /// </summary>
    [Theory]
    [InlineData("1", "Heavy")]
    [InlineData("\"Heavy\"", "Heavy")]
    [InlineData("2", null)]
    [InlineData("\"2\"", null)]
    [InlineData("-1", null)]
    [InlineData("\"Light, Heavy\"", null)]
    public void An_enum_field_takes_a_member_by_name_or_number_and_refuses_any_other(string value, string? expected)
    {
        // The value is pasted into the JSON unquoted, so a row decides by its own quotes whether
        // the field sees a number or a string.
        _host.LoadSceneJson("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Kind": """ + value + " } } ] } ] }");

        var data = GameObject.Find("X")!.GetComponent<DataHolder>()!;
        if (expected is null)
        {
            // Refused: one line, the field keeps its value.
            Assert.Contains("field 'Kind': no value " + value + " in WeightKind", Assert.Single(_host.Errors).Message, StringComparison.Ordinal);
            Assert.Equal(DataHolder.WeightKind.Light, data.Kind);
        }
        else
        {
            Assert.Empty(_host.Errors);
            Assert.Equal(expected, data.Kind.ToString());
        }
    }

    /// <summary>
    /// The flags cover bits 1, 2 and 4: 3 is Left with Right, "Left, Back" makes 5, and 8 is a bit
    /// that no member has. Null marks refusal, since None is itself a valid result.
    /// </summary>
    [Theory]
    [InlineData("3", DataHolder.Slots.Left | DataHolder.Slots.Right)]
    [InlineData("\"Left, Back\"", DataHolder.Slots.Left | DataHolder.Slots.Back)]
    [InlineData("0", DataHolder.Slots.None)]
    [InlineData("8", null)]
    public void A_flags_field_takes_members_joined_and_refuses_unknown_bits(string value, DataHolder.Slots? expected)
    {
        _host.LoadSceneJson("""{ "objects": [ { "name": "X", "components": [ { "type": "DataHolder", "fields": { "Worn": """ + value + " } } ] } ] }");

        var data = GameObject.Find("X")!.GetComponent<DataHolder>()!;
        if (expected is null)
        {
            Assert.Contains("field 'Worn': no value 8 in Slots", Assert.Single(_host.Errors).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(_host.Errors);
            Assert.Equal(expected, data.Worn);
        }
    }

    [Fact]
    public void An_inline_scene_with_a_lone_surrogate_is_one_line_and_the_running_scene_stays()
    {
        _host.LoadScene("First");

        // A raw lone surrogate, not an escape: only a string given in code can hold one.
        _host.LoadSceneJson("{ \"objects\": [ { \"name\": \"\ud800\" } ] }", "lone");

        Assert.Contains("inline scene 'lone': not valid JSON: text that is not valid UTF-16", Assert.Single(_host.Errors).Message, StringComparison.Ordinal);
        Assert.Equal("First", Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_broken_scene_file_is_one_line_and_the_running_scene_stays()
    {
        // The event carries the name and mode of the request, so a listener can tell which load
        // failed.
        var failed = new List<string>();
        _host.Runtime.Scenes.SceneLoadFailed += (name, mode) => failed.Add(name + " " + mode);
        _host.LoadScene("First");
        _host.LoadScene("Broken");

        Assert.Single(_host.Errors);
        Assert.Contains("scenes/Broken.json: not valid JSON", _host.Errors[0].Message, StringComparison.Ordinal);
        Assert.Equal("First", Engine.Scenes.ActiveSceneName);
        // Finding Spawn shows that the file is parsed before the old scene is taken down; in the
        // other order a broken file would leave the game with no scene.
        Assert.NotNull(GameObject.Find("Spawn"));
        Assert.Equal(["Broken Single"], failed);
    }

    /// <summary>
    /// Joined to a resources folder, the first and third paths would climb out to scene files
    /// beside it. A lookup by registered key treats them like the plain missing name: null and one
    /// error.
    /// </summary>
    [Theory]
    [InlineData("../scenes/First")]
    [InlineData("/etc/passwd")]
    [InlineData("Enemies/../../scenes/build")]
    [InlineData("Missing")]
    public void Resource_paths_are_only_keys_of_the_registry(string path)
    {
        Assert.Null(Resources.Load(path));
        Assert.Single(_host.Errors);
    }

    [Fact]
    public void Unknown_scene_names_and_indices_are_one_line_each()
    {
        var failed = new List<string>();
        _host.Runtime.Scenes.SceneLoadFailed += (name, mode) => failed.Add(name + " " + mode);
        Engine.Scenes.LoadScene("Nowhere");
        // An index outside the build list logs an error but raises no SceneLoadFailed, as the list
        // checked below still holds Nowhere alone.
        Engine.Scenes.LoadScene(7);

        // A name outside the build list fails as it is asked for, not at the frame's end: whoever waits on
        // the load hears of it as of a scene file that does not read.
        Assert.Equal(["Nowhere Single"], failed);
        _host.Runtime.Scenes.LoadSceneNow("Elsewhere", LoadSceneMode.Additive);
        // Running a frame after the failures shows that none of them left a queued request to fail
        // a second time.
        _host.Step();

        Assert.Equal(3, _host.Errors.Count);
        Assert.Equal("Scene 'Nowhere' is not in the build list", _host.Errors[0].Message);
        Assert.Equal(["Nowhere Single", "Elsewhere Additive"], failed);
        Assert.Equal(string.Empty, Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_text_resource_gives_its_data_as_json()
    {
        var config = Resources.Load<TextAsset>("Config")!;
        // Compared character by character, so the spacing inside the JSON is part of the expected
        // text.
        Assert.Equal("{ \"server\": \"127.0.0.1\" }", config.Text);
    }
}

/// <summary>
/// Marks itself as kept on waking, which moves its object to the "DontDestroyOnLoad" scene name and
/// past every replacing load.
/// </summary>
public sealed class Keeper : Behaviour, IAwake
{
    public void Awake() => DontDestroyOnLoad(this);
}

/// <summary>
/// Has no data of its own; it gives DataHolder.Hand a component type to refer to, as opposed to a
/// whole object.
/// </summary>
public sealed class Marker : Behaviour
{
}

/// <summary>
/// Field and enum names are a contract with the JSON, which uses them as keys and values, and with
/// the expected error texts; a rename here needs the same change there.
/// </summary>
public sealed class DataHolder : Behaviour, IAwake
{
    /// <summary>
    /// The numbers follow from the order, and the tests rely on Light being 0, the value a refused
    /// field keeps, and Heavy being 1.
    /// </summary>
    public enum WeightKind
    {
        Light,
        Heavy,
    }

    /// <summary>
    /// Each member needs a bit of its own, so that a joined value can be split into known members
    /// and any bit left over refused.
    /// </summary>
    [Flags]
    public enum Slots
    {
        None = 0,
        Left = 1,
        Right = 2,
        Back = 4,
    }

    public int Health;
    public float Speed;
    public WeightKind Kind;
    public Slots Worn;
    public Vector3[] Offsets = [];
    public StatBlock Stats = new();
    public GameObject? Weapon;
    public Marker? Hand;

    /// <summary>
    /// Kept out of the loaded data, so a true value tells that Awake ran.
    /// </summary>
    [NonSerialized]
    public bool Woken;

    public void Awake() => Woken = true;

    [Serializable]
    public sealed class StatBlock
    {
        public int Level;
        public List<string> Names = new();
    }
}
