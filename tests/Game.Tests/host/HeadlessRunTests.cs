using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Testing;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _saves = Path.Combine(Path.GetTempPath(), "host-run-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = new();

    public HeadlessRunTests() => Log.MessageReceived += OnLog;

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        GameStatics.Reset();
        if (Directory.Exists(_saves))
        {
            Directory.Delete(_saves, recursive: true);
        }
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add(type + ": " + message);
        }
    }

    [Fact]
    public void The_sample_scene_walks_a_controller_into_a_trigger_that_plays_a_clip()
    {
        var output = new StringWriter();
        int code = HeadlessRun.Execute(Options("Sample", 12), output);

        Assert.Equal(0, code);
        Assert.Contains("Log: Sample: Walker entered Gate, playing 'open'", _lines);
        Assert.Contains("frames 720, game seconds 12.00", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("errors 0", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_scene_runs_with_the_game_object_and_an_unknown_scene_is_refused()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessRun.Execute(Options(null, 5), output));
        Assert.Contains("scene Startup", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("errors 0", output.ToString(), StringComparison.Ordinal);

        Assert.Equal(2, HeadlessRun.Execute(Options("Nowhere", 1), new StringWriter()));
    }

    private RunOptions Options(string? scene, double seconds) => new()
    {
        Scene = scene,
        Seconds = seconds,
        SaveFolder = _saves,
        DataFolder = TestHost.FindDataFolder(),
        Quiet = true,
    };
}
