/*
 * Records the calls a logger makes on an appender, so that tests can check them afterwards.
 * Messages go to a journal, while disposals, pauses, identifiers and last-run checks are counted
 * or listed separately.
 */
using System.Collections.Generic;
using Quellbrook.Logging;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>
/// Appender tells apart the entries of a shared journal; Identifier is the session identifier in
/// force when the message was logged.
/// </summary>
public sealed record Received(string Appender, E_LogType Type, string Group, float Time, object? Message, object? Stack, object? Context, string Identifier);

/// <summary>Keeps what the logger gives it; several appenders can share one journal to check the order.</summary>
public sealed class RecordingAppender : LogAppender
{
    private readonly List<Received> _journal;

    public RecordingAppender(string name = "A", List<Received>? journal = null, bool sendsToEngine = false)
        : base(null)
    {
        Name = name;
        // Without a journal passed in, the appender gets its own, and Records then holds only its
        // own messages.
        _journal = journal ?? new List<Received>();
        SendsToEngine = sendsToEngine;
    }

    public string Name { get; }

    public bool SendsToEngine { get; }

    public IReadOnlyList<Received> Records => _journal;

    public int Disposed { get; private set; }

    public int LastRunFinished { get; private set; }

    public List<bool> Pauses { get; } = new();

    public List<string> Identifiers { get; } = new();

    public override void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject) =>
        _journal.Add(new Received(Name, type, group, timeSinceStartup, message, stack, uObject, SessionIdentifier));

    public override bool IsSendingToCorvane() => SendsToEngine;

    public override void SetSessionIdentifier(string identifier)
    {
        // The base call is needed because LogMessage reads the identifier back through the
        // inherited SessionIdentifier.
        base.SetSessionIdentifier(identifier);
        Identifiers.Add(identifier);
    }

    /// <summary>
    /// Counts instead of setting a flag, so a test can notice a second disposal.
    /// </summary>
    public override void Dispose() => Disposed++;

    public override void OnApplicationPause(bool pause) => Pauses.Add(pause);

    public override void CheckFromLastRunFinished() => LastRunFinished++;
}
