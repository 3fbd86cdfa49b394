namespace Engine;

/// <summary>Base of the values a routine may yield to say when it wants to go on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Resumes after a number of seconds of scaled game time (0: the next frame). Frozen while the time scale is 0.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The wait in seconds.</summary>
    public float Seconds { get; }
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
