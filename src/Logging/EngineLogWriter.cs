using System;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging;

/// <summary>
/// Every line the library itself writes to the engine's log goes through here. The line is marked
/// (<see cref="LogAppender.CorvaneMsgSet"/> on the writing thread) so that the logger's engine-log capture
/// does not feed it back into the appenders, whichever thread wrote it.
/// </summary>
internal static class EngineLogWriter
{
    public static void Info(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Log, message, null, context);

    public static void Warning(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Warning, message, null, context);

    public static void Error(LoggingEnvironment environment, object? message, object? context = null) => Write(environment, EngineLogType.Error, message, null, context);

    public static void Exception(LoggingEnvironment environment, Exception exception, object? context = null) => Write(environment, EngineLogType.Exception, null, exception, context);

    private static void Write(LoggingEnvironment environment, EngineLogType type, object? message, Exception? exception, object? context)
    {
        LogAppender.CorvaneMsgSet = true;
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
