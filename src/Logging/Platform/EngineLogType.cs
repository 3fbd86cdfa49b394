namespace Quellbrook.Logging.Platform;

/// <summary>Kind of a line in the engine's log, with the engine's own values.</summary>
public enum EngineLogType
{
    /// <summary>An error line.</summary>
    Error = 0,

    /// <summary>A failed assertion.</summary>
    Assert = 1,

    /// <summary>A warning line.</summary>
    Warning = 2,

    /// <summary>An information line.</summary>
    Log = 3,

    /// <summary>An exception with its stack.</summary>
    Exception = 4,
}
