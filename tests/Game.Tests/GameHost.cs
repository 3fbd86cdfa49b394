using System;
using Engine.Testing;

namespace Talvane.Tests;

/// <summary>A fresh engine on the bundled data with the game's statics reset, for one test.</summary>
public sealed class GameHost : IDisposable
{
    /// <summary>A fresh engine; <paramref name="dataPath"/> "" is the bundled data, else a data folder of the test's own.</summary>
    public GameHost(string? persistentDataPath = null, string? dataPath = "", float frameRate = 60f)
    {
        GameStatics.Reset();
        Host = new TestHost(dataPath: dataPath, frameRate: frameRate, persistentDataPath: persistentDataPath);
    }

    public TestHost Host { get; }

    public Engine.Runtime Runtime => Host.Runtime;

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
