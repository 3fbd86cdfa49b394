/*
 * Writes log messages and exceptions to the console: plain Log lines go to standard output and
 * everything else goes to standard error, so redirecting one stream separates the two. It keeps no
 * state of its own.
 */
using System;

namespace Engine;

/// <summary>The default sink: one line per message on standard error (warnings, errors) or standard output.</summary>
public sealed class ConsoleLogHandler : ILogHandler
{
    /// <summary>The shared default instance.</summary>
    public static ConsoleLogHandler Instance { get; } = new();

    /// <inheritdoc/>
    public void LogMessage(LogType type, string message, EngineObject? context)
    {
        string line = context is null ? message : message + " (" + context.Name + ")";
        if (type == LogType.Log)
        {
            Console.Out.WriteLine(line);
        }
        else
        {
            Console.Error.WriteLine(Prefix(type) + line);
        }
    }

    /// <inheritdoc/>
    public void LogException(Exception exception, EngineObject? context)
    {
        string line = context is null ? exception.ToString() : exception + " (" + context.Name + ")";
        Console.Error.WriteLine("Exception: " + line);
    }

    /// <summary>
    /// LogMessage calls this only for kinds other than Log. Exception falls to the empty default,
    /// so such a line reaches standard error without a mark.
    /// </summary>
    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "Warning: ",
        LogType.Error => "Error: ",
        LogType.Assert => "Assert: ",
        _ => string.Empty,
    };
}
