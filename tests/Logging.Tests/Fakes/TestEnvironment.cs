using System;
using Quellbrook.Logging.Platform;

namespace Quellbrook.Logging.Tests.Fakes;

/// <summary>A fake engine log, platform and network bundled; disposing deletes the temporary folder.</summary>
public sealed class TestEnvironment : IDisposable
{
    public TestEnvironment()
    {
        Environment = new LoggingEnvironment(Log, Platform, Network);
    }

    public FakeEngineLog Log { get; } = new();

    public FakePlatform Platform { get; } = new();

    public FakeNetwork Network { get; } = new();

    public LoggingEnvironment Environment { get; }

    public void Dispose() => Platform.Dispose();
}
