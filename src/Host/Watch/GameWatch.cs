using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane.Host;

/// <summary>
/// Writes the timeline of a game run by reading the game's public state after each frame, as a
/// spectator would: the zone the hero is in, the fights of the zone, the enemies of the level's
/// pools (a kill is an enemy whose health fell to 0 in play, or a body taken from the dead-body
/// pools for a critical cut), the hero's health, its combos, money, score, stored achievements and
/// the analytics the game sent. It changes nothing. It also
/// keeps a hash of the last frame in which a level was being played, for the final state hash.
/// </summary>
internal sealed partial class GameWatch
{
    private const int AchievementPollFrames = 30;
    private const string MenuScene = "MainMenu";

    private static readonly int s_achievementCount = Enum.GetValues<E_AchievementID>().Length;

    private readonly Runtime _runtime;
    private readonly Timeline _timeline;
    private readonly List<Watched> _enemies = new(32);
    private readonly List<WatchedBody> _bodies = new(64);
    private readonly List<AnalyticsEvent> _sent = new(4);
    private readonly int[] _killsByKind = new int[(int)E_EnemyType.Max + 1];
    private readonly string[] _achievementKeys;
    private readonly float[] _achievements;

    private Mission? _mission;
    private int _pooled = -1;
    private GameZoneBaze? _zone;
    private SpawnZone.E_State[] _fights = [];
    private InteractionLever.E_State[] _levers = [];
    private GameZone.E_State _zoneState;
    private GameZoneDojo.E_State _dojoState;
    private bool _exitShown;
    private float _health = float.NaN;
    private bool _heroDown;
    private AgentActionAttack? _attack;
    private AnimAttackData? _attackData;
    private Game? _game;
    private int _money;
    private long _resetFrame = -1;
    private bool _modeStarted;
    private bool _backInMenu;
    private int _barrels;
    private bool _achievementsRead;
    private double _fightStart;
    private int _round;

    public GameWatch(Runtime runtime, Timeline timeline)
    {
        _runtime = runtime;
        _timeline = timeline;

        // Taken as they come, the runtime need not keep them.
        runtime.Platform.AnalyticsEventSent += _sent.Add;
        _achievementKeys = new string[s_achievementCount];
        _achievements = new float[s_achievementCount];
        for (int i = 0; i < s_achievementCount; i++)
        {
            _achievementKeys[i] = "Achievement" + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Enemies killed in the run.</summary>
    public int Kills { get; private set; }

    /// <summary>The hero's deaths in the run.</summary>
    public int Deaths { get; private set; }

    /// <summary>Survival rounds won (from the analytics the game sent).</summary>
    public int RoundsWon { get; private set; }

    /// <summary>Survival rounds started.</summary>
    public int RoundsPlayed { get; private set; }

    /// <summary>The highest survival round started, from 1 (0 before one is).</summary>
    public int RoundReached { get; private set; }

    /// <summary>The hash of the last frame a level was played in (0 before one is).</summary>
    public ulong LevelHash { get; private set; }

    /// <summary>The frame's game time in seconds since the run started.</summary>
    public double Now => _runtime.Clock.FrameGameTimeSeconds;

    /// <summary>Notes the mode's start on the timeline; what the run waits for counts from here.</summary>
    public void ModeStarted(GameMode mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        _modeStarted = true;
        _resetFrame = _runtime.Clock.FrameCount;
        Add("mode", "mode " + mode, ("mode", mode.ToString()));
    }

    /// <summary>
    /// Whether the mode's run has reached its end, once per end: the tutorial once the main menu
    /// is back; every other mode on the score screen (see <see cref="ScoreScreenDone"/>).
    /// </summary>
    public bool ModeDone(GameMode mode, bool someonePlays)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (mode.Kind != GameMode.E_Kind.Tutorial)
        {
            return ScoreScreenDone(someonePlays);
        }

        bool back = _backInMenu;
        _backInMenu = false;
        return back;
    }

    /// <summary>Adds an event at the current frame.</summary>
    public void Add(string kind, string text, params Timeline.Field[] fields)
        => _timeline.Add(_runtime.Clock.FrameCount, Now, kind, text, fields);

    /// <summary>Reads the state after a frame and adds what changed.</summary>
    public void Observe()
    {
        Game? game = Game.Instance;
        WatchGame(game);
        WatchShop(game);
        WatchAnalytics();
        WatchComics();
        WatchScore();
        WatchMenu();
        WatchDevice();
        Mission? mission = Mission.Instance;
        if (!ReferenceEquals(mission, _mission))
        {
            NewMission(mission);
        }

        if (mission is null || mission.IsDestroyed)
        {
            return;
        }

        WatchZone(mission);
        WatchEnemies(mission);
        if (Player.Instance is { Owner: { } hero } player && !hero.IsDestroyed)
        {
            WatchHero(player, hero, mission);
        }

        LevelHash = HashLevel(mission);
    }

    /// <summary>The hash of the whole run's end: the last level frame, then the game's money, score, statistics and where it is.</summary>
    public ulong FinalHash()
    {
        var hash = new StateHash();
        hash.Add(LevelHash);
        if (Game.Instance is { } game)
        {
            hash.Add(game.Money);
            hash.Add(game.Score);
            hash.Add(game.NumberOfDeath);
            hash.Add(game.NumberOfInjuries);
            hash.Add(game.CurrentGameZone);
            hash.Add(game.CurrentSurvivalRound);
            hash.Add(game.CurrentLevel);
        }

        hash.Add(_runtime.Scenes.ActiveSceneName);
        return hash.Value;
    }

    private void WatchGame(Game? game)
    {
        if (game is null || game.IsDestroyed)
        {
            return;
        }

        if (!ReferenceEquals(game, _game) || _resetFrame == _runtime.Clock.FrameCount)
        {
            // The game object's starting money, and the reset of a mode's start or the main menu's
            // (with its scene load in the same frame), are neither won nor lost.
            _game = game;
            _money = game.Money;
        }

        if (game.Money != _money)
        {
            int change = game.Money - _money;
            _money = game.Money;
            Add("money", "money " + Signed(change) + " (" + Text(_money) + ")", ("change", change), ("money", _money));
        }

        if (game.NumberOfBarrels > _barrels)
        {
            _barrels = game.NumberOfBarrels;
            Add("barrel", "barrel broken (barrels " + Text(_barrels) + ")", ("barrels", _barrels));
        }

        _barrels = game.NumberOfBarrels;

        // What the preferences already held is not news; a change is. PERF: the store takes a lock
        // for each read, so the keys are read twice a game second, not every frame.
        if (_achievementsRead && _runtime.Clock.FrameCount % AchievementPollFrames != 0)
        {
            return;
        }

        for (int i = 0; i < _achievements.Length; i++)
        {
            float value = PlayerPreferences.GetFloat(_achievementKeys[i], 0f);
            if (_achievementsRead && value != _achievements[i])
            {
                string name = ((E_AchievementID)i).ToString();
                Add("achievement", "achievement " + name + " " + Text((int)value) + "%", ("achievement", name), ("percent", (int)value));
            }

            _achievements[i] = value;
        }

        _achievementsRead = true;
    }

    private void WatchAnalytics()
    {
        foreach (AnalyticsEvent e in _sent)
        {
            var fields = new List<Timeline.Field> { ("name", e.Name) };
            string values = string.Empty;
            foreach (KeyValuePair<string, object?> pair in e.Data)
            {
                string value = Convert.ToString(pair.Value, CultureInfo.InvariantCulture) ?? string.Empty;
                values += " " + pair.Key + "=" + value;
                fields.Add(pair.Value is int whole ? (pair.Key, whole) : (pair.Key, value));
            }

            Add("analytics", "analytics " + e.Name + values, fields.ToArray());
            if (e.Name == "roundFinished")
            {
                RoundsWon++;
            }
        }

        _sent.Clear();
    }

    private void NewMission(Mission? mission)
    {
        _mission = mission;
        _pooled = -1;
        _enemies.Clear();
        _bodies.Clear();
        _zone = null;
        _fights = [];
        _health = float.NaN;
        _heroDown = false;
        _attack = null;
        _attackData = null;
    }

    private void WatchZone(Mission mission)
    {
        GameZoneBaze? zone = mission.CurrentGameZone;
        if (!ReferenceEquals(zone, _zone))
        {
            _zone = zone;
            _exitShown = false;
            if (zone is null)
            {
                return;
            }

            int index = Array.IndexOf(mission.GameZones, zone) + 1;
            Add("zone", "zone " + Text(index) + " entered (" + zone.Name + ")", ("zone", index), ("name", zone.Name));
            if (zone is GameZone story)
            {
                _fights = new SpawnZone.E_State[story.SpawnZones.Length];
                _levers = new InteractionLever.E_State[story.InteractionObjects.Length];
                for (int i = 0; i < _levers.Length; i++)
                {
                    _levers[i] = story.InteractionObjects[i] is InteractionLever lever ? lever.State : InteractionLever.E_State.E_OFF;
                }

                _zoneState = story.State;
            }
            else if (zone is GameZoneDojo dojo)
            {
                _dojoState = dojo.State;
            }
        }

        switch (zone)
        {
            case GameZone story:
                WatchFights(story);
                break;
            case GameZoneDojo dojo:
                WatchRounds(dojo);
                break;
        }
    }

    private void WatchFights(GameZone zone)
    {
        for (int i = 0; i < zone.SpawnZones.Length && i < _fights.Length; i++)
        {
            if (zone.SpawnZones[i] is not { } fight || fight.State == _fights[i])
            {
                continue;
            }

            SpawnZone.E_State was = _fights[i];
            _fights[i] = fight.State;
            if (was == SpawnZone.E_State.E_WAITING_FOR_START && fight.State != SpawnZone.E_State.E_FINISHED)
            {
                _fightStart = Now;
                Add("fightStarted", "fight started (" + fight.Name + ")", ("fight", fight.Name));
            }
            else if (fight.State == SpawnZone.E_State.E_FINISHED)
            {
                double lasted = Now - _fightStart;
                Add("fightCleared", "fight cleared (" + fight.Name + ", " + Timeline.Seconds(lasted) + " s)", ("fight", fight.Name), ("seconds", lasted));
            }
        }

        for (int i = 0; i < zone.InteractionObjects.Length && i < _levers.Length; i++)
        {
            if (zone.InteractionObjects[i] is not InteractionLever lever || lever.State == _levers[i])
            {
                continue;
            }

            if (_levers[i] == InteractionLever.E_State.E_OFF)
            {
                Add("lever", "lever pulled (" + lever.Name + ")", ("name", lever.Name));
            }

            _levers[i] = lever.State;
        }

        if (zone.State != _zoneState)
        {
            _zoneState = zone.State;
            if (_zoneState == GameZone.E_State.E_ACCOMPLISHED)
            {
                Add("zoneCleared", "zone cleared (" + zone.Name + ")", ("name", zone.Name));
            }
        }

        bool shown = zone.LoadNextLevel is { } exit && exit.GameObject.ActiveInHierarchy;
        if (shown && !_exitShown)
        {
            Add("exitShown", "exit open (" + zone.LoadNextLevel!.Name + ")", ("name", zone.LoadNextLevel.Name));
        }

        _exitShown = shown;
    }

    private void WatchRounds(GameZoneDojo dojo)
    {
        if (dojo.State == _dojoState)
        {
            return;
        }

        GameZoneDojo.E_State was = _dojoState;
        _dojoState = dojo.State;
        if (_dojoState == GameZoneDojo.E_State.E_ROUND_IN_PROGRESS)
        {
            // The game counts the round on as soon as it is won: the number is the one it started with.
            _round = (Game.Instance?.CurrentSurvivalRound ?? 0) + 1;
            _fightStart = Now;
            RoundsPlayed++;
            RoundReached = Math.Max(RoundReached, _round);
            Add("roundStarted", "round " + Text(_round) + " started", ("round", _round));
        }
        else if (was == GameZoneDojo.E_State.E_ROUND_IN_PROGRESS)
        {
            // Done, or, after the last round, finished in the same step.
            double lasted = Now - _fightStart;
            Add("roundWon", "round " + Text(_round) + " won (" + Timeline.Seconds(lasted) + " s)", ("round", _round), ("seconds", lasted));
        }
    }

    private void WatchEnemies(Mission mission)
    {
        int pooled = 0;
        foreach (LiveHumanCache? cache in mission.HumansCache)
        {
            pooled += cache?.Cache.Count ?? 0;
        }

        foreach (DeadHumanCache? cache in mission.DeadBodies)
        {
            foreach (List<GameObject> variant in cache?.Cache ?? [])
            {
                pooled += variant.Count;
            }
        }

        if (pooled != _pooled)
        {
            // The pools are made at the level's start; their copies are watched in pool order.
            _pooled = pooled;
            _enemies.Clear();
            _bodies.Clear();
            foreach (LiveHumanCache? cache in mission.HumansCache)
            {
                foreach (GameObject copy in cache?.Cache ?? [])
                {
                    if (copy.GetComponent<Agent>() is { } agent)
                    {
                        _enemies.Add(new Watched(agent) { Alive = agent.IsAlive });
                    }
                }
            }

            foreach (DeadHumanCache? cache in mission.DeadBodies)
            {
                if (cache is null)
                {
                    continue;
                }

                foreach (List<GameObject> variant in cache.Cache)
                {
                    foreach (GameObject body in variant)
                    {
                        _bodies.Add(new WatchedBody(body, cache.EnemyType) { InUse = body.ActiveSelf });
                    }
                }
            }
        }

        // An enemy dies where it stands when its health falls to 0. A living enemy leaves play
        // (parked, its health made whole for its next use) for a critical cut, which puts a body
        // from the dead-body pools in its place, or for a checkpoint reload, which is no kill.
        for (int i = 0; i < _enemies.Count; i++)
        {
            Watched watched = _enemies[i];
            Agent agent = watched.Agent;
            bool alive = !agent.IsDestroyed && agent.IsAlive;
            if (watched.Alive && !alive && !agent.IsDestroyed && agent.BlackBoard.Health <= 0f)
            {
                Killed(agent.EnemyType);
            }

            watched.Alive = alive;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            WatchedBody watched = _bodies[i];
            bool inUse = !watched.Body.IsDestroyed && watched.Body.ActiveSelf;
            if (inUse && !watched.InUse)
            {
                Killed(watched.Kind);
            }

            watched.InUse = inUse;
        }
    }

    private void Killed(E_EnemyType kind)
    {
        Kills++;
        int slot = kind is >= 0 and <= E_EnemyType.Max ? (int)kind : (int)E_EnemyType.Max;
        _killsByKind[slot]++;
        string byKind = string.Empty;
        for (int k = 0; k < _killsByKind.Length; k++)
        {
            if (_killsByKind[k] > 0)
            {
                byKind += (byKind.Length > 0 ? ", " : string.Empty) + ((E_EnemyType)k) + " " + Text(_killsByKind[k]);
            }
        }

        string name = kind.ToString();
        Add("kill", "kill " + name + " (kills " + Text(Kills) + ": " + byKind + ")", ("kind", name), ("ofKind", _killsByKind[slot]), ("kills", Kills));
    }

    private void WatchHero(ComponentPlayer player, Agent hero, Mission mission)
    {
        float health = hero.BlackBoard.Health;
        bool down = health <= 0f;
        if (float.IsNaN(_health))
        {
            _health = health;
            _heroDown = down;
        }

        if (down && !_heroDown)
        {
            Deaths++;
            Add("dead", "player dead (deaths " + Text(Deaths) + ")", ("deaths", Deaths));
        }
        else if (!down && _heroDown && Game.Instance is not { GameType: E_GameType.Survival })
        {
            // Outside survival the game answers a death with a checkpoint reload, which gets the hero
            // up in its zone; a survival run ends instead, whatever the hero's health does then.
            int zone = Array.IndexOf(mission.GameZones, mission.CurrentGameZone) + 1;
            Add("checkpoint", "checkpoint reload (zone " + Text(zone) + ", health " + Text((int)health) + ")", ("zone", zone), ("health", (double)health));
        }
        else if (health < _health && health < hero.BlackBoard.RealMaxHealth)
        {
            // (Healing overshoots and is clamped back to the maximum: that is no blow.)
            double lost = _health - health;
            Add("hurt", "player hurt " + Timeline.Seconds(lost) + " (health " + Timeline.Seconds(health) + ")", ("lost", lost), ("health", (double)health));
        }

        _health = health;
        _heroDown = down;
        WatchCombo(player);
    }

    // A blow that is new to the watch and is the last its combo allows ends a combo.
    private void WatchCombo(ComponentPlayer player)
    {
        AgentActionAttack? attack = player.CurrentAttackAction;
        AnimAttackData? data = attack?.Data;
        bool fresh = attack is not null && (!ReferenceEquals(attack, _attack) || !ReferenceEquals(data, _attackData));
        _attack = attack;
        _attackData = data;
        if (!fresh || data is null || !data.LastAttackInCombo || player.ComboProgress.Count < 2)
        {
            return;
        }

        Span<char> presses = stackalloc char[player.ComboProgress.Count];
        for (int i = 0; i < presses.Length; i++)
        {
            presses[i] = player.ComboProgress[i] == E_AttackType.X ? 'X' : 'O';
        }

        string text = new(presses);
        Add("combo", "combo " + text + " finished (combo " + Text(data.ComboIndex + 1) + ")", ("presses", text), ("combo", data.ComboIndex + 1));
    }

    // Where the level stands: the hero's place, facing and health, the zone, and every enemy in play.
    private ulong HashLevel(Mission mission)
    {
        var hash = new StateHash();
        hash.Add(Array.IndexOf(mission.GameZones, mission.CurrentGameZone));
        if (Player.Instance?.Owner is { IsDestroyed: false } hero)
        {
            hash.Add(hero.Position);
            hash.Add(hero.Forward);
            hash.Add(hero.BlackBoard.Health);
        }

        for (int i = 0; i < _enemies.Count; i++)
        {
            Agent enemy = _enemies[i].Agent;
            bool inPlay = !enemy.IsDestroyed && enemy.GameObject.ActiveInHierarchy;
            hash.Add(inPlay);
            if (inPlay)
            {
                hash.Add(enemy.Position);
                hash.Add(enemy.BlackBoard.Health);
            }
        }

        return hash.Value;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Signed(int value) => (value >= 0 ? "+" : string.Empty) + Text(value);

    private sealed class Watched(Agent agent)
    {
        public Agent Agent { get; } = agent;

        public bool Alive { get; set; }
    }

    private sealed class WatchedBody(GameObject body, E_EnemyType kind)
    {
        public GameObject Body { get; } = body;

        public E_EnemyType Kind { get; } = kind;

        public bool InUse { get; set; }
    }
}
