using System;

namespace Engine;

internal static partial class Geometry
{
    // The gap is met when it is this close to the skin; float positions far from the origin are coarser.
    private const float SweepTolerance = 1e-5f;
    private const float SweepToleranceScale = 2e-7f;
    private const int SweepSteps = 32;

    // How deep past the skin a move may graze a surface without being stopped by it (twice this stays within the
    // contact tolerance).
    private const float GrazeDepth = 4e-5f;

    /// <summary>
    /// How far a round shape (segment ab, radius) can be moved by <paramref name="motion"/> before it comes within
    /// <paramref name="skin"/> of <paramref name="other"/>, as a fraction of the motion no greater than
    /// <paramref name="limit"/>. Gives the contact there as <see cref="Contact"/> does, and how far outside the skin
    /// the shape starts (negative inside it).
    /// </summary>
    /// <remarks>
    /// Both solids are convex, so the gap between them is a convex function of the fraction moved. Newton steps on a
    /// convex, falling function never pass its first zero, so the search walks up to the contact from the near side
    /// in a few steps whatever the motion's length (one for a flat face met head on); once the gap stops
    /// falling it never falls again, and there is no contact. A surface the move only grazes does not stop it.
    /// </remarks>
    public static bool Sweep(
        Vector3 a, Vector3 b, float radius, in Shape other, Vector3 motion, float skin, float limit, ref KeptContact kept,
        out float fraction, out Vector3 normal, out Vector3 point, out bool onEdge, out float startGap)
    {
        startGap = 0f;
        float tolerance = SweepTolerance + (SweepToleranceScale * MathF.Max(MaxAbs(a), MaxAbs(a + motion)));
        float t = 0f;
        for (int i = 0; i < SweepSteps; i++)
        {
            Vector3 offset = motion * t;
            Vector3 from = a + offset;
            Vector3 to = b + offset;
            float gap;
            if (i == 0 && kept.Known && Mathf.SameBits(kept.A, from) && Mathf.SameBits(kept.B, to))
            {
                
                normal = kept.Normal;
                gap = kept.Gap;
                point = kept.Point;
                onEdge = kept.OnEdge;
            }
            else
            {
                Contact(from, to, radius, other, out normal, out gap, out point, out onEdge);
            }

            float rate = Vector3.Dot(motion, normal);
            float left = gap - skin;
            fraction = t;
            if (i == 0)
            {
                startGap = left;
            }

            if (left <= tolerance)
            {
                kept = new KeptContact { Known = true, A = from, B = to, Normal = normal, Gap = gap, Point = point, OnEdge = onEdge };

                // A tie with a contact already found cannot win.
                return t < limit && Blocks(a, b, radius, other, motion, t, rate);
            }

            if (rate >= 0f)
            {
                return false;
            }

            t += left / -rate;
            if (t > limit)
            {
                return false;
            }
        }

        // A grazing approach closes in slowly: unless it turns away, stop short, on the near side of the surface.
        fraction = t;
        Vector3 last = motion * t;
        Contact(a + last, b + last, radius, other, out normal, out _, out point, out onEdge);
        return Blocks(a, b, radius, other, motion, t, Vector3.Dot(motion, normal));
    }

    // Touching at t: going on leads into the surface when the gap falls by more than the graze depth over the
    // rest of the motion. The gap is convex: it never falls faster than it does at t, and once it has stopped falling
    // it never falls again. So when it has stopped by the point where it could have fallen by the graze depth, the
    // move only grazes the surface (as over the seam of two boxes) and goes on, at most twice that depth inside.
    private static bool Blocks(Vector3 a, Vector3 b, float radius, in Shape other, Vector3 motion, float t, float rate)
    {
        if (rate * (1f - t) >= -GrazeDepth)
        {
            return false;
        }

        float probe = t + (GrazeDepth / -rate);
        Vector3 offset = motion * probe;
        Contact(a + offset, b + offset, radius, other, out Vector3 normal, out _, out _, out _);
        return Vector3.Dot(motion, normal) * (1f - probe) < -GrazeDepth;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// Where a sweep against one shape, for one radius, stopped at the surface and the contact there: a later sweep
    /// that sets off from the very same segment meets the same contact at its start.
    /// </summary>
    internal struct KeptContact
    {
        public bool Known;
        public Vector3 A;
        public Vector3 B;
        public Vector3 Normal;
        public float Gap;
        public Vector3 Point;
        public bool OnEdge;
    }
}
