/*
 * Checks the conversions between float colours and byte colours, along with byte interpolation and
 * text output.
 */
using Xunit;

namespace Engine.Tests.Maths;

public sealed class Color32Tests
{
    /// <summary>
    /// Channels are scaled by 255 and rounded rather than cut off: 0.5 gives 127.5 and becomes 128,
    /// while 0.499 gives 127.245 and becomes 127. Values out of range are clamped, and NaN ends as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.2f, 51)]
    [InlineData(0.499f, 127)]
    [InlineData(-1f, 0)]
    [InlineData(2f, 255)]
    [InlineData(float.NaN, 0)]
    public void Converting_to_Color32_clamps_and_rounds(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);

        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Every_byte_survives_a_round_trip_through_Color()
    {
        for (int i = 0; i <= 255; i++)
        {
            // Red, green and blue mostly differ, so swapped channels would show up as well as
            // rounding loss.
            var original = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), 255);
            Color widened = original;
            Color32 back = widened;

            Assert.Equal(original, back);
        }
    }

    [Fact]
    public void Lerp_rounds_each_channel()
    {
        Assert.Equal(new Color32(128, 64, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 128, 0, 255), 0.5f));
    }

    [Fact]
    public void ToString_lists_the_bytes()
    {
        Assert.Equal("(255, 128, 0, 255)", new Color32(255, 128, 0, 255).ToString());
    }
}
