/*
 * Collects engine log lines by subscribing to the static log event on construction and
 * unsubscribing on disposal, so tests wrap just the calls they check.
 */
using System;
using System.Collections.Generic;

namespace Engine.Tests.Settings;

/// <summary>Records the engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(string Message, LogType Type)> _lines = [];

    public LogCapture()
    {
        Log.MessageReceived += OnMessage;
    }

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy made under the lock, so a line logged from another thread cannot disturb
                // a caller's enumeration.
                return [.. _lines];
            }
        }
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add((message, type));
        }
    }
}
