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

    // PERF: the list is walked in place, not copied. While it is walked, what switches on waits here,
    // so a frame advances exactly the components that were on as it began and are still on at their
    // turn. What switches off stays in the list (skipped) until the end of the next walk or scene
    // unload, so a scene's worth of them goes in one pass.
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
            // Switched off and on again before its place was dropped: it keeps it (the list is in
            // creation order, so that is where it would go again).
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
        _hasLeft = true;
    }

    /// <summary>Lets go of the components of the unloaded scene.</summary>
    void IEngineSystem.SceneUnloaded()
    {
        if (!_walking)
        {
            DropLeft();
        }
    }

    // After a walk: drop what switched off, then place what switched on.
    private void Settle()
    {
        DropLeft();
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
