using System;
using System.Reflection;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Testing;

public sealed class TestHostTests
{
    [Fact]
    public void A_host_whose_runtime_fails_to_start_leaves_no_log_subscriber_or_handler_behind()
    {
        ILogHandler handler = Log.Handler;
        int subscribers = LogSubscriberCount();

        // A frame rate of 0 makes the runtime's constructor throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => new TestHost(dataPath: null, frameRate: 0f));

        Assert.Equal(subscribers, LogSubscriberCount());
        Assert.Same(handler, Log.Handler);

        // The next host captures its own lines only.
        using var host = new TestHost(dataPath: null);
        Log.Error("after");
        Assert.Equal("after", Assert.Single(host.Logs).Message);
    }

    private static int LogSubscriberCount()
    {
        // The event's backing field: there is no public way to count subscribers.
        var received = (Delegate?)typeof(Log).GetField(nameof(Log.MessageReceived), BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null);
        return received?.GetInvocationList().Length ?? 0;
    }
}
