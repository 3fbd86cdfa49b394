using System;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// Every line the library itself writes to the engine's log goes through here. A line written on the logging thread is
/// captured by the logger like any other engine line. Two kinds are marked (<see cref="LogAppender.CorvaneMsgSet"/> on
/// the writing thread) so that the capture skips them: the console appender's copies of records the appenders already
/// have, and every line of the library's worker threads, whose capture would make a second writer on the appenders' rings
/// (one that could wait on its own full ring).
/// </summary>
internal static class EngineLogWriter
{
    [ThreadStatic]
    private static bool t_workerThread;

    public static void Info(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Log, message, null, context, t_workerThread);

    public static void Warning(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Warning, message, null, context, t_workerThread);

    public static void Error(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Error, message, null, context, t_workerThread);

    public static void Exception(LoggingEnvironment environment, Exception exception, object? context = null) => Write(environment, EngineLogType.Exception, null, exception, context, t_workerThread);

    /// <summary>A console appender's line: never captured, on any thread.</summary>
    public static void Console(LoggingEnvironment environment, EngineLogType type, object? message, Exception? exception, object? context) =>
        Write(environment, type, message, exception, context, marked: true);

    /// <summary>Called first thing on each of the library's worker threads: what the thread writes stays out of the capture.</summary>
    public static void MarkWorkerThread() => t_workerThread = true;

    private static void Write(LoggingEnvironment environment, EngineLogType type, object? message, Exception? exception, object? context, bool marked)
    {
        LogAppender.CorvaneMsgSet = marked;
        try
        {
            IEngineLog log = environment.Log;
            switch (type)
            {
                case EngineLogType.Log:
                    log.Info(message, context);
                    break;
                case EngineLogType.Warning:
                    log.Warning(message, context);
                    break;
                case EngineLogType.Error:
                    log.Error(message, context);
                    break;
                default:
                    log.Exception(exception!, context);
                    break;
            }
        }
        finally
        {
            // Cleared here too: an engine log that does not report the line back must not leave the mark set.
            LogAppender.CorvaneMsgSet = false;
        }
    }
}
