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
/// line naming the file, object and field, the field keeps its default, and frames run on. The bad
/// entry of each row stands between &lt;&lt; and &gt;&gt;.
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
        "component 'SpriteManager', field 'allocBlockSize': 2147483647 is more than 4096")]
    [InlineData("""{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { <<"MaxSprites": 1000000000>> } }""",
        "component 'SpriteEffectsManager', field 'MaxSprites': 1000000000 is outside 0 to 1000")]
    [InlineData("""{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { <<"MaxSprites": -8>> } }""",
        "component 'SpriteEffectsManager', field 'MaxSprites': -8 is outside 0 to 1000")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { "HumansCache": [ { "EnemyType": "SwordsMan"<<, "MaxCount": 65536>> } ] } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission'.HumansCache[0], field 'MaxCount': 65536 is outside 0 to 32")]
    [InlineData("""{ "type": "AudioSource" }, { "type": "Mission", "fields": { "DeadBodies": [ { "EnemyType": "SwordsMan"<<, "MaxCount": 65536>> } ] } }, { "type": "MissionBlackBoard" }""",
        "component 'Mission'.DeadBodies[0], field 'MaxCount': 65536 is outside 0 to 32")]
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

    // The subject's components with @ for the number, the field, the bound, one past it, the default, and how to read it back.
    public static TheoryData<string, string, object, object, object, Func<object>> Bounds => new()
    {
        { """{ "type": "SpriteManager", "fields": { "allocBlockSize": @ } }""", "allocBlockSize", 4096, 4097, 10, () => Subject<SpriteManager>().allocBlockSize },
        { """{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { "MaxSprites": @ } }""", "MaxSprites", 1000, 1001, 30, () => Subject<SpriteEffectsManager>().MaxSprites },
        { """{ "type": "SpriteManager" }, { "type": "SpriteEffectsManager", "fields": { "MaxSprites": @ } }""", "MaxSprites", 0, -1, 30, () => Subject<SpriteEffectsManager>().MaxSprites },
        { """{ "type": "ParticleSystem", "fields": { "EmissionRate": @ } }""", "EmissionRate", 10000f, 10000.5f, 10f, () => Subject<ParticleSystem>().EmissionRate },
        { """{ "type": "ParticleSystem", "fields": { "MaxParticles": @ } }""", "MaxParticles", 100000, 100001, 1000, () => Subject<ParticleSystem>().MaxParticles },
        { """{ "type": "AudioSource" }, { "type": "Mission", "fields": { "HumansCache": [ { "EnemyType": "Peasant", "MaxCount": @ } ] } }""", "MaxCount", 32, 33, 0, () => Subject<Mission>().HumansCache[0]!.MaxCount },
        { """{ "type": "AudioSource" }, { "type": "Mission", "fields": { "DeadBodies": [ { "EnemyType": "Peasant", "MaxCount": @ } ] } }""", "MaxCount", 32, 33, 0, () => Subject<Mission>().DeadBodies[0]!.MaxCount },
    };

    // At its bound a count or rate is taken (and what it sizes is made); one past it is one line, and the default stays.
    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_number_at_its_bound_is_taken_and_one_past_it_is_one_line_and_the_default_stays(string components, string field, object bound, object past, object usual, Func<object> read)
    {
        using (var atBound = new GameHost())
        {
            Assert.Equal(bound, Load(atBound, components.Replace("@", Json(bound), StringComparison.Ordinal), read));
            Assert.DoesNotContain(atBound.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
        }

        using var pastBound = new GameHost();
        Assert.Equal(usual, Load(pastBound, components.Replace("@", Json(past), StringComparison.Ordinal), read));
        LogEntry line = Assert.Single(pastBound.Host.Logs, e => e.Type is LogType.Error or LogType.Exception);
        Assert.Contains("object 'Subject', ", line.Message, StringComparison.Ordinal);
        Assert.Contains("field '" + field + "': " + Json(past) + " is ", line.Message, StringComparison.Ordinal);
    }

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
