using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Base of the values a routine may yield to say when it wants to go on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resumes after a number of seconds of scaled game time (0: the next frame). Frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    // A wait carries nothing but its length, so one per length serves every routine. Bounded: lengths
    // drawn at random would otherwise fill it for ever.
    private const int MostShared = 256;
    private static readonly Dictionary<int, WaitForSeconds> s_shared = new(64);

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds.</summary>
    public float Seconds { get; }

    /// <summary>A shared wait of <paramref name="seconds"/>, for routines that yield one at every turn.</summary>
    public static WaitForSeconds Of(float seconds)
    {
        int key = BitConverter.SingleToInt32Bits(seconds);
        if (s_shared.TryGetValue(key, out WaitForSeconds? wait))
        {
            return wait;
        }

        wait = new WaitForSeconds(seconds);
        if (s_shared.Count < MostShared)
        {
            s_shared.Add(key, wait);
        }

        return wait;
    }
}

/// <summary>Resumes after a number of seconds of real (unscaled) time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds.</summary>
    public float Seconds { get; }
}

/// <summary>Resumes at the end of the frame, after rendering, before destroys and scene loads.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>One shared instance: it carries no state.</summary>
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>Resumes at the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>One shared instance: it carries no state.</summary>
    public static WaitForFixedUpdate Instance { get; } = new();
}
