using System;

namespace Engine;

/// <summary>Destination of the engine's log lines. Called on the writer's thread; must be thread-safe.</summary>
public interface ILogHandler
{
    /// <summary>Writes one line of the given kind; <paramref name="context"/> is the object it concerns, if any.</summary>
    void LogMessage(LogType type, string message, EngineObject? context);

    /// <summary>Writes an exception; <paramref name="context"/> is the object it concerns, if any.</summary>
    void LogException(Exception exception, EngineObject? context);

    /// <summary>Whether lines of that kind are kept; callers may skip building the text of a line no one keeps.</summary>
    bool IsEnabled(LogType type) => true;
}
