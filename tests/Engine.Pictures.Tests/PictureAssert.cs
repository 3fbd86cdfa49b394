/*
 * Compares two colours channel by channel, alpha included, where a difference equal to the
 * tolerance still passes; the failure message joins the caller's label with both colours, so a
 * loop over many pixels shows which one broke.
 */
using System;
using Xunit;

namespace Engine.Pictures.Tests;

internal static class PictureAssert
{
    /// <summary>Each channel within <paramref name="tolerance"/> (8-bit blending rounds a little).</summary>
    public static void Near(Color32 expected, Color32 actual, string what, int tolerance = 3)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance
            && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance
            && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(near, what + ": expected " + Text(expected) + ", got " + Text(actual));
    }

    private static string Text(Color32 c) => "(" + c.R + ", " + c.G + ", " + c.B + ", " + c.A + ")";
}
