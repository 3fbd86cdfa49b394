using System;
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
    private Animation[] _snapshot = new Animation[64];

    internal AnimationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The number of components that advance each frame.</summary>
    public int ActiveCount => _active.Count;

    /// <inheritdoc/>
    public void Animate()
    {
        float deltaTime = _runtime.Clock.DeltaTime;
        int count = _active.Count;
        if (count == 0)
        {
            return;
        }

        if (_snapshot.Length < count)
        {
            _snapshot = new Animation[Math.Max(count, _snapshot.Length * 2)];
        }

        // A snapshot, since event receivers may switch objects on and off.
        _active.CopyTo(_snapshot);
        for (int i = 0; i < count; i++)
        {
            Animation animation = _snapshot[i];
            _snapshot[i] = null!;
            if (animation.Registered)
            {
                animation.Animate(deltaTime);
            }
        }
    }

    internal void Register(Animation animation)
    {
        if (animation.Registered)
        {
            return;
        }

        animation.Registered = true;
        int index = _active.Count;

        // Usually the newest object: walk back only past later ones.
        while (index > 0 && Compare(_active[index - 1], animation) > 0)
        {
            index--;
        }

        _active.Insert(index, animation);
    }

    internal void Unregister(Animation animation)
    {
        if (!animation.Registered)
        {
            return;
        }

        animation.Registered = false;
        _active.Remove(animation);
    }

    private static int Compare(Animation a, Animation b)
    {
        int byObject = a.GameObject.Serial.CompareTo(b.GameObject.Serial);
        return byObject != 0 ? byObject : a.Serial.CompareTo(b.Serial);
    }
}
