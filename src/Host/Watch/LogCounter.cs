using System;
using System.Threading;
using Engine;

namespace Talvane.Host;

/// <summary>Counts the warnings and errors logged while it is subscribed (from any thread).</summary>
internal sealed class LogCounter : IDisposable
{
    private int _warnings;
    private int _errors;

    public LogCounter() => Log.MessageReceived += OnMessage;

    public int Warnings => Volatile.Read(ref _warnings);

    /// <summary>Errors, asserts and exceptions.</summary>
    public int Errors => Volatile.Read(ref _errors);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            Interlocked.Increment(ref _warnings);
        }
        else if (type is LogType.Error or LogType.Exception or LogType.Assert)
        {
            Interlocked.Increment(ref _errors);
        }
    }
}
