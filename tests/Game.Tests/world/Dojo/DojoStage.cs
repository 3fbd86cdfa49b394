using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Testing;

namespace Talvane.Tests.World;

/// <summary>
/// The shipped dojo reached the way the menu reaches it: the start-up scene, then the survival
/// mode's start (new or resumed), stepped once so the arena is loaded and awake but not yet started.
/// Its three rounds: a flat spawn of two peasants and a swordsman, then two rounds of waves.
/// </summary>
internal sealed class DojoStage : IDisposable
{
    private readonly GameHost _game;

    public DojoStage(bool resume = false, string? saves = null)
    {
        _game = new GameHost(saves);
        Host.LoadGameObject();
        Game = Game.Instance!;
        if (resume)
        {
            Game.ResumeSurvivalMode();
        }
        else
        {
            Game.StartSurvivalMode();
        }

        Host.Step();
        Mission = Mission.Instance!;
        Arena = (GameZoneDojo)Mission.GameZones[0]!;
        Hero = Player.Instance!.Owner!;
        Gui = GuiManager.Instance!;
        Host.ClearLogs();
    }

    public TestHost Host => _game.Host;

    public Game Game { get; }

    public Mission Mission { get; }

    public GameZoneDojo Arena { get; }

    public Agent Hero { get; }

    public GuiManager Gui { get; }

    /// <summary>The round the run is at.</summary>
    public DojoRound Round => Arena.Rounds[Game.CurrentSurvivalRound]!;

    public IReadOnlyList<AnalyticsEvent> Events => Host.Runtime.Platform.AnalyticsEvents;

    /// <summary>The log lines of the run that are warnings or worse.</summary>
    public LogEntry[] Complaints => Host.Logs.Where(l => l.Type != LogType.Log).ToArray();

    /// <summary>Steps until the round's spawning is over (its time starts then); false when it is not within the limit.</summary>
    public bool StepUntilRoundInProgress(float limit = 30f)
        => Host.StepUntil(() => Arena.State == GameZoneDojo.E_State.E_ROUND_IN_PROGRESS && Round.RoundState == DojoRound.E_RoundState.E_IN_PROGRESS, limit);

    /// <summary>Kills every enemy of the round through the damage the level deals.</summary>
    public void KillAll()
    {
        foreach (Agent enemy in Round.EnemiesAlive.ToArray())
        {
            enemy.ReceiveEnviromentDamage(10000f, Vector3.Zero);
        }
    }

    public void Dispose() => _game.Dispose();
}
