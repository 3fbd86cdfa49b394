using System;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // A move goes in steps of at most half the radius so that the core segment never passes through a
    // surface; after each step the capsule is pushed out of what it overlaps and the rest of the move
    // loses the part that goes into those surfaces (that is the slide).
    private const int MaxMoveSteps = 1024;
    private const int MaxPushPasses = 4;
    private const float ContactTolerance = 1e-4f;
    private const float LevelTolerance = 1e-3f;

    private Shape[] _blockers = new Shape[16];
    private int _blockerCount;

    internal CollisionFlags MoveController(CharacterController controller, Vector3 motion)
    {
        Transform transform = controller.Transform;
        Vector3 start = transform.Position;
        controller.GetCapsule(out Vector3 bottom, out Vector3 top, out float radius);
        Vector3 toBottom = bottom - start;
        Vector3 toTop = top - start;
        float skin = MathF.Max(0f, controller.SkinWidth);
        float stepOffset = MathF.Max(0f, controller.StepOffset);
        float groundCos = MathF.Cos(Mathf.Clamp(controller.SlopeLimit, 0f, 90f) * Mathf.Deg2Rad);

        // Nothing beyond the move's length (plus the capsule) can be met: sliding never lengthens it.
        Bounds area = Shape.Round(bottom, top, radius).Bounds;
        area.Expand(2f * (motion.Magnitude + radius + skin));
        GatherBlockers(controller, area);

        Vector3 position = start;
        Vector3 rest = motion;
        float maxStep = MathF.Max(radius * 0.5f, 0.01f);
        var flags = CollisionFlags.None;
        for (int step = 0; step < MaxMoveSteps; step++)
        {
            Vector3 delta = Vector3.ClampMagnitude(rest, maxStep);
            position += delta;
            rest -= delta;
            flags |= PushOut(ref position, ref rest, toBottom, toTop, radius, skin, stepOffset, groundCos);
            if (rest.SqrMagnitude <= 1e-12f)
            {
                break;
            }
        }

        transform.Position = position;
        return flags;
    }

    private CollisionFlags PushOut(
        ref Vector3 position, ref Vector3 rest, Vector3 toBottom, Vector3 toTop, float radius, float skin, float stepOffset, float groundCos)
    {
        var flags = CollisionFlags.None;
        for (int pass = 0; pass < MaxPushPasses; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < _blockerCount; i++)
            {
                Vector3 bottom = position + toBottom;
                Vector3 top = position + toTop;
                Geometry.Contact(bottom, top, radius, _blockers[i], out Vector3 normal, out float gap, out Vector3 point, out bool onEdge);
                if (gap >= skin - ContactTolerance)
                {
                    continue;
                }

                float depth = skin - gap;
                pushed = true;

                // Ground is a walkable slope, or the edge of a ledge low enough to step onto.
                bool ground = normal.Y > LevelTolerance
                    && (normal.Y >= groundCos || (onEdge && point.Y - (bottom.Y - radius) <= stepOffset));
                if (ground)
                {
                    // Lift straight up rather than along the normal, so standing on a slope does not creep
                    // down it; what was left of the fall is spent.
                    flags |= CollisionFlags.Below;
                    position.Y += depth / MathF.Max(normal.Y, 0.2f);
                    if (rest.Y < 0f)
                    {
                        rest.Y = 0f;
                    }
                }
                else
                {
                    flags |= normal.Y < -LevelTolerance && point.Y >= top.Y ? CollisionFlags.Above : CollisionFlags.Sides;
                    position += normal * depth;
                }

                float into = Vector3.Dot(rest, normal);
                if (into < 0f)
                {
                    rest -= normal * into;
                }
            }

            if (!pushed)
            {
                break;
            }
        }

        return flags;
    }

    private void GatherBlockers(CharacterController controller, Bounds area)
    {
        _blockerCount = 0;
        Transform own = controller.Transform;
        int layer = controller.GameObject.Layer;
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c == controller || c.IsTrigger || !LayersCollide(layer, c.GameObject.Layer) || c.Transform.IsChildOf(own))
            {
                continue;
            }

            if (c is CharacterController other && !(other.DetectCollisions && controller.DetectCollisions))
            {
                continue;
            }

            c.GetShape(out Shape shape);
            if (!shape.Bounds.Intersects(area))
            {
                continue;
            }

            if (_blockerCount == _blockers.Length)
            {
                Array.Resize(ref _blockers, _blockers.Length * 2);
            }

            _blockers[_blockerCount++] = shape;
        }
    }
}
