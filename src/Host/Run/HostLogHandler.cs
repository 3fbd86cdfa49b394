using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Talvane.Host;

/// <summary>
/// The host's sink for the engine's log on standard error: its warnings, errors and exceptions; under
/// --verbose every line, under --quiet no warnings. Lines may be held back for a while (<see cref="Hold"/>);
/// what comes in meanwhile, exceptions too, is held in the order it came.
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
        if (Shows(type))
        {
            Write(type, context is null ? message : message + " (" + context.Name + ")");
        }
    }

    public void LogException(Exception exception, EngineObject? context)
        => Write(LogType.Exception, context is null ? exception.ToString() : exception + " (" + context.Name + ")");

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
        lock (_lock)
        {
            List<(LogType Type, string Line)>? held = _held;
            _held = null;
            string? firstError = null;
            foreach ((LogType type, string line) in held ?? [])
            {
                if (type is not (LogType.Log or LogType.Warning))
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
    }

    // The plain lines only with --verbose, the warnings unless --quiet, errors and exceptions always.
    private bool Shows(LogType type) => type switch
    {
        LogType.Log => _verbose,
        LogType.Warning => !_quiet,
        _ => true,
    };

    // Under the lock, so that a line from another thread cannot slip in between held lines being shown.
    private void Write(LogType type, string line)
    {
        lock (_lock)
        {
            if (_held is not null)
            {
                _held.Add((type, line));
            }
            else
            {
                _error.WriteLine(Prefix(type) + line);
            }
        }
    }

    private static string Prefix(LogType type) => type switch
    {
        LogType.Warning => "Warning: ",
        LogType.Error => "Error: ",
        LogType.Assert => "Assert: ",
        LogType.Exception => "Exception: ",
        _ => string.Empty,
    };
}
