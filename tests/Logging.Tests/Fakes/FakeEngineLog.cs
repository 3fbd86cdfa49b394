using System;
using System.Collections.Generic;
using System.Linq;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>One line written to the fake engine log, with whether the library had marked it as its own.</summary>
public sealed record EngineLine(EngineLogType Type, string Text, object? Context, bool Marked, int ThreadId);

/// <summary>Keeps every line and reports it back at once on the writing thread, as the engine does.</summary>
public sealed class FakeEngineLog : IEngineLog
{
    private readonly object _gate = new();
    private readonly List<EngineLine> _lines = new();

    public event EngineLogCallback? MessageReceived;

    /// <summary>Called on the writing thread for each line once it is kept: a test can hold a worker thread there.</summary>
    public Action<EngineLine>? OnLine { get; set; }

    public IReadOnlyList<EngineLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public bool ContainsStart(string start) => Lines.Any(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    public void Info(object? message, object? context) => Write(EngineLogType.Log, message?.ToString() ?? "Null", string.Empty, context);

    public void Warning(object? message, object? context) => Write(EngineLogType.Warning, message?.ToString() ?? "Null", string.Empty, context);

    public void Error(object? message, object? context) => Write(EngineLogType.Error, message?.ToString() ?? "Null", string.Empty, context);

    public void Exception(Exception exception, object? context) => Write(EngineLogType.Exception, exception.Message, exception.StackTrace ?? string.Empty, context);

    /// <summary>A line written by code outside the library.</summary>
    public void WriteForeign(EngineLogType type, string text, string stack = "") => Write(type, text, stack, null);

    private void Write(EngineLogType type, string text, string stack, object? context)
    {
        var line = new EngineLine(type, text, context, LogAppender.CorvaneMsgSet, Environment.CurrentManagedThreadId);
        lock (_gate)
        {
            _lines.Add(line);
        }

        OnLine?.Invoke(line);
        MessageReceived?.Invoke(text, stack, type);
    }
}
