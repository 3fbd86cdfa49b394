using System;

namespace Quellbrook.Logging.Platform;

/// <summary>
/// An engine log for running without an engine: information on standard output, the rest on standard error,
/// each write followed at once by <see cref="MessageReceived"/> on the writing thread.
/// </summary>
public sealed class ConsoleEngineLog : IEngineLog
{
    /// <inheritdoc/>
    public event EngineLogCallback? MessageReceived;

    /// <inheritdoc/>
    public void Info(object? message, object? context) => Write(EngineLogType.Log, message, context);

    /// <inheritdoc/>
    public void Warning(object? message, object? context) => Write(EngineLogType.Warning, message, context);

    /// <inheritdoc/>
    public void Error(object? message, object? context) => Write(EngineLogType.Error, message, context);

    /// <inheritdoc/>
    public void Exception(Exception exception, object? context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Console.Error.WriteLine("Exception: " + WithContext(exception.ToString(), context));
        MessageReceived?.Invoke(exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? string.Empty, EngineLogType.Exception);
    }

    private void Write(EngineLogType type, object? message, object? context)
    {
        string text = message?.ToString() ?? "Null";
        if (type == EngineLogType.Log)
        {
            Console.Out.WriteLine(WithContext(text, context));
        }
        else
        {
            Console.Error.WriteLine(type + ": " + WithContext(text, context));
        }

        MessageReceived?.Invoke(text, string.Empty, type);
    }

    private static string WithContext(string text, object? context) => context is null ? text : text + " (" + context + ")";
}
