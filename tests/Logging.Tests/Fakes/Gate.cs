using System;
using System.Threading;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>
/// Holds the thread that writes a chosen engine-log line until a condition holds, so that a test can act while a worker
/// is known to be at that point. A hold gives up after <see cref="Poll.DefaultTimeout"/>, so a failing test ends.
/// </summary>
public sealed class Gate : IDisposable
{
    private readonly ManualResetEventSlim _held = new(false);
    private readonly ManualResetEventSlim _released = new(false);
    private readonly FakeEngineLog _log;
    private volatile Func<bool> _until = () => false;

    /// <summary>Holds the first thread that writes a line starting with <paramref name="lineStart"/>.</summary>
    public Gate(FakeEngineLog log, string lineStart)
    {
        _log = log;
        int taken = 0;
        log.OnLine = line =>
        {
            if (line.Text.StartsWith(lineStart, StringComparison.Ordinal) && Interlocked.Exchange(ref taken, 1) == 0)
            {
                _held.Set();
                Poll.Until(() => _released.IsSet || _until());
            }
        };
    }

    /// <summary>Whether a thread has been held (and perhaps let go since).</summary>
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
