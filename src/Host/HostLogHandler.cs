using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// The host's sink for the engine's log on standard error: its warnings and errors; under --verbose
/// every line, under --quiet errors only. Lines may be held back for a while (<see cref="Hold"/>).
/// </summary>
internal sealed class HostLogHandler : ILogHandler
{
    private readonly TextWriter _error;
    private readonly bool _quiet;
    private readonly bool _verbose;
    private readonly object _lock = new();
    private List<(LogType Type, string Line)>? _held;

    public HostLogHandler(TextWriter error, bool quiet, bool verbose)
    {
        _error = error;
        _quiet = quiet;
        _verbose = verbose;
    }

    public void LogMessage(LogType type, string message, EngineObject? context)
    {
        if (type == LogType.Log ? !_verbose : _quiet && type == LogType.Warning)
        {
            return;
        }

        string line = context is null ? message : message + " (" + context.Name + ")";
        lock (_lock)
        {
            if (_held is not null)
            {
                _held.Add((type, line));
                return;
            }
        }

        _error.WriteLine(Prefix(type) + line);
    }

    public void LogException(Exception exception, EngineObject? context)
        => _error.WriteLine("Exception: " + (context is null ? exception.ToString() : exception + " (" + context.Name + ")"));

    /// <summary>Holds the lines shown from now on until <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (_lock)
        {
            _held = new List<(LogType, string)>();
        }
    }

    /// <summary>Ends a hold: the held lines are shown, or, with <paramref name="show"/> false, dropped; the first error among them is returned.</summary>
    public string? Release(bool show)
    {
        List<(LogType Type, string Line)>? held;
        lock (_lock)
        {
            held = _held;
            _held = null;
        }

        string? firstError = null;
        foreach ((LogType type, string line) in held ?? [])
        {
            if (type != LogType.Log && type != LogType.Warning)
            {
                firstError ??= line;
            }

            if (show)
            {
                _error.WriteLine(Prefix(type) + line);
            }
        }

        return firstError;
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "Warning: ",
        LogType.Error => "Error: ",
        LogType.Assert => "Assert: ",
        _ => string.Empty,
    };
}
