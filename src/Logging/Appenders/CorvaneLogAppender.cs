using System;
using System.Globalization;
using System.Text;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// Writes each record back to the engine's log console as "group [ HH:MM:SS.sss ] message" (group and time optional),
/// marked so that the logger's capture does not take the line a second time.
/// </summary>
public sealed class CorvaneLogAppender : LogAppender
{
    private readonly bool m_EnableTimeStamp;
    private readonly bool m_EnableGroup;

    /// <summary>An appender that writes the time stamp and the group as asked.</summary>
    public CorvaneLogAppender(bool enableTimeStamp, bool enableGroup, LoggingEnvironment? environment = null)
        : base(environment)
    {
        m_EnableTimeStamp = enableTimeStamp;
        m_EnableGroup = enableGroup;
    }

    /// <summary>
    /// The console line: the group and a blank (when enabled); "[ HH:MM:SS.sss ] " (when enabled and the time is above 0,
    /// hours at least two digits); the message's text.
    /// </summary>
    public string ConstructMessage(string? group, float timeSinceStartup, object? message)
    {
        StringBuilder line = StringBuilder.Clear();
        if (m_EnableGroup)
        {
            line.Append(group).Append(' ');
        }

        if (m_EnableTimeStamp && timeSinceStartup > 0f)
        {
            // Whole milliseconds first, so that 59.9996 s reads 00:01:00.000 and not 00:00:60.000; an infinite time stays in range.
            long milliseconds = (long)Math.Min(Math.Round(timeSinceStartup * 1000.0, MidpointRounding.AwayFromZero), 1e15);
            long hours = milliseconds / 3_600_000;
            long minutes = milliseconds / 60_000 % 60;
            long seconds = milliseconds / 1000 % 60;
            long fraction = milliseconds % 1000;
            line.Append("[ ")
                .Append(hours.ToString("00", CultureInfo.InvariantCulture)).Append(':')
                .Append(minutes.ToString("00", CultureInfo.InvariantCulture)).Append(':')
                .Append(seconds.ToString("00", CultureInfo.InvariantCulture)).Append('.')
                .Append(fraction.ToString("000", CultureInfo.InvariantCulture))
                .Append(" ] ");
        }

        line.Append(message?.ToString() ?? "Null");
        return line.ToString();
    }

    /// <summary>Writes the line: Info as information, Warning as a warning, Error and Assert as errors, Exception as an exception; other levels write nothing.</summary>
    public override void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject)
    {
        if (type is < E_LogType.Info or > E_LogType.Exception)
        {
            return;
        }

        string line = ConstructMessage(group, timeSinceStartup, message);
        switch (type)
        {
            case E_LogType.Info:
                EngineLogWriter.Console(Services, EngineLogType.Log, line, null, uObject);
                break;
            case E_LogType.Warning:
                EngineLogWriter.Console(Services, EngineLogType.Warning, line, null, uObject);
                break;
            case E_LogType.Error:
            case E_LogType.Assert:
                EngineLogWriter.Console(Services, EngineLogType.Error, line, null, uObject);
                break;
            default:
                EngineLogWriter.Console(Services, EngineLogType.Exception, null, new Exception(line), uObject);
                break;
        }
    }

    /// <inheritdoc/>
    public override bool IsSendingToCorvane() => true;
}
