using System;
using System.Numerics;

namespace Engine;

/// <summary>Single-precision maths helpers. Angles are in degrees unless a name says otherwise.</summary>
public static class Mathf
{
    /// <summary>The ratio of a circle's circumference to its diameter.</summary>
    public const float PI = MathF.PI;

    /// <summary>Positive infinity.</summary>
    public const float Infinity = float.PositiveInfinity;

    /// <summary>Negative infinity.</summary>
    public const float NegativeInfinity = float.NegativeInfinity;

    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The smallest positive float (a denormal).</summary>
    public const float Epsilon = float.Epsilon;

    /// <summary>Sine of an angle in radians.</summary>
    public static float Sin(float radians) => MathF.Sin(radians);

    /// <summary>Cosine of an angle in radians.</summary>
    public static float Cos(float radians) => MathF.Cos(radians);

    /// <summary>Tangent of an angle in radians.</summary>
    public static float Tan(float radians) => MathF.Tan(radians);

    /// <summary>Arc-sine in radians.</summary>
    public static float Asin(float value) => MathF.Asin(value);

    /// <summary>Arc-cosine in radians.</summary>
    public static float Acos(float value) => MathF.Acos(value);

    /// <summary>Arc-tangent in radians.</summary>
    public static float Atan(float value) => MathF.Atan(value);

    /// <summary>Angle in radians of the point (x, y), in [-PI, PI].</summary>
    public static float Atan2(float y, float x) => MathF.Atan2(y, x);

    /// <summary>Square root.</summary>
    public static float Sqrt(float value) => MathF.Sqrt(value);

    /// <summary>Absolute value.</summary>
    public static float Abs(float value) => MathF.Abs(value);

    /// <summary>Absolute value.</summary>
    public static int Abs(int value) => Math.Abs(value);

    /// <summary>The smaller of two values.</summary>
    public static float Min(float a, float b) => a < b ? a : b;

    /// <summary>The smaller of two values.</summary>
    public static int Min(int a, int b) => a < b ? a : b;

    /// <summary>The smallest of the values; 0 when there are none.</summary>
    public static float Min(params ReadOnlySpan<float> values)
    {
        if (values.IsEmpty)
        {
            return 0f;
        }

        float result = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] < result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary>The smallest of the values; 0 when there are none.</summary>
    public static int Min(params ReadOnlySpan<int> values)
    {
        if (values.IsEmpty)
        {
            return 0;
        }

        int result = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] < result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary>The larger of two values.</summary>
    public static float Max(float a, float b) => a > b ? a : b;

    /// <summary>The larger of two values.</summary>
    public static int Max(int a, int b) => a > b ? a : b;

    /// <summary>The largest of the values; 0 when there are none.</summary>
    public static float Max(params ReadOnlySpan<float> values)
    {
        if (values.IsEmpty)
        {
            return 0f;
        }

        float result = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] > result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary>The largest of the values; 0 when there are none.</summary>
    public static int Max(params ReadOnlySpan<int> values)
    {
        if (values.IsEmpty)
        {
            return 0;
        }

        int result = values[0];
        for (int i = 1; i < values.Length; i++)
        {
            if (values[i] > result)
            {
                result = values[i];
            }
        }

        return result;
    }

    /// <summary><paramref name="value"/> raised to <paramref name="power"/>.</summary>
    public static float Pow(float value, float power) => MathF.Pow(value, power);

    /// <summary>e raised to <paramref name="power"/>.</summary>
    public static float Exp(float power) => MathF.Exp(power);

    /// <summary>Natural logarithm.</summary>
    public static float Log(float value) => MathF.Log(value);

    /// <summary>Logarithm in the given base.</summary>
    public static float Log(float value, float newBase) => MathF.Log(value, newBase);

    /// <summary>Base-10 logarithm.</summary>
    public static float Log10(float value) => MathF.Log10(value);

    /// <summary>Smallest integral value not below <paramref name="value"/>.</summary>
    public static float Ceil(float value) => MathF.Ceiling(value);

    /// <summary>Largest integral value not above <paramref name="value"/>.</summary>
    public static float Floor(float value) => MathF.Floor(value);

    /// <summary>Nearest integral value; halves go to the even neighbour (2.5 gives 2).</summary>
    public static float Round(float value) => MathF.Round(value);

    /// <summary><see cref="Ceil"/> as an int.</summary>
    public static int CeilToInt(float value) => (int)MathF.Ceiling(value);

    /// <summary><see cref="Floor"/> as an int.</summary>
    public static int FloorToInt(float value) => (int)MathF.Floor(value);

    /// <summary><see cref="Round"/> as an int; halves go to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value);

    /// <summary>1 when <paramref name="value"/> is zero or positive, otherwise -1.</summary>
    public static float Sign(float value) => value >= 0f ? 1f : -1f;

    /// <summary>Limits <paramref name="value"/> to [min, max].</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Limits <paramref name="value"/> to [min, max].</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    /// <summary>Limits <paramref name="value"/> to [0, 1].</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Interpolates from a to b; t is clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Interpolates from a to b; t outside [0, 1] extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Where <paramref name="value"/> lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        // Equal ends have no span to measure against.
        return a != b ? Clamp01((value - a) / (b - a)) : 0f;
    }

    /// <summary>Interpolates between two angles along the shorter way round; t is clamped to [0, 1].</summary>
    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        if (MathF.Abs(target - current) <= maxDelta)
        {
            return target;
        }

        return current + (Sign(target - current) * maxDelta);
    }

    /// <summary>Like <see cref="MoveTowards"/> but along the shorter way round the circle.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    /// <summary>The shortest signed difference from <paramref name="current"/> to <paramref name="target"/>, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = Repeat(target - current, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }

        return delta;
    }

    /// <summary>Wraps <paramref name="t"/> into [0, length].</summary>
    public static float Repeat(float t, float length) => Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    /// <summary>Bounces <paramref name="t"/> between 0 and <paramref name="length"/>.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Interpolates from <paramref name="from"/> to <paramref name="to"/> with ease-in and ease-out; t is clamped.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = t * t * (3f - (2f * t));
        return (to * t) + (from * (1f - t));
    }

    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring that takes about
    /// <paramref name="smoothTime"/> seconds, never faster than <paramref name="maxSpeed"/>, and never past the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;

        // Padé-style approximation of exp(-x), stable for any step size.
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        float output = target + ((change + temp) * decay);

        if ((originalTarget - current > 0f) == (output > originalTarget))
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary><see cref="SmoothDamp"/> for angles, along the shorter way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
    }

    /// <summary>True when a and b differ by less than a millionth of the larger magnitude (or a few denormals near zero).</summary>
    public static bool Approximately(float a, float b)
    {
        return MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);
    }

    /// <summary>True when <paramref name="value"/> is a positive power of two.</summary>
    public static bool IsPowerOfTwo(int value) => value > 0 && (value & (value - 1)) == 0;

    /// <summary>The smallest power of two at least <paramref name="value"/>; 0 for values below 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The result would not fit in an int.</exception>
    public static int NextPowerOfTwo(int value)
    {
        if (value <= 0)
        {
            return 0;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1 << 30);
        return (int)BitOperations.RoundUpToPowerOf2((uint)value);
    }

    /// <summary>
    /// True when the two hold the same bits: a kept value still stands for this one (-0 differs from 0,
    /// and a NaN matches only itself), which <c>==</c> cannot tell.
    /// </summary>
    public static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>True when every component holds the same bits; see <see cref="SameBits(float, float)"/>.</summary>
    public static bool SameBits(Vector3 a, Vector3 b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z);

    /// <summary>True when every component holds the same bits; see <see cref="SameBits(float, float)"/>.</summary>
    public static bool SameBits(Quaternion a, Quaternion b)
        => SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    /// <summary>True when centre and extents hold the same bits; see <see cref="SameBits(float, float)"/>.</summary>
    public static bool SameBits(in Bounds a, in Bounds b) => SameBits(a.Center, b.Center) && SameBits(a.Extents, b.Extents);

    /// <summary>Wraps degrees into [0, 360).</summary>
    internal static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }

        // A tiny negative plus 360 rounds to 360 itself.
        return wrapped >= 360f ? 0f : wrapped;
    }
}
