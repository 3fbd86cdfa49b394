/*
 * Checks the logging library when it runs over the engine: where messages go and where the session
 * identifier is stored. An environment made from the game's runtime is handed to the logger and to
 * the console appender, so both work on the same engine. A second appender records what the logger
 * passes on.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class EngineLoggingEnvironmentTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose()
    {
        // The logger goes first, while the runtime its environment was made from still exists.
        QBKLogger.Dispose();
        _game.Dispose();
    }

    [Fact]
    public void A_logger_over_the_engine_writes_the_console_line_once_and_captures_other_engine_lines()
    {
        LoggingEnvironment environment = EngineLoggingEnvironment.Create(_game.Runtime);
        QBKLogger.CreateAndRegisterLogger("Game", "1.0", "player", "Default", false, E_LogType.Exception, environment);
        QBKLogger.AddAppender(new CorvaneLogAppender(enableTimeStamp: false, enableGroup: true, environment));
        var watcher = QBKLogger.AddAppender(new WatchingAppender());
        // Drops what the set-up logged, so that the checks see only the two messages below.
        _game.Host.ClearLogs();

        Quellbrook.Core.Utility.SysLog.Info("AI", "planning");
        Engine.Log.Warning("from the engine");

        // The console appender's line reaches the engine log once and is not fed back to the appenders.
        Assert.Single(_game.Host.Logs, l => l.Message.Contains("planning", StringComparison.Ordinal));
        // The engine's own warning reaches the appenders under the group "CorvaneDebugLog". Had
        // the console line been fed back, a third entry would stand here.
        Assert.Equal(["Info AI planning", "Warning CorvaneDebugLog from the engine"], watcher.Seen);
    }

    [Fact]
    public void The_session_identifier_is_kept_in_the_engine_store()
    {
        LoggingEnvironment environment = EngineLoggingEnvironment.Create(_game.Runtime);
        QBKLogger logger = QBKLogger.CreateAndRegisterLogger("Game", "1.0", "player", "Default", false, E_LogType.Exception, environment);

        Assert.Equal(logger.Identifier, Settings.GetString("QBKLogger_previousIdentifier"));
        // Only the end is compared: the platform, then the first four arguments in order. What
        // comes before differs between sessions.
        Assert.EndsWith(" Android Game 1.0 player Default", logger.Identifier, StringComparison.Ordinal);
    }

    private sealed class WatchingAppender : LogAppender
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Joins type, group and message with spaces, the form the expected lines use; a null
        /// message would add nothing.
        /// </summary>
        public override void LogMessage(E_LogType type, string group, float timeSinceStartup, object? message, object? stack, object? uObject)
            => Seen.Add(type + " " + group + " " + message);
    }
}
