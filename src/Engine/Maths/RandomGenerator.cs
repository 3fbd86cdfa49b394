using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A seedable pseudo-random generator (xoshiro128** seeded through splitmix64). The sequence depends only on the seed,
/// on every platform and runtime. Not thread-safe: give each thread its own.
/// </summary>
public sealed class RandomGenerator
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    /// <summary>Creates a generator at the start of the sequence for <paramref name="seed"/>.</summary>
    public RandomGenerator(int seed)
    {
        InitState(seed);
    }

    /// <summary>The seed last given to the constructor or <see cref="InitState"/>.</summary>
    public int Seed { get; private set; }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            // 24 random bits over 2^24 - 1 steps: evenly spaced floats from exactly 0 to exactly 1.
            return (float)((NextUInt() >> 8) / 16777215.0);
        }
    }

    /// <summary>A point inside or on the unit sphere, uniformly by volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.SqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point inside or on the unit circle, uniformly by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.SqrMagnitude <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly by area.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            // Archimedes: a uniform height and a uniform longitude cover the sphere evenly.
            float z = Range(-1f, 1f);
            float angle = Value * 2f * MathF.PI;
            float radius = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(radius * MathF.Cos(angle), radius * MathF.Sin(angle), z);
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's method: uniform on the unit 3-sphere, hence uniform over rotations.
            float u1 = Value;
            float a = Value * 2f * MathF.PI;
            float b = Value * 2f * MathF.PI;
            float r1 = MathF.Sqrt(1f - u1);
            float r2 = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(r1 * MathF.Sin(a), r1 * MathF.Cos(a), r2 * MathF.Sin(b), r2 * MathF.Cos(b)));
        }
    }

    /// <summary>Restarts the sequence for <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        Seed = seed;
        ulong state = unchecked((ulong)(long)seed);
        ulong a = SplitMix64(ref state);
        ulong b = SplitMix64(ref state);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // The all-zero state is the one fixed point of xoshiro.
            _s0 = 1;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included; min above max is allowed.</summary>
    public float Range(float min, float max)
    {
        float t = Value;

        // This form returns min and max exactly at t = 0 and t = 1.
        float result = (min * (1f - t)) + (max * t);
        float low = MathF.Min(min, max);
        float high = MathF.Max(min, max);
        return Math.Clamp(result, low, high);
    }

    /// <summary>An int from <paramref name="min"/> (included) up to <paramref name="max"/> (excluded); <paramref name="min"/> when max is not above it.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        uint span = (uint)((long)max - min);

        // Lemire's multiply-and-reject: unbiased for every span without a division in the common case.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(min + (long)(product >> 32));
    }

    private static ulong SplitMix64(ref ulong state)
    {
        unchecked
        {
            state += 0x9E3779B97F4A7C15UL;
            ulong z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }
}
