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
    /// <summary>The part that the same data, seed and input always give (everything but the wall clock).</summary>
    public string Deterministic => string.Create(
        CultureInfo.InvariantCulture,
        $"frames {Frames}, game seconds {GameSeconds:0.00}, simulated seconds {SimulatedSeconds:0.00}, scene {Scene}, scenes loaded {ScenesLoaded}, input events {InputEvents}, warnings {Warnings}, errors {Errors}{(Quit ? ", quit" : string.Empty)}");

    public override string ToString()
    {
        double speed = WallSeconds > 0 ? SimulatedSeconds / WallSeconds : double.PositiveInfinity;
        return Deterministic + string.Create(CultureInfo.InvariantCulture, $"; wall time {WallSeconds:0.000} s, speed {speed:0.0}x real time");
    }
}
