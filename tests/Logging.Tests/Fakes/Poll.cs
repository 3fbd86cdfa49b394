using System;
using System.Diagnostics;
using System.Threading;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>Waits for a condition with a deadline, so that a thread test fails instead of hanging.</summary>
public static class Poll
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    public static bool Until(Func<bool> condition, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan limit = timeout ?? DefaultTimeout;
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                return condition();
            }

            Thread.Sleep(2);
        }

        return true;
    }
}
