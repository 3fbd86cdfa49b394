using System;
using Engine.Testing;

namespace Talvane.Tests;

/// <summary>A fresh engine on the bundled data with the game's statics reset, for one test.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(string? persistentDataPath = null)
    {
        GameStatics.Reset();
        Host = new TestHost(persistentDataPath: persistentDataPath);
    }

    public TestHost Host { get; }

    public Engine.Runtime Runtime => Host.Runtime;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
