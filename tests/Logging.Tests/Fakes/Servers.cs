/*
 * Builds ready-ordered server lists and runs coroutines to their end without an engine.
 */
using System.Collections;
using System.Net;
using Quellbrook.Logging;

namespace Quellbrook.Logging.Tests.Fakes;

public static class Servers
{
    /// <summary>A list of the given "host:port" texts, ordered at once (loopback answers the fake ping in 1 ms).</summary>
    public static ServerList Ordered(TestEnvironment test, params string[] servers)
    {
        // Must be set before the run: an address missing from the table gets a ping that never
        // finishes.
        test.Network.PingTimes[IPAddress.Loopback] = 1;
        var list = new ServerList(servers, test.Environment);
        Run(list.FindBest_Coroutine());
        return list;
    }

    public static int Run(IEnumerator routine, TestEnvironment? advancing = null, float step = 0.25f)
    {
        int frames = 0;
        while (routine.MoveNext())
        {
            frames++;
            if (advancing is not null)
            {
                advancing.Platform.Time += step;
            }

            // Stops an endless routine, which then returns 10,001 instead of hanging the test.
            if (frames > 10_000)
            {
                break;
            }
        }

        return frames;
    }
}
