using System;
using System.Text;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>A destination of the logger: receives every record the logger lets through.</summary>
public abstract class LogAppender
{
    /// <summary>The group of lines captured from the engine's log.</summary>
    public const string CORVANE_GROUP = "CorvaneDebugLog";

    [ThreadStatic]
    private static bool t_corvaneMsgSet;

    [ThreadStatic]
    private static StringBuilder? t_stringBuilder;

    /// <summary>Uses <paramref name="environment"/>, or <see cref="LoggingEnvironment.Current"/> when null.</summary>
    protected LogAppender(LoggingEnvironment? environment = null)
    {
        Services = environment ?? LoggingEnvironment.Current;
    }

    /// <summary>
    /// Set while the console appender (or one of the library's worker threads) writes a line to the engine's log, so that
    /// the logger's capture skips that line. Kept per thread: a line written on one thread never hides a line written on another.
    /// </summary>
    public static bool CorvaneMsgSet
    {
        get => t_corvaneMsgSet;
        set => t_corvaneMsgSet = value;
    }

    /// <summary>A text builder (capacity 2048) for appenders that build text on the logging thread; one per thread.</summary>
    public static StringBuilder StringBuilder => t_stringBuilder ??= new StringBuilder(2048);

    /// <summary>The session identifier given by the logger; empty until then.</summary>
    public string SessionIdentifier { get; protected set; } = string.Empty;

    /// <summary>The engine and device services this appender uses.</summary>
    protected LoggingEnvironment Services { get; }

    /// <summary>Takes one record.</summary>
    public abstract void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject);

    /// <summary>Whether this appender writes to the engine's log (then captured engine lines are not given to it).</summary>
    public virtual bool IsSendingToCorvane() => false;

    /// <summary>Keeps the session identifier.</summary>
    public virtual void SetSessionIdentifier(string identifier) => SessionIdentifier = identifier ?? string.Empty;

    /// <summary>Releases what the appender holds.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>The application is pausing (true) or resuming (false).</summary>
    public virtual void OnApplicationPause(bool pause)
    {
    }

    /// <summary>The logger has turned the last run's crash reports into records.</summary>
    public virtual void CheckFromLastRunFinished()
    {
    }
}
