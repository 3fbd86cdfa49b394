/*
 * Checks the static Log: which lines count as wanted, how each kind reaches the handler and the
 * MessageReceived event, and that parallel writers lose nothing. Each test instance subscribes a
 * listener in its constructor and collects lines in _received, while the tests swap in handlers of
 * their own. Both the event and the handler are process-wide, so Dispose must unsubscribe and put
 * the console handler back, or later tests would inherit them.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using Xunit;

namespace Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly List<(LogType Type, string Message, int Thread)> _received = new();

    public LogTests() => Log.MessageReceived += OnReceived;

    public void Dispose()
    {
        Log.MessageReceived -= OnReceived;
        Log.Handler = ConsoleLogHandler.Instance;
    }

    private void OnReceived(string message, string stackTrace, LogType type)
    {
        // The event is raised on whichever thread logs, and List is not built for concurrent adds.
        lock (_received)
        {
            _received.Add((type, message, Environment.CurrentManagedThreadId));
        }
    }

    [Fact]
    public void Lines_count_as_kept_by_a_listener_or_by_a_handler_that_does_not_drop_them()
    {
        Log.Handler = SilentLogHandler.Instance;

        // This class listens to every line.
        Assert.True(Log.IsEnabled(LogType.Error));
        Assert.False(SilentLogHandler.Instance.IsEnabled(LogType.Error));
        // CapturingHandler does not define IsEnabled, so the interface's default body answers, and
        // that can be called only through the interface type.
        Assert.True(((ILogHandler)new CapturingHandler()).IsEnabled(LogType.Log));
    }

    [Fact]
    public void Every_kind_of_line_reaches_the_handler_with_its_context_and_then_the_event()
    {
        var handler = new CapturingHandler();
        Log.Handler = handler;
        var context = new GameObjectStub("ctx");

        Log.Info("i", context);
        Log.Warning("w");
        // Anything can be logged, not just strings; 42 arrives as the text "42", and "-" marks a
        // missing context.
        Log.Error(42);
        Log.Exception(new InvalidOperationException("x"), context);

        Assert.Equal(["Log i ctx", "Warning w -", "Error 42 -", "Exception x ctx"], handler.Lines);
        Assert.Equal([LogType.Log, LogType.Warning, LogType.Error, LogType.Exception], _received.ConvertAll(r => r.Type));
    }

    [Fact]
    public void Setting_no_handler_restores_the_console_sink()
    {
        Log.Handler = null!;
        Assert.Same(ConsoleLogHandler.Instance, Log.Handler);
    }

    [Fact]
    public void The_event_is_raised_on_the_writers_thread_and_writers_on_many_threads_lose_nothing()
    {
        Log.Handler = new CapturingHandler();
        var threads = new List<Thread>();
        var ids = new List<int>();
        for (int t = 0; t < 4; t++)
        {
            var thread = new Thread(() =>
            {
                for (int i = 0; i < 250; i++)
                {
                    Log.Info("m");
                }
            });
            threads.Add(thread);
            thread.Start();
            ids.Add(thread.ManagedThreadId);
        }

        foreach (Thread thread in threads)
        {
            // The time limit turns a deadlock into a failure instead of a hang. Once all four are
            // joined, _received can be read without the lock.
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        }

        Assert.Equal(1000, _received.Count);
        foreach (int id in ids)
        {
            // 4 threads of 250 lines make 1000; finding 250 under each writer's id shows that the
            // event did not hop to another thread.
            Assert.Equal(250, _received.FindAll(r => r.Thread == id).Count);
        }
    }

    /// <summary>
    /// Gives the log a named context object without needing a running host.
    /// </summary>
    private sealed class GameObjectStub : EngineObject
    {
        public GameObjectStub(string name) => Name = name;
    }

    private sealed class CapturingHandler : ILogHandler
    {
        private readonly object _lock = new();

        public List<string> Lines { get; } = new();

        public void LogMessage(LogType type, string message, EngineObject? context)
        {
            // Four threads call the handler at once in the threading test.
            lock (_lock)
            {
                Lines.Add(type + " " + message + " " + (context?.Name ?? "-"));
            }
        }

        public void LogException(Exception exception, EngineObject? context)
        {
            lock (_lock)
            {
                Lines.Add("Exception " + exception.Message + " " + (context?.Name ?? "-"));
            }
        }
    }
}
