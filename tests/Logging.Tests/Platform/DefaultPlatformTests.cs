/*
 * Checks the default implementations of the engine log, platform and network, which run without
 * fakes. They touch the real console, file system, clock and loopback interface, so the assertions
 * allow for what differs between machines.
 */
using System.Collections.Generic;
using System.IO;
using System.Net;
using Quellbrook.Logging.Platform;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;

namespace Quellbrook.Logging.Tests.Platform;

public sealed class DefaultPlatformTests
{
    [Fact]
    public void The_console_log_reports_every_line_back_with_its_kind()
    {
        var log = new ConsoleEngineLog();
        var seen = new List<(string, EngineLogType)>();
        log.MessageReceived += (message, _, type) => seen.Add((message, type));

        log.Info("i", null);
        log.Warning("w", null);
        // A null message is reported as the text "Null", and the context does not appear in the
        // callback.
        log.Error(null, "ctx");
        log.Exception(new IOException("disk"), null);

        // An exception is reported with its type name before the message, unlike in FakeEngineLog,
        // which passes on the message alone.
        Assert.Equal(new[] { ("i", EngineLogType.Log), ("w", EngineLogType.Warning), ("Null", EngineLogType.Error), ("IOException: disk", EngineLogType.Exception) }, seen);
    }

    [Fact]
    public void The_default_platform_keeps_settings_creates_its_folder_and_has_a_running_clock()
    {
        // The fresh GUID means the folder cannot exist yet, so finding it later proves that the
        // platform created it.
        string folder = Path.Combine(Path.GetTempPath(), "qbklog-default-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            var platform = new DefaultLoggingPlatform(folder);

            Assert.True(Directory.Exists(platform.PersistentDataPath));
            Assert.Equal("fallback", platform.GetString("k", "fallback"));
            platform.SetString("k", "v");
            Assert.Equal("v", platform.GetString("k", "fallback"));
            Assert.Empty(platform.GetCrashReports());
            Assert.False(platform.IsEditor);
            Assert.False(string.IsNullOrEmpty(platform.PlatformName));
            float start = platform.RealtimeSinceStartup;
            // Polls because two readings close together may be equal on a coarse clock.
            Assert.True(Poll.Until(() => platform.RealtimeSinceStartup > start));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_default_network_resolves_address_literals_and_finishes_a_ping()
    {
        var network = new DefaultNetworkProbe();

        Assert.Equal(new[] { IPAddress.Loopback }, network.Resolve("127.0.0.1", 2000));
        IPingOperation ping = network.StartPing(IPAddress.Loopback);

        Assert.True(Poll.Until(() => ping.IsDone));
        // Accepts -1 as well, so a machine that does not answer pings still passes; what matters
        // is that the ping finishes.
        Assert.True(ping.Time >= -1);
    }
}
