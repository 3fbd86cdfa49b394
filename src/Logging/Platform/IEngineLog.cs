using System;

namespace Quellbrook.Logging.Platform;

/// <summary>
/// The engine's log as the logging library sees it. Every method may be called from any thread.
/// A write must raise <see cref="MessageReceived"/> synchronously on the writing thread before it returns,
/// as the engine does: the library relies on that to recognise its own lines.
/// </summary>
public interface IEngineLog
{
    /// <summary>Raised for every line written to the engine's log, by anyone.</summary>
    event EngineLogCallback? MessageReceived;

    /// <summary>Writes an information line; <paramref name="context"/> is the engine object it concerns, if any.</summary>
    void Info(object? message, object? context);

    /// <summary>Writes a warning line.</summary>
    void Warning(object? message, object? context);

    /// <summary>Writes an error line.</summary>
    void Error(object? message, object? context);

    /// <summary>Writes an exception.</summary>
    void Exception(Exception exception, object? context);
}
