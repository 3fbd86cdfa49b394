using System;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // A move is a few straight sweeps: the capsule goes to the first surface in its way, stops at the skin,
    // turns the rest of the motion along that surface (the slide) and sweeps again. Its cost depends on how many
    // surfaces it meets, not on how far it goes. Each slide also keeps out of the surfaces met before in the
    // same move, so a corner stops it rather than bouncing it between the walls.
    private const int MaxSlides = 8;
    private const int MaxPushPasses = 4;
    private const float ContactTolerance = 1e-4f;
    private const float LevelTolerance = 1e-3f;
    private const float MinGroundLift = 0.2f;
    private const float MinMove = 1e-6f;
    private const float RoundingScale = 2.4e-7f;

    private Shape[] _blockers = new Shape[16];

    // PERF: the corners of the blockers' bounds, worked out once per gathering rather than at every test.
    private Vector3[] _blockerMin = new Vector3[16];
    private Vector3[] _blockerMax = new Vector3[16];

    // PERF: each blocker's contact where the last sweep against it stopped, for this move's capsule.
    private Geometry.KeptContact[] _keptContacts = new Geometry.KeptContact[16];
    private int _blockerCount;
    private Bounds _gathered;
    private readonly Vector3[] _slidePlanes = new Vector3[MaxSlides];

    internal CollisionFlags MoveController(CharacterController controller, Vector3 motion)
    {
        Transform transform = controller.Transform;
        Vector3 start = transform.Position;
        controller.GetCapsule(out Vector3 bottom, out Vector3 top, out float radius);
        var capsule = new MovingCapsule(
            bottom - start,
            top - start,
            radius,
            MathF.Max(0f, controller.SkinWidth),
            MathF.Max(0f, controller.StepOffset),
            controller.GroundCosine);

        // PERF: the first sweep goes from the start along the whole motion, the path just gathered for.
        Bounds firstSwept = SweptBounds(start, motion, capsule);
        GatherBlockers(controller, firstSwept, motion.Magnitude, capsule);
        bool atStart = true;

        Vector3 position = start;
        Vector3 rest = motion;
        var flags = CollisionFlags.None;
        int planes = 0;

        // A rest this small is what rounding leaves of a slide; a float position that far out could not move by it.
        float negligible = MinMove + (RoundingScale * (motion.Magnitude + start.Magnitude));

        // A capsule that starts inside something comes out first: the first sweep that meets it inside says so
        // (it sees the gaps there anyway); standing still, only that is done.
        bool checkInside = true;
        if (rest.SqrMagnitude <= negligible * negligible)
        {
            flags |= PushOut(ref position, ref rest, capsule);
            atStart = false;
        }

        // How far ground has lifted the capsule so far, and how much of the rest is lift still to come.
        float lifted = 0f;
        float lift = 0f;
        for (int slide = 0; slide < MaxSlides && rest.SqrMagnitude > negligible * negligible; slide++)
        {
            Bounds swept = atStart ? firstSwept : SweptBounds(position, rest, capsule);
            atStart = false;
            if (!FirstContact(controller, position, rest, swept, capsule, checkInside, out bool inside, out float fraction, out Vector3 normal, out Vector3 point, out bool onEdge))
            {
                if (inside)
                {
                    flags |= PushOut(ref position, ref rest, capsule);
                    checkInside = false;
                    continue;
                }

                position += rest;
                rest = Vector3.Zero;
                lifted += lift;
                break;
            }

            position += rest * fraction;
            rest *= 1f - fraction;
            lifted += lift * fraction;
            lift *= 1f - fraction;
            Vector3 sphere = position + capsule.ToBottom;
            bool ground = IsGround(normal, point, onEdge, sphere, capsule);
            float step = point.Y + capsule.Skin - (sphere.Y - capsule.Radius);
            if (ground && normal.Y < capsule.GroundCosine && step > ContactTolerance)
            {
                // A ledge low enough to step onto: rise to its top and go on over it, the fall spent. With no room
                // above to rise into, the ledge is a wall.
                var up = new Vector3(0f, step, 0f);
                if (!FirstContact(controller, position, up, SweptBounds(position, up, capsule), capsule, false, out _, out _, out _, out _, out _))
                {
                    flags |= CollisionFlags.Below;
                    position += up;
                    lifted += step;
                    rest.Y = MathF.Max(rest.Y, 0f);
                    continue;
                }

                ground = false;
            }

            flags |= ground ? CollisionFlags.Below : SideOrAbove(normal, point, position + capsule.ToTop);
            rest = Slide(rest, normal, ground, ref lift);
            rest = KeepOutOfPlanes(rest, normal, planes);
            lift = Mathf.Clamp(lift, 0f, MathF.Max(rest.Y, 0f));
            _slidePlanes[planes++] = normal;
        }

        // What is still left after that many contacts in one move is blocked: the capsule is wedged where it stands.

        // A rise onto ground follows the slope under the contact, and a step rises to the ledge's top; past a ramp's
        // top or a ledge's far side that leaves the ground, so the capsule settles back by as much as it was lifted.
        if (lifted > MinMove)
        {
            var settle = new Vector3(0f, -lifted, 0f);
            if (FirstContact(controller, position, settle, SweptBounds(position, settle, capsule), capsule, false, out _, out float fraction, out Vector3 normal, out Vector3 point, out bool onEdge))
            {
                position += settle * fraction;
                flags |= IsGround(normal, point, onEdge, position + capsule.ToBottom, capsule)
                    ? CollisionFlags.Below
                    : SideOrAbove(normal, point, position + capsule.ToTop);
            }
            else
            {
                position += settle;
            }
        }

        transform.Position = position;
        return flags;
    }

    // Ground is a walkable slope, or the edge of a ledge low enough to step onto.
    private static bool IsGround(Vector3 normal, Vector3 point, bool onEdge, Vector3 bottom, in MovingCapsule capsule)
        => normal.Y > LevelTolerance
            && (normal.Y >= capsule.GroundCosine || (onEdge && point.Y - (bottom.Y - capsule.Radius) <= capsule.StepOffset));

    private static CollisionFlags SideOrAbove(Vector3 normal, Vector3 point, Vector3 top)
        => normal.Y < -LevelTolerance && point.Y >= top.Y ? CollisionFlags.Above : CollisionFlags.Sides;

    private static Vector3 Slide(Vector3 rest, Vector3 normal, bool ground, ref float lift)
    {
        if (ground)
        {
            // On ground what is left of the fall is spent, and the walk rises straight up with the slope rather
            // than turning along its normal, so a slope does not shorten the stride.
            if (rest.Y < 0f)
            {
                rest.Y = 0f;
            }

            float rise = Vector3.Dot(rest, normal);
            if (rise < 0f)
            {
                float up = -rise / MathF.Max(normal.Y, MinGroundLift);
                rest.Y += up;
                lift += up;
            }
        }

        float into = Vector3.Dot(rest, normal);
        if (into < 0f)
        {
            rest -= normal * into;
        }

        return rest;
    }

    // The slide along a new surface must not lead into one met earlier in the move: then the capsule follows the
    // crease of the two, and where that too leads into a third it is wedged.
    private Vector3 KeepOutOfPlanes(Vector3 rest, Vector3 normal, int planes)
    {
        for (int i = 0; i < planes; i++)
        {
            Vector3 earlier = _slidePlanes[i];
            if (Vector3.Dot(rest, earlier) >= -MinMove)
            {
                continue;
            }

            Vector3 crease = Vector3.Cross(normal, earlier);
            if (crease.SqrMagnitude < 1e-8f)
            {
                // The same surface again (or its opposite): slide along it once more.
                rest -= earlier * Vector3.Dot(rest, earlier);
                continue;
            }

            crease = crease.Normalized;
            rest = crease * Vector3.Dot(rest, crease);
            for (int j = 0; j < planes; j++)
            {
                if (j != i && Vector3.Dot(rest, _slidePlanes[j]) < -MinMove)
                {
                    return Vector3.Zero;
                }
            }

            return rest;
        }

        return rest;
    }

    // The earliest contact along the motion; on a tie the earlier-made collider. With checkInside, a collider the
    // capsule is inside (beyond the contact tolerance) ends the search: no contact, inside.
    private bool FirstContact(
        CharacterController controller, Vector3 position, Vector3 motion, in Bounds swept, in MovingCapsule capsule, bool checkInside,
        out bool inside, out float fraction, out Vector3 normal, out Vector3 point, out bool onEdge)
    {
        inside = false;
        Vector3 bottom = position + capsule.ToBottom;
        Vector3 top = position + capsule.ToTop;
        if (!Contains(_gathered, swept))
        {
            GatherBlockers(controller, swept, motion.Magnitude, capsule);
        }

        bool hit = false;
        fraction = 1f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        onEdge = false;
        Vector3 sweptMin = swept.Min;
        Vector3 sweptMax = swept.Max;
        for (int i = 0; i < _blockerCount; i++)
        {
            if (!Touches(_blockerMin[i], _blockerMax[i], sweptMin, sweptMax))
            {
                continue;
            }

            bool met = Geometry.Sweep(
                bottom, top, capsule.Radius, _blockers[i], motion, capsule.Skin, fraction, ref _keptContacts[i], out float at, out Vector3 n, out Vector3 p, out bool edge, out float startGap);
            if (checkInside && startGap < -ContactTolerance)
            {
                inside = true;
                return false;
            }

            if (met && (!hit || at < fraction))
            {
                hit = true;
                fraction = at;
                normal = n;
                point = p;
                onEdge = edge;

                // Nothing comes before a contact at the start.
                if (at <= 0f)
                {
                    break;
                }
            }
        }

        return hit;
    }

    // Pushes the capsule out of what it overlaps (closer than the skin) and drops the part of the rest of the move
    // that goes into those surfaces.
    private CollisionFlags PushOut(ref Vector3 position, ref Vector3 rest, in MovingCapsule capsule)
    {
        var flags = CollisionFlags.None;
        for (int pass = 0; pass < MaxPushPasses; pass++)
        {
            bool pushed = false;
            Bounds reach = Reach(position, capsule);
            for (int i = 0; i < _blockerCount; i++)
            {
                if (!Touches(_blockerMin[i], _blockerMax[i], reach.Min, reach.Max))
                {
                    continue;
                }

                Vector3 bottom = position + capsule.ToBottom;
                Vector3 top = position + capsule.ToTop;
                Geometry.Contact(bottom, top, capsule.Radius, _blockers[i], out Vector3 normal, out float gap, out Vector3 point, out bool onEdge);
                if (gap >= capsule.Skin - ContactTolerance)
                {
                    continue;
                }

                float depth = capsule.Skin - gap;
                pushed = true;
                if (IsGround(normal, point, onEdge, bottom, capsule))
                {
                    // Lift straight up rather than along the normal, so standing on a slope does not creep
                    // down it; what was left of the fall is spent.
                    flags |= CollisionFlags.Below;
                    position.Y += depth / MathF.Max(normal.Y, MinGroundLift);
                    if (rest.Y < 0f)
                    {
                        rest.Y = 0f;
                    }
                }
                else
                {
                    flags |= SideOrAbove(normal, point, top);
                    position += normal * depth;
                }

                float into = Vector3.Dot(rest, normal);
                if (into < 0f)
                {
                    rest -= normal * into;
                }

                reach = Reach(position, capsule);
            }

            if (!pushed)
            {
                break;
            }
        }

        return flags;
    }

    // The box around the capsule's path from a position along a motion, grown by the skin: what it can touch on the way.
    private static Bounds SweptBounds(Vector3 position, Vector3 motion, in MovingCapsule capsule)
    {
        Vector3 bottom = position + capsule.ToBottom;
        Vector3 top = position + capsule.ToTop;
        Bounds swept = Shape.RoundBounds(bottom, top, capsule.Radius);
        swept.Encapsulate(Shape.RoundBounds(bottom + motion, top + motion, capsule.Radius));
        swept.Expand(2f * (capsule.Skin + ContactTolerance));
        return swept;
    }

    // The box around the capsule at a position, grown by the skin: what it can touch there.
    private static Bounds Reach(Vector3 position, in MovingCapsule capsule)
    {
        Bounds reach = Shape.RoundBounds(position + capsule.ToBottom, position + capsule.ToTop, capsule.Radius);
        reach.Expand(2f * (capsule.Skin + ContactTolerance));
        return reach;
    }

    // As Bounds.Intersects, on corners worked out beforehand.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax)
        => min.X <= otherMax.X && max.X >= otherMin.X
            && min.Y <= otherMax.Y && max.Y >= otherMin.Y
            && min.Z <= otherMax.Z && max.Z >= otherMin.Z;

    private static bool Contains(Bounds outer, Bounds inner)
    {
        Vector3 outerMin = outer.Min;
        Vector3 outerMax = outer.Max;
        Vector3 innerMin = inner.Min;
        Vector3 innerMax = inner.Max;
        return innerMin.X >= outerMin.X && innerMin.Y >= outerMin.Y && innerMin.Z >= outerMin.Z
            && innerMax.X <= outerMax.X && innerMax.Y <= outerMax.Y && innerMax.Z <= outerMax.Z;
    }

    // The colliders around a sweep's path, with room to slide aside by the motion's length up to a capsule's width:
    // a short move gathers all it can meet at once (sliding never lengthens it), a long one its straight path, and a
    // slide or a rise that leaves that area gathers again.
    private void GatherBlockers(CharacterController controller, Bounds swept, float length, in MovingCapsule capsule)
    {
        Bounds area = swept;
        area.Expand(2f * MathF.Min(length, (2f * capsule.Radius) + capsule.Skin));
        _gathered = area;
        _blockerCount = 0;
        Transform own = controller.Transform;
        int layers = _layerCollisions[controller.GameObject.Layer];
        bool detects = controller.DetectCollisions;
        Vector3 areaMin = area.Min;
        Vector3 areaMax = area.Max;
        ReadOnlySpan<Collider> colliders = _colliders.AsSpan();
        for (int i = 0; i < colliders.Length; i++)
        {
            Collider c = colliders[i];

            // PERF: the flag and the layer first, then the kept bounds (a moved collider's are worked out
            // afresh, a walk up its hierarchy), which turn away most of the rest before the walk below.
            if (c == controller || c.IsTrigger || (layers & (1 << c.GameObject.Layer)) == 0)
            {
                continue;
            }

            c.GetBoundsCorners(out Vector3 min, out Vector3 max);
            if (!Touches(min, max, areaMin, areaMax) || c.Transform.IsChildOf(own))
            {
                continue;
            }

            if (c is CharacterController other && !(other.DetectCollisions && detects))
            {
                continue;
            }

            if (_blockerCount == _blockers.Length)
            {
                Array.Resize(ref _blockers, _blockers.Length * 2);
                Array.Resize(ref _blockerMin, _blockerMin.Length * 2);
                Array.Resize(ref _blockerMax, _blockerMax.Length * 2);
                Array.Resize(ref _keptContacts, _keptContacts.Length * 2);
            }

            // The shape as the bounds above were worked out: nothing has moved since.
            _blockers[_blockerCount] = c.KeptShape;
            _keptContacts[_blockerCount].Known = false;
            _blockerMin[_blockerCount] = min;
            _blockerMax[_blockerCount++] = max;
        }
    }

    /// <summary>The controller's capsule relative to its position, and how it meets surfaces.</summary>
    private readonly record struct MovingCapsule(Vector3 ToBottom, Vector3 ToTop, float Radius, float Skin, float StepOffset, float GroundCosine);
}
