/*
 * Checks that resetting the input axes in Update blanks keys and axes until the frame ends and no
 * longer. The scene lists AxesResetter before InputReader on the same object, and the reader's
 * sample for frame 5 shows the state after the reset.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Input;

public sealed class ResetInputAxesTests : IDisposable
{
    private readonly TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_reset_in_update_hides_keys_and_axes_for_the_rest_of_that_frame_only()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Menu", "components": [
                { "type": "AxesResetter", "fields": { "Frame": 5 } },
                { "type": "InputReader", "fields": { "Key": "Return" } } ] } ] }
            """);
        InputReader reader = EngineObject.FindObjectOfType<InputReader>()!;
        _host.Runtime.Input.Source = new ScriptedInput()
            .Hold(KeyCode.Escape, frame: 1, frames: 20)
            .Hold(KeyCode.Return, frame: 5, frames: 10)
            .Axis("Horizontal", 1f, fromFrame: 1, toFrame: 20);

        _host.Step(6);

        InputSeen before = reader.At(4);
        Assert.Equal(1f, before.Raw);
        // The smoothed axis climbs 0.05 a frame towards 1, so after four frames it is 4 x 0.05 =
        // 0.2.
        Assert.Equal(0.2f, before.Value, 5);
        Assert.True(before.AnyKey);

        InputSeen reset = reader.At(5);
        Assert.Equal("-", reset.KeyText);
        Assert.False(reset.AnyKey || reset.AnyKeyDown);
        Assert.Equal(0f, reset.Raw);
        Assert.Equal(0f, reset.Value);

        // Next frame the key is held again without a second press; the smoothed axis starts again from 0.
        InputSeen after = reader.At(6);
        Assert.Equal("held", after.KeyText);
        Assert.Equal(1f, after.Raw);
        Assert.Equal(0.05f, after.Value, 5);
        Assert.Empty(_host.Errors);
    }
}
