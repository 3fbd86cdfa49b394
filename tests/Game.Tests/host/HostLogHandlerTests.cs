using System;
using System.IO;
using Engine;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class HostLogHandlerTests
{
    // A start scene's load is held until the host knows whether it loaded: what it logged, an exception
    // among it, comes out in the order it happened.
    [Fact]
    public void Held_lines_and_an_exception_among_them_are_shown_in_the_order_they_came()
    {
        var error = new StringWriter();
        var handler = new HostLogHandler(error, quiet: false, verbose: false);

        handler.Hold();
        handler.LogMessage(LogType.Error, "first", null);
        handler.LogException(new InvalidOperationException("second"), null);
        handler.LogMessage(LogType.Warning, "third", null);
        Assert.Empty(error.ToString());
        string? firstError = handler.Release(show: true);

        string[] lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("first", firstError);
        Assert.Equal(["Error: first", "Exception: System.InvalidOperationException: second", "Warning: third"], lines);
    }
}
