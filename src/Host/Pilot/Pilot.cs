using System;
using System.Collections.Generic;
using Engine;

namespace Talvane.Host;

/// <summary>
/// The main job's player: an input source that, at the start of each frame, looks at what a player
/// would see on the screen (the hero, its health, the zone it is in, the enemies and what they do,
/// levers, the way on and the exit) and answers with the events of a pad: it declares a pad once,
/// then moves the stick and presses the attack, roll and use keys of the pad's map. The game only
/// ever sees the pad.
/// </summary>
/// <remarks>
/// The policy, first that applies: stand still when the hero cannot act; roll away from an enemy
/// that swings at it when health is low; fight the nearest enemy (walk up, then chain combos);
/// pull a usable lever of the zone; walk into a fight that waits for the hero; walk to the level
/// exit once it shows; walk into the next zone once it opens. What it decides depends on the game's
/// state and the clock only, so the same run gives the same presses. Its waits are in the clock's
/// seconds, not frames, so that it plays alike at any frame rate.
/// </remarks>
internal sealed partial class Pilot : IInputSource
{
    /// <summary>The pad the pilot declares: one the game knows the buttons of.</summary>
    public const string PadName = "Microsoft X-Box 360 pad";

    // Within this the hero stops and strikes; the player's blows pick a target within 5 m and step up to it.
    private const float StrikeReach = 2.2f;

    // Close enough to a place walked to.
    private const float Arrived = 0.6f;

    // A share of the maximum health under which swings are rolled away from.
    private const float LowHealth = 0.35f;

    // An enemy swinging within this is a danger.
    private const float DangerDistance = 3f;

    // Seconds between presses while a combo runs: each press lands in the one-order reserve while the last blow plays.
    // 4/15 s, written as the double nearest to it (the bits the recordings were made with).
    private const double PressInterval = 0.26666666666666666;

    // Seconds between rolls (time to strike back between them), and between tries of the use key.
    private const double RollInterval = 3;
    private const double UseInterval = 0.5;

    // A wait ends this much early: one the length of n frames ends on the nth, whichever way the frame's length rounds.
    private const double Slack = 1e-4;

    // The stick is sent again only when its direction turns by more than this (cosine of about 4 degrees).
    private const float SameDirection = 0.9975f;

    private const string Horizontal = "Horizontal";
    private const string Vertical = "Vertical";

    // The first three presses of the combos the chapter's first sword and combo levels open, played in turn.
    private static readonly string[] s_combos = ["XXX", "OOO", "XOO", "XXX", "OOX"];

    private static readonly string[] s_pad = [PadName];

    private readonly List<KeyCode> _held = new(4);
    private bool _declared;
    private Vector2 _stick;
    private double _nextPress;
    private double _nextRoll;
    private double _nextUse;
    private int _combo;
    private bool _rollLeft;

    /// <summary>What the pilot is doing, in a word (for the progress line and tests).</summary>
    public string Doing { get; private set; } = "waiting";

    /// <inheritdoc/>
    public void ReadFrame(in InputFrame frame, InputEventBuffer events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (!_declared)
        {
            // The pad is there from the first frame, before the game first polls for one.
            _declared = true;
            events.Add(InputEvent.Joysticks(s_pad));
        }

        // A press lasts one frame: the key goes up in the frame after it went down.
        for (int i = 0; i < _held.Count; i++)
        {
            events.Add(InputEvent.KeyUp(_held[i]));
        }

        _held.Clear();
        // The clock's seconds since the pilot began: they run on while the shop or the pause menu stops the game's time.
        Decide(frame.Time, events);
    }

    private void Decide(double now, InputEventBuffer events)
    {
        if (Shopping(now, events) || DecideMenu(now, events) || OnScoreScreen(events) || (Mission.Instance is null && PassComics(now, events)))
        {
            return;
        }

        ComponentPlayer? player = Player.Instance;
        Agent? hero = player?.Owner;
        Mission? mission = Mission.Instance;
        if (player is null || hero is null || mission is null || !hero.IsAlive || hero.BlackBoard.Stop
            || Game.Instance is not { GameState: E_GameState.Game })
        {
            Doing = "waiting";
            Stick(Vector3.Zero, events);
            return;
        }

        GameZoneBaze? zone = mission.CurrentGameZone;
        Vector3 at = hero.Position;
        Agent? enemy = zone is null ? null : Nearest(zone.Enemies, at);
        if (enemy is not null)
        {
            Fight(player, hero, enemy, now, events);
            return;
        }

        _combo = 0;
        if (OpenShop(now, events))
        {
            return;
        }

        if (zone is GameZone story && WhereNext(mission, story, player, now, events) is { } place)
        {
            Walk(at, place, events);
            return;
        }

        Doing = "waiting";
        Stick(Vector3.Zero, events);
    }

    private void Fight(ComponentPlayer player, Agent hero, Agent enemy, double now, InputEventBuffer events)
    {
        GamepadConfig.Config keys = GamepadConfig.ActiveConfig;
        Vector3 to = Flat(enemy.Position - hero.Position);
        float distance = to.Magnitude;
        BlackBoard bb = hero.BlackBoard;
        bool swinging = enemy.BlackBoard.MotionType == E_MotionType.Attack;
        if (swinging && distance < DangerDistance && bb.Health < LowHealth * bb.RealMaxHealth && now >= _nextRoll)
        {
            // Aside, not away, one side then the other: out of the blow's way but still within reach to strike back.
            Doing = "rolling";
            _nextRoll = After(now, RollInterval);
            _rollLeft = !_rollLeft;
            Stick(_rollLeft ? new Vector3(-to.Z, 0f, to.X) : new Vector3(to.Z, 0f, -to.X), events);
            Press(keys.Roll, events);
            return;
        }

        if (distance > StrikeReach)
        {
            Doing = "closing in";
            Stick(to, events);
            return;
        }

        Doing = "fighting";
        Stick(Vector3.Zero, events);
        if (now < _nextPress)
        {
            return;
        }

        // The next press of the combo in turn; a combo that was cut short (a hit taken, a blow too late) starts over.
        string combo = s_combos[_combo % s_combos.Length];
        int step = player.ComboProgress.Count;
        if (step >= combo.Length || !Continues(player.ComboProgress, combo))
        {
            if (step > 0)
            {
                _combo++;
            }

            combo = s_combos[_combo % s_combos.Length];
            step = 0;
        }

        Press(combo[step] == 'X' ? keys.LightAttack : keys.HeavyAttack, events);
        _nextPress = After(now, PressInterval);
    }

    // Where to walk when no enemy is in sight; null to stand (a fight between its arrivals, the level's end).
    private Vector3? WhereNext(Mission mission, GameZone zone, ComponentPlayer player, double now, InputEventBuffer events)
    {
        foreach (InteractionGameObject? interaction in zone.InteractionObjects)
        {
            if (interaction is InteractionLever { InteractionObjectUsable: true, IsEnabled: true, State: InteractionLever.E_State.E_OFF } lever
                && lever.GameObject.ActiveInHierarchy)
            {
                if (!player.InUseMode)
                {
                    Doing = "to a lever";
                    return lever.Position;
                }

                // In use mode the light attack key is the use key; the game refuses it for a moment after a fight.
                Doing = "using a lever";
                Stick(Vector3.Zero, events);
                if (now >= _nextUse)
                {
                    _nextUse = After(now, UseInterval);
                    Press(GamepadConfig.ActiveConfig.LightAttack, events);
                }

                return null;
            }
        }

        bool fighting = false;
        foreach (SpawnZone? fight in zone.SpawnZones)
        {
            if (fight is null || !fight.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            if (fight.State == SpawnZone.E_State.E_WAITING_FOR_START)
            {
                Doing = "to a fight";
                return fight.Transform.Position;
            }

            fighting |= fight.State != SpawnZone.E_State.E_FINISHED;
        }

        if (fighting)
        {
            // Its enemies are on their way: meet them in the middle.
            Doing = "awaiting enemies";
            return null;
        }

        if (zone.LoadNextLevel is { } exit && exit.GameObject.ActiveInHierarchy)
        {
            Doing = "to the exit";
            return exit.Transform.Position;
        }

        int index = Array.IndexOf(mission.GameZones, zone);
        if (index >= 0 && index + 1 < mission.GameZones.Length && mission.GameZones[index + 1] is { } next && next.GameObject.ActiveInHierarchy)
        {
            Doing = "to the next zone";
            return next.Transform.Position;
        }

        return null;
    }

    private void Walk(Vector3 from, Vector3 to, InputEventBuffer events)
    {
        Vector3 way = Flat(to - from);
        Stick(way.Magnitude > Arrived ? way : Vector3.Zero, events);
    }

    // Holds the stick towards a world direction, turned into the camera's frame as a player's thumb does (zero lets go).
    private void Stick(Vector3 world, InputEventBuffer events)
    {
        Vector2 stick = Vector2.Zero;
        if (world != Vector3.Zero)
        {
            float yaw = Camera.Main is { } camera ? camera.Transform.EulerAngles.Y : 0f;
            Vector3 turned = Quaternion.Euler(0f, -yaw, 0f) * Flat(world).Normalized;
            stick = new Vector2(turned.X, turned.Z).Normalized;
        }

        bool same = stick == Vector2.Zero
            ? _stick == Vector2.Zero
            : _stick != Vector2.Zero && Vector2.Dot(stick, _stick) > SameDirection;
        if (same)
        {
            return;
        }

        _stick = stick;
        events.Add(InputEvent.Axis(Horizontal, stick.X));
        events.Add(InputEvent.Axis(Vertical, stick.Y));
    }

    private void Press(KeyCode key, InputEventBuffer events)
    {
        if (key == KeyCode.None || _held.Contains(key))
        {
            return;
        }

        events.Add(InputEvent.KeyDown(key));
        _held.Add(key);
    }

    // When a wait begun now is over.
    private static double After(double now, double wait) => now + wait - Slack;

    private static bool Continues(List<E_AttackType> progress, string combo)
    {
        for (int i = 0; i < progress.Count; i++)
        {
            E_AttackType press = combo[i] == 'X' ? E_AttackType.X : E_AttackType.O;
            if (progress[i] != press)
            {
                return false;
            }
        }

        return true;
    }

    private static Agent? Nearest(List<Agent> enemies, Vector3 at)
    {
        Agent? nearest = null;
        float best = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            Agent enemy = enemies[i];
            if (!enemy.IsAlive)
            {
                continue;
            }

            float d = Flat(enemy.Position - at).SqrMagnitude;
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }

        return nearest;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
