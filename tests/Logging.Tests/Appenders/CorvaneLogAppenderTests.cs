/*
 * Checks the appender that writes log records to the engine's console, using a test environment
 * whose log keeps each line with its type, context and mark. One group of cases calls
 * ConstructMessage directly to fix the text format. The others go through LogMessage and look at
 * what arrived in the log. They also cover a per-thread flag, LogAppender.CorvaneMsgSet, which is
 * set only while the appender is writing, so that a listener can recognise the library's own
 * lines.
 */
using System.Linq;
using Quellbrook.Logging;
using Quellbrook.Logging.Platform;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;

namespace Quellbrook.Logging.Tests.Appenders;

public sealed class CorvaneLogAppenderTests
{
    /// <summary>
    /// 3725.5 seconds are 1 h, 2 min and 5.5 s. Hours aren't limited to two digits: 360000 s give
    /// 100. Rounding to milliseconds comes before the split, so 59.9996 carries over into the
    /// minute. A stamp needs a time above zero: 0, -5 and NaN have none, while 0.0004 has one
    /// although it shows as zero. Infinity is capped at 1,000,000,000,000 s, which is 277777777 h,
    /// 46 min and 40 s.
    /// </summary>
    [Theory]
    [InlineData("AI", 3725.5f, true, true, "AI [ 01:02:05.500 ] attack")]
    [InlineData("AI", 0f, true, true, "AI attack")]
    [InlineData("AI", 12.345f, true, false, "[ 00:00:12.345 ] attack")]
    [InlineData("AI", 12.345f, false, true, "AI attack")]
    [InlineData("AI", 12.345f, false, false, "attack")]
    [InlineData("Net", 360000f, true, true, "Net [ 100:00:00.000 ] attack")]
    [InlineData("Net", 59.9996f, true, true, "Net [ 00:01:00.000 ] attack")]
    [InlineData("Net", 0.0004f, true, true, "Net [ 00:00:00.000 ] attack")]
    [InlineData("Net", -5f, true, true, "Net attack")]
    [InlineData("Net", float.NaN, true, true, "Net attack")]
    [InlineData("Net", float.PositiveInfinity, true, true, "Net [ 277777777:46:40.000 ] attack")]
    public void Console_line_has_optional_group_and_time_stamp(string group, float time, bool withTime, bool withGroup, string expected)
    {
        using var test = new TestEnvironment();
        var appender = new CorvaneLogAppender(withTime, withGroup, test.Environment);

        Assert.Equal(expected, appender.ConstructMessage(group, time, "attack"));
    }

    /// <summary>
    /// The engine kinds used here have no separate entry for asserts, so Assert shares Error with
    /// the error level.
    /// </summary>
    [Theory]
    [InlineData(E_LogType.Info, EngineLogType.Log)]
    [InlineData(E_LogType.Warning, EngineLogType.Warning)]
    [InlineData(E_LogType.Error, EngineLogType.Error)]
    [InlineData(E_LogType.Assert, EngineLogType.Error)]
    [InlineData(E_LogType.Exception, EngineLogType.Exception)]
    public void Each_level_is_written_as_its_engine_kind_with_the_context_and_marked_as_the_librarys(E_LogType type, EngineLogType written)
    {
        using var test = new TestEnvironment();
        var appender = new CorvaneLogAppender(true, true, test.Environment);
        object context = new();

        appender.LogMessage(type, "G", 1.5f, "text", null, context);

        EngineLine line = Assert.Single(test.Log.Lines);
        Assert.Equal(written, line.Type);
        Assert.Equal("G [ 00:00:01.500 ] text", line.Text);
        Assert.Same(context, line.Context);
        Assert.True(line.Marked);
        // The line was marked while it was written; the flag must be down again afterwards, or
        // later lines from other code on this thread would count as the library's.
        Assert.False(LogAppender.CorvaneMsgSet);
    }

    /// <summary>
    /// Disabled and the undefined value 7 are dropped without an exception, and the appender still
    /// reports that it sends to the console.
    /// </summary>
    [Theory]
    [InlineData(E_LogType.Disabled)]
    [InlineData((E_LogType)7)]
    public void Levels_outside_info_to_exception_write_nothing(E_LogType type)
    {
        using var test = new TestEnvironment();
        var appender = new CorvaneLogAppender(false, false, test.Environment);

        appender.LogMessage(type, "G", 1f, "text", null, null);

        Assert.Empty(test.Log.Lines);
        Assert.True(appender.IsSendingToCorvane());
    }

    /// <summary>
    /// The handler runs inside the appender's write, while the mark is set on this thread. It reads
    /// the flag from a second thread and joins it, so the reading is finished before the mark is
    /// cleared.
    /// </summary>
    [Fact]
    public void The_mark_is_per_thread()
    {
        using var test = new TestEnvironment();
        var appender = new CorvaneLogAppender(false, false, test.Environment);
        // Starts as true so that the test fails if the handler is never called.
        bool seenElsewhere = true;
        test.Log.MessageReceived += (_, _, _) =>
        {
            var other = new System.Threading.Thread(() => seenElsewhere = LogAppender.CorvaneMsgSet);
            other.Start();
            other.Join();
        };

        appender.LogMessage(E_LogType.Info, "G", 1f, "text", null, null);

        Assert.True(test.Log.Lines.Single().Marked);
        Assert.False(seenElsewhere);
    }
}
