using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The controls' fade of one sprite, in or out, written as a state machine so that it can be pooled:
/// every trip to the pause menu or the shop fades the pause-menu button twice and must leave no
/// garbage. The engine disposes a routine exactly once when it ends or is stopped; that is when it
/// goes back to the pool.
/// </summary>
internal sealed class SpriteFadeRoutine : IEnumerator, IDisposable
{
    private static readonly Stack<SpriteFadeRoutine> s_free = new();

    private SpriteUI? _layer;
    private Sprite? _sprite;
    private float _time;
    private float _alpha;
    private Kind _kind;
    private bool _begun;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public enum Kind
    {
        /// <summary>Shown at alpha 0, rising to 1.</summary>
        Show,

        /// <summary>Falling from 1 to 0, then hidden.</summary>
        Disappear,
    }

    public object? Current => null;

    public static SpriteFadeRoutine Take(SpriteUI? layer, Sprite sprite, float time, Kind kind)
    {
        SpriteFadeRoutine routine = s_free.Count > 0 ? s_free.Pop() : new SpriteFadeRoutine();
        routine._pooled = false;
        routine._layer = layer;
        routine._sprite = sprite;
        routine._time = time;
        routine._kind = kind;
        routine._begun = false;
        routine._alpha = kind == Kind.Show ? 0f : 1f;
        return routine;
    }

    public bool MoveNext()
    {
        if (_sprite is not { } sprite || sprite.IsDestroyed)
        {
            return false;
        }

        return _kind == Kind.Show ? StepShow(sprite) : StepDisappear(sprite);
    }

    public void Reset() => throw new NotSupportedException("A fade runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        _layer = null;
        _sprite = null;
        _pooled = true;
        s_free.Push(this);
    }

    private bool StepShow(Sprite sprite)
    {
        if (!_begun)
        {
            _begun = true;
            _layer?.ShowSprite(sprite);
            sprite.SetColor(new Color(1f, 1f, 1f, 0f));
        }

        if (sprite.color.A >= 1f)
        {
            return false;
        }

        _alpha = MathF.Min(1f, _alpha + (Time.DeltaTime / _time));
        sprite.SetColor(new Color(1f, 1f, 1f, _alpha));
        return true;
    }

    private bool StepDisappear(Sprite sprite)
    {
        if (sprite.color.A > 0f)
        {
            _alpha = MathF.Max(0f, _alpha - (Time.DeltaTime / _time));
            sprite.SetColor(new Color(1f, 1f, 1f, _alpha));
            return true;
        }

        _layer?.HideSprite(sprite);
        return false;
    }
}
