using System;
using Engine;

namespace Talvane;

/// <summary>Interpolation helpers of animation, camera, HUD and spawning.</summary>
public static class Mathfx
{
    /// <summary>Ease in and out: start + (end - start) × s, s = 3t² - 2t³ with t clamped to 0..1.</summary>
    public static float Hermite(float start, float end, float value)
    {
        // t is clamped before the polynomial: past 1 the raw curve would fall back toward start.
        float t = Clamp01(value);
        return start + ((end - start) * (t * t * (3f - (2f * t))));
    }

    /// <summary><see cref="Hermite(float, float, float)"/> per component.</summary>
    public static Vector3 Hermite(Vector3 start, Vector3 end, float value)
        => new(Hermite(start.X, end.X, value), Hermite(start.Y, end.Y, value), Hermite(start.Z, end.Z, value));

    /// <summary>
    /// Ease out on a sine: start + (end - start) × clamped(sin(t × π / 2)). Not clamped in t: from 1
    /// to 2 it falls back to start, which the HUD's pulse relies on.
    /// </summary>
    public static float Sinerp(float start, float end, float value)
        => start + ((end - start) * Clamp01(MathF.Sin(value * MathF.PI * 0.5f)));

    /// <summary><see cref="Sinerp(float, float, float)"/> per component.</summary>
    public static Vector3 Sinerp(Vector3 start, Vector3 end, float value)
        => new(Sinerp(start.X, end.X, value), Sinerp(start.Y, end.Y, value), Sinerp(start.Z, end.Z, value));

    /// <summary>Ease in on a cosine: start + (end - start) × clamped(1 - cos(t × π / 2)).</summary>
    public static float Coserp(float start, float end, float value)
        => start + ((end - start) * Clamp01(1f - MathF.Cos(value * MathF.PI * 0.5f)));

    /// <summary><see cref="Coserp(float, float, float)"/> per component.</summary>
    public static Vector3 Coserp(Vector3 start, Vector3 end, float value)
        => new(Coserp(start.X, end.X, value), Coserp(start.Y, end.Y, value), Coserp(start.Z, end.Z, value));

    /// <summary>An ease that overshoots the end and settles back on it.</summary>
    public static float Berp(float start, float end, float value)
    {
        float t = Clamp01(value);
        t = (MathF.Sin(t * MathF.PI * (0.2f + (2.5f * t * t * t))) * MathF.Pow(1f - t, 2.2f)) + t;
        t *= 1f + (1.2f * (1f - Clamp01(value)));
        return start + ((end - start) * t);
    }

    /// <summary>3u² - 2u³ of u = (x - min) / (max - min), x limited to min..max.</summary>
    public static float SmoothStep(float x, float min, float max)
    {
        x = Math.Clamp(x, min, max);
        float u = (x - min) / (max - min);
        return (3f * u * u) - (2f * u * u * u);
    }

    /// <summary>(1 - t) × start + t × end, not clamped.</summary>
    public static float Lerp(float start, float end, float value) => ((1f - value) * start) + (value * end);

    /// <summary>The projection of <paramref name="point"/> on the infinite line through the two points.</summary>
    public static Vector3 NearestPoint(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        Vector3 d = (lineEnd - lineStart).Normalized;
        float dd = Vector3.Dot(d, d);
        if (dd == 0f)
        {
            return lineStart;
        }

        return lineStart + (d * (Vector3.Dot(point - lineStart, d) / dd));
    }

    /// <summary>As <see cref="NearestPoint"/>, limited to the segment between the two points.</summary>
    public static Vector3 NearestPointStrict(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
    {
        Vector3 full = lineEnd - lineStart;
        Vector3 d = full.Normalized;
        float along = Vector3.Dot(point - lineStart, d);
        return lineStart + (d * Math.Clamp(along, 0f, full.Magnitude));
    }

    /// <summary>Distance from <paramref name="point"/> to the infinite line through the two points.</summary>
    public static float DistanceFromPointToVector(Vector3 lineStart, Vector3 lineEnd, Vector3 point)
        => (point - NearestPoint(lineStart, lineEnd, point)).Magnitude;

    /// <summary>|sin(6.28 × (x + 1)²) × (1 - x)|: a decaying bounce.</summary>
    public static float Bounce(float x) => MathF.Abs(MathF.Sin(6.28f * (x + 1f) * (x + 1f)) * (1f - x));

    /// <summary>True when |val - about| is below range.</summary>
    public static bool Approx(float val, float about, float range) => MathF.Abs(val - about) < range;

    /// <summary>True when the squared distance of val to about is below range².</summary>
    public static bool Approx(Vector3 val, Vector3 about, float range) => (val - about).SqrMagnitude < range * range;

    /// <summary>Angle interpolation in degrees on a 0 to 360 circle, the short way round.</summary>
    public static float Clerp(float start, float end, float value)
    {
        const float min = 0f;
        const float max = 360f;
        float half = MathF.Abs((max - min) / 2f);
        float diff = end - start;
        if (diff < -half)
        {
            return start + (((max - start) + end) * value);
        }

        if (diff > half)
        {
            return start - (((max - end) + start) * value);
        }

        return start + (diff * value);
    }

    /// <summary>Quadratic Bézier: (1 - t)² start + 2(1 - t)t control + t² end.</summary>
    public static Vector3 BezInterp(Vector3 start, Vector3 end, Vector3 control, float t)
    {
        float u = 1f - t;
        return (start * (u * u)) + (control * (2f * u * t)) + (end * (t * t));
    }

    /// <summary>Direction of the quadratic Bézier at t (its derivative, normalised).</summary>
    public static Vector3 BezDirection(Vector3 start, Vector3 end, Vector3 control, float t)
        => (((control - start) * (2f * (1f - t))) + ((end - control) * (2f * t))).Normalized;

    /// <summary>A point on a chain of quadratic Béziers through a point array, t from 0 to 1 over the whole chain.</summary>
    public static Vector3 BezierSpline(Vector3[] points, float t)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0)
        {
            return Vector3.Zero;
        }

        if (points.Length < 3)
        {
            return points.Length == 1 ? points[0] : Vector3.Lerp(points[0], points[1], t);
        }

        Segment(points, t, out Vector3 a, out Vector3 b, out Vector3 c, out float local);
        return BezInterp(a, c, b, local);
    }

    /// <summary>The direction of <see cref="BezierSpline"/> at t.</summary>
    public static Vector3 SmoothCurveDirection(Vector3[] points, float t)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2)
        {
            return Vector3.Zero;
        }

        if (points.Length == 2)
        {
            return (points[1] - points[0]).Normalized;
        }

        Segment(points, t, out Vector3 a, out Vector3 b, out Vector3 c, out float local);
        return BezDirection(a, c, b, local);
    }

    // The segment is chosen from t × the number of curves and limited to the array; each curve runs
    // between the midpoints of neighbouring points with the shared point as control.
    private static void Segment(Vector3[] points, float t, out Vector3 start, out Vector3 control, out Vector3 end, out float local)
    {
        int curves = points.Length - 2;
        float scaled = Clamp01(t) * curves;
        int i = Math.Min((int)scaled, curves - 1);
        local = scaled - i;
        start = i == 0 ? points[0] : (points[i] + points[i + 1]) * 0.5f;
        control = points[i + 1];
        end = i == curves - 1 ? points[i + 2] : (points[i + 1] + points[i + 2]) * 0.5f;
    }

    private static float Clamp01(float value) => value < 0f ? 0f : value > 1f ? 1f : value;
}
