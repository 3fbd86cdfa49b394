using System;
using System.IO;
using System.Text;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;

namespace Benchmarks;

/// <summary>
/// The exception appender's start-up on a large pending file left by the last run: 2,000 records whose texts hold the
/// field separator (so each is written escaped), with or without one 300,000-character record before them. What the
/// start-up allocates must grow with the file, not with the records times the longest record.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class PendingFileStartUpBenchmark
{
    private const int EscapedRecords = 2_000;
    private const int LongRecordLength = 300_000;

    private string _folder = string.Empty;
    private string _pendingFile = string.Empty;
    private byte[] _pending = [];
    private LoggingEnvironment _environment = null!;
    private ExceptionAppender? _appender;

    [Params(false, true)]
    public bool LongRecord { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "logging-bench-" + Guid.NewGuid().ToString("N"));
        _environment = new LoggingEnvironment(new SilentEngineLog(), new DefaultLoggingPlatform(_folder), new DefaultNetworkProbe());
        _pendingFile = _folder + "/session_pending.log";

        var file = new StringBuilder();
        var builder = new StringBuilder();
        var record = new LoggerUtility.LogObject();
        if (LongRecord)
        {
            record.Fill("old session", E_LogType.Error, "Big", 1f, new string('x', LongRecordLength), "at Big()", null, 3);
            file.Append(record.ToString(builder, LoggerUtility.PARAM_TOKEN, true, true));
        }

        for (int i = 0; i < EscapedRecords; i++)
        {
            record.Fill("old session", E_LogType.Error, "Net", i, "reply " + i + " held " + LoggerUtility.PARAM_TOKEN + " and " + LoggerUtility.ESCAPE_TOKEN + " in its text",
                "at Reply()\nat Loop()\nat Main()", null, 3);
            file.Append(record.ToString(builder, LoggerUtility.PARAM_TOKEN, true, true));
        }

        _pending = Encoding.UTF8.GetBytes(file.ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>Puts the last run's pending file back and makes a first-run appender.</summary>
    [IterationSetup]
    public void MakeAppender()
    {
        File.WriteAllBytes(_pendingFile, _pending);
        _appender = new ExceptionAppender(null, E_LogType.Error, E_LogType.Exception, 32, false, -1, 1000, 120f, _environment);
        _appender.SetSessionIdentifier("new session");
    }

    [IterationCleanup]
    public void StopAppender()
    {
        _appender?.Dispose();
        _appender = null;
    }

    /// <summary>The crash pickup is done: the worker loads the pending file, stores it again and ends that round.</summary>
    [Benchmark]
    public int StartUp()
    {
        ExceptionAppender appender = _appender!;
        appender.CheckFromLastRunFinished();
        while (!appender.StartUpDone)
        {
            Thread.Sleep(1);
        }

        int rounds = appender.WorkerRounds;
        while (appender.WorkerRounds <= rounds)
        {
            Thread.Sleep(1);
        }

        return rounds;
    }

    private sealed class SilentEngineLog : IEngineLog
    {
        public event EngineLogCallback? MessageReceived
        {
            add { }
            remove { }
        }

        public void Info(object? message, object? context)
        {
        }

        public void Warning(object? message, object? context)
        {
        }

        public void Error(object? message, object? context)
        {
        }

        public void Exception(Exception exception, object? context)
        {
        }
    }
}
