using System;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Closest points, overlaps and ray hits of boxes and round shapes. Pure functions, no allocation.</summary>
internal static partial class Geometry
{
    private const float Epsilon = 1e-12f;
    private const float InverseGoldenRatio = 0.618034f;
    private const int GoldenSteps = 40;

    // A segment counts as running along a box axis when it leaves it by no more than this part of its length.
    private const float AxisTolerance = 1e-6f;

    /// <summary>The point of segment ab nearest to p.</summary>
    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.SqrMagnitude;
        if (lengthSquared < Epsilon)
        {
            return a;
        }

        float t = Mathf.Clamp01(Vector3.Dot(p - a, ab) / lengthSquared);
        return a + (ab * t);
    }

    /// <summary>The nearest points of segments p1q1 and p2q2; parallel segments settle on the start of the first.</summary>
    public static void ClosestPointsOfSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                s = denominator > Epsilon * a * e ? Mathf.Clamp01(((b * f) - (c * e)) / denominator) : 0f;
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>A world point in the box's own frame (origin at its centre).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToBoxFrame(in Shape box, Vector3 point)
    {
        Vector3 d = point - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    /// <summary>A point of the box's frame back in world space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 FromBoxFrame(in Shape box, Vector3 local)
        => box.Center + (box.AxisX * local.X) + (box.AxisY * local.Y) + (box.AxisZ * local.Z);

    /// <summary>The point of the box nearest to p; p itself inside.</summary>
    public static Vector3 ClosestPointOnBox(in Shape box, Vector3 point)
        => FromBoxFrame(box, ClampToBox(ToBoxFrame(box, point), box.HalfExtents));

    /// <summary>
    /// Squared distance between segment ab and the box, and where on the segment (0 to 1) it is reached.
    /// The squared distance along a segment is convex, so a golden-section search finds its least value;
    /// on a flat stretch (a side parallel to the segment) it settles on the end nearest a.
    /// </summary>
    public static float SegmentBoxSqrDistance(in Shape box, Vector3 a, Vector3 b, out float at)
    {
        Vector3 la = ToBoxFrame(box, a);
        Vector3 lb = ToBoxFrame(box, b);
        Vector3 h = box.HalfExtents;
        float atStart = SqrDistanceInBoxFrame(la, h);
        Vector3 d = lb - la;
        if (d.SqrMagnitude < Epsilon)
        {
            at = 0f;
            return atStart;
        }

        if (AlongOneAxis(la, d, h, out at))
        {
            return SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, at), h);
        }

        float lo = 0f;
        float hi = 1f;
        float x1 = hi - (InverseGoldenRatio * (hi - lo));
        float x2 = lo + (InverseGoldenRatio * (hi - lo));
        float f1 = SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, x1), h);
        float f2 = SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, x2), h);
        for (int i = 0; i < GoldenSteps; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (InverseGoldenRatio * (hi - lo));
                f1 = SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (InverseGoldenRatio * (hi - lo));
                f2 = SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, x2), h);
            }
        }

        at = (lo + hi) * 0.5f;
        float best = SqrDistanceInBoxFrame(Vector3.LerpUnclamped(la, lb, at), h);
        if (atStart <= best)
        {
            at = 0f;
            best = atStart;
        }

        float atEnd = SqrDistanceInBoxFrame(lb, h);
        if (atEnd < best)
        {
            at = 1f;
            best = atEnd;
        }

        return best;
    }

    /// <summary>
    /// How a round shape (segment ab, radius) touches another shape: the unit normal pointing from the
    /// other shape towards it, the gap between the surfaces (negative when they overlap) and the point of
    /// the other shape's surface nearest to it; <paramref name="onEdge"/> when that point is on an edge or
    /// corner of a box rather than inside one of its faces.
    /// </summary>
    public static void Contact(Vector3 a, Vector3 b, float radius, in Shape other, out Vector3 normal, out float gap, out Vector3 point, out bool onEdge)
    {
        onEdge = false;
        if (other.Kind == ShapeKind.Round)
        {
            ClosestPointsOfSegments(a, b, other.P0, other.P1, out Vector3 c1, out Vector3 c2);
            Vector3 d = c1 - c2;
            float distance = d.Magnitude;
            normal = distance > 1e-6f ? d / distance : FallbackNormal((a + b) * 0.5f, other.Center);
            gap = distance - radius - other.Radius;
            point = c2 + (normal * other.Radius);
            return;
        }

        float sqr = SegmentBoxSqrDistance(other, a, b, out float at);
        Vector3 p = Vector3.LerpUnclamped(a, b, at);
        if (sqr > 1e-12f)
        {
            Vector3 local = ToBoxFrame(other, p);
            Vector3 h = other.HalfExtents;
            int outside = (MathF.Abs(local.X) > h.X ? 1 : 0) + (MathF.Abs(local.Y) > h.Y ? 1 : 0) + (MathF.Abs(local.Z) > h.Z ? 1 : 0);
            onEdge = outside >= 2;
            Vector3 clamped = ClampToBox(local, h);
            Vector3 away = local - clamped;
            float distance = MathF.Sqrt(sqr);
            point = FromBoxFrame(other, clamped);

            // Taken in the box's frame, a face's normal is exactly its axis (no round trip through world space).
            normal = away.SqrMagnitude > Epsilon * Epsilon
                ? ((other.AxisX * away.X) + (other.AxisY * away.Y) + (other.AxisZ * away.Z)).Normalized
                : (p - point) / distance;
            gap = distance - radius;
            return;
        }

        // The core is inside the box: leave through the nearest face.
        Vector3 inside = ToBoxFrame(other, p);
        int axis = 0;
        float depth = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float d = other.HalfExtents[i] - MathF.Abs(inside[i]);
            if (d < depth)
            {
                depth = d;
                axis = i;
            }
        }

        normal = inside[axis] >= 0f ? other.Axis(axis) : -other.Axis(axis);
        gap = -depth - radius;
        point = p + (normal * depth);
    }

    /// <summary>True when the two solids overlap or touch.</summary>
    public static bool Overlaps(in Shape a, in Shape b)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            ClosestPointsOfSegments(a.P0, a.P1, b.P0, b.P1, out Vector3 c1, out Vector3 c2);
            float reach = a.Radius + b.Radius;
            return (c1 - c2).SqrMagnitude <= reach * reach;
        }

        if (a.Kind == ShapeKind.Round)
        {
            return SegmentBoxSqrDistance(b, a.P0, a.P1, out _) <= a.Radius * a.Radius;
        }

        if (b.Kind == ShapeKind.Round)
        {
            return SegmentBoxSqrDistance(a, b.P0, b.P1, out _) <= b.Radius * b.Radius;
        }

        return BoxesOverlap(a, b);
    }

    /// <summary>Separating-axis test of two oriented boxes (the 3 + 3 face axes and the 9 edge cross products).</summary>
    public static bool BoxesOverlap(in Shape a, in Shape b)
    {
        Span<float> rot = stackalloc float[9];
        Span<float> absRot = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                float r = Vector3.Dot(a.Axis(i), b.Axis(j));
                rot[(i * 3) + j] = r;

                // The small addition keeps near-parallel edges from producing a null cross axis.
                absRot[(i * 3) + j] = MathF.Abs(r) + 1e-6f;
            }
        }

        Vector3 t = ToBoxFrame(a, b.Center);
        Vector3 ea = a.HalfExtents;
        Vector3 eb = b.HalfExtents;
        for (int i = 0; i < 3; i++)
        {
            float rb = (eb.X * absRot[i * 3]) + (eb.Y * absRot[(i * 3) + 1]) + (eb.Z * absRot[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = (ea.X * absRot[j]) + (ea.Y * absRot[3 + j]) + (ea.Z * absRot[6 + j]);
            float d = (t.X * rot[j]) + (t.Y * rot[3 + j]) + (t.Z * rot[6 + j]);
            if (MathF.Abs(d) > ra + eb[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ea[i1] * absRot[(i2 * 3) + j]) + (ea[i2] * absRot[(i1 * 3) + j]);
                float rb = (eb[j1] * absRot[(i * 3) + j2]) + (eb[j2] * absRot[(i * 3) + j1]);
                float d = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(d) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Where a ray from outside first meets the solid; <paramref name="direction"/> is a unit vector.
    /// A ray that starts inside does not hit.
    /// </summary>
    public static bool Raycast(in Shape shape, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        return shape.Kind == ShapeKind.Box
            ? RaycastBox(shape, origin, direction, out distance, out normal)
            : RaycastRound(shape.P0, shape.P1, shape.Radius, origin, direction, out distance, out normal);
    }

    private static bool RaycastBox(in Shape box, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        Vector3 o = ToBoxFrame(box, origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        Vector3 h = box.HalfExtents;
        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        distance = 0f;
        normal = Vector3.Zero;

        // PERF: the three axes spelt out, in order, rather than indexed in a loop.
        if (!BoxSlab(o.X, d.X, h.X, 0, ref near, ref far, ref nearAxis, ref nearSign)
            || !BoxSlab(o.Y, d.Y, h.Y, 1, ref near, ref far, ref nearAxis, ref nearSign)
            || !BoxSlab(o.Z, d.Z, h.Z, 2, ref near, ref far, ref nearAxis, ref nearSign))
        {
            return false;
        }

        if (nearAxis < 0 || near < 0f)
        {
            return false;
        }

        distance = near;
        normal = box.Axis(nearAxis) * nearSign;
        return true;
    }

    // Narrows the ray's stretch inside the box by the pair of faces across one of its axes; false when nothing is left.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool BoxSlab(float o, float d, float h, int axis, ref float near, ref float far, ref int nearAxis, ref float nearSign)
    {
        if (MathF.Abs(d) < Epsilon)
        {
            return !(MathF.Abs(o) > h);
        }

        float inverse = 1f / d;
        float t1 = (-h - o) * inverse;
        float t2 = (h - o) * inverse;
        if (t1 > t2)
        {
            (t1, t2) = (t2, t1);
        }

        if (t1 > near)
        {
            near = t1;
            nearAxis = axis;

            // Going up an axis the ray comes in through the face on its low side.
            nearSign = d > 0f ? -1f : 1f;
        }

        far = MathF.Min(far, t2);
        return !(near > far);
    }

    private static bool RaycastRound(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if ((ClosestPointOnSegment(p0, p1, origin) - origin).SqrMagnitude < radius * radius)
        {
            return false;
        }

        // The first entry into a union of solids is the earliest entry into any of them.
        bool hit = false;
        float best = float.PositiveInfinity;
        if (RaycastSphere(p0, radius, origin, direction, out float t, out Vector3 n) && t < best)
        {
            best = t;
            normal = n;
            hit = true;
        }

        if ((p1 - p0).SqrMagnitude < Epsilon)
        {
            distance = best;
            return hit;
        }

        if (RaycastSphere(p1, radius, origin, direction, out t, out n) && t < best)
        {
            best = t;
            normal = n;
            hit = true;
        }

        Vector3 axis = p1 - p0;
        float length = axis.Magnitude;
        axis /= length;
        Vector3 m = origin - p0;
        Vector3 mPerp = m - (axis * Vector3.Dot(m, axis));
        Vector3 dPerp = direction - (axis * Vector3.Dot(direction, axis));
        float qa = Vector3.Dot(dPerp, dPerp);
        if (qa > Epsilon)
        {
            float qb = Vector3.Dot(mPerp, dPerp);
            float qc = Vector3.Dot(mPerp, mPerp) - (radius * radius);
            float discriminant = (qb * qb) - (qa * qc);
            if (discriminant >= 0f)
            {
                t = (-qb - MathF.Sqrt(discriminant)) / qa;
                float along = Vector3.Dot(m + (direction * t), axis);
                if (t >= 0f && t < best && along >= 0f && along <= length)
                {
                    best = t;
                    normal = (mPerp + (dPerp * t)).Normalized;
                    hit = true;
                }
            }
        }

        distance = best;
        return hit;
    }

    private static bool RaycastSphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = Vector3.Dot(m, m) - (radius * radius);
        if (c > 0f && b > 0f)
        {
            return false;
        }

        float discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f)
        {
            return false;
        }

        distance = t;
        normal = radius > 0f ? (origin + (direction * t) - center) / radius : -direction;
        return true;
    }

    // PERF: an upright capsule against a box turned only about Y (floors, walls) runs along one of the box's axes.
    // Across that axis the distance stays the same, so the nearest point is where the segment first comes
    // closest along it, or its start when it is already level with the box there.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AlongOneAxis(Vector3 la, Vector3 d, Vector3 h, out float at)
    {
        at = 0f;
        float x = MathF.Abs(d.X);
        float y = MathF.Abs(d.Y);
        float z = MathF.Abs(d.Z);

        // PERF: the axes spelt out rather than indexed; the other two must stay within the tolerance.
        int axis = x >= y ? (x >= z ? 0 : 2) : (y >= z ? 1 : 2);
        float along;
        float start;
        float edge;
        if (axis == 0)
        {
            float across = x * AxisTolerance;
            if (y > across || z > across)
            {
                return false;
            }

            along = d.X;
            start = la.X;
            edge = h.X;
        }
        else if (axis == 1)
        {
            float across = y * AxisTolerance;
            if (x > across || z > across)
            {
                return false;
            }

            along = d.Y;
            start = la.Y;
            edge = h.Y;
        }
        else
        {
            float across = z * AxisTolerance;
            if (x > across || y > across)
            {
                return false;
            }

            along = d.Z;
            start = la.Z;
            edge = h.Z;
        }

        if (start > edge)
        {
            at = along < 0f ? MathF.Min(1f, (edge - start) / along) : 0f;
        }
        else if (start < -edge)
        {
            at = along > 0f ? MathF.Min(1f, (-edge - start) / along) : 0f;
        }

        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 ClampToBox(Vector3 local, Vector3 h)
        => new(Mathf.Clamp(local.X, -h.X, h.X), Mathf.Clamp(local.Y, -h.Y, h.Y), Mathf.Clamp(local.Z, -h.Z, h.Z));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SqrDistanceInBoxFrame(Vector3 local, Vector3 h)
    {
        float dx = MathF.Max(MathF.Abs(local.X) - h.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - h.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - h.Z, 0f);
        return (dx * dx) + (dy * dy) + (dz * dz);
    }

    // Cores that cross: push apart sideways, or up when one sits straight on the other.
    private static Vector3 FallbackNormal(Vector3 from, Vector3 awayFrom)
    {
        var flat = new Vector3(from.X - awayFrom.X, 0f, from.Z - awayFrom.Z);
        return flat.SqrMagnitude > 1e-12f ? flat.Normalized : Vector3.Up;
    }
}
