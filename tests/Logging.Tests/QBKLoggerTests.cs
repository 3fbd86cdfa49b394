/*
 * Tests the logger as a whole: which records pass the filter, how the session identifier is built
 * and stored, how appenders come and go, how engine lines are captured and how the last run's
 * crashes are picked up. Most tests call Make, which registers a logger in static state, then add
 * appenders and write through SysLog or the engine log of the test environment. They then check
 * what the recording appenders, socket queues and engine log hold. The last run's settings and
 * crash files must be in place before Make or the pickup call reads them. Dispose clears the
 * static state after each test.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using System.Threading;
using Quellbrook.Core.Utility;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging.Tests;

/// <summary>
/// The logger instance and LogHandler.Handler are static. xUnit runs the classes of one collection
/// one after another, so a class sharing this collection cannot swap the logger in the middle of a
/// test here.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class QBKLoggerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so settings, reports and engine
    /// lines start fresh even between two rows of one theory.
    /// </summary>
    private readonly TestEnvironment _test = new();

    /// <summary>
    /// The order matters: the logger is disposed while its environment still exists, then the
    /// handler is dropped, since it may be one a test built on this environment, and the
    /// environment goes last.
    /// </summary>
    public void Dispose()
    {
        // This also runs after tests that made no logger or already disposed it, so disposing has
        // to work without a live instance and a second time.
        QBKLogger.Dispose();
        LogHandler.Handler = null;
        _test.Dispose();
    }

    /// <summary>
    /// The new logger becomes the static instance, so callers may drop the result and go on through
    /// QBKLogger and SysLog. Call stacks are off by default, because collecting starts only at the
    /// level given in stackFrom.
    /// </summary>
    private QBKLogger Make(string? user = "Ann", E_LogType stackFrom = E_LogType.Disabled, bool withTime = true) =>
        QBKLogger.CreateAndRegisterLogger("Blade Game", "1.2.3-beta", user, "Release", withTime, stackFrom, _test.Environment);

    /// <summary>
    /// With Warning as the lowest allowed and Error as the lowest necessary level there are three
    /// bands. Info is refused even in an enabled group, Warning follows its group, and Error and
    /// above pass even in a disabled one.
    /// </summary>
    [Theory]
    [InlineData(E_LogType.Info, "On", false)]
    [InlineData(E_LogType.Info, "Off", false)]
    [InlineData(E_LogType.Warning, "On", true)]
    [InlineData(E_LogType.Warning, "Off", false)]
    [InlineData(E_LogType.Error, "Off", true)]
    [InlineData(E_LogType.Assert, "Off", true)]
    [InlineData(E_LogType.Exception, "Off", true)]
    public void Levels_and_groups_filter_records(E_LogType type, string group, bool passes)
    {
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        logger.SetMinAllowedLogType(E_LogType.Warning);
        logger.SetMinNecessaryLogType(E_LogType.Error);
        logger.EnableGroup("On");
        logger.DisableGroup("Off");

        logger.Message(type, group, "m", null, 0);

        if (passes)
        {
            Received record = Assert.Single(appender.Records);
            Assert.Equal((type, group, (object?)"m"), (record.Type, record.Group, record.Message));
            // No console appender is registered, so an accepted record leaves the engine log
            // untouched, and a line there could only be a refusal.
            Assert.Empty(_test.Log.Lines);
        }
        else
        {
            // The refusal line is itself an engine line and is captured as Info. With Warning as
            // the lowest allowed level that capture is refused too, which is why the appender
            // stays empty here.
            Assert.Empty(appender.Records);
            EngineLine line = Assert.Single(_test.Log.Lines);
            Assert.Equal("Not allowed: " + type + " " + group, line.Text);
            Assert.Equal(EngineLogType.Log, line.Type);
        }
    }

    [Fact]
    public void A_new_group_gets_the_default_visibility_and_is_listed()
    {
        QBKLogger logger = Make();
        // Info now lies below the necessary level, so the visibility of the group decides the
        // answers below.
        logger.SetMinNecessaryLogType(E_LogType.Error);

        // Asking is enough to register an unknown group, and it takes the default visibility of
        // that moment. Changing the default later affects "Hidden", asked for afterwards, but not
        // "Fresh", which already has its entry.
        Assert.True(logger.IsAllowed(E_LogType.Info, "Fresh"));
        logger.DefaultGroupVisibility = false;
        Assert.False(logger.IsAllowed(E_LogType.Info, "Hidden"));
        Assert.True(logger.IsAllowed(E_LogType.Info, "Fresh"));

        Assert.Equal(new Dictionary<string, bool> { ["Fresh"] = true, ["Hidden"] = false }, logger.LogGroups);
    }

    [Fact]
    public void The_identifier_joins_six_cleaned_parts_and_is_stored_for_the_next_run()
    {
        _test.Platform.IsEditor = true;
        _test.Platform.PlatformName = "Linux Player";

        // Cleaning drops the blank, the exclamation mark and the non-ASCII letter, so "Jo Doe!ü"
        // becomes "JoDoe", while the dots and the hyphen of the version survive. A blank left
        // inside any part would make the split below give more than six parts.
        QBKLogger logger = Make(user: "Jo Doe!ü");

        string[] parts = logger.Identifier.Split(' ');
        Assert.Equal(6, parts.Length);
        Assert.True(Guid.TryParseExact(parts[0], "D", out _));
        Assert.Equal(logger.SessionId, parts[0]);
        Assert.Equal(new[] { "Editor_LinuxPlayer", "BladeGame", "1.2.3-beta", "JoDoe", "Release" }, parts[1..]);
        // Creating the logger already writes the setting. The next start finds this value there
        // and takes it as the identifier of the last run.
        Assert.Equal(logger.Identifier, _test.Platform.Settings[QBKLogger.PREF_LAST_RUN_IDENTIFIER]);
    }

    [Fact]
    public void Missing_names_keep_their_defaults()
    {
        // The constructor is called directly because Make has fixed values for the name, version
        // and configuration. Each null falls back to its own word, so the identifier keeps its six
        // parts.
        var logger = new QBKLogger(null, null, null, null, true, E_LogType.Disabled, _test.Environment);

        Assert.Equal(logger.SessionId + " Android NoGame 0.0.0 NoUser Default", logger.Identifier);
    }

    [Fact]
    public void Appenders_receive_every_record_the_last_added_first()
    {
        Make();
        // Both appenders write into one journal, as separate lists could not show which of them
        // got a record first.
        var journal = new List<Received>();
        QBKLogger.AddAppender(new RecordingAppender("A", journal));
        QBKLogger.AddAppender(new RecordingAppender("B", journal));

        // SysLog and Log are two ways into the same logger, and both records run through the
        // appenders from the last added to the first.
        SysLog.Info("g", "one");
        Log.Warning("g", "two");

        Assert.Equal(new[] { "B one", "A one", "B two", "A two" }, journal.Select(r => r.Appender + " " + r.Message));
    }

    [Fact]
    public void An_appender_added_before_the_logger_gets_the_identifier_when_the_logger_is_made()
    {
        // Without a logger the appender is held on the static side with an empty identifier.
        // Creating the logger hands over the same object and gives it the identifier before any
        // record arrives.
        RecordingAppender early = QBKLogger.AddAppender(new RecordingAppender());
        Assert.Equal(string.Empty, early.SessionIdentifier);

        QBKLogger logger = Make();
        SysLog.Error("g", "m");

        Assert.Equal(logger.Identifier, early.SessionIdentifier);
        Assert.Same(early, Assert.Single(logger.Appenders));
        Assert.Equal(logger.Identifier, Assert.Single(early.Records).Identifier);
    }

    [Fact]
    public void An_appender_removed_before_the_logger_exists_is_disposed_and_never_joins_it()
    {
        RecordingAppender early = QBKLogger.AddAppender(new RecordingAppender());

        // Removal has to reach the waiting appenders as well, otherwise the new logger would take
        // over one that is already disposed.
        QBKLogger.RemoveAppender(early);
        QBKLogger logger = Make();

        Assert.Equal(1, early.Disposed);
        Assert.Empty(logger.Appenders);
    }

    [Fact]
    public void Removing_an_appender_disposes_it_and_stops_its_records()
    {
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        QBKLogger.RemoveAppender(appender);
        SysLog.Error("g", "m");

        Assert.Equal(1, appender.Disposed);
        Assert.Empty(appender.Records);
        Assert.Empty(logger.Appenders);
    }

    [Fact]
    public void The_last_runs_identifier_is_read_once_and_kept_when_the_user_changes()
    {
        // This must be set before Make, since creating the logger reads the key once and then
        // overwrites it with its own identifier.
        _test.Platform.Settings[QBKLogger.PREF_LAST_RUN_IDENTIFIER] = "old run";
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        string first = logger.Identifier;

        // A new user name rebuilds the identifier, stores it and passes it to the appenders in
        // place. The last run's identifier must not be read again at this point, because the key
        // now holds a value of this run.
        QBKLogger.ChangeUserName("Bob Smith");

        Assert.Equal("old run", logger.LastRunIdentifier);
        Assert.NotEqual(first, logger.Identifier);
        Assert.EndsWith(" BobSmith Release", logger.Identifier, StringComparison.Ordinal);
        Assert.Equal(logger.Identifier, _test.Platform.Settings[QBKLogger.PREF_LAST_RUN_IDENTIFIER]);
        Assert.Equal(logger.Identifier, appender.SessionIdentifier);
    }

    [Fact]
    public void Registering_initialises_the_crash_reporter_and_takes_over_the_handler_until_disposed()
    {
        QBKLogger logger = Make();

        Assert.Same(logger, LogHandler.Handler);
        // The crash reporter is pointed at the same file name under the persistent data path that
        // the crash pickup reads at the next start.
        Assert.Equal(new[] { _test.Platform.PersistentDataPath + "/session_crash.log" }, _test.Platform.CrashReporterPaths);
        Assert.True(QBKLogger.Exists());

        QBKLogger.Dispose();

        Assert.False(QBKLogger.Exists());
        Assert.Null(QBKLogger.Instance);
        // The comparison is for the exact type, so a logger left in place would fail here even if
        // it derived from LogHandler. The handler falls back to a plain one and is not null.
        Assert.Equal(typeof(LogHandler), LogHandler.Handler.GetType());

        // A logger that has been disposed cannot bring itself back: with no static instance the
        // call writes one engine line and leaves the handler as it is.
        logger.RegisterAsLogHandler();
        Assert.Equal("QBKLogger: logger instance is null. WTF?", Assert.Single(_test.Log.Lines).Text);
        Assert.Equal(typeof(LogHandler), LogHandler.Handler.GetType());
    }

    [Fact]
    public void Dispose_leaves_a_handler_that_someone_else_set_and_disposes_the_appenders()
    {
        Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        var other = new LogHandler(_test.Environment);
        // Disposing may reset the handler only while it is still the logger itself. Here it is
        // another object by then, so it has to stay.
        LogHandler.Handler = other;

        QBKLogger.Dispose();

        Assert.Same(other, LogHandler.Handler);
        Assert.Equal(1, appender.Disposed);
        // An Error written after disposal shows that the capture of engine lines has ended along
        // with the logger.
        _test.Log.WriteForeign(EngineLogType.Error, "after");
        Assert.Empty(appender.Records);
    }

    [Fact]
    public void Lines_written_to_the_engine_by_others_reach_the_appenders_that_do_not_write_there()
    {
        Make();
        // An appender that writes to the engine log is left out of captured lines, because it
        // would write the engine's own line back to where it came from.
        RecordingAppender toEngine = QBKLogger.AddAppender(new RecordingAppender("E", sendsToEngine: true));
        RecordingAppender other = QBKLogger.AddAppender(new RecordingAppender("A"));
        _test.Platform.Time = 7.25f;

        _test.Log.WriteForeign(EngineLogType.Warning, "engine says", "at Engine()");

        Assert.Empty(toEngine.Records);
        Received record = Assert.Single(other.Records);
        Assert.Equal((E_LogType.Warning, "CorvaneDebugLog", 7.25f, (object?)"engine says", (object?)"at Engine()"), (record.Type, record.Group, record.Time, record.Message, record.Stack));
        // The flag is static and would outlast this capture if left set, so it has to be down
        // again once the line has been delivered.
        Assert.False(LogAppender.CorvaneMsgSet);
    }

    [Fact]
    public void A_line_written_through_the_console_appender_is_not_captured_again()
    {
        Make();
        // The console appender turns the record into the engine line "Combat hit", and the engine
        // announces that line like any other. The capture has to skip it, or the second appender
        // would get the record and then its engine line as well.
        QBKLogger.AddAppender(new CorvaneLogAppender(false, true, _test.Environment));
        RecordingAppender other = QBKLogger.AddAppender(new RecordingAppender("A"));

        SysLog.Warning("Combat", "hit");

        Assert.Equal("Combat hit", Assert.Single(_test.Log.Lines).Text);
        Assert.Equal("hit", Assert.Single(other.Records).Message);
    }

    // A socket appender whose list is never ordered: its worker only waits, so what reaches it stays in its queue.
    private SocketAppender AddHeldSocketAppender() =>
        QBKLogger.AddAppender(new SocketAppender(new ServerList(["127.0.0.1:1"], _test.Environment), 32, false, false, _test.Environment));

    /// <summary>
    /// The refused record never reaches the socket, only the line about it can. With the engine
    /// group visible that line is queued once as Info; with the group disabled the filter refuses
    /// the captured line too and the queue stays empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refusal_on_the_logging_thread_reaches_a_socket_appender_once_as_an_engine_line(bool engineLinesVisible)
    {
        QBKLogger logger = Make();
        SocketAppender socket = AddHeldSocketAppender();
        // Raising the necessary level to Error lets the disabled groups decide about Info, both
        // for the record and for the captured line.
        logger.SetMinNecessaryLogType(E_LogType.Error);
        logger.DisableGroup("AI");
        if (!engineLinesVisible)
        {
            logger.DisableGroup(LogAppender.CORVANE_GROUP);
        }

        _test.Platform.Time = 3.5f;

        SysLog.Info("AI", "plan");

        // A captured line that is itself refused writes nothing more.
        EngineLine line = Assert.Single(_test.Log.Lines);
        Assert.Equal((EngineLogType.Log, "Not allowed: Info AI"), (line.Type, line.Text));
        if (engineLinesVisible)
        {
            Assert.Equal(1, socket.Queue.Count());
            // Peek leaves the record in the queue, and as the held worker takes nothing out, the
            // count and the content can be read without a race.
            LogObject record = socket.Queue.Peek()!;
            Assert.Equal(
                (logger.Identifier, E_LogType.Info, "CorvaneDebugLog", 3.5f, (object?)"Not allowed: Info AI"),
                (record.SessionId, record.Type, record.Group, record.TimeSinceStartup, record.Message));
        }
        else
        {
            Assert.Equal(0, socket.Queue.Count());
        }
    }

    [Theory]
    [InlineData("server list", "QBKLogger: Wrong server address nocolon")]
    [InlineData("pool", "SocketAppender: Can't set lower (8) log pool than is allowed (32)")]
    public void The_librarys_errors_on_the_logging_thread_reach_the_appenders_as_engine_lines(string source, string text)
    {
        Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        if (source == "server list")
        {
            // Building the list is enough to report the bad address: "nocolon" has nothing that
            // divides a host from a port.
            _ = new ServerList(["nocolon"], _test.Environment);
        }
        else
        {
            // A pool of 8 is below the minimum of 32 and is reported while the appender is built.
            // It is not added to the logger, so disposing the logger would not stop it and the
            // test disables it itself.
            new SocketAppender(new ServerList([], _test.Environment), 8, false, false, _test.Environment).Disable(true);
        }

        // Both errors are written on the calling thread, so the captured record is there at once
        // and no waiting is needed.
        Received record = Assert.Single(appender.Records);
        Assert.Equal((E_LogType.Error, "CorvaneDebugLog", (object?)text), (record.Type, record.Group, record.Message));
    }

    [Fact]
    public void Lines_of_the_librarys_worker_threads_and_of_the_console_appender_reach_no_appender()
    {
        Make();
        QBKLogger.AddAppender(new CorvaneLogAppender(false, true, _test.Environment));
        SocketAppender socket = AddHeldSocketAppender();
        RecordingAppender other = QBKLogger.AddAppender(new RecordingAppender());

        SysLog.Warning("Combat", "hit");

        // Gives up on its own thread after three failed connections, writing a line for each step.
        SocketAppender failing = QBKLogger.AddAppender(
            new SocketAppender(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()), 32, false, false, _test.Environment));
        // The failing appender works on its own thread, so its end can only be polled for. The
        // assertions below need its lines to have been written already.
        Assert.True(Poll.Until(() => !failing.IsRunning));
        // This proves that the worker did write engine lines. Without it, their absence from the
        // other appenders would show nothing.
        Assert.True(_test.Log.Contains("QBKLogger: SocketAppender: Connection count try reached MAX: Socket Appender Disabling"));

        // The console appender's line comes first because it was written before the failing
        // appender existed.
        Assert.Equal("Combat hit", _test.Log.Texts[0]);
        Assert.Equal(new object?[] { "hit" }, other.Records.Select(r => r.Message));
        Assert.Equal(1, socket.Queue.Count());
        Assert.Equal(("Combat", (object?)"hit"), (socket.Queue.Peek()!.Group, socket.Queue.Peek()!.Message));
    }

    [Fact]
    public void Captured_lines_go_through_the_filter_in_their_group()
    {
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        // Engine Log lines count as Info, so "chatter" falls below Error and its disabled group
        // refuses it. "crash" counts as Exception, which is above the necessary level, and passes
        // in spite of the group.
        logger.SetMinNecessaryLogType(E_LogType.Error);
        logger.DisableGroup(LogAppender.CORVANE_GROUP);

        _test.Log.WriteForeign(EngineLogType.Log, "chatter");
        _test.Log.WriteForeign(EngineLogType.Exception, "crash");

        Assert.Equal(new object?[] { "crash" }, appender.Records.Select(r => r.Message));
    }

    /// <summary>
    /// The engine's Log is the only named kind whose level has a different name, Info. The cast
    /// value 9 stands for a kind the mapping does not know, which gives Disabled and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(EngineLogType.Error, E_LogType.Error)]
    [InlineData(EngineLogType.Assert, E_LogType.Assert)]
    [InlineData(EngineLogType.Warning, E_LogType.Warning)]
    [InlineData(EngineLogType.Log, E_LogType.Info)]
    [InlineData(EngineLogType.Exception, E_LogType.Exception)]
    [InlineData((EngineLogType)9, E_LogType.Disabled)]
    public void Engine_kinds_map_to_levels(EngineLogType kind, E_LogType level)
    {
        Assert.Equal(level, QBKLogger.GetQBKLogType(kind));
    }

    /// <summary>
    /// The test looks for its own name in the top stack frame, so the method must keep a frame of
    /// its own and may not be inlined.
    /// </summary>
    [Fact]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void A_call_stack_starting_at_the_caller_is_attached_from_the_chosen_level_up()
    {
        Make(stackFrom: E_LogType.Error);
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        SysLog.Warning("g", "no stack");
        SysLog.Error("g", "stack");
        // The offset of -10 makes collecting the stack fail. The record must still arrive, with
        // the text of that failure in place of the stack.
        SysLog.Error("g", "bad offset", null, -10);

        Assert.Null(appender.Records[0].Stack);
        StackTrace stack = Assert.IsType<StackTrace>(appender.Records[1].Stack);
        // Frame 0 has to be the code that called SysLog, so the logger's own frames must be
        // skipped.
        Assert.Equal(nameof(A_call_stack_starting_at_the_caller_is_attached_from_the_chosen_level_up), stack.GetFrame(0)!.GetMethod()!.Name);
        Assert.StartsWith("Exception during collecting callstack: ", (string)appender.Records[2].Stack!, StringComparison.Ordinal);
    }

    [Fact]
    public void Records_carry_the_real_time_unless_time_stamps_are_off()
    {
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        _test.Platform.Time = 42.5f;

        SysLog.Info("g", "a");
        // Turning time stamps off makes later records carry 0; the record made before keeps its
        // 42.5.
        logger.SetAppendTime(false);
        SysLog.Info("g", "b");

        Assert.Equal(new[] { 42.5f, 0f }, appender.Records.Select(r => r.Time));
    }

    [Fact]
    public void An_exception_is_logged_as_its_text_form_with_its_context()
    {
        Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());
        object context = new();

        SysLog.Exception("g", new InvalidOperationException("bad state"), context);

        Received record = Assert.Single(appender.Records);
        Assert.Equal(E_LogType.Exception, record.Type);
        // The exception was not thrown and so has no stack trace, which leaves its text form with
        // only the type name and the message.
        Assert.Equal("System.InvalidOperationException: bad state", record.Message);
        Assert.Same(context, record.Context);
    }

    [Fact]
    public void Crash_pickup_logs_the_crash_file_then_the_reports_newest_first_under_the_last_runs_identifier()
    {
        // The old identifier has to be in the settings before Make replaces it. The crash file and
        // the reports only need to exist before the pickup call.
        _test.Platform.Settings[QBKLogger.PREF_LAST_RUN_IDENTIFIER] = "old run";
        string crashFile = _test.Platform.PathOf("/session_crash.log");
        File.WriteAllText(crashFile, "native crash\nframe 2");
        // Reports are added oldest first and must come out the other way round, after the crash
        // file.
        _test.Platform.AddReport("older report");
        _test.Platform.AddReport("newer report");
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        QBKLogger.CheckForExceptionsFromLastRun();

        Assert.Equal(
            new object?[] { "System.Exception: native crash\nframe 2", "System.Exception: newer report", "System.Exception: older report" },
            appender.Records.Select(r => r.Message));
        // Only the picked-up records go out under the old identifier. The appenders must be back
        // on the current one afterwards, as the next assertion checks, or this run's records would
        // be filed under the last run.
        Assert.All(appender.Records, r => Assert.Equal((E_LogType.Exception, "CorvaneCrashReport", "old run"), (r.Type, r.Group, r.Identifier)));
        Assert.Equal(logger.Identifier, appender.SessionIdentifier);
        // File and reports are removed once logged; otherwise the next start would log the same
        // crash again.
        Assert.False(File.Exists(crashFile));
        Assert.Empty(_test.Platform.Reports);
        Assert.Equal(1, appender.LastRunFinished);
    }

    /// <summary>
    /// In the first row 0xC3 opens a two-byte UTF-8 sequence that "(" cannot complete, so decoding
    /// puts U+FFFD there and keeps the bracket. NUL characters stay in the message. An empty file
    /// gives an exception with an empty message, whose text form is just the type name.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'o', (byte)'k', 0xC3, (byte)'(' }, "it is not UTF-8 text", "System.Exception: ok\uFFFD(")]
    [InlineData(new byte[] { (byte)'c', 0, 0, 0 }, "it holds NUL characters", "System.Exception: c\0\0\0")]
    [InlineData(new byte[0], "it is empty", "System.Exception")]
    public void A_damaged_crash_file_is_reported_in_one_line_of_its_own_and_still_picked_up(byte[] content, string damage, string message)
    {
        string crashFile = _test.Platform.PathOf("/session_crash.log");
        File.WriteAllBytes(crashFile, content);
        QBKLogger logger = Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        QBKLogger.CheckForExceptionsFromLastRun();

        string text = "QBKLogger: Damaged crash file " + crashFile + ": " + damage;
        EngineLine line = Assert.Single(_test.Log.Lines);
        Assert.Equal((EngineLogType.Error, text), (line.Type, line.Text));

        // The line is this run's, so it comes once the last run's records are through, under this run's identifier.
        Assert.Equal(2, appender.Records.Count);
        Assert.Equal((E_LogType.Exception, "CorvaneCrashReport", (object?)message, string.Empty), (appender.Records[0].Type, appender.Records[0].Group, appender.Records[0].Message, appender.Records[0].Identifier));
        Assert.Equal((E_LogType.Error, "CorvaneDebugLog", (object?)text, logger.Identifier), (appender.Records[1].Type, appender.Records[1].Group, appender.Records[1].Message, appender.Records[1].Identifier));
        Assert.False(File.Exists(crashFile));
    }

    [Fact]
    public void Crash_pickup_without_reports_only_tells_the_appenders_it_is_done()
    {
        Make();
        RecordingAppender appender = QBKLogger.AddAppender(new RecordingAppender());

        QBKLogger.CheckForExceptionsFromLastRun();

        Assert.Empty(appender.Records);
        // The appenders are told that the pickup has finished even when there was nothing to pick
        // up.
        Assert.Equal(1, appender.LastRunFinished);
    }

    [Fact]
    public void Pause_and_resume_reach_every_appender()
    {
        Make();
        RecordingAppender first = QBKLogger.AddAppender(new RecordingAppender());
        RecordingAppender second = QBKLogger.AddAppender(new RecordingAppender());

        QBKLogger.OnApplicationPause(true);
        QBKLogger.OnApplicationPause(false);

        Assert.Equal(new[] { true, false }, first.Pauses);
        Assert.Equal(new[] { true, false }, second.Pauses);
    }

    [Fact]
    public void A_newer_logger_takes_over_the_capture_from_the_older_one()
    {
        Make();
        RecordingAppender old = QBKLogger.AddAppender(new RecordingAppender());

        // The first logger is not disposed here. The second must end its capture, or the line
        // below would reach the old appender as well.
        Make();
        // AddAppender works on the static instance, so this one joins the newer logger and not the
        // older.
        RecordingAppender current = QBKLogger.AddAppender(new RecordingAppender());
        _test.Log.WriteForeign(EngineLogType.Error, "once");

        Assert.Empty(old.Records);
        Assert.Single(current.Records);
    }

    [Fact]
    public void A_crash_file_of_the_last_run_reaches_the_log_server_through_the_exception_appender()
    {
        using var server = new LoopbackServer();
        _test.Platform.Settings[QBKLogger.PREF_LAST_RUN_IDENTIFIER] = "old id";
        // The crash file holds text that is itself a log line, ending with its own line token. It
        // is taken as plain message text and not split into fields.
        File.WriteAllText(_test.Platform.PathOf("/session_crash.log"), "old id Exception Loop 9 boom%#NL#");
        QBKLogger logger = Make();
        ExceptionAppender appender = QBKLogger.AddAppender(
            new ExceptionAppender(Servers.Ordered(_test, server.Address), E_LogType.Error, E_LogType.Exception, 32, false, -1, 100, 120f, _test.Environment));

        QBKLogger.CheckForExceptionsFromLastRun();

        // Sending does not happen on this thread, so the test waits until the server has received
        // a line before it compares.
        Assert.True(server.WaitForLines(1));
        // The line is made of the old identifier, level, group, time 0 and the exception text. The
        // first %#NL# comes from the crash file and the second closes the message, as it does for
        // other records.
        Assert.Equal(new[] { "old id Exception CorvaneCrashReport 0 System.Exception: old id Exception Loop 9 boom%#NL#%#NL#" }, server.Lines);
        Assert.Equal(logger.Identifier, appender.SessionIdentifier);
        Assert.False(File.Exists(_test.Platform.PathOf("/session_crash.log")));
    }
}
