/*
 * Checks that the static logging calls reach the engine log through the current handler, and that
 * clearing the handler puts a plain one back. Each test starts from a fresh fake environment
 * installed in static state, and Dispose takes it out again.
 */
using System;
using Quellbrook.Core.Utility;
using Quellbrook.Logging.Platform;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;

namespace Quellbrook.Logging.Tests.Core.Utility;

/// <summary>
/// The tests replace process-wide state, and xUnit does not run classes of one collection in
/// parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LogHandlerTests : IDisposable
{
    private readonly TestEnvironment _test = new();

    public LogHandlerTests()
    {
        LoggingEnvironment.Current = _test.Environment;
        LogHandler.Handler = null;
    }

    public void Dispose()
    {
        // Static references go first, so that no later test logs into an environment whose folder
        // is already deleted.
        LoggingEnvironment.Current = null;
        LogHandler.Handler = null;
        _test.Dispose();
    }

    [Fact]
    public void The_plain_handler_writes_each_kind_to_the_engine_with_its_context()
    {
        object context = new();

        SysLog.Info("g", "info", context);
        Log.Warning("g", "warning", context);
        SysLog.Error("g", "error", context);
        Log.Exception("g", new InvalidOperationException("broken"), context);

        Assert.Equal(
            new[] { (EngineLogType.Log, "info"), (EngineLogType.Warning, "warning"), (EngineLogType.Error, "error"), (EngineLogType.Exception, "broken") },
            Array.ConvertAll(System.Linq.Enumerable.ToArray(_test.Log.Lines), l => (l.Type, l.Text)));
        Assert.All(_test.Log.Lines, l => Assert.Same(context, l.Context));
        Assert.All(_test.Log.Lines, l => Assert.False(l.Marked));
    }

    [Fact]
    public void Setting_no_handler_restores_a_plain_one()
    {
        var custom = new LogHandler(_test.Environment);
        LogHandler.Handler = custom;
        Assert.Same(custom, LogHandler.Handler);

        LogHandler.Handler = null;

        Assert.NotSame(custom, LogHandler.Handler);
        // Compares the exact type, so a handler of a derived class would not pass as the plain
        // one.
        Assert.Equal(typeof(LogHandler), LogHandler.Handler.GetType());
    }
}
