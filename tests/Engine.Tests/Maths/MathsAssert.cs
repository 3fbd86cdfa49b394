/*
 * Gives the maths tests float, vector and quaternion checks that allow for rounding. Each helper
 * reduces its check to one boolean for Assert.True and puts the values in the failure message. The
 * float overload measures the difference itself, while the vector and rotation helpers rely on the
 * types' own Approximately.
 */
using System;
using Xunit;

namespace Engine.Tests.Maths;

/// <summary>Tolerant comparisons that print both sides on failure.</summary>
internal static class MathsAssert
{
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // A NaN on either side fails, because a comparison with NaN is false. Two equal infinities
        // fail as well, since their difference is NaN.
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected:R} but got {actual:R} (tolerance {tolerance}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Approximately(actual, tolerance), $"Expected {expected.ToString("F5")} but got {actual.ToString("F5")}.");
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Approximately(actual, tolerance), $"Expected {expected.ToString("F5")} but got {actual.ToString("F5")}.");
    }

    public static void Near(Vector4 expected, Vector4 actual, float tolerance = 1e-4f)
    {
        Assert.True(expected.Approximately(actual, tolerance), $"Expected {expected.ToString("F5")} but got {actual.ToString("F5")}.");
    }

    /// <summary>Same rotation (q and -q count as equal).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        // The tolerance is an angle in degrees here, not a difference per component.
        Assert.True(expected.Approximately(actual, toleranceDegrees), $"Expected {expected.ToString("F5")} but got {actual.ToString("F5")}.");
    }

    public static void Finite(Vector3 v)
    {
        // IsFinite rejects NaN as well as both infinities, so one bad component fails the check.
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"Expected a finite vector but got {v.ToString("F5")}.");
    }

    public static void Finite(Quaternion q)
    {
        Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W), $"Expected a finite quaternion but got {q.ToString("F5")}.");
    }
}
