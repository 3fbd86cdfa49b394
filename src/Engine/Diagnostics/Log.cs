using System;
using System.Diagnostics;

namespace Engine;

/// <summary>Receives every line written to the engine's log: message text, stack text, kind.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);

/// <summary>
/// The engine's log. Every line goes to <see cref="Handler"/> and then raises <see cref="MessageReceived"/>
/// synchronously on the writer's thread. No lock is held while either runs, so a subscriber may log
/// again (it will be called again: guard against loops yourself) and may be called from several threads at once.
/// </summary>
public static class Log
{
    private static volatile ILogHandler s_handler = ConsoleLogHandler.Instance;

    /// <summary>Raised for every line, after the handler has written it.</summary>
    public static event LogCallback? MessageReceived;

    /// <summary>Where lines go; setting null restores the console sink.</summary>
    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? ConsoleLogHandler.Instance;
    }

    /// <summary>When set, <see cref="MessageReceived"/> gets a stack text for errors and exceptions.</summary>
    public static bool CaptureStackTraces { get; set; }

    /// <summary>
    /// Whether a line of that kind would be kept: by the handler, or by a subscriber of
    /// <see cref="MessageReceived"/>. Lets a writer skip building text that would be thrown away.
    /// </summary>
    public static bool IsEnabled(LogType type) => MessageReceived is not null || s_handler.IsEnabled(type);

    /// <summary>Writes an information line.</summary>
    public static void Info(object? message, EngineObject? context = null) => Write(LogType.Log, message, context);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context);

    /// <summary>Writes an error line.</summary>
    public static void Error(object? message, EngineObject? context = null) => Write(LogType.Error, message, context);

    /// <summary>Writes an exception with its stack.</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        s_handler.LogException(exception, context);
        MessageReceived?.Invoke(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty, LogType.Exception);
    }

    /// <summary>Writes a line of the given kind.</summary>
    public static void Write(LogType type, object? message, EngineObject? context = null)
    {
        string text = message?.ToString() ?? "Null";
        s_handler.LogMessage(type, text, context);
        LogCallback? received = MessageReceived;
        if (received is not null)
        {
            string stack = CaptureStackTraces && type is LogType.Error or LogType.Assert
                ? new StackTrace(2, true).ToString()
                : string.Empty;
            received(text, stack, type);
        }
    }
}
