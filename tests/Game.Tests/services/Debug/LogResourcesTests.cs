/*
 * Checks that a component loaded from scene JSON logs a list of textures and objects one second
 * after it starts.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Services.Debugging;

public sealed class LogResourcesTests : IDisposable
{
    private readonly GameHost _game = new(dataPath: null);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void One_second_after_it_starts_it_logs_the_textures_with_their_sizes_and_every_object()
    {
        _game.Host.LoadSceneJson("""{ "objects": [ { "name": "Probe", "components": [ { "type": "LogResources" } ] } ] }""");
        _ = new Texture2D(1024, 512) { Name = "atlas" };
        // This step starts the component, and with it the second that is measured; clearing
        // afterwards leaves only later lines.
        _game.Host.Step();
        _game.Host.ClearLogs();

        // Just short of a second after the start: nothing yet.
        _game.Host.StepSeconds(0.95f);
        Assert.Empty(_game.Host.Logs);

        // The total is now 0.95 + 0.1 = 1.05 seconds, just past the mark.
        _game.Host.StepSeconds(0.1f);
        // The texture counts as an object too: three entries named "Probe" and "atlas" make four.
        Assert.Equal(
            ["number of textures 1", "atlas 1024x512", "number of objects 4", "Probe", "Probe", "Probe", "atlas"],
            _game.Host.Logs.Select(static l => l.Message));
        Assert.All(_game.Host.Logs, static l => Assert.Equal(LogType.Log, l.Type));
    }
}
