using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Advances the enabled and active <see cref="Animation"/> components in the loop's animation
/// phase, in object creation order and component order, by the frame's scaled time.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private static readonly Comparison<Animation> s_byCreation = Compare;

    private readonly Runtime _runtime;

    // In creation order; only a walk reads it.
    private List<Animation> _active = new(64);

    // Room for merging the joining ones into the list; swapped with it after each merge.
    private List<Animation> _merged = new(64);

    // PERF: what switches on waits here, in any order, and joins the list in one pass (sorted among
    // itself, then merged) before the next walk, so switching many on in any order costs in proportion
    // to their number. While the list is walked it is left alone: a frame advances exactly the
    // components that were on as it began and are still on at their turn. What switches off stays in
    // the list (skipped) until the end of the next walk or scene unload, so a scene's worth of them
    // goes in one pass.
    private readonly List<Animation> _joining = new(8);
    private bool _walking;
    private bool _hasLeft;
    private int _registeredCount;

    internal AnimationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The number of components that advance each frame.</summary>
    public int ActiveCount => _registeredCount;

    /// <inheritdoc/>
    public void Animate()
    {
        if (_walking)
        {
            return;
        }

        Settle();
        float deltaTime = _runtime.Clock.DeltaTime;
        int count = _active.Count;
        if (count == 0)
        {
            return;
        }

        _walking = true;
        try
        {
            List<Animation> active = _active;
            for (int i = 0; i < count; i++)
            {
                Animation animation = active[i];
                if (animation.Registered)
                {
                    animation.Animate(deltaTime);
                }
            }
        }
        finally
        {
            _walking = false;
            Settle();
        }
    }

    internal void Register(Animation animation)
    {
        if (animation.Registered)
        {
            return;
        }

        animation.Registered = true;
        _registeredCount++;
        if (animation.Listed)
        {
            // Switched off and on again before its place was dropped: it keeps it (the list is in
            // creation order, so that is where it would go again).
            return;
        }

        animation.Listed = true;
        _joining.Add(animation);
    }

    internal void Unregister(Animation animation)
    {
        if (!animation.Registered)
        {
            return;
        }

        animation.Registered = false;
        _registeredCount--;
        _hasLeft = true;
    }

    /// <summary>Lets go of the components of the unloaded scene.</summary>
    void IEngineSystem.SceneUnloaded()
    {
        if (!_walking)
        {
            Settle();
        }
    }

    // Outside a walk: drop what switched off, then place what switched on.
    private void Settle()
    {
        DropLeft();
        if (_joining.Count == 0)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _joining.Count; i++)
        {
            Animation animation = _joining[i];
            if (animation.Registered)
            {
                _joining[kept++] = animation;
            }
            else
            {
                animation.Listed = false;
            }
        }

        _joining.RemoveRange(kept, _joining.Count - kept);
        _joining.Sort(s_byCreation);
        if (_active.Count == 0 || (_joining.Count > 0 && Compare(_active[^1], _joining[0]) < 0))
        {
            // PERF: the usual case, new objects after every older one.
            _active.AddRange(_joining);
        }
        else
        {
            Merge();
        }

        _joining.Clear();
    }

    private void Merge()
    {
        _merged.Clear();
        int a = 0;
        int b = 0;
        while (a < _active.Count && b < _joining.Count)
        {
            _merged.Add(Compare(_active[a], _joining[b]) < 0 ? _active[a++] : _joining[b++]);
        }

        for (; a < _active.Count; a++)
        {
            _merged.Add(_active[a]);
        }

        for (; b < _joining.Count; b++)
        {
            _merged.Add(_joining[b]);
        }

        (_active, _merged) = (_merged, _active);
        _merged.Clear();
    }

    private void DropLeft()
    {
        if (_hasLeft)
        {
            _hasLeft = false;
            int kept = 0;
            for (int i = 0; i < _active.Count; i++)
            {
                Animation animation = _active[i];
                if (animation.Registered)
                {
                    _active[kept++] = animation;
                }
                else
                {
                    animation.Listed = false;
                }
            }

            _active.RemoveRange(kept, _active.Count - kept);
        }
    }

    // Object creation order, then component order; no two components compare equal.
    private static int Compare(Animation a, Animation b)
    {
        int byObject = a.GameObject.Serial.CompareTo(b.GameObject.Serial);
        return byObject != 0 ? byObject : a.Serial.CompareTo(b.Serial);
    }
}
