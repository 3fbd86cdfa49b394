using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>Which frame a translation or rotation is given in.</summary>
public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived from
/// the parents and kept until the transform or one of its parents changes.
/// </summary>
public sealed class Transform : Component
{
    // PERF: children that leave (moved to another parent, or destroyed) keep their entry here until
    // the next read of the children, which drops every such entry in one pass, so moving or destroying
    // many children of one parent costs in proportion to their number, in any order. An entry is
    // live when its child is still this transform's and the entry sits at the child's slot (a child
    // that left and came back before the read has a second, later entry). Reads never see the others.
    private readonly List<Transform> _children = new(2);

    // Where this transform's live entry sits in its parent's _children.
    private int _slot;

    // Entries of _children that are no longer live.
    private int _goneChildren;

    // Set while children destroyed in this destroy pass still sit in _children, so that the registry
    // drops their entries at the end of the pass (see DropGoneChildren).
    private bool _hasGoneChildren;

    [SerializeField]
    private Vector3 _localPosition;

    [SerializeField]
    private Quaternion _localRotation = Quaternion.Identity;

    [SerializeField]
    private Vector3 _localScale = Vector3.One;

    private Transform? _parent;

    // Global and increasing, so a change anywhere up the parent chain shows as a larger stamp than any cached one.
    // Plain, not interlocked: the engine runs on one thread at a time, like Runtime.Current, and poses are set often.
    private static long s_lastStamp;
    private long _stamp = NextStamp();

    // Max of the stamps up the chain; stale marks reach every descendant (a stale transform has only stale ones below it).
    private long _worldStamp;
    private bool _worldStampStale = true;

    // World values kept with the world stamp they were worked out at (stamps start at 1).
    private long _positionAt;
    private Vector3 _position;
    private long _rotationAt;
    private Quaternion _rotation;
    private long _matrixAt;
    private Matrix4x4 _matrix;
    private long _lossyScaleAt;
    private Vector3 _lossyScale;

    // Every active flag up the chain. Unlike the world stamp, a stale transform may have fresh ones
    // below it: an inactive object answers false without asking its parent, so it (and what reads
    // through it below) can be fresh under a stale parent. Stale marks still stop at a stale transform,
    // as those answers are false whatever is above; that object's own flag or parent changing marks them.
    private bool _chainActive;
    private bool _chainActiveStale = true;

    /// <summary>The parent; none at a root.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost parent (itself at a root).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    /// <summary>Number of children.</summary>
    public int ChildCount => PrunedChildren.Count;

    /// <summary>Set whenever position, rotation, scale or parent change; cleared by whoever reads it.</summary>
    public bool HasChanged { get; set; }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkChanged();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent is null)
            {
                return _localPosition;
            }

            long stamp = WorldStamp;
            if (stamp != _positionAt)
            {
                _position = _parent.TransformPoint(_localPosition);
                _positionAt = stamp;
            }

            return _position;
        }

        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (_parent is null)
            {
                return _localRotation;
            }

            long stamp = WorldStamp;
            if (stamp != _rotationAt)
            {
                _rotation = _parent.Rotation * _localRotation;
                _rotationAt = stamp;
            }

            return _rotation;
        }

        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent is null)
            {
                return _localScale;
            }

            long stamp = WorldStamp;
            if (stamp != _lossyScaleAt)
            {
                Vector3 s = _localScale;
                for (Transform? p = _parent; p is not null; p = p._parent)
                {
                    s = Vector3.Scale(s, p._localScale);
                }

                _lossyScale = s;
                _lossyScaleAt = stamp;
            }

            return _lossyScale;
        }
    }

    /// <summary>The object's Z axis in world space; setting it turns the object.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    /// <summary>The object's X axis in world space.</summary>
    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    /// <summary>The object's Y axis in world space.</summary>
    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    /// <summary>Local-to-world matrix.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            long stamp = WorldStamp;
            if (stamp != _matrixAt)
            {
                Matrix4x4 m = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
                _matrix = _parent is null ? m : _parent.LocalToWorldMatrix * m;
                _matrixAt = stamp;
            }

            return _matrix;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => PrunedChildren[index];

    /// <summary>Index among the parent's children.</summary>
    public int GetSiblingIndex()
    {
        if (_parent is null)
        {
            return 0;
        }

        // Once the parent's gone entries are dropped, the slot is the index.
        _ = _parent.PrunedChildren;
        return _slot;
    }

    /// <summary>
    /// Finds a descendant by a slash path of child names ("arm/hand"), inactive ones included; none when absent.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (Range part in path.AsSpan().Split('/'))
        {
            ReadOnlySpan<char> name = path.AsSpan()[part];
            if (name.IsEmpty)
            {
                continue;
            }

            Transform? next = null;
            foreach (Transform child in current.PrunedChildren)
            {
                if (!child.IsDestroyed && name.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// How many levels one hierarchy may have (a root alone is one). Walks over a hierarchy recurse,
    /// so the limit keeps any data, however it nests, within the stack.
    /// </summary>
    public const int MaxHierarchyDepth = 1000;

    /// <summary>True when <paramref name="child"/> (with what hangs below it) fits under this transform within <see cref="MaxHierarchyDepth"/>.</summary>
    public bool CanHold(Transform child)
    {
        ArgumentNullException.ThrowIfNull(child);
        int levels = 1;
        for (Transform? t = _parent; t is not null; t = t._parent)
        {
            levels++;
        }

        return levels + child.Height() <= MaxHierarchyDepth;
    }

    // Levels from this transform down to its deepest descendant (itself alone is one); bounded by the limit.
    private int Height()
    {
        int below = 0;
        foreach (Transform child in PrunedChildren)
        {
            below = Math.Max(below, child.Height());
        }

        return below + 1;
    }

    /// <summary>True when this is <paramref name="parent"/> or below it.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (Transform? t = this; t is not null; t = t._parent)
        {
            if (t == parent)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Moves the transform under <paramref name="parent"/> (none: to the root), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException("Cannot parent " + Name + " under its own descendant " + parent.Name + ".");
        }

        if (parent is not null && !parent.CanHold(this))
        {
            throw new InvalidOperationException("Cannot parent " + Name + " under " + parent.Name + ": the hierarchy would be deeper than "
                + MaxHierarchyDepth.ToString(System.Globalization.CultureInfo.InvariantCulture) + " levels.");
        }

        GameObject go = GameObject;
        if (parent is not null && parent.GameObject.IsAsset != go.IsAsset)
        {
            throw new InvalidOperationException("Cannot mix template and scene objects in one hierarchy: " + Name);
        }

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = go.ActiveInHierarchy;

        // Listed before it is the parent's, so the parent's old entries of it all read as gone.
        _parent?.Unlist(this);
        parent?.List(this);
        _parent = parent;
        MarkChanged();
        MarkChainActiveStale();

        if (worldPositionStays)
        {
            Rotation = rotation;
            Position = position;
            Vector3 parentScale = parent is null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        MarkChanged();
        if (!go.IsAsset && !go.IsDestroyed)
        {
            bool isActive = go.ActiveInHierarchy;
            if (wasActive != isActive)
            {
                Runtime.Current.Objects.OnHierarchyActiveChanged(go, isActive);
            }
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Vector3 p = (_localRotation * Vector3.Scale(point, _localScale)) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    /// <summary>Point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 p = _parent is null ? point : _parent.InverseTransformPoint(point);
        Vector3 q = Quaternion.Inverse(_localRotation) * (p - _localPosition);
        return new Vector3(SafeDivide(q.X, _localScale.X), SafeDivide(q.Y, _localScale.Y), SafeDivide(q.Z, _localScale.Z));
    }

    /// <summary>Direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    /// <summary>Direction from world to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>Vector from local to world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => TransformPoint(vector) - TransformPoint(Vector3.Zero);

    /// <summary>Moves by <paramref name="translation"/> in the given space.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.World ? translation : TransformDirection(translation);

    /// <summary>Turns by Euler angles in degrees, in the given space.</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulerAngles);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    /// <summary>Turns by Euler angles in degrees, in the given space.</summary>
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Turns by <paramref name="angle"/> degrees around <paramref name="axis"/>.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        }
        else
        {
            Rotation = Quaternion.AngleAxis(angle, axis) * Rotation;
        }
    }

    /// <summary>Turns around a world point and axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        Position = point + (q * (Position - point));
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    /// <summary>Turns so that the forward axis points at <paramref name="worldPosition"/>, with the given up hint.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - Position;
        if (dir.SqrMagnitude > 1e-12f)
        {
            Rotation = Quaternion.LookRotation(dir, worldUp);
        }
    }

    /// <summary>Turns so that the forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    /// <summary>Detaches every child to the root, keeping their world poses.</summary>
    public void DetachChildren()
    {
        while (PrunedChildren.Count > 0)
        {
            _children[^1].SetParent(null, true);
        }
    }

    /// <summary>
    /// The children in order, as <see cref="PrunedChildren"/> (reading it drops the entries of children
    /// that left). A walk over it that runs game code may meet entries of children that left during the
    /// walk: it skips those whose <see cref="Parent"/> is no longer this transform.
    /// </summary>
    internal List<Transform> ChildList => PrunedChildren;

    // The tween moving it, if any: a transform has one at most, so asking for it costs nothing however many run.
    internal TweenRun? Tween;

    /// <summary>
    /// The children in order. Reading it prunes: it first drops, in one pass, the entries of children
    /// that left since the last read (moved to another parent, or destroyed), so the list it returns
    /// holds exactly the children, each once, and each child's slot is its index.
    /// </summary>
    private List<Transform> PrunedChildren
    {
        get
        {
            if (_goneChildren > 0)
            {
                DropGoneChildren();
            }

            return _children;
        }
    }

    /// <summary>A number that grows whenever this transform's world pose may have changed (its own or a parent's change).</summary>
    internal long WorldStamp
    {
        get
        {
            if (_worldStampStale)
            {
                _worldStamp = _parent is null ? _stamp : Math.Max(_stamp, _parent.WorldStamp);
                _worldStampStale = false;
            }

            return _worldStamp;
        }
    }

    /// <summary>True when this object's and every parent's own active flag are set.</summary>
    internal bool ChainActive
    {
        get
        {
            if (_chainActiveStale)
            {
                _chainActive = GameObject.ActiveSelf && (_parent is null || _parent.ChainActive);
                _chainActiveStale = false;
            }

            return _chainActive;
        }
    }

    /// <summary>Drops the kept active-in-hierarchy answers here and below, after an own active flag or a parent changed.</summary>
    internal void MarkChainActiveStale()
    {
        if (_chainActiveStale)
        {
            return;
        }

        _chainActiveStale = true;

        // Entries of children that left are skipped: what they hang under now is not this.
        foreach (Transform child in _children)
        {
            if (child._parent == this)
            {
                child.MarkChainActiveStale();
            }
        }
    }

    // Used when destroying: the parent forgets the child without any pose bookkeeping. The child
    // leaves the parent's list at its next read; returns the parent when it must be told at the end of
    // the destroy pass (see DropGoneChildren).
    internal Transform? DetachFromParentForDestroy()
    {
        Transform? parent = _parent;
        parent?.Unlist(this);
        _parent = null;
        _stamp = NextStamp();
        MarkWorldStampStale();
        MarkChainActiveStale();
        if (parent is null || parent._hasGoneChildren || parent._goneChildren == 0)
        {
            return null;
        }

        parent._hasGoneChildren = true;
        return parent;
    }

    // In one pass, in place: the entries that are no longer live.
    internal void DropGoneChildren()
    {
        _hasGoneChildren = false;
        if (_goneChildren == 0)
        {
            return;
        }

        _goneChildren = 0;
        int kept = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            Transform child = _children[i];
            if (child._parent == this && child._slot == i)
            {
                child._slot = kept;
                _children[kept++] = child;
            }
        }

        _children.RemoveRange(kept, _children.Count - kept);
    }

    // A child joins at the end (before it is this transform's: see DropGoneChildren).
    private void List(Transform child)
    {
        // Entries of children that left are dropped once they are more than the live ones, so a
        // parent whose children are never read does not grow for ever.
        if (_goneChildren > 8 && _goneChildren > _children.Count / 2)
        {
            DropGoneChildren();
        }

        child._slot = _children.Count;
        _children.Add(child);
    }

    // A child leaves: the last one at once (detaching all children from the end costs one step each),
    // any other at the next read.
    private void Unlist(Transform child)
    {
        int last = _children.Count - 1;
        if (child._slot == last && _children[last] == child)
        {
            _children.RemoveAt(last);
        }
        else
        {
            _goneChildren++;
        }
    }

    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkChanged();
    }

    private void MarkChanged()
    {
        HasChanged = true;
        _stamp = NextStamp();
        MarkWorldStampStale();
    }

    private void MarkWorldStampStale()
    {
        if (_worldStampStale)
        {
            return;
        }

        _worldStampStale = true;
        foreach (Transform child in _children)
        {
            if (child._parent == this)
            {
                child.MarkWorldStampStale();
            }
        }
    }

    private static long NextStamp() => ++s_lastStamp;

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
