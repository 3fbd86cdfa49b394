namespace Engine.Testing;

/// <summary>One captured log line.</summary>
public readonly record struct LogEntry(LogType Type, string Message)
{
    /// <summary>Errors, asserts and exceptions.</summary>
    public bool IsError => Type is LogType.Error or LogType.Assert or LogType.Exception;

    /// <inheritdoc/>
    public override string ToString() => Type + ": " + Message;
}
