using System.Globalization;

namespace Talvane.Host;

/// <summary>What a run did, printed as one line on standard output at its end.</summary>
internal sealed record RunSummary(
    long Frames,
    double GameSeconds,
    double SimulatedSeconds,
    string Scene,
    int ScenesLoaded,
    long InputEvents,
    int Warnings,
    int Errors,
    bool Quit,
    double WallSeconds)
{
    public int Kills { get; init; }

    public int Deaths { get; init; }

    public int Money { get; init; }

    public int Score { get; init; }

    /// <summary>Survival rounds started and won, and the round reached (from 1); null when no round was played.</summary>
    public (int Played, int Won, int Reached)? Rounds { get; init; }

    /// <summary>The hash of the final game state.</summary>
    public ulong StateHash { get; init; }

    /// <summary>The mode's run reached its end (the score screen).</summary>
    public bool Finished { get; init; }

    /// <summary>The part that the same data, seed and input always give (everything but the wall clock).</summary>
    public string Deterministic
    {
        get
        {
            CultureInfo invariant = CultureInfo.InvariantCulture;
            string rounds = Rounds is { } r ? string.Create(invariant, $"rounds played {r.Played}, rounds won {r.Won}, round reached {r.Reached}, ") : string.Empty;
            return string.Create(invariant, $"frames {Frames}, game seconds {GameSeconds:0.00}, simulated seconds {SimulatedSeconds:0.00}, scene {Scene}, scenes loaded {ScenesLoaded}, input events {InputEvents}, ")
                + string.Create(invariant, $"kills {Kills}, deaths {Deaths}, money {Money}, score {Score}, ")
                + rounds
                + string.Create(invariant, $"warnings {Warnings}, errors {Errors}, state {Host.StateHash.Text(StateHash)}")
                + (Finished ? ", finished" : string.Empty)
                + (Quit ? ", quit" : string.Empty);
        }
    }

    public override string ToString()
    {
        double speed = WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
        return Deterministic + string.Create(CultureInfo.InvariantCulture, $"; wall time {WallSeconds:0.000} s, speed {speed:0.0}x real time");
    }
}
