/*
 * Checks how the game reads its movement axes, raw and smoothed, and when a pad's own axes replace
 * the common ones. The constructor loads the object with the pad watch; a test then installs its
 * input script and steps, so that the first frame's poll can take the pad.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.Services;

public sealed class InputTests : IDisposable
{
    private readonly GameHost _game = new();

    public InputTests() => _game.Host.LoadGameObject();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The fallback needs the exact name "AppleCorvane"; a longer name that contains it gets none.
    /// It also needs a common value of 0: with 0.4 on the common axis, the pad's own 0.6 is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("AppleCorvane", 0f, 0.6f, 0.6f)]
    [InlineData("AppleCorvane", 0.4f, 0.6f, 0.4f)]
    [InlineData("AppleCorvane", -0.4f, 0.6f, -0.4f)]
    [InlineData("AppleCorvane Extended", 0f, 0.6f, 0f)]
    [InlineData("Moga Pro HID", 0f, 0.6f, 0f)]
    [InlineData(null, 0f, 0.6f, 0f)]
    public void A_zero_axis_falls_back_to_the_pads_own_axis_only_for_that_pad(string? pad, float common, float own, float expected)
    {
        // Both directions get the same values, so one expected number serves all four reads.
        var input = new ScriptedInput()
            .At(1, InputEvent.Axis("Horizontal", common), InputEvent.Axis("Horizontal_AppleController", own))
            .At(1, InputEvent.Axis("Vertical", common), InputEvent.Axis("Vertical_AppleController", own));
        if (pad is not null)
        {
            input.Joysticks(1, pad);
        }

        _game.Runtime.Input.Source = input;

        // The poll of the first frame takes the pad; one second lets the smoothed values arrive.
        _game.Host.StepSeconds(1f);

        Assert.Equal(expected, QX.Input.GetHorizontalAxisRaw());
        Assert.Equal(expected, QX.Input.GetVerticalAxisRaw());
        Assert.Equal(expected, QX.Input.GetHorizontalAxis());
        Assert.Equal(expected, QX.Input.GetVerticalAxis());
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void The_raw_read_follows_the_stick_at_once_and_the_smoothed_one_moves_towards_it()
    {
        _game.Runtime.Input.Source = new ScriptedInput().At(1, InputEvent.Axis("Horizontal", 1f));
        _game.Host.Step();

        Assert.Equal(1f, QX.Input.GetAxis("Horizontal", raw: true));
        // After a single frame the smoothed value must have left 0 without reaching 1, so the
        // range shuts out both ends.
        Assert.InRange(QX.Input.GetAxis("Horizontal", raw: false), 0.01f, 0.99f);
    }
}
