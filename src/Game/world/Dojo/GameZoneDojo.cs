using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The survival arena: its rounds one after another from the round the run has reached. Between
/// rounds the player is stopped, faded out, put back on the arena's marker, faded in and shown the
/// round start; after each round won the run is saved, reported and healed; after the last one the
/// mission's survival end leads to the score screen.
/// </summary>
public sealed class GameZoneDojo : GameZoneBaze, IStart, IFixedUpdate
{
    public enum E_State
    {
        E_WAITING_FOR_ROUND_START = 0,
        E_ROUND_IN_PROGRESS = 1,
        E_ROUND_DONE = 2,
        E_FINISHED = 3,
    }

    private static readonly WaitForSeconds s_beforeFade = new(0.1f);
    private static readonly WaitForSeconds s_fadedOut = new(1.2f);
    private static readonly WaitForSeconds s_fadedIn = new(1.5f);
    private static readonly WaitForSeconds s_startShown = new(1.5f);
    private static readonly WaitForSeconds s_afterSave = new(3f);
    private static readonly WaitForSeconds s_clearShown = new(2f);

    public E_State State = E_State.E_WAITING_FOR_ROUND_START;

    /// <summary>The rounds in playing order; an empty slot is a round with nothing to fight.</summary>
    public DojoRound?[] Rounds = [];

    public AudioClip? AudioDojoStart;

    public AudioClip? AudioDojoEnd;

    public void Start()
    {
        if (Rounds.Length == 0)
        {
            Log.Warning("GameZoneDojo " + GameObject.Name + ": no Rounds; the arena never starts", this);
            return;
        }

        RunCoroutine(StartNewRound());
    }

    public override void SetInProgress() => State = E_State.E_ROUND_IN_PROGRESS;

    // Unlike a story zone the arena keeps its routines: the mission's opening resets the zone while the first intro runs.
    public override void Reset()
    {
        Mission? mission = Mission.Instance;
        for (int i = Enemies.Count - 1; i >= 0; i--)
        {
            Agent enemy = Enemies[i];
            if (!enemy.IsDestroyed)
            {
                mission?.ReturnHuman(enemy.GameObject);
            }
        }

        Enemies.Clear();
        for (int i = DeadBodies.Count - 1; i >= 0; i--)
        {
            if (DeadBodies[i] is { IsDestroyed: false } body)
            {
                mission?.ReturnDeadBody(body);
            }
        }

        DeadBodies.Clear();
    }

    public void FixedUpdate()
    {
        if (State != E_State.E_ROUND_IN_PROGRESS)
        {
            return;
        }

        DojoRound? round = CurrentRound();
        round?.Update();

        // At most one dead enemy leaves the list per step; the queries skip the dead meanwhile.
        for (int i = 0; i < Enemies.Count; i++)
        {
            if (!Enemies[i].IsAlive)
            {
                Enemies.RemoveAt(i);
                break;
            }
        }

        if (round is null || round.RoundState == DojoRound.E_RoundState.E_FINISHED)
        {
            State = E_State.E_ROUND_DONE;
            RunCoroutine(RoundFinished());
        }
    }

    /// <summary>The round intro (about 4.3 s), then the round of the run's current index.</summary>
    public IEnumerator StartNewRound()
    {
        GuiManager? gui = GuiManager.Instance;
        StopPlayer();
        State = E_State.E_WAITING_FOR_ROUND_START;
        gui?.ShowMessage(GuiManager.E_HudMessageType.E_NONE);
        yield return s_beforeFade;

        gui?.FadeOut();
        StopPlayer();
        yield return s_fadedOut;

        StopPlayer();
        PlacePlayer();
        gui?.FadeIn();
        yield return s_fadedIn;

        PlayOnMission(AudioDojoStart);
        gui?.ShowMessage(GuiManager.E_HudMessageType.E_DOJO_START);
        yield return s_startShown;

        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Stop = false;
        }

        int index = RoundIndex();
        State = E_State.E_ROUND_IN_PROGRESS;
        Rounds[index]?.Activate();
        gui?.ShowMessage(GuiManager.E_HudMessageType.E_NONE);
    }

    /// <summary>The round won: reported, then saved and healed before the next intro, or the end of the run after the last.</summary>
    public IEnumerator RoundFinished()
    {
        Game? game = Game.Instance;
        int index = game?.CurrentSurvivalRound ?? 0;
        int time = CurrentRound()?.GetRoundTime() ?? 0;
        Analytics.CustomEvent("roundFinished", new Dictionary<string, object>
        {
            ["survivalRound"] = index,
            ["roundTime"] = time,
        });

        index++;
        if (game is not null)
        {
            game.CurrentSurvivalRound = index;
        }

        if (index == Rounds.Length)
        {
            EndOfDojo();
            yield break;
        }

        game?.Save_Save();
        game?.SaveStatistics();
        yield return s_afterSave;

        PlayOnMission(AudioDojoEnd);
        StopPlayer();
        GuiManager.Instance?.ShowMessage(GuiManager.E_HudMessageType.E_AREA_CLEAR);
        Player.Instance?.HealToFullHealth();
        yield return s_clearShown;

        RunCoroutine(StartNewRound());
    }

    /// <summary>The run is won: reported, and the mission's survival end takes it to the score screen.</summary>
    public void EndOfDojo()
    {
        State = E_State.E_FINISHED;
        Analytics.CustomEvent("dojoEnd");
        Mission.Instance?.EndOfMission(true);
    }

    private static void StopPlayer()
    {
        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Stop = true;
        }
    }

    private static void PlayOnMission(AudioClip? clip)
    {
        if (clip is not null && Mission.Instance?.GetComponent<AudioSource>() is { } source)
        {
            source.PlayOneShot(clip);
        }
    }

    private DojoRound? CurrentRound()
    {
        int index = Game.Instance?.CurrentSurvivalRound ?? 0;
        return index >= 0 && index < Rounds.Length ? Rounds[index] : null;
    }

    // A saved round the arena does not hold (the slot is cleared after the last one, so only damaged data gives it) starts the run over.
    private int RoundIndex()
    {
        Game? game = Game.Instance;
        int index = game?.CurrentSurvivalRound ?? 0;
        if (index >= 0 && index < Rounds.Length)
        {
            return index;
        }

        Log.Warning("GameZoneDojo " + GameObject.Name + ": no round " + index.ToString(CultureInfo.InvariantCulture) + " among "
            + Rounds.Length.ToString(CultureInfo.InvariantCulture) + "; the run starts over at round 0", this);
        if (game is not null)
        {
            game.CurrentSurvivalRound = 0;
        }

        return 0;
    }

    private void PlacePlayer()
    {
        if (Player.Instance?.Owner is not { } player)
        {
            return;
        }

        if (Mission.Instance?.CurrentGameZone?.PlayerSpawn is not { } spawn)
        {
            Log.Warning("GameZoneDojo " + GameObject.Name + ": the current zone has no PlayerSpawn; the player stays where it is", this);
            return;
        }

        player.Teleport(spawn.Transform);
    }
}
