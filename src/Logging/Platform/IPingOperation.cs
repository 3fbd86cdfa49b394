namespace Quellbrook.Logging.Platform;

/// <summary>A ping that was started and may still be running.</summary>
public interface IPingOperation
{
    /// <summary>Whether the ping has ended, with or without an answer.</summary>
    bool IsDone { get; }

    /// <summary>The round-trip time in milliseconds; -1 until done or when no answer came.</summary>
    int Time { get; }
}
