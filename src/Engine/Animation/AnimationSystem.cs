using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Advances the enabled and active <see cref="Animation"/> components in the loop's animation
/// phase, in object creation order and component order, by the frame's scaled time.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private readonly List<Animation> _active = new(64);

    // PERF: the list is walked in place, not copied. While it is walked, what switches off stays in it
    // (skipped, and dropped after) and what switches on waits here, so a frame advances exactly the
    // components that were on as it began and are still on at their turn.
    private readonly List<Animation> _joining = new(8);
    private bool _walking;
    private bool _leftDuringWalk;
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
        float deltaTime = _runtime.Clock.DeltaTime;
        int count = _active.Count;
        if (count == 0 || _walking)
        {
            return;
        }

        _walking = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                Animation animation = _active[i];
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
            // Switched off and on again during this walk: its place is kept.
            return;
        }

        animation.Listed = true;
        if (_walking)
        {
            _joining.Add(animation);
            return;
        }

        Insert(animation);
    }

    internal void Unregister(Animation animation)
    {
        if (!animation.Registered)
        {
            return;
        }

        animation.Registered = false;
        _registeredCount--;
        if (_walking)
        {
            _leftDuringWalk = true;
            return;
        }

        animation.Listed = false;
        _active.Remove(animation);
    }

    // After a walk: drop what switched off, then place what switched on.
    private void Settle()
    {
        if (_leftDuringWalk)
        {
            _leftDuringWalk = false;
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

        if (_joining.Count == 0)
        {
            return;
        }

        for (int i = 0; i < _joining.Count; i++)
        {
            Animation animation = _joining[i];
            if (animation.Registered)
            {
                Insert(animation);
            }
            else
            {
                animation.Listed = false;
            }
        }

        _joining.Clear();
    }

    private void Insert(Animation animation)
    {
        int index = _active.Count;

        // Usually the newest object: walk back only past later ones.
        while (index > 0 && Compare(_active[index - 1], animation) > 0)
        {
            index--;
        }

        _active.Insert(index, animation);
    }

    private static int Compare(Animation a, Animation b)
    {
        int byObject = a.GameObject.Serial.CompareTo(b.GameObject.Serial);
        return byObject != 0 ? byObject : a.Serial.CompareTo(b.Serial);
    }
}
