using System.Collections.Generic;

namespace Quellbrook.Game.Plugins;

/// <summary>The game's rate-me prompt. Stand-in: never initialised, shows nothing; it records what it is asked.</summary>
public static class RateMe
{
    /// <summary>What was asked, in order ("Initialize", "TryToShowDefault").</summary>
    public static List<string> Calls { get; } = new();

    /// <summary>The prompt's plug-in exists and has initialised.</summary>
    public static bool IsInitialized => false;

    /// <summary>Creates the plug-in where the platform supports it.</summary>
    public static void Initialize() => Calls.Add(nameof(Initialize));

    /// <summary>Shows the game's own prompt when initialised and supported.</summary>
    public static void TryToShowDefault() => Calls.Add(nameof(TryToShowDefault));

    internal static void ResetStatics() => Calls.Clear();
}
