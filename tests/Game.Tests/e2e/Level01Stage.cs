using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Talvane.Tests.Combat;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.EndToEnd;

/// <summary>
/// The shipped level01 reached the way a player reaches it: the start-up scene, then the chapter
/// mode's scene load, stepped once so the level is loaded and awake but not yet started.
/// </summary>
internal sealed class Level01Stage : IDisposable
{
    private readonly GameHost _game = new();

    public Level01Stage()
    {
        Host.LoadGameObject();
        Game.Instance!.StartChapterMode(0);
        Host.Step();
        Mission = Mission.Instance!;
        Player = Talvane.Player.Instance!;
        Hero = Player.Owner!;
        Zones = Mission.GameZones.Select(z => (GameZone)z!).ToArray();
    }

    public TestHost Host => _game.Host;

    public Mission Mission { get; }

    public ComponentPlayer Player { get; }

    /// <summary>The player's agent.</summary>
    public Agent Hero { get; }

    public GameZone[] Zones { get; }

    /// <summary>The log lines of the run that are warnings or worse.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>Runs the opening: the start, 0.1 s to the player's placement, and a few frames after it.</summary>
    public void Open() => Host.StepSeconds(0.2f);

    /// <summary>
    /// The player draws its sword as it does when alerted, before a test posts its blows: a blow
    /// posted with the sword away alerts the player, whose planner then draws the sword and cuts the
    /// blow short. The player's eyes stay shut from then on, so the alert holds.
    /// </summary>
    public void DrawSword()
    {
        // The player's eyes would call the alert off at once in a zone without enemies.
        if (Hero.GetComponent<PlayerSensorEyes>() is { } eyes)
        {
            eyes.Enabled = false;
        }

        Hero.WorldState.SetWSProperty(E_PropKey.E_ALERTED, true);
        if (!Host.StepUntil(() => Hero.WorldState.GetWSProperty(E_PropKey.E_WEAPON_IN_HANDS)!.GetBool() && Hero.BlackBoard.ActionCount() == 0, 3f))
        {
            throw new InvalidOperationException("the player did not draw its sword");
        }
    }

    /// <summary>The scene's marker of that name.</summary>
    public static Transform Marker(string name) => GameObject.Find(name)!.Transform;

    /// <summary>
    /// An enemy from the mission's pool, woken at a marker and added to the current zone. A copy taken
    /// for the first time starts (and takes actions) in the next frame.
    /// </summary>
    public Agent Spawn(E_EnemyType type, string marker)
    {
        GameObject enemy = Mission.GetHuman(type, Marker(marker))
            ?? throw new InvalidOperationException("the pool of " + type + " is used up");
        Actors.Mindless(enemy);
        Agent agent = enemy.GetComponent<Agent>()!;
        Mission.CurrentGameZone!.AddEnemy(agent);
        return agent;
    }

    /// <summary>Takes an action from its pool, fills it and posts it on the character's blackboard.</summary>
    public static T Post<T>(Agent agent, E_Type kind, Action<T>? fill = null)
        where T : AgentAction
    {
        var action = (T)AgentActionFactory.Create(kind)!;
        fill?.Invoke(action);
        agent.BlackBoard.ActionAdd(action);
        return action;
    }

    /// <summary>The character's running animation state.</summary>
    public static AnimState? StateOf(Agent agent) => agent.GetComponent<AnimComponent>()!.FSM!.CurrentAnimState;

    public void Dispose() => _game.Dispose();
}
