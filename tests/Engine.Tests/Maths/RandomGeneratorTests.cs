/*
 * Checks RandomGenerator in two ways: exactly, by pinning or replaying sequences for a seed, and
 * statistically, by drawing many samples and checking bounds, coverage and averages. Seeds are
 * fixed throughout, so the statistical tests give the same outcome on each run. Changing how the
 * state is seeded or advanced affects the pinned values first, but it also changes the samples
 * that the other tests judge.
 */
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Maths;

public sealed class RandomGeneratorTests
{
    /// <summary>
    /// The first four raw draws are pinned for zero, a positive and a negative seed, so changed
    /// seeding or mixing shows up here.
    /// </summary>
    [Theory]
    [InlineData(0, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325 })]
    [InlineData(42, new uint[] { 1776835114, 4165204688, 17111135, 2317295270 })]
    [InlineData(-1, new uint[] { 477689756, 2493998634, 555695776, 607808419 })]
    public void Sequence_is_pinned_for_a_seed(int seed, uint[] expected)
    {
        // Saved games and replays rely on these never changing.
        var random = new RandomGenerator(seed);

        foreach (uint value in expected)
        {
            Assert.Equal(value, random.NextUInt());
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_sequence_and_InitState_restarts_it()
    {
        var a = new RandomGenerator(1234);
        var b = new RandomGenerator(1234);
        var first = new List<float>();
        for (int i = 0; i < 1000; i++)
        {
            // Each read of Value takes a draw, so it is read once and kept for both the comparison
            // and the replay.
            float value = a.Value;
            first.Add(value);
            Assert.Equal(value, b.Value);
        }

        // InitState must discard the thousand draws already made and start again from the first.
        a.InitState(1234);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(first[i], a.Value);
        }

        Assert.Equal(1234, a.Seed);
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        var a = new RandomGenerator(1);
        var b = new RandomGenerator(2);
        int same = 0;
        for (int i = 0; i < 100; i++)
        {
            if (a.NextUInt() == b.NextUInt())
            {
                same++;
            }
        }

        // A few chance matches are tolerated, though even one among 100 pairs of 32-bit values is
        // very unlikely.
        Assert.True(same < 3);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-3, 2)]
    [InlineData(7, 8)]
    [InlineData(-100, 100)]
    public void Int_range_covers_min_to_max_minus_one_and_never_max(int min, int max)
    {
        var random = new RandomGenerator(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // The values already lie within bounds, so a count of max - min proves that each one
        // occurred. The widest range has 200 values, about 100 draws apiece, which makes a gap by
        // chance negligible.
        Assert.Equal(max - min, seen.Count);
    }

    /// <summary>
    /// An empty or reversed range gives min instead of throwing. In the last row max - min
    /// overflows an int and wraps to a positive number, so testing the sign of that difference
    /// would not detect the reversal.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(5, int.MinValue)]
    public void Int_range_without_room_returns_min(int min, int max)
    {
        Assert.Equal(min, new RandomGenerator(3).Range(min, max));
    }

    [Fact]
    public void Int_range_over_the_whole_int_span_stays_inside()
    {
        var random = new RandomGenerator(5);
        bool sawNegative = false;
        bool sawPositive = false;
        for (int i = 0; i < 1000; i++)
        {
            // The span is 4294967295, which does not fit an int and would wrap to -1, so the width
            // has to be handled as unsigned or wider.
            int value = random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, value);
            sawNegative |= value < 0;
            sawPositive |= value > 0;
        }

        Assert.True(sawNegative && sawPositive);
    }

    /// <summary>
    /// The ends may come in either order. Near 1000 neighbouring floats are about 0.00006 apart, so
    /// the last row tests rounding at the edges of a narrow range.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(3f, 2f)]
    [InlineData(-1f, 1f)]
    [InlineData(1000f, 1000.5f)]
    public void Float_range_stays_inside_and_reaches_both_ends(float a, float b)
    {
        var random = new RandomGenerator(7);
        float low = System.MathF.Min(a, b);
        float high = System.MathF.Max(a, b);
        float smallest = float.MaxValue;
        float largest = float.MinValue;
        for (int i = 0; i < 100000; i++)
        {
            float value = random.Range(a, b);
            Assert.InRange(value, low, high);
            smallest = System.MathF.Min(smallest, value);
            largest = System.MathF.Max(largest, value);
        }

        // Each end must be approached to within a thousandth of the width. With 100000 draws,
        // about 100 are expected in each such strip.
        float nearby = (high - low) * 1e-3f;
        Assert.True(smallest - low < nearby, $"Lowest draw {smallest} is far from {low}.");
        Assert.True(high - largest < nearby, $"Highest draw {largest} is far from {high}.");
    }

    [Fact]
    public void Float_range_of_equal_ends_is_that_value()
    {
        Assert.Equal(5f, new RandomGenerator(1).Range(5f, 5f));
    }

    [Fact]
    public void Value_stays_within_zero_and_one()
    {
        var random = new RandomGenerator(11);
        for (int i = 0; i < 100000; i++)
        {
            // Both ends are accepted, so a draw of exactly 1 passes.
            Assert.InRange(random.Value, 0f, 1f);
        }
    }

    [Fact]
    public void Sphere_and_circle_samples_keep_to_their_shapes_and_spread_evenly()
    {
        var random = new RandomGenerator(13);
        Vector3 onSum = Vector3.Zero;
        Vector3 insideSum = Vector3.Zero;
        const int Count = 20000;
        for (int i = 0; i < Count; i++)
        {
            // The four shapes draw in turn from one generator, so adding or reordering these reads
            // changes the samples that follow.
            Vector3 on = random.OnUnitSphere;
            Vector3 inside = random.InsideUnitSphere;
            Vector2 disc = random.InsideUnitCircle;
            Quaternion rotation = random.Rotation;

            MathsAssert.Near(1f, on.Magnitude, 1e-5f);
            // The bound has no tolerance: samples must not leave the sphere or the circle even by
            // rounding.
            Assert.True(inside.SqrMagnitude <= 1f);
            Assert.True(disc.SqrMagnitude <= 1f);
            MathsAssert.Near(1f, System.MathF.Sqrt(Quaternion.Dot(rotation, rotation)), 1e-5f);
            onSum += on;
            insideSum += inside;
        }

        // An even spread averages out to the centre. For 20000 samples the typical error per axis
        // is about 0.004, so 0.03 leaves ample room while still exposing a lopsided distribution.
        MathsAssert.Near(Vector3.Zero, onSum / Count, 0.03f);
        MathsAssert.Near(Vector3.Zero, insideSum / Count, 0.03f);
    }

    [Fact]
    public void Random_rotations_turn_forward_to_every_hemisphere()
    {
        var random = new RandomGenerator(17);
        int ahead = 0;
        const int Count = 10000;
        for (int i = 0; i < Count; i++)
        {
            if ((random.Rotation * Vector3.Forward).Z > 0f)
            {
                ahead++;
            }
        }

        // Half of the 10000 turns should face ahead. Chance varies that by about 50, so the limits
        // of 4500 and 5500 catch only real bias.
        Assert.InRange(ahead, Count * 45 / 100, Count * 55 / 100);
    }
}
