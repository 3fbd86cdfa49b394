using System;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>The host's sink for the engine's log: every line on standard error; under --quiet, errors only.</summary>
internal sealed class HostLogHandler : ILogHandler
{
    private readonly TextWriter _error;
    private readonly bool _quiet;

    public HostLogHandler(TextWriter error, bool quiet)
    {
        _error = error;
        _quiet = quiet;
    }

    public void LogMessage(LogType type, string message, EngineObject? context)
    {
        if (_quiet && type is LogType.Log or LogType.Warning)
        {
            return;
        }

        string line = context is null ? message : message + " (" + context.Name + ")";
        _error.WriteLine(Prefix(type) + line);
    }

    public void LogException(Exception exception, EngineObject? context)
        => _error.WriteLine("Exception: " + (context is null ? exception.ToString() : exception + " (" + context.Name + ")"));

    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "Warning: ",
        LogType.Error => "Error: ",
        LogType.Assert => "Assert: ",
        _ => string.Empty,
    };
}
