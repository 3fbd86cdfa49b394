/*
 * Checks how axis values are made from a scripted source or from keys: smoothing, dead zone,
 * limits, turning round and unknown names. Each test loads a scene with one InputReader, sets a
 * ScriptedInput as the source and steps the host; the reader keeps one entry per frame, which the
 * assertions look up by frame number. The source must be set before the first step, because the
 * scripts start at frame 1.
 */
using System;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class AxisTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: InputScene.FixtureData);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("Horizontal", 20, 20)]
    [InlineData("Joy1Axis3", 20, 20)]
    [InlineData("Slow", 60, 30)]
    public void The_smoothed_value_reaches_the_raw_one_at_its_sensitivity_and_falls_back_at_its_gravity(string axis, int framesUp, int framesDown)
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Axis\": \"" + axis + "\"");
        _host.Runtime.Input.Source = new ScriptedInput().Axis(axis, 1f, fromFrame: 1, toFrame: 100);

        // The source holds 1 through frame 100 and then lets go, so the rise is counted from frame
        // 1 and the fall from frame 101. Slow takes 60 frames up and 30 down, so its gravity is
        // twice its sensitivity.
        _host.Step(100 + framesDown);

        Assert.All(reader.Seen.Take(100), s => Assert.Equal(1f, s.Raw));
        // Exact equality works because the smoothed value stops at the raw one instead of passing
        // it.
        Assert.Equal(framesUp, reader.Seen.First(s => s.Value == 1f).Frame);
        Assert.True(reader.At(framesUp - 1).Value < 1f);
        Assert.Equal(0f, reader.At(101).Raw);
        Assert.True(reader.At(100 + framesDown - 1).Value > 0f);
        Assert.Equal(0f, reader.At(100 + framesDown).Value);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void Source_values_inside_the_dead_zone_read_zero_and_the_rest_stays_within_one(float source, float raw)
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Axis\": \"Joy1Axis3\"");
        _host.Runtime.Input.Source = new ScriptedInput().Axis("Joy1Axis3", source, fromFrame: 1, toFrame: 5);

        _host.Step(2);

        // 0.5 comes through unchanged, so values beyond the dead zone are not rescaled, and 2 is
        // cut to 1.
        Assert.Equal(raw, reader.At(2).Raw);
    }

    [Theory]
    [InlineData("Horizontal", KeyCode.RightArrow, 1f)]
    [InlineData("Horizontal", KeyCode.LeftArrow, -1f)]
    [InlineData("Vertical", KeyCode.UpArrow, 1f)]
    [InlineData("Turn", KeyCode.D, -1f)]
    public void An_axis_follows_its_keys_while_the_source_gives_nothing(string axis, KeyCode key, float raw)
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Axis\": \"" + axis + "\"");
        _host.Runtime.Input.Source = new ScriptedInput().Hold(key, frame: 1, frames: 3);

        _host.Step(4);

        // The raw value has no smoothing: it is full from the first held frame and zero in frame
        // 4, right after the release.
        Assert.Equal(new[] { raw, raw, raw, 0f }, reader.Seen.Select(s => s.Raw));
    }

    [Fact]
    public void Horizontal_snaps_to_zero_when_it_turns_round()
    {
        InputReader reader = InputScene.LoadReader(_host);
        _host.Runtime.Input.Source = new ScriptedInput()
            .Axis("Horizontal", 1f, fromFrame: 1, toFrame: 30)
            .Axis("Horizontal", -1f, fromFrame: 31, toFrame: 60);

        _host.Step(31);

        Assert.Equal(1f, reader.At(30).Value);
        // The value drops from 1 to 0 and takes one step of 1/20 towards -1 in the same frame.
        // Without the snap it would read 0.95.
        Assert.Equal(-0.05f, reader.At(31).Value, 5);
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_logs_one_error_for_its_name()
    {
        InputReader reader = InputScene.LoadReader(_host, "\"Axis\": \"Nope\"");
        _host.Runtime.Input.Source = new ScriptedInput().Axis("Horizontal", 1f, fromFrame: 1, toFrame: 10);

        _host.Step(10);
        Assert.Equal(0f, Engine.Input.GetAxisRaw("Other"));

        Assert.All(reader.Seen, s => Assert.Equal(0f, s.Value));
        // Ten frames of reading 'Nope' give one error, and the single read of 'Other' gives the
        // second.
        Assert.Equal(2, _host.Errors.Count);
        Assert.Contains("'Nope'", _host.Errors[0].Message, StringComparison.Ordinal);
        Assert.Contains("'Other'", _host.Errors[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_source_setting_an_axis_nobody_defined_is_one_warning()
    {
        InputScene.LoadReader(_host);
        // The gap at frame 3 makes the axis go away and come back, which must not bring a second
        // warning.
        _host.Runtime.Input.Source = new ScriptedInput().Axis("Mystery", 1f, fromFrame: 1, toFrame: 2).Axis("Mystery", 1f, fromFrame: 4, toFrame: 5);

        _host.Step(6);

        Assert.Single(_host.Logs, l => l.Message.Contains("'Mystery'", StringComparison.Ordinal));
        Assert.Empty(_host.Errors);
    }
}
