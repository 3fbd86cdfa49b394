/*
 * Checks the appender that saves error records to files and sends them to a server, with its real
 * worker thread, real files and a loopback server. LogMessage puts a record in a queue, and the
 * worker takes it from there to the main file. Nothing is stored until CheckFromLastRunFinished is
 * called: what was queued before that counts as the last run's crash, joins the pending list
 * behind the old main file's records and is sent. A pause ends the worker and a resume starts
 * another on the same files. Because all this happens on another thread, results are awaited with
 * Poll.Until, and a Gate holds the worker where a test needs an exact moment.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Runtime.CompilerServices;
using System.Text;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging.Tests.Appenders;

public sealed class ExceptionAppenderTests : IDisposable
{
    private readonly TestEnvironment _test = new();
    private readonly LoopbackServer _server = new();
    private ExceptionAppender? _appender;

    /// <summary>
    /// The appender goes first because its worker may still be using the server and the files of
    /// the environment.
    /// </summary>
    public void Dispose()
    {
        _appender?.Dispose();
        _server.Dispose();
        _test.Dispose();
    }

    private string MainFile => _test.Platform.PathOf("/session.log");

    private string PendingFile => _test.Platform.PathOf("/session_pending.log");

    /// <summary>
    /// Written when a record reaches the fatal level, separately from the main file, which doesn't
    /// get that record.
    /// </summary>
    private string CrashFile => _test.Platform.PathOf("/session_crash.log");

    /// <summary>
    /// Records from Error up are stored, and Exception is the fatal level. The default mostRecent
    /// of -1 takes over the old main file whole, and a sendEvery of 0 tries the pending list in
    /// every round. The session is "now" from the start, so that records prepared as "old" can be
    /// told apart.
    /// </summary>
    private ExceptionAppender Make(ServerList? servers, int clearCount = 1000, int mostRecent = -1, float sendEvery = 120f)
    {
        _appender = new ExceptionAppender(servers, E_LogType.Error, E_LogType.Exception, 32, false, mostRecent, clearCount, sendEvery, _test.Environment);
        _appender.SetSessionIdentifier("now");
        return _appender;
    }

    /// <summary>
    /// Reads a file that the worker may be using at the same moment. A missing file gives no lines,
    /// just as an empty one does, so a caller that must tell them apart has to use File.Exists.
    /// </summary>
    private static string[] LinesOf(string path)
    {
        try
        {
            // Sharing for write and delete lets the worker append to, replace or remove the file
            // during the read; a stricter share would make the worker fail because of the test.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            string text = reader.ReadToEnd();
            // The final line break is cut first, so "a\nb\n" gives two lines and not a third empty
            // one. Empty text is handled apart because splitting it would give one empty line.
            return text.Length == 0 ? [] : text.TrimEnd('\n').Split('\n');
        }
        catch (FileNotFoundException)
        {
            return [];
        }
    }

    /// <summary>
    /// Builds a stored line with the same LogObject that the appender uses, so comparisons are
    /// about which records are stored and where, not about the format. A fresh record has 3 tries.
    /// </summary>
    private static string FileLine(string session, E_LogType type, string group, float time, string message, string? stack = null, int tries = 3)
    {
        var record = new LogObject();
        record.Fill(session, type, group, time, message, stack, null, tries);
        return record.ToString(new StringBuilder(), PARAM_TOKEN, true, false);
    }

    [Fact]
    public void A_first_run_appender_stores_nothing_until_the_crash_pickup_is_done()
    {
        ExceptionAppender appender = Make(null);
        appender.LogMessage(E_LogType.Error, "g", 1f, "early", null, null);

        // Several completed rounds prove that the worker is running and holding back, not merely
        // slow to start.
        Assert.True(Poll.Until(() => appender.WorkerRounds >= 5));
        Assert.False(File.Exists(MainFile));
        Assert.False(File.Exists(PendingFile));
        Assert.Equal(1, appender.Queue.Count());

        // The early record goes to the pending file, since it was queued before the pickup; the
        // later one goes to the main file.
        appender.CheckFromLastRunFinished();
        string[] pending = [];
        // The assignment inside the condition keeps the very lines that satisfied it, so the check
        // below doesn't read the file a second time.
        Assert.True(Poll.Until(() => (pending = LinesOf(PendingFile)).Length == 1));
        Assert.Equal(FileLine("now", E_LogType.Error, "g", 1f, "early"), pending[0]);

        appender.LogMessage(E_LogType.Error, "g", 2f, "later", "at Later()", null);
        string[] main = [];
        Assert.True(Poll.Until(() => (main = LinesOf(MainFile)).Length == 1));
        Assert.Equal(FileLine("now", E_LogType.Error, "g", 2f, "later", "at Later()"), main[0]);
    }

    /// <summary>
    /// Warning is below the Error level given in Make, so it isn't even queued. The static paths
    /// must match those of the appender just built.
    /// </summary>
    [Fact]
    public void Records_below_the_storing_level_are_ignored()
    {
        ExceptionAppender appender = Make(null);

        appender.LogMessage(E_LogType.Warning, "g", 1f, "minor", null, null);

        Assert.Equal(0, appender.Queue.Count());
        Assert.Equal(_test.Platform.PersistentDataPath + "/session.log", appender.MainFilePath);
        Assert.Equal(appender.MainFilePath, ExceptionAppender.FILE_MAIN);
        Assert.Equal(appender.PendingFilePath, ExceptionAppender.FILE_PENDING);
        Assert.Equal(appender.CrashFilePath, ExceptionAppender.FILE_CRASH);
    }

    /// <summary>
    /// Of the 500 old records only the newest 100 are kept, numbers 400 to 499. The two crash
    /// records follow, which makes 102 lines.
    /// </summary>
    [Fact]
    public void The_last_runs_crash_records_follow_its_newest_main_file_records_and_are_sent_at_once()
    {
        File.WriteAllLines(MainFile, Enumerable.Range(0, 500).Select(i => FileLine("old", E_LogType.Error, "G", i, "main " + i, "at M()")));
        ExceptionAppender appender = Make(Servers.Ordered(_test, _server.Address), mostRecent: 100);
        // A record takes its session when it is logged, not when it is stored: these two stay
        // "old" although the session is "now" before the worker handles them.
        appender.SetSessionIdentifier("old");
        appender.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash A", null, null);
        appender.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash B", null, null);
        appender.SetSessionIdentifier("now");

        appender.CheckFromLastRunFinished();

        Assert.True(_server.WaitForLines(102));
        // In a sent line spaces separate the fields and %#NL# stands between message and stack, so
        // a record without a stack ends with it.
        string[] expected = Enumerable.Range(400, 100).Select(i => "old Error G " + i + " main " + i + "%#NL#at M()")
            .Concat(["old Exception CorvaneCrashReport 0 crash A%#NL#", "old Exception CorvaneCrashReport 0 crash B%#NL#"])
            .ToArray();
        Assert.Equal(expected, _server.Lines);
        Assert.True(Poll.Until(() => !File.Exists(PendingFile) && !File.Exists(MainFile)));
        // Exception records from the last run's crash are not fatal for this run, so no crash file
        // appears.
        Assert.False(File.Exists(CrashFile));
    }

    /// <summary>
    /// Without a crash the old records are of no interest, and the file goes without a connection
    /// being opened.
    /// </summary>
    [Fact]
    public void Without_crash_records_the_old_main_file_is_deleted_and_not_sent()
    {
        File.WriteAllLines(MainFile, [FileLine("old", E_LogType.Error, "G", 1f, "stale")]);
        ExceptionAppender appender = Make(Servers.Ordered(_test, _server.Address));

        appender.CheckFromLastRunFinished();

        Assert.True(Poll.Until(() => !File.Exists(MainFile)));
        int rounds = appender.WorkerRounds;
        // Three more rounds give the worker the chance to connect; without them a count of zero
        // would prove little.
        Assert.True(Poll.Until(() => appender.WorkerRounds >= rounds + 3));
        Assert.Equal(0, _server.ConnectionCount);
    }

    /// <summary>
    /// The file is restarted when more than 10 records are already in it, so 11 still fit and the
    /// 12th finds itself alone.
    /// </summary>
    [Fact]
    public void With_a_clear_count_of_10_the_12th_record_starts_a_new_main_file()
    {
        ExceptionAppender appender = Make(null, clearCount: 10);
        appender.CheckFromLastRunFinished();

        for (int i = 1; i <= 11; i++)
        {
            appender.LogMessage(E_LogType.Error, "g", i, "r" + i, null, null);
        }

        // The eleven must be seen on disk before the next record is logged, because that one
        // removes them.
        Assert.True(Poll.Until(() => LinesOf(MainFile).Length == 11));
        appender.LogMessage(E_LogType.Error, "g", 12f, "r12", null, null);

        Assert.True(Poll.Until(() => LinesOf(MainFile) is [string only] && only.Contains("r12", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The space in the group becomes a dot, as spaces separate the fields. The "\r\n" becomes a
    /// single %#NL#, another stands between message and stack, and the last comes from the line
    /// break that ends the stack.
    /// </summary>
    [Fact]
    public void A_fatal_record_writes_the_crash_file_and_stops_the_worker()
    {
        ExceptionAppender appender = Make(null);
        appender.CheckFromLastRunFinished();

        appender.LogMessage(E_LogType.Exception, "Game Loop", 3.5f, "boom\r\nline 2", "at Boom()\n", null);

        Assert.True(Poll.Until(() => !appender.IsWorkerRunning));
        Assert.Equal("now Exception Game.Loop 3.5 boom%#NL#line 2%#NL#at Boom()%#NL#", File.ReadAllText(CrashFile));
        Assert.True(appender.IsTerminating);

        // After a fatal record the appender takes no more: this one reaches neither the queue nor
        // the main file.
        appender.LogMessage(E_LogType.Error, "g", 4f, "after", null, null);
        Assert.Equal(0, appender.Queue.Count());
        Assert.Empty(LinesOf(MainFile));
    }

    /// <summary>
    /// With a sendEvery of 0 each round would send the pending record if it had a server. The fatal
    /// record must come before that, so the crash file is complete, no connection was made and the
    /// pending file is unchanged.
    /// </summary>
    [Fact]
    public void A_fatal_record_is_on_disk_before_the_pending_list_is_sent()
    {
        string pending = FileLine("old", E_LogType.Exception, "CorvaneCrashReport", 0f, "old crash");
        File.WriteAllLines(PendingFile, [pending]);
        ExceptionAppender appender = Make(null, sendEvery: 0f);
        appender.CheckFromLastRunFinished();
        Assert.True(Poll.Until(() => appender.WorkerRounds >= 2));

        appender.LogMessage(E_LogType.Exception, "g", 1f, "fatal", null, null);
        // Given only after the fatal record is logged; earlier, the worker could rightly have sent
        // the pending record first.
        appender.Servers = Servers.Ordered(_test, _server.Address);

        Assert.True(Poll.Until(() => !appender.IsWorkerRunning));
        Assert.Equal("now Exception g 1 fatal%#NL#", File.ReadAllText(CrashFile));
        Assert.Equal(0, _server.ConnectionCount);
        Assert.Equal([pending], LinesOf(PendingFile));
    }

    /// <summary>
    /// The crash turns the old main record into a pending one, so two lines wait in the file. The
    /// resumed worker reads them back from there and sends them in the same order, then the file is
    /// removed.
    /// </summary>
    [Fact]
    public void Records_not_sent_for_lack_of_a_server_stay_in_the_pending_file_and_go_out_after_a_resume()
    {
        File.WriteAllLines(MainFile, [FileLine("old", E_LogType.Error, "G", 1f, "before crash")]);
        ExceptionAppender appender = Make(null);
        appender.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash", null, null);
        appender.CheckFromLastRunFinished();
        Assert.True(Poll.Until(() => LinesOf(PendingFile).Length == 2));

        appender.OnApplicationPause(true);
        Assert.False(appender.IsWorkerRunning);
        // Set while no worker is running, so it is the resumed one that first sees the server.
        appender.Servers = Servers.Ordered(_test, _server.Address);
        appender.OnApplicationPause(false);

        Assert.True(_server.WaitForLines(2));
        Assert.Equal(new[] { "old Error G 1 before crash%#NL#", "now Exception CorvaneCrashReport 0 crash%#NL#" }, _server.Lines);
        Assert.True(Poll.Until(() => !File.Exists(PendingFile)));
    }

    /// <summary>
    /// What is logged during a pause is dropped and not kept for later. The second resume in a row
    /// must not start another worker.
    /// </summary>
    [Fact]
    public void A_resumed_worker_appends_to_the_same_main_file_and_ignores_records_logged_while_paused()
    {
        ExceptionAppender appender = Make(null);
        appender.CheckFromLastRunFinished();
        appender.LogMessage(E_LogType.Error, "g", 1f, "one", null, null);
        Assert.True(Poll.Until(() => LinesOf(MainFile).Length == 1));

        appender.OnApplicationPause(true);
        appender.LogMessage(E_LogType.Error, "g", 2f, "while paused", null, null);
        appender.OnApplicationPause(false);
        appender.OnApplicationPause(false);
        appender.LogMessage(E_LogType.Error, "g", 3f, "two", null, null);

        string[] main = [];
        Assert.True(Poll.Until(() => (main = LinesOf(MainFile)).Length == 2));
        Assert.Equal(new[] { FileLine("now", E_LogType.Error, "g", 1f, "one"), FileLine("now", E_LogType.Error, "g", 3f, "two") }, main);
    }

    /// <summary>
    /// The pause has to let the worker empty its queue before it ends, or the last records before
    /// the game goes to the background would be lost.
    /// </summary>
    [Fact]
    public void Records_queued_at_a_pause_reach_the_main_file_before_the_worker_ends()
    {
        File.WriteAllLines(PendingFile, [FileLine("old", E_LogType.Error, "G", 1f, "unsent")]);
        using var gate = new Gate(_test.Log, "QBKLogger: crash during connect. Exception: ");
        // Nothing listens on the closed port, so the connection fails and the worker logs the line
        // at which the gate holds it.
        ExceptionAppender appender = Make(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()));
        ExceptionAppender.Worker worker = appender.CurrentWorker!;
        // Asking the worker to quit opens the gate. The pause can thus wait for the worker to end
        // although the worker was held when the pause began.
        gate.ReleaseWhen(() => worker.IsQuitting);
        appender.CheckFromLastRunFinished();

        // Held while it tries to send the pending list: what is logged now stays queued.
        Assert.True(gate.WaitHeld());
        appender.LogMessage(E_LogType.Error, "g", 2f, "one", null, null);
        appender.LogMessage(E_LogType.Assert, "g", 3f, "two", null, null);
        Assert.Equal(2, appender.Queue.Count());

        appender.OnApplicationPause(true);

        Assert.False(worker.IsRunning);
        Assert.Equal(new[] { FileLine("now", E_LogType.Error, "g", 2f, "one"), FileLine("now", E_LogType.Assert, "g", 3f, "two") }, LinesOf(MainFile));
        // The failed attempt to connect must not cost the pending record.
        Assert.Equal([FileLine("old", E_LogType.Error, "G", 1f, "unsent")], LinesOf(PendingFile));
    }

    /// <summary>
    /// The queue is handled in order: "before" is stored, the fatal record goes to the crash file
    /// and ends the storing, and "after" is lost even though a pause normally saves what is queued.
    /// </summary>
    [Fact]
    public void A_fatal_record_stops_the_storing_even_at_a_pause()
    {
        using var gate = new Gate(_test.Log, "QBKLogger: crash during connect. Exception: ");
        File.WriteAllLines(PendingFile, [FileLine("old", E_LogType.Error, "G", 1f, "unsent")]);
        ExceptionAppender appender = Make(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()));
        ExceptionAppender.Worker worker = appender.CurrentWorker!;
        gate.ReleaseWhen(() => worker.IsQuitting);
        appender.CheckFromLastRunFinished();
        Assert.True(gate.WaitHeld());
        appender.LogMessage(E_LogType.Error, "g", 2f, "before", null, null);
        appender.LogMessage(E_LogType.Exception, "g", 3f, "fatal", null, null);
        appender.LogMessage(E_LogType.Error, "g", 4f, "after", null, null);

        appender.OnApplicationPause(true);

        Assert.Equal([FileLine("now", E_LogType.Error, "g", 2f, "before")], LinesOf(MainFile));
        Assert.Equal("now Exception g 3 fatal%#NL#", File.ReadAllText(CrashFile));
    }

    /// <summary>
    /// This appender gets true for the constructor argument that Make leaves false, so its writers
    /// wait for the worker. A worker busy with sending can't take anything, so waiting for it could
    /// freeze the game.
    /// </summary>
    [Fact]
    public void While_the_pending_list_is_being_sent_a_waiting_writer_drops_instead_of_blocking()
    {
        File.WriteAllLines(PendingFile, [FileLine("old", E_LogType.Error, "G", 1f, "unsent")]);
        using var gate = new Gate(_test.Log, "QBKLogger: crash during connect. Exception: ");
        _appender = new ExceptionAppender(
            Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()), E_LogType.Error, E_LogType.Exception, 32, true, -1, 1000, 120f, _test.Environment);
        ExceptionAppender appender = _appender;
        appender.CheckFromLastRunFinished();
        Assert.True(gate.WaitHeld());

        // The writing happens on its own thread so that a blocked writer shows up as a failed Join
        // and not as a hanging test.
        var writer = new System.Threading.Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                appender.LogMessage(E_LogType.Error, "g", 1f, "m" + i, null, null);
            }
        });
        writer.Start();

        Assert.True(writer.Join(Poll.DefaultTimeout), "the writer waited for a worker that is not storing");
        // The worker is still held, so the writer finished without it having taken any records.
        Assert.True(gate.IsHolding);
    }

    /// <summary>
    /// Two workers on the same files could mix or repeat records. Here the gate isn't opened by the
    /// quit request, so the first worker outlasts the pause, and its successor exists while the
    /// first still owns the files.
    /// </summary>
    [Fact]
    public void A_resumed_worker_asked_to_quit_at_once_stores_nothing_until_the_worker_before_it_has_ended()
    {
        File.WriteAllLines(PendingFile, [FileLine("old", E_LogType.Error, "G", 1f, "unsent")]);
        using var gate = new Gate(_test.Log, "QBKLogger: crash during connect. Exception: ");
        ExceptionAppender appender = Make(Servers.Ordered(_test, "127.0.0.1:" + LoopbackServer.ClosedPort()));
        ExceptionAppender.Worker first = appender.CurrentWorker!;
        appender.CheckFromLastRunFinished();
        Assert.True(gate.WaitHeld());
        appender.LogMessage(E_LogType.Error, "g", 2f, "one", null, null);

        // The first worker is held inside a connection attempt past the pause's wait; its successor is paused at once.
        appender.OnApplicationPause(true);
        appender.OnApplicationPause(false);
        // Has to be read between the resume that creates this worker and the pause that retires
        // it.
        ExceptionAppender.Worker second = appender.CurrentWorker!;
        appender.OnApplicationPause(true);

        // Only one worker at a time owns the files and takes records: the successor waits for the held one.
        Assert.True(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Empty(LinesOf(MainFile));

        gate.Release();
        // The second worker can end only after the first, so its end also means that the first is
        // gone. The queued record is then in the file exactly once.
        Assert.True(Poll.Until(() => !second.IsRunning));
        Assert.False(first.IsRunning);
        Assert.Equal([FileLine("now", E_LogType.Error, "g", 2f, "one")], LinesOf(MainFile));
        Assert.Equal([FileLine("old", E_LogType.Error, "G", 1f, "unsent")], LinesOf(PendingFile));
    }

    /// <summary>
    /// The pending file must never be seen half written or missing, because a game killed at that
    /// moment would lose unsent records.
    /// </summary>
    [Fact]
    public void A_reader_finds_the_whole_pending_list_at_every_moment_while_the_worker_stores_it_again()
    {
        string[] pending = Enumerable.Range(0, 300).Select(i => FileLine("old", E_LogType.Error, "G", i, "unsent " + i, "at U()")).ToArray();
        File.WriteAllLines(PendingFile, pending);

        // With nowhere to send and no pause between sendings, every round stores the pending list again.
        ExceptionAppender appender = Make(null, sendEvery: 0f);
        appender.CheckFromLastRunFinished();
        Assert.True(Poll.Until(() => appender.WorkerRounds >= 1));

        int rounds = appender.WorkerRounds;
        int reads = 0;
        Assert.True(Poll.Until(() =>
        {
            // Throws at the first incomplete read. A moment without the file fails as well, since
            // LinesOf then returns no lines.
            Assert.Equal(pending, LinesOf(PendingFile));
            reads++;
            // Both counts are needed: enough rewrites, and enough reads falling between them.
            return appender.WorkerRounds >= rounds + 50 && reads >= 50;
        }));
    }

    /// <summary>
    /// The worker that is paused here has not picked anything up yet. The queued crash record and
    /// the old main file must still be there for the next one, which sends all three in order.
    /// </summary>
    [Fact]
    public void A_pause_before_the_crash_pickup_does_not_skip_the_last_runs_files()
    {
        File.WriteAllLines(MainFile, [FileLine("old", E_LogType.Error, "G", 1f, "m1"), FileLine("old", E_LogType.Error, "G", 2f, "m2")]);
        ExceptionAppender appender = Make(Servers.Ordered(_test, _server.Address));
        appender.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash", null, null);

        appender.OnApplicationPause(true);
        appender.OnApplicationPause(false);
        appender.CheckFromLastRunFinished();

        Assert.True(_server.WaitForLines(3));
        Assert.Equal(new[] { "old Error G 1 m1%#NL#", "old Error G 2 m2%#NL#", "now Exception CorvaneCrashReport 0 crash%#NL#" }, _server.Lines);
        Assert.False(File.Exists(CrashFile));
    }

    /// <summary>
    /// %#PRM# separates the fields in a stored line, so inside a text it has to be escaped when
    /// written and restored when read. The server must get the text as it was logged.
    /// </summary>
    [Fact]
    public void A_record_whose_text_holds_the_separator_survives_restarts_and_reaches_the_server_unchanged()
    {
        ExceptionAppender first = Make(null);
        first.CheckFromLastRunFinished();
        first.LogMessage(E_LogType.Error, "g", 1f, "cut %#PRM# here%#PRM#", "at %#PRM#()", null);
        string[] main = [];
        Assert.True(Poll.Until(() => (main = LinesOf(MainFile)).Length == 1));
        // Ends the first run's worker before a second appender opens the same files.
        first.Dispose();

        // The next run crashed: the main file goes to the pending list, and is stored again at every pause.
        ExceptionAppender next = Make(null);
        next.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash", null, null);
        next.CheckFromLastRunFinished();
        string[] pending = [];
        Assert.True(Poll.Until(() => (pending = LinesOf(PendingFile)).Length == 2));
        Assert.Equal(main[0], pending[0]);
        next.OnApplicationPause(true);
        next.OnApplicationPause(false);
        next.OnApplicationPause(true);
        // Each pause and resume reads the lines and writes them again. They must not change, or
        // the escaping would grow with every cycle.
        Assert.Equal(pending, LinesOf(PendingFile));

        next.Servers = Servers.Ordered(_test, _server.Address);
        next.OnApplicationPause(false);

        Assert.True(_server.WaitForLines(2));
        Assert.Equal(new[] { "now Error g 1 cut %#PRM# here%#PRM#%#NL#at %#PRM#()", "now Exception CorvaneCrashReport 0 crash%#NL#" }, _server.Lines);
        Assert.False(_test.Log.ContainsStart("ExceptionAppender: Damaged"));
    }

    /// <summary>
    /// Each case gives a file, its bytes and the damage reported. The first ends a record after its
    /// group. The second has the bytes 0xFF and 0xFE, which never occur in UTF-8. The third has a
    /// line of NUL characters, which also counts as a record that is too short. The fourth has a
    /// bare field separator inside its text. Where records are counted, "1 of 2" means that the
    /// other one was whole.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles => new()
    {
        {
            "/session_pending.log",
            Encoding.UTF8.GetBytes(FileLine("old", E_LogType.Error, "G", 1f, "whole") + "\nold%#PRM#Error%#PRM#G\n"),
            "1 of 2 records read as far as they go, first line 2: it ends after the group"
        },
        {
            "/session_pending.log",
            [.. Encoding.UTF8.GetBytes(FileLine("old", E_LogType.Error, "G", 1f, "bad ")), 0xFF, 0xFE, (byte)'\n'],
            "it is not UTF-8 text"
        },
        {
            "/session.log",
            Encoding.UTF8.GetBytes(FileLine("old", E_LogType.Error, "G", 1f, "whole") + "\n\0\0\0\0\n"),
            "it holds NUL characters; 1 of 2 records read as far as they go, first line 2: it ends after the session id"
        },
        {
            "/session.log",
            Encoding.UTF8.GetBytes("old%#PRM#Error%#PRM#G%#PRM#1%#PRM#3%#PRM#a%#PRM#b%#NL#%#PRM#\n"),
            "1 of 1 records read as far as they go, first line 1: its text holds the field separator (written before such texts were escaped)"
        },
    };

    /// <summary>
    /// Damage must cost neither the readable part nor the records that follow: every line of the
    /// file is kept, and the crash record still comes last.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_of_the_last_run_is_reported_in_one_line_and_read_as_far_as_it_goes(string file, byte[] content, string damage)
    {
        File.WriteAllBytes(_test.Platform.PathOf(file), content);
        ExceptionAppender appender = Make(null);
        // Needed for the main file cases: without a crash record the old main file would be
        // deleted unread.
        appender.LogMessage(E_LogType.Exception, "CorvaneCrashReport", 0f, "crash", null, null);

        appender.CheckFromLastRunFinished();

        Assert.True(Poll.Until(() => _test.Log.ContainsStart("ExceptionAppender: Damaged")));
        EngineLine line = Assert.Single(_test.Log.Lines, l => l.Text.Contains("Damaged", StringComparison.Ordinal));
        Assert.Equal("ExceptionAppender: Damaged log file " + _test.Platform.PathOf(file) + ": " + damage, line.Text);
        Assert.Equal(EngineLogType.Error, line.Type);
        Assert.True(line.Marked);
        // One record for each line break in the file, plus the crash record: the first case has
        // two lines and so expects three.
        int records = content.Count(b => b == (byte)'\n') + 1;
        Assert.True(Poll.Until(() => LinesOf(PendingFile).Length == records));
        Assert.Contains("crash%#NL#", LinesOf(PendingFile)[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Each failed try takes one from a record's count, and at zero the record is removed. In the
    /// first call "a" is sent and leaves, "b" falls from 1 to 0 and is dropped, and "c" falls from
    /// 3 to 2. The two further calls bring "c" to 1 and then to 0.
    /// </summary>
    [Fact]
    public void A_pending_record_that_fails_to_send_three_times_is_dropped()
    {
        var pending = new LinkedList<LogObject>();
        foreach ((string message, int tries) in new[] { ("a", 3), ("b", 1), ("c", 3) })
        {
            var record = new LogObject();
            record.Fill("s", E_LogType.Error, "g", 1f, message, null, null, tries);
            pending.AddLast(record);
        }

        var sent = new List<string>();
        ExceptionAppender.Worker.SendPendingRecords(pending, bytes =>
        {
            string line = Encoding.UTF8.GetString(bytes);
            if (line.Contains(" a%#NL#", StringComparison.Ordinal))
            {
                sent.Add(line);
                return bytes.Length;
            }

            // One byte short of the whole line counts as a failure.
            return bytes.Length - 1;
        }, () => false, new StringBuilder(), _test.Environment);

        Assert.Equal(new[] { "s Error g 1 a%#NL#\n" }, sent);
        Assert.Equal(new[] { ("c", 2) }, pending.Select(r => ((string)r.Message!, r.SendTryCount)));

        ExceptionAppender.Worker.SendPendingRecords(pending, _ => 0, () => false, new StringBuilder(), _test.Environment);
        // An exception from the send is caught and logged, and costs a try just like a short send
        // does.
        ExceptionAppender.Worker.SendPendingRecords(pending, _ => throw new IOException("gone"), () => false, new StringBuilder(), _test.Environment);

        Assert.Empty(pending);
        Assert.True(_test.Log.Contains("Socket send exception: gone"));
    }

    /// <summary>
    /// The quit check answers true from the start, so nothing is sent, yet both records fall from 3
    /// tries to 2. A record that keeps being interrupted is therefore dropped in the end.
    /// </summary>
    [Fact]
    public void Quitting_while_sending_costs_every_pending_record_one_try()
    {
        var pending = new LinkedList<LogObject>();
        pending.AddLast(new LogObject());
        pending.AddLast(new LogObject());
        int sends = 0;

        ExceptionAppender.Worker.SendPendingRecords(pending, bytes => { sends++; return bytes.Length; }, () => true, new StringBuilder(), _test.Environment);

        Assert.Equal(0, sends);
        Assert.Equal(new[] { 2, 2 }, pending.Select(r => r.SendTryCount));
    }
    /// <summary>
    /// Disposing has to break off a send that would otherwise wait for a reader that never comes,
    /// and may return only once the worker's thread has ended.
    /// </summary>
    [Fact]
    public void Disposing_during_a_send_to_a_server_that_does_not_read_returns_with_the_worker_ended()
    {
        using var server = new SilentServer();
        ExceptionAppender appender = Make(Servers.Ordered(_test, server.Address));
        ExceptionAppender.Worker worker = appender.CurrentWorker!;

        // A crash record of the last run, far longer than the socket buffers hold: sent at once, it waits for a reader.
        appender.LogMessage(E_LogType.Error, "g", 1f, new string('x', 8_000_000), null, null);
        appender.CheckFromLastRunFinished();
        // Bytes waiting at the server show that the send has begun, so the dispose really falls
        // into the middle of it.
        Assert.True(Poll.Until(() => server.WaitingBytes > 0));

        appender.Dispose();

        Assert.False(worker.IsThreadAlive, "disposing returned with the worker still in its send");
        // The send must have been ended by the dispose and not by its own timeout.
        Assert.False(_test.Log.Contains("Socket send timeout!"));
        // The unsent record is kept for the next run, with the interrupted send counted as one
        // try.
        Assert.Equal(2, new LogObject(LinesOf(PendingFile).Single(), PARAM_TOKEN).SendTryCount);
    }

    /// <summary>
    /// Each worker may hold a large backlog, here 50 pending records of 65,536 characters, so a
    /// chain of references from one worker to the one before it would grow with every pause. Weak
    /// references show whether the 30 retired workers can be collected.
    /// </summary>
    [Fact]
    public void After_many_pauses_and_resumes_no_retired_worker_stays_reachable()
    {
        using var server = new SilentServer();
        File.WriteAllLines(PendingFile, Enumerable.Range(0, 50).Select(i => FileLine("old", E_LogType.Error, "G", i, new string('p', 64 * 1024))));
        ExceptionAppender appender = Make(Servers.Ordered(_test, server.Address));
        appender.CheckFromLastRunFinished();
        Assert.True(Poll.Until(() => server.WaitingBytes > 0));
        var retired = new List<WeakReference>();
        for (int cycle = 0; cycle < 30; cycle++)
        {
            // Every other worker is paused once it has gone round (stored, sent what is pending), the others at once.
            appender.LogMessage(E_LogType.Error, "g", cycle, new string('r', 64 * 1024), null, null);
            if (cycle % 2 == 0)
            {
                Assert.True(Poll.Until(() => appender.WorkerRounds > 0));
            }

            // Taken before the pause, while the worker about to be retired is still the current
            // one. The worker started by the last resume never enters the list.
            retired.Add(WorkerOf(appender));
            appender.OnApplicationPause(true);
            appender.OnApplicationPause(false);
        }

        Assert.True(appender.IsWorkerRunning);
        Assert.True(Poll.Until(() => SocketAppenderTests.AllCollected(retired)), "retired workers are still reachable");
    }

    /// <summary>
    /// Kept out of line so that no reference to the worker stays in the calling method's frame,
    /// where it could keep the worker alive and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WorkerOf(ExceptionAppender appender) => new(appender.CurrentWorker);
}
