using System;
using System.Threading;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>
/// Holds the thread that writes a chosen engine-log line until the test lets it go, so that the test can act while a
/// worker is known to be at that point (for example inside a connection attempt). Disposing lets it go.
/// </summary>
public sealed class Gate : IDisposable
{
    // Only a cap against a test that never lets go; tests release the gate themselves.
    private static readonly TimeSpan s_holdCap = TimeSpan.FromMinutes(2);

    private readonly ManualResetEventSlim _held = new(false);
    private readonly ManualResetEventSlim _released = new(false);
    private readonly FakeEngineLog _log;
    private volatile Func<bool> _until = () => false;
    private volatile bool _holding;

    /// <summary>Holds the thread that writes the <paramref name="occurrence"/>-th line starting with <paramref name="lineStart"/>.</summary>
    public Gate(FakeEngineLog log, string lineStart, int occurrence = 1)
    {
        _log = log;
        int seen = 0;
        log.OnLine = line =>
        {
            if (line.Text.StartsWith(lineStart, StringComparison.Ordinal) && Interlocked.Increment(ref seen) == occurrence)
            {
                _holding = true;
                _held.Set();
                Poll.Until(() => _released.IsSet || _until(), s_holdCap);
                _holding = false;
            }
        };
    }

    /// <summary>A thread is being held right now.</summary>
    public bool IsHolding => _holding;

    /// <summary>Waits until a thread has been held.</summary>
    public bool WaitHeld() => _held.Wait(Poll.DefaultTimeout);

    /// <summary>The held thread goes on as soon as <paramref name="condition"/> holds.</summary>
    public void ReleaseWhen(Func<bool> condition) => _until = condition;

    public void Release() => _released.Set();

    public void Dispose()
    {
        _released.Set();
        _log.OnLine = null;
    }
}
