using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.RegularExpressions;
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests;

/// <summary>
/// The game's twin of the engine's bad-data table: scene data a mutation fuzzer found that once
/// ended in an exception inside a component, hung a frame or exhausted memory. Each must now be one
/// line naming the file, object and field, the field keeps its default (a number past its bound is
/// held at the bound), and frames run on. The bad entry of each row stands between &lt;&lt; and &gt;&gt;.
/// </summary>
public sealed class BadSceneDataTests
{
    [Theory]
    // Null where the field cannot be null.
    [InlineData("""{ "type": "CharacterController" }, { "type": "AudioSource" }, { "type": "Agent", "fields": { <<"BlackBoard": null>> } }""",
        "component 'Agent', field 'BlackBoard': null for a BlackBoard that cannot be null")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { <<"HumansCache": null>> } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission', field 'HumansCache': null for a LiveHumanCache[] that cannot be null")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { <<"GameZones": null>> } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission', field 'GameZones': null for a GameZoneBaze[] that cannot be null")]
    [InlineData("""{ "type": "ComixLevel", "fields": { <<"AnimForward": null>> } }""",
        "component 'ComixLevel', field 'AnimForward': null for a String[] that cannot be null")]
    [InlineData("""{ "type": "Animation", "fields": { <<"DefaultClip": null>> } }, { "type": "ComponentChoppedBody" }""",
        "component 'Animation', field 'DefaultClip': null for a String that cannot be null")]
    [InlineData("""{ "type": "CombatEffectsManager", "fields": { <<"BlockBreak": null>> } }""",
        "component 'CombatEffectsManager', field 'BlockBreak': null for a CombatEffect that cannot be null")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "ScoreManager", "fields": { <<"ControlSounds": null>> } }""",
        "component 'ScoreManager', field 'ControlSounds': null for a AudioClip[] that cannot be null")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "ScoreManager", "fields": { <<"InjuryCount": null>> } }""",
        "component 'ScoreManager', field 'InjuryCount': null for a GuiNumbers that cannot be null")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "ScoreManager", "fields": { <<"BreakBlockScore": null>> } }""",
        "component 'ScoreManager', field 'BreakBlockScore': null for a GuiNumbers that cannot be null")]
    // Arrays read at fixed places, and items that are not what the array holds.
    [InlineData("""{ "type": "Animation" }, { "type": "AnimSetPlayer", "fields": { <<"AttackData": []>> } }""",
        "component 'AnimSetPlayer', field 'AttackData': 0 items, at least 24 needed")]
    [InlineData("""{ "type": "MainMenu", "fields": { <<"ChapterBone": []>> } }""",
        "component 'MainMenu', field 'ChapterBone': 0 items, at least 7 needed")]
    [InlineData("""{ "type": "Game", "fields": { <<"ComboLevel": []>> } }""",
        "component 'Game', field 'ComboLevel': 0 items, at least 6 needed")]
    [InlineData("""{ "type": "ComixLevel", "fields": { <<"CountBackward": [8]>> } }""",
        "component 'ComixLevel', field 'CountBackward[0]': expected a string")]
    [InlineData("""{ "type": "ComixLevel", "fields": { <<"AnimBackward": ["ComixPag2to1", null]>> } }""",
        "component 'ComixLevel', field 'AnimBackward[1]': null for a String that cannot be null")]
    // Numbers that would hang a frame or exhaust memory.
    [InlineData("""{ "type": "ParticleSystem", "fields": { <<"EmissionRate": 3.4e38>> } }""",
        "component 'ParticleSystem', field 'EmissionRate': 3.4e38 is outside 0 to 10000")]
    [InlineData("""{ "type": "SpriteManager", "fields": { <<"allocBlockSize": 2147483647>> } }""",
        "component 'SpriteManager', field 'allocBlockSize': 2147483647 is more than 10000; held at 10000")]
    [InlineData("""{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { <<"MaxSprites": 1000000000>> } }""",
        "component 'SpriteEffectsManager', field 'MaxSprites': 1000000000 is outside 0 to 10000; held at 10000")]
    [InlineData("""{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { <<"MaxSprites": -8>> } }""",
        "component 'SpriteEffectsManager', field 'MaxSprites': -8 is outside 0 to 10000; held at 0")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { "HumansCache": [ { "EnemyType": "None"<<, "MaxCount": 2147483647>> } ] } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission'.HumansCache[0], field 'MaxCount': 2147483647 is more than 10000; held at 10000")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { "DeadBodies": [ { "EnemyType": "None"<<, "MaxCount": 2147483647>> } ] } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission'.DeadBodies[0], field 'MaxCount': 2147483647 is more than 10000; held at 10000")]
    // A time scale the clock refuses, read before the camera starts: the pause menu's hide at the
    // HUD's start gives it to the clock. Negative ones are held at 0; NaN and infinite ones never
    // reach the field.
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": -3>> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': -3 is less than 0; held at 0")]
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": -1e-30>> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': -1e-30 is less than 0; held at 0")]
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": -3.4e38>> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': -3.4e38 is less than 0; held at 0")]
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": 1e39>> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': 1e39 does not fit a Single")]
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": -1e39>> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': -1e39 does not fit a Single")]
    [InlineData("""{ "type": "GuiManager" }, { "type": "CameraBehaviour", "fields": { <<"TimeScaleCurrent": "NaN">> } }""",
        "component 'CameraBehaviour', field 'TimeScaleCurrent': expected a number")]
    public void A_fuzzed_component_field_is_one_line_and_frames_run_on(string components, string expected)
    {
        // The same object without the bad entry says what a lone component says anyway.
        string[] usual = Run(Regex.Replace(components, "<<.*?>>", string.Empty));

        string[] lines = Run(components.Replace("<<", string.Empty, StringComparison.Ordinal).Replace(">>", string.Empty, StringComparison.Ordinal));

        // Exactly one more line, naming the file, the object and the field; the frames ran.
        List<string> more = lines.ToList();
        foreach (string line in usual)
        {
            Assert.True(more.Remove(line), "missing: " + line);
        }

        Assert.Contains(": object 'Subject', " + expected, Assert.Single(more), StringComparison.Ordinal);
    }

    // A camera whose time scale the clock refuses, beside the HUD that starts first: one line naming the
    // field, and play runs at full pace, through a pause opened and closed too.
    [Theory]
    [InlineData("-3")]
    [InlineData("-1e-30")]
    [InlineData("-3.4e38")]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_camera_time_scale_the_clock_refuses_is_one_line_and_play_and_the_pause_keep_their_pace(string scale)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.ClearLogs();
        game.Host.LoadSceneJson("""
            { "objects": [ { "id": "x", "name": "Subject", "components": [ { "type": "GuiManager" },
              { "type": "CameraBehaviour", "fields": { "TimeScaleCurrent": SCALE } } ] } ] }
            """.Replace("SCALE", scale, StringComparison.Ordinal), mode: LoadSceneMode.Additive);
        game.Host.StepSeconds(1f);

        // One line, and game time kept up with the frames.
        LogEntry line = Assert.Single(game.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Contains("object 'Subject', component 'CameraBehaviour', field 'TimeScaleCurrent': ", line.Message, StringComparison.Ordinal);
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(Time.TimeSinceLevelLoad, 0.95f, 1.05f);

        // The pause stops time and gives play its pace back.
        GuiManager gui = GuiManager.Instance!;
        gui.ShowIngameMenu();
        Assert.True(game.Host.StepUntil(() => gui.IngameMenu.IsOn == IngameMenu.E_ShowState.On, 1f));
        Assert.Equal(0f, Time.TimeScale);
        gui.HideIngameMenu();
        float resumed = Time.TimeSinceLevelLoad;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(Time.TimeSinceLevelLoad - resumed, 0.45f, 0.55f);
        Assert.Single(game.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
    }

    // The shipped score screen after a story run, with one field of its manager null: it builds and plays.
    [Theory]
    [InlineData("ControlSounds", "AudioClip[]")]
    [InlineData("InjuryCount", "GuiNumbers")]
    [InlineData("BreakBlockScore", "GuiNumbers")]
    public void The_shipped_score_screen_with_a_null_field_is_one_line_and_still_plays(string field, string type)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        PlayerPreferences.SetInt("firstTime", 1);
        Game.Instance!.StartNewGame(E_GameDifficulty.Normal);
        game.Host.Step();
        string scene = System.IO.File.ReadAllText(System.IO.Path.Combine(TestHost.FindDataFolder()!, "scenes", "ScoreScreen.json"))
            .Replace("\"fadeDuration\": 1,", "\"fadeDuration\": 1, \"" + field + "\": null,", StringComparison.Ordinal)
            .Replace("\"ControlSounds\": [ { \"resource\": \"Gui/ScoreButton\" } ],", field == "ControlSounds" ? string.Empty : "\"ControlSounds\": [ { \"resource\": \"Gui/ScoreButton\" } ],", StringComparison.Ordinal);
        game.Host.ClearLogs();

        game.Host.LoadSceneJson(scene, "ScoreScreen");
        game.Host.StepSeconds(3f);

        // (Without its sounds the screen also warns that its buttons are silent.)
        LogEntry line = Assert.Single(game.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Contains("object 'ScoreManager', component 'ScoreManager', field '" + field + "': null for a " + type + " that cannot be null", line.Message, StringComparison.Ordinal);
    }

    // The subject's components with @ for the number, the field, the bound, one past it, and how to read it back.
    public static TheoryData<string, string, object, object, Func<object>> Bounds => new()
    {
        { """{ "type": "SpriteManager", "fields": { "allocBlockSize": @ } }""", "allocBlockSize", 10000, 10001, () => Subject<SpriteManager>().allocBlockSize },
        { """{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { "MaxSprites": @ } }""", "MaxSprites", 10000, 10001, () => Subject<SpriteEffectsManager>().MaxSprites },
        { """{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { "MaxSprites": @ } }""", "MaxSprites", 0, -1, () => Subject<SpriteEffectsManager>().MaxSprites },
        { """{ "type": "ParticleSystem", "fields": { "EmissionRate": @ } }""", "EmissionRate", 10000f, 10000.5f, () => Subject<ParticleSystem>().EmissionRate },
        { """{ "type": "ParticleSystem", "fields": { "MaxParticles": @ } }""", "MaxParticles", 100000, 100001, () => Subject<ParticleSystem>().MaxParticles },
        { """{ "type": "AudioSource" }, { "type": "Mission", "fields": { "HumansCache": [ { "EnemyType": "None", "MaxCount": @ } ] } }""", "MaxCount", 10000, 10001, () => Subject<Mission>().HumansCache[0]!.MaxCount },
        { """{ "type": "AudioSource" }, { "type": "Mission", "fields": { "DeadBodies": [ { "EnemyType": "None", "MaxCount": @ } ] } }""", "MaxCount", 10000, 10001, () => Subject<Mission>().DeadBodies[0]!.MaxCount },
    };

    // At its bound a count or rate is taken; one past it is one line, and the field is held at the bound.
    // (Lines the subject gives with a count of 1, such as a pool of no enemy type, are not counted.)
    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_number_at_its_bound_is_taken_and_one_past_it_is_one_line_and_held_at_the_bound(string components, string field, object bound, object past, Func<object> read)
    {
        List<string> usual;
        using (var one = new GameHost())
        {
            Load(one, components.Replace("@", "1", StringComparison.Ordinal), read);
            usual = Errors(one);
        }

        using (var atBound = new GameHost())
        {
            Assert.Equal(bound, Load(atBound, components.Replace("@", Json(bound), StringComparison.Ordinal), read));
            Assert.Equal(usual, Errors(atBound));
        }

        using var pastBound = new GameHost();
        Assert.Equal(bound, Load(pastBound, components.Replace("@", Json(past), StringComparison.Ordinal), read));
        List<string> more = Errors(pastBound);
        Assert.All(usual, line => Assert.True(more.Remove(line), "missing: " + line));
        string only = Assert.Single(more);
        Assert.Contains("object 'Subject', ", only, StringComparison.Ordinal);
        Assert.Contains("field '" + field + "': " + Json(past) + " is ", only, StringComparison.Ordinal);
        Assert.EndsWith("; held at " + Json(bound), only, StringComparison.Ordinal);
    }

    private static List<string> Errors(GameHost game)
        => game.Host.Logs.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Type + " " + e.Message).ToList();

    // Counts the Parts leave to the data, well past the old bounds: a mission's pools make every copy asked for.
    [Theory]
    [InlineData(33, 0)]
    [InlineData(200, 0)]
    [InlineData(33, 2)]
    public void A_mission_pool_makes_as_many_copies_as_its_data_asks_for(int enemies, int bodies)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.LoadSceneJson("""
            { "objects": [ { "id": "x", "name": "Subject", "components": [ { "type": "AudioSource" }, { "type": "Mission", "fields": {
              "HumansCache": [ { "EnemyType": "Peasant", "MaxCount": LIVE } ], "DeadBodies": [ { "EnemyType": "Peasant", "MaxCount": DEAD } ] } } ] } ] }
            """.Replace("LIVE", Json(enemies), StringComparison.Ordinal).Replace("DEAD", Json(bodies), StringComparison.Ordinal), mode: LoadSceneMode.Additive);
        game.Host.Step(2);

        // Every copy is made, and the pool hands each of them out.
        Mission mission = Subject<Mission>();
        Assert.Equal(enemies, mission.HumansCache[0]!.Cache.Count);
        Assert.All(mission.DeadBodies[0]!.Cache, variant => Assert.Equal(bodies, variant.Count));
        Transform at = GameObject.Find("Subject")!.Transform;
        Assert.Equal(enemies, Enumerable.Range(0, enemies + 1).Count(_ => mission.GetHuman(E_EnemyType.Peasant, at) is not null));
        Assert.DoesNotContain(game.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
    }

    // An editor array of clips with an empty slot: the array is kept whole and the empty slot plays nothing.
    public static TheoryData<string, Func<AudioClip?[]>> ClipArrays => new()
    {
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "SpawnSounds": @ } }""", () => Subject<Agent>().SpawnSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "PrepareAttackSounds": @ } }""", () => Subject<Agent>().PrepareAttackSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "BerserkSounds": @ } }""", () => Subject<Agent>().BerserkSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "StepSounds": @ } }""", () => Subject<Agent>().StepSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "RollSounds": @ } }""", () => Subject<Agent>().RollSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "AttackMissSounds": @ } }""", () => Subject<Agent>().AttackMissSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "AttackHitSounds": @ } }""", () => Subject<Agent>().AttackHitSounds },
        { """{ "type": "AudioSource" }, { "type": "Agent", "fields": { "AttackBlockSounds": @ } }""", () => Subject<Agent>().AttackBlockSounds },
        { """{ "type": "AudioSource" }, { "type": "ScoreManager", "fields": { "ControlSounds": @ } }""", () => Subject<ScoreManager>().ControlSounds },
        { """{ "type": "SoundDataManager", "fields": { "ControlSounds": @ } }""", () => Subject<SoundDataManager>().ControlSounds },
    };

    [Theory]
    [MemberData(nameof(ClipArrays))]
    public void An_editor_array_of_clips_with_an_empty_slot_is_read_whole_without_a_line(string components, Func<AudioClip?[]> read)
    {
        string[] usual = Run(components.Replace("@", "[]", StringComparison.Ordinal));

        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.ClearLogs();
        game.Host.LoadSceneJson("{ \"objects\": [ { \"id\": \"x\", \"name\": \"Subject\", \"components\": [ "
            + components.Replace("@", """[ null, { "resource": "Sounds/footstep01" } ]""", StringComparison.Ordinal) + " ] } ] }", mode: LoadSceneMode.Additive);
        game.Host.Step(3);

        AudioClip?[] clips = read();
        Assert.Equal(2, clips.Length);
        Assert.Null(clips[0]);
        Assert.Equal("footstep01", clips[1]!.Name);
        string[] lines = game.Host.Logs.Where(e => e.Type != LogType.Log).Select(e => e.Type + " " + e.Message).ToArray();
        Assert.Equal(usual.Where(l => !l.Contains("ControlSounds", StringComparison.Ordinal)), lines);
    }

    [Fact]
    public void An_agent_whose_step_sounds_hold_an_empty_slot_plays_the_clip_and_nothing_for_the_slot()
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.LoadSceneJson("""
            { "objects": [ { "id": "x", "name": "Subject", "components": [ { "type": "AudioSource" },
              { "type": "Agent", "fields": { "StepSounds": [ null, { "resource": "Sounds/footstep01" } ] } } ] } ] }
            """, mode: LoadSceneMode.Additive);
        game.Host.Step();
        Agent agent = Subject<Agent>();
        AudioSource source = GameObject.Find("Subject")!.GetComponent<AudioSource>()!;

        // Forty steps: the picks fall on both slots; only the clip's are heard, the empty slot's are silent.
        int heard = 0;
        for (int i = 0; i < 40; i++)
        {
            int before = game.Host.Runtime.Audio.Plays.Count;
            agent.SoundPlayStep();
            heard += game.Host.Runtime.Audio.Plays.Count - before;
            game.Host.Step();
        }

        Assert.InRange(heard, 1, 39);
        Assert.All(game.Host.Runtime.Audio.Plays, p => Assert.Equal("footstep01", p.Clip));
        Assert.DoesNotContain(game.Host.Logs, e => e.Type != LogType.Log);
    }

    // A pool whose template is the pool's own object, and the objects made: the subject, its first
    // copy (which wakes and asks for copies of itself), and the rest of both pools, refused
    // (switched off, never woken).
    public static TheoryData<string, int, Action, Func<object?>> SelfPools => new()
    {
        {
            """{ "type": "ProjectileManager", "fields": { "Arrow": { "ref": "x" } } }""", 1 + 1 + 9 + 10,
            () => ProjectileManager.Instance!.SpawnArrow(null, Vector3.Zero, Vector3.Forward, 10f, 5f), () => ProjectileManager.Instance
        },
        {
            """{ "type": "CombatEffectsManager", "fields": { "Spawn": { "Prefab": { "ref": "x" } } } }""", 1 + 1 + 4 + 5,
            () => CombatEffectsManager.Instance!.PlaySpawnEffect(Vector3.Zero, Vector3.Forward), () => CombatEffectsManager.Instance
        },
    };

    [Theory]
    [MemberData(nameof(SelfPools))]
    public void A_pool_of_copies_of_its_own_object_is_refused_at_once_with_one_line_and_plays_on(string components, int objects, Action play, Func<object?> instance)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.ClearLogs();
        int before = Live(game);
        game.Host.LoadSceneJson("{ \"objects\": [ { \"id\": \"x\", \"name\": \"Subject\", \"components\": [ " + components + " ] } ] }", mode: LoadSceneMode.Additive);
        game.Host.Step(3);

        // One line for the object asked for again (each woken copy of a singleton also says it is one).
        Assert.Equal(objects, Live(game) - before);
        LogEntry line = Assert.Single(game.Host.Errors, e => !e.Message.EndsWith(" is singleton, somebody is creating another instance !!", StringComparison.Ordinal));
        Assert.StartsWith("Instantiate: 'Subject' is asked for again while its own copy is being made", line.Message, StringComparison.Ordinal);

        // The pool hands out refused copies (and grows by refused ones): playing from it wakes no copy
        // (none takes over as the scene's instance) and says nothing more.
        object? manager = instance();
        game.Host.ClearLogs();
        for (int i = 0; i < 20; i++)
        {
            play();
            game.Host.Step(5);
        }

        Assert.Same(manager, instance());
        Assert.DoesNotContain(game.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
    }

    private static int Live(GameHost game) => game.Host.Runtime.AllObjects.Count(o => !o.IsDestroyed);

    private static T Subject<T>()
        where T : Component
        => GameObject.Find("Subject")!.GetComponent<T>()!;

    private static string Json(object value) => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!;

    private static object Load(GameHost game, string components, Func<object> read)
    {
        game.Host.LoadGameObject();
        game.Host.LoadSceneJson("{ \"objects\": [ { \"id\": \"x\", \"name\": \"Subject\", \"components\": [ " + components + " ] } ] }", mode: LoadSceneMode.Additive);
        game.Host.Step(2);
        return read();
    }

    // The errors and warnings of loading the object after the game object, then three frames.
    private static string[] Run(string components)
    {
        using var game = new GameHost();
        game.Host.LoadGameObject();
        game.Host.ClearLogs();
        game.Host.LoadSceneJson("{ \"objects\": [ { \"id\": \"x\", \"name\": \"Subject\", \"components\": [ " + components + " ] } ] }", mode: LoadSceneMode.Additive);
        game.Host.Step(3);
        return game.Host.Logs.Where(e => e.Type != LogType.Log).Select(e => e.Type + " " + e.Message).ToArray();
    }
}
