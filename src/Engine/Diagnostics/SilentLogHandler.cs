using System;

namespace Engine;

/// <summary>A sink that writes nothing: for runs that read the log only through <see cref="Log.MessageReceived"/>.</summary>
public sealed class SilentLogHandler : ILogHandler
{
    /// <summary>The shared instance.</summary>
    public static SilentLogHandler Instance { get; } = new();

    /// <inheritdoc/>
    public void LogMessage(LogType type, string message, EngineObject? context)
    {
    }

    /// <inheritdoc/>
    public void LogException(Exception exception, EngineObject? context)
    {
    }

    /// <summary>Never: the sink keeps nothing.</summary>
    public bool IsEnabled(LogType type) => false;
}
