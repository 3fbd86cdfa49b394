using System;

namespace Engine;

/// <summary>
/// A Catmull-Rom curve through a list of points, walked at an even speed: each segment is sampled
/// once when the path is built, and a distance along the curve maps back to a segment parameter.
/// Buffers are kept and reused when the path is built again.
/// </summary>
internal sealed class TweenPath
{
    private const int SamplesPerSegment = 16;

    private Vector3[] _points = new Vector3[4];
    private float[] _lengths = new float[(3 * SamplesPerSegment) + 1];
    private int _count;

    public int Count => _count;

    public float Length { get; private set; }

    public Vector3 LastPoint => _points[_count - 1];

    /// <summary>Builds the path from <paramref name="start"/> through <paramref name="points"/>; repeated points are dropped.</summary>
    public void Build(Vector3? start, ReadOnlySpan<Vector3> points)
    {
        int needed = points.Length + 1;
        if (_points.Length < needed)
        {
            _points = new Vector3[Math.Max(needed, _points.Length * 2)];
        }

        _count = 0;
        if (start is not null)
        {
            Add(start.Value);
        }

        foreach (Vector3 p in points)
        {
            Add(p);
        }

        int samples = (Math.Max(1, _count - 1) * SamplesPerSegment) + 1;
        if (_lengths.Length < samples)
        {
            _lengths = new float[Math.Max(samples, _lengths.Length * 2)];
        }

        float total = 0f;
        _lengths[0] = 0f;
        Vector3 previous = _points[0];
        for (int segment = 0; segment < _count - 1; segment++)
        {
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                Vector3 p = Evaluate(segment, k / (float)SamplesPerSegment);
                total += Vector3.Distance(previous, p);
                _lengths[(segment * SamplesPerSegment) + k] = total;
                previous = p;
            }
        }

        Length = total;
    }

    /// <summary>The point at <paramref name="fraction"/> of the way along (0 the start, 1 the end) and the direction there.</summary>
    public Vector3 PointAt(float fraction, out Vector3 direction)
    {
        direction = Vector3.Zero;
        if (_count == 1)
        {
            return _points[0];
        }

        int segments = _count - 1;
        if (fraction >= 1f)
        {
            direction = Derivative(segments - 1, 1f);
            return _points[_count - 1];
        }

        fraction = MathF.Max(0f, fraction);
        int segment;
        float u;
        if (Length < 1e-6f)
        {
            float s = fraction * segments;
            segment = Math.Min((int)s, segments - 1);
            u = s - segment;
        }
        else
        {
            // The last sample at or before the distance, then linear between it and the next.
            float distance = fraction * Length;
            int last = segments * SamplesPerSegment;
            int lo = 0;
            int hi = last;
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_lengths[mid] <= distance)
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }

            float span = _lengths[hi] - _lengths[lo];
            float within = span > 0f ? (distance - _lengths[lo]) / span : 0f;
            segment = lo / SamplesPerSegment;
            u = ((lo % SamplesPerSegment) + within) / SamplesPerSegment;
        }

        direction = Derivative(segment, u);
        return Evaluate(segment, u);
    }

    private void Add(Vector3 point)
    {
        if (_count > 0 && (point - _points[_count - 1]).SqrMagnitude < 1e-12f)
        {
            return;
        }

        _points[_count++] = point;
    }

    private void Controls(int segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = _points[segment];
        p2 = _points[segment + 1];

        // Past the ends, mirrored points keep the curve heading straight at its first and last points.
        p0 = segment > 0 ? _points[segment - 1] : (2f * p1) - p2;
        p3 = segment + 2 < _count ? _points[segment + 2] : (2f * p2) - p1;
    }

    private Vector3 Evaluate(int segment, float u)
    {
        Controls(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }

    private Vector3 Derivative(int segment, float u)
    {
        Controls(segment, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3);
        return 0.5f * ((p2 - p0)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * (2f * u))
            + (((3f * p1) - p0 - (3f * p2) + p3) * (3f * u * u)));
    }
}
