using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Every live object of a runtime in creation order, the lifecycle transitions of their behaviours,
/// the per-phase callback lists, deferred destroys and lookups.
/// </summary>
internal sealed partial class ObjectRegistry
{
    private readonly Runtime _runtime;
    private readonly List<GameObject> _objects = new(256);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<EngineObject> _destroyQueue = new(16);
    private readonly HashSet<EngineObject> _destroyQueued = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _lostComponents = new(4);
    private readonly List<Transform> _lostChildren = new(4);
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = new();
    private readonly List<GameObject> _batchObjects = new(64);
    private readonly HashSet<GameObject> _batchSet = new();
    private long _nextObjectSerial;
    private long _nextComponentSerial;
    private int _batchDepth;
    private bool _hasRemovedObjects;

    public ObjectRegistry(Runtime runtime) => _runtime = runtime;

    public PhaseList<IFixedUpdate> FixedUpdates { get; } = new();

    public PhaseList<IUpdate> Updates { get; } = new();

    public PhaseList<ILateUpdate> LateUpdates { get; } = new();

    public IReadOnlyList<GameObject> All => _objects;

    public long NextComponentSerial() => ++_nextComponentSerial;

    public void Register(GameObject go)
    {
        go.Serial = ++_nextObjectSerial;
        go.SceneName = _runtime.Scenes.ActiveSceneName;
        _objects.Add(go);
        if (_batchDepth > 0)
        {
            _batchObjects.Add(go);
            _batchSet.Add(go);
        }
    }

    /// <summary>Objects made inside a batch wake only when the outermost batch ends, all of them before any starts.</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0)
        {
            return;
        }

        // Awakes may make more objects; those wake at once (no batch is open any more).
        GameObject[] woken = _batchObjects.ToArray();
        _batchObjects.Clear();
        _batchSet.Clear();
        foreach (GameObject go in woken)
        {
            if (!go.IsDestroyed && go.ActiveInHierarchy)
            {
                ActivateObject(go);
            }
        }
    }

    public bool IsBatching => _batchDepth > 0;

    public void OnComponentAdded(Component component)
    {
        component.Serial = NextComponentSerial();
        if (component is not Behaviour b)
        {
            return;
        }

        if (b is IFixedUpdate f)
        {
            FixedUpdates.Add(b, f);
        }

        if (b is IUpdate u)
        {
            Updates.Add(b, u);
        }

        if (b is ILateUpdate l)
        {
            LateUpdates.Add(b, l);
        }

        if (!IsBatchObject(b.GameObject) && b.GameObject.ActiveInHierarchy)
        {
            ActivateBehaviour(b);
        }
    }

    private bool IsBatchObject(GameObject go) => _batchDepth > 0 && _batchSet.Contains(go);

    public void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.GameObject.IsAsset || IsBatchObject(b.GameObject) || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (b.Enabled)
        {
            ActivateBehaviour(b);
        }
        else
        {
            DeactivateBehaviour(b);
        }
    }

    public void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (IsBatchObject(root))
        {
            return;
        }

        if (active)
        {
            ActivateSubtree(root);
        }
        else
        {
            DeactivateSubtree(root);
        }
    }

    private void ActivateSubtree(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        ActivateObject(go);
        Transform transform = go.Transform;
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            // A callback may have moved a child away meanwhile: its entry stays until the next read.
            if (children[i].Parent == transform)
            {
                ActivateSubtree(children[i].GameObject);
            }
        }
    }

    private void DeactivateSubtree(GameObject go)
    {
        // PERF: an index loop; a foreach over the read-only list boxes its enumerator at every switch-off.
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                DeactivateBehaviour(b);
                _runtime.Routines.StopAllForGood(b);
                _runtime.Routines.CancelInvoke(b, null);
            }
        }

        // Children that were already off saw their own transition when they were switched off.
        Transform transform = go.Transform;
        List<Transform> children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].Parent == transform && children[i].GameObject.ActiveSelf)
            {
                DeactivateSubtree(children[i].GameObject);
            }
        }
    }

    private void ActivateObject(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                ActivateBehaviour(b);
                if (!go.ActiveInHierarchy)
                {
                    // A callback switched the object off again.
                    return;
                }
            }
        }
    }

    private void ActivateBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            if (b.GameObject.NeverWakes)
            {
                return;
            }

            b.Awoken = true;
            if (b is IAwake a)
            {
                Call(b, a, static x => x.Awake());
            }
        }

        if (b.IsDestroyed || !b.Enabled || b.EnabledNotified || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        b.EnabledNotified = true;
        if (b is IOnEnable e)
        {
            Call(b, e, static x => x.OnEnable());
        }

        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private static void DeactivateBehaviour(Behaviour b)
    {
        if (!b.EnabledNotified)
        {
            return;
        }

        b.EnabledNotified = false;
        if (b is IOnDisable d)
        {
            Call(b, d, static x => x.OnDisable());
        }
    }

    /// <summary>Runs the pending Starts in the order the behaviours were enabled.</summary>
    public void FlushStarts()
    {
        // Index loop: a Start may enable more behaviours, which start in this same flush.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            Behaviour b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            if (b is IStart s)
            {
                Call(b, s, static x => x.Start());
            }
        }

        _startQueue.Clear();
    }

    public static void Call<T>(Behaviour b, T target, Action<T> callback)
    {
        try
        {
            callback(target);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
        }
    }

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, _runtime.Clock.GameTimeExact + delay));
            return;
        }

        if (obj is GameObject { IsAsset: true } || obj is Component { GameObject.IsAsset: true })
        {
            Log.Error("Destroying a template is not allowed: " + obj.Name, obj);
            return;
        }

        if (_destroyQueued.Add(obj))
        {
            _destroyQueue.Add(obj);
        }
    }

    public void QueueDueDelayedDestroys()
    {
        // One pass, in place, in the order they were asked for: many falling due at once cost linear time.
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            (EngineObject Target, double DueTime) entry = _delayedDestroys[i];
            if (entry.DueTime <= _runtime.Clock.GameTimeExact)
            {
                RequestDestroy(entry.Target, 0f);
            }
            else
            {
                _delayedDestroys[kept++] = entry;
            }
        }

        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
    }

    /// <summary>Carries out the destroys requested this frame (and those requested by OnDestroy while doing so).</summary>
    public void ProcessDestroys()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            EngineObject obj = _destroyQueue[i];
            if (obj.IsDestroyed)
            {
                continue;
            }

            switch (obj)
            {
                case GameObject go:
                    DestroyObjectNow(go);
                    break;
                case Transform t:
                    Log.Error("A transform cannot be destroyed; destroy its object instead: " + t.Name, t);
                    break;
                case Component c:
                    DestroyComponentNow(c);
                    break;
                default:
                    obj.IsDestroyed = true;
                    break;
            }
        }

        _destroyQueue.Clear();
        _destroyQueued.Clear();

        // PERF: the component lists drop their destroyed components in one pass each (until then,
        // OnDestroy callbacks of this pass may still see them, marked destroyed).
        foreach (GameObject go in _lostComponents)
        {
            if (!go.IsDestroyed)
            {
                go.RemoveDestroyedComponents();
            }
        }

        _lostComponents.Clear();
        CompactLists();
    }

    public void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }

        bool active = go.ActiveInHierarchy;
        if (active)
        {
            DeactivateSubtree(go);
        }

        DestroyTree(go);
        Transform? parent = go.Transform.DetachFromParentForDestroy();
        if (parent is not null)
        {
            _lostChildren.Add(parent);
        }
    }

    private void DestroyTree(GameObject go)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is Behaviour b)
            {
                // Going for good: a routine its OnDestroy starts is refused, as one from a finally block.
                b.RoutinesClosing = true;
                _runtime.Routines.StopAllForGood(b);
                _runtime.Routines.CancelInvoke(b, null);
                if (b.Awoken && b is IOnDestroy d)
                {
                    Call(b, d, static x => x.OnDestroy());
                }

                RemoveFromPhases(b);
            }

            c.IsDestroyed = true;
        }

        // Children go with their parent; copy since OnDestroy callbacks may reparent.
        Transform[] children = go.Transform.ChildList.ToArray();
        foreach (Transform child in children)
        {
            if (!child.IsDestroyed)
            {
                DestroyTree(child.GameObject);
            }
        }

        go.IsDestroyed = true;
        _hasRemovedObjects = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            DeactivateBehaviour(b);
            b.RoutinesClosing = true;
            _runtime.Routines.StopAllForGood(b);
            _runtime.Routines.CancelInvoke(b, null);
            if (b.Awoken && b is IOnDestroy d)
            {
                Call(b, d, static x => x.OnDestroy());
            }

            RemoveFromPhases(b);
        }

        c.IsDestroyed = true;
        if (!c.GameObject.HasDestroyedComponents)
        {
            c.GameObject.HasDestroyedComponents = true;
            _lostComponents.Add(c.GameObject);
        }
    }

    private void RemoveFromPhases(Behaviour b)
    {
        if (b is IFixedUpdate)
        {
            FixedUpdates.NoteRemoval();
        }

        if (b is IUpdate)
        {
            Updates.NoteRemoval();
        }

        if (b is ILateUpdate)
        {
            LateUpdates.NoteRemoval();
        }
    }

    private void CompactLists()
    {
        foreach (Transform parent in _lostChildren)
        {
            parent.DropGoneChildren();
        }

        _lostChildren.Clear();
        FixedUpdates.Compact();
        Updates.Compact();
        LateUpdates.Compact();
        if (_hasRemovedObjects)
        {
            _objects.RemoveAll(static o => o.IsDestroyed);
            _startQueue.RemoveAll(static b => b.IsDestroyed);
            _hasRemovedObjects = false;
        }
    }

    /// <summary>Destroys at once every object not kept across loads (a replacing scene load).</summary>
    public void DestroyAllNotKept() => DestroyRoots(keepKept: true);

    /// <summary>Destroys at once every object, kept ones too (the application ends).</summary>
    public void DestroyEverything() => DestroyRoots(keepKept: false);

    private void DestroyRoots(bool keepKept)
    {
        // Roots only: their children go with them. Snapshot, since OnDestroy may create objects.
        GameObject[] snapshot = _objects.ToArray();
        foreach (GameObject go in snapshot)
        {
            if (!go.IsDestroyed && go.Transform.Parent is null && !(keepKept && go.KeepOnLoad))
            {
                DestroyObjectNow(go);
            }
        }

        CompactLists();
    }

    /// <summary>Tells every active behaviour that implements the handler about a pause or focus change.</summary>
    public void Broadcast<T>(Action<T> callback)
        where T : class
    {
        GameObject[] snapshot = _objects.ToArray();
        foreach (GameObject go in snapshot)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in go.Components)
            {
                if (c is Behaviour b && c is T target && b.IsActiveAndEnabled)
                {
                    Call(b, target, callback);
                }
            }
        }
    }
}
