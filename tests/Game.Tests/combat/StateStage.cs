using System;
using System.Linq;
using Engine;
using Engine.Testing;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

/// <summary>
/// Flat ground on layer 10 (its top at y = 0, 60 m across) and one character at the origin facing +z,
/// made as a template makes it: animation on its shipped clip table, animation set, controller with its
/// feet at the transform, agent, animation component. Started and stepped once; its AI update is off.
/// </summary>
internal sealed class StateStage : IDisposable
{
    private const string Scene = """
        { "objects": [
          { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0],
            "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 60] } } ] },
          { "id": "rig", "name": "Rig" },
          { "id": "hero", "name": "Hero", "parent": "rig", "active": ACTIVE, "position": [0, 0, 0], "components": [
            { "type": "Animation", "fields": { CLIPS "PlayAutomatically": false } },
            { "type": "SET" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": PLAYER BLACKBOARD } } },
            { "type": "AnimComponent", "fields": { "TypeOfFSM": TYPE } } ] }
          EXTRA
        ] }
        """;

    private readonly GameHost _game = new();

    /// <summary>
    /// The stage. <paramref name="clips"/>: the clip table resource, "" for the kind's shipped one, none for
    /// an animation without clips. <paramref name="blackboard"/>: further blackboard fields as JSON members
    /// (", \"RotationSmooth\": 1"). <paramref name="extra"/>: further scene objects, each starting with a comma.
    /// </summary>
    public StateStage(E_AnimFSMTypes type, string? clips = "", string blackboard = "", string extra = "")
    {
        (string set, string shipped) = KindOf(type);

        // The data reader refuses a number that is no machine type, so such a type is set in code
        // on a switched-off hero, before it wakes.
        bool known = Enum.IsDefined(type);
        string clipField = clips is null ? string.Empty : "\"Clips\": { \"resource\": \"" + (clips.Length == 0 ? shipped : clips) + "\" },";
        string scene = Scene.Replace("CLIPS", clipField, StringComparison.Ordinal)
            .Replace("SET", set, StringComparison.Ordinal)
            .Replace("PLAYER", type == E_AnimFSMTypes.Player ? "true" : "false", StringComparison.Ordinal)
            .Replace("BLACKBOARD", blackboard, StringComparison.Ordinal)
            .Replace("ACTIVE", known ? "true" : "false", StringComparison.Ordinal)
            .Replace("TYPE", ((int)(known ? type : E_AnimFSMTypes.Player)).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("EXTRA", extra, StringComparison.Ordinal);
        _game.Host.LoadSceneJson(scene);
        GameObject hero = GameObject.Find("Rig")!.Transform.GetChild(0).GameObject;
        Hero = hero.GetComponent<Agent>()!;
        Anim = hero.GetComponent<AnimComponent>()!;
        if (!known)
        {
            Anim.TypeOfFSM = type;
            hero.SetActive(true);
        }

        Host.Step();

        // The AI update stays off: it would give ended actions back to their pool under the test's eyes.
        BB.DontUpdate = true;
    }

    public TestHost Host => _game.Host;

    public Agent Hero { get; }

    public AnimComponent Anim { get; }

    public BlackBoard BB => Hero.BlackBoard;

    public AnimFSM FSM => Anim.FSM!;

    public AnimState Current => FSM.CurrentAnimState!;

    /// <summary>The machine's state of that class.</summary>
    public T State<T>()
        where T : AnimState
        => FSM.AnimStates.OfType<T>().Single();

    /// <summary>Takes an action from its pool, fills it and posts it on the character's blackboard.</summary>
    public T Post<T>(E_Type kind, Action<T>? fill = null)
        where T : AgentAction
    {
        var action = (T)AgentActionFactory.Create(kind)!;
        fill?.Invoke(action);
        BB.ActionAdd(action);
        return action;
    }

    /// <summary>The warnings logged so far that name a missing clip.</summary>
    public int ClipWarnings => Host.Logs.Count(e => e.Type == LogType.Warning && e.Message.Contains("no clip", StringComparison.Ordinal));

    public void Dispose() => _game.Dispose();

    /// <summary>The animation set and shipped clip table of each actor kind; an unknown kind gets the swordsman's.</summary>
    public static (string Set, string Clips) KindOf(E_AnimFSMTypes type)
    {
        string set = type switch
        {
            E_AnimFSMTypes.Player => "AnimSetPlayer",
            E_AnimFSMTypes.Archer => "AnimSetEnemyArcher",
            E_AnimFSMTypes.Peasant => "AnimSetEnemyPeasant",
            E_AnimFSMTypes.DoubleSwordsman or E_AnimFSMTypes.Musketeer => "AnimSetEnemyDoubleSwordsman",
            E_AnimFSMTypes.MiniBoss01 or E_AnimFSMTypes.MiniBoss02 => "AnimSetEnemyMiniBoss",
            E_AnimFSMTypes.Boss01 => "AnimSetEnemyBoss01",
            E_AnimFSMTypes.Boss02 => "AnimSetEnemyBoss02",
            E_AnimFSMTypes.Boss03 => "AnimSetEnemyBoss03",
            E_AnimFSMTypes.BossOrochi => "AnimSetEnemyBossOrochi",
            _ => "AnimSetEnemySwordsMan",
        };
        return Array.Find(Actors.Kinds, k => k.Set == set);
    }
}
