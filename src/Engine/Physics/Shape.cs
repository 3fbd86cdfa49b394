using System;

namespace Engine;

/// <summary>A collider's solid in world space, worked out from its transform at the time of a query.</summary>
internal struct Shape
{
    public ShapeKind Kind;

    // Box: centre, unit axes and half-size along each axis.
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;

    // Round: the core segment and the radius around it.
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = rotation * Vector3.Right,
            AxisY = rotation * Vector3.Up,
            AxisZ = rotation * Vector3.Forward,
            HalfExtents = halfExtents,
            P0 = center,
            P1 = center,
        };
    }

    public static Shape Round(Vector3 p0, Vector3 p1, float radius)
    {
        return new Shape
        {
            Kind = ShapeKind.Round,
            Center = (p0 + p1) * 0.5f,
            AxisX = Vector3.Right,
            AxisY = Vector3.Up,
            AxisZ = Vector3.Forward,
            P0 = p0,
            P1 = p1,
            Radius = radius,
        };
    }

    public readonly Vector3 Axis(int index) => index switch
    {
        0 => AxisX,
        1 => AxisY,
        _ => AxisZ,
    };

    /// <summary>The world axis-aligned box around the solid.</summary>
    public readonly Bounds Bounds
    {
        get
        {
            var bounds = default(Bounds);
            if (Kind == ShapeKind.Box)
            {
                bounds.Center = Center;
                bounds.Extents = (Abs(AxisX) * HalfExtents.X) + (Abs(AxisY) * HalfExtents.Y) + (Abs(AxisZ) * HalfExtents.Z);
            }
            else
            {
                bounds = RoundBounds(P0, P1, Radius);
            }

            return bounds;
        }
    }

    /// <summary>The bounds of <see cref="Round"/>'s shape, without making it.</summary>
    public static Bounds RoundBounds(Vector3 p0, Vector3 p1, float radius)
    {
        var bounds = default(Bounds);
        var r = new Vector3(radius, radius, radius);
        bounds.SetMinMax(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
        return bounds;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
