using System;
using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The dust of a weapon trail: shown, its clip played at double speed, faded out at three alpha per
/// second. Pooled like <see cref="TrailRoutine"/>; a missing material or animation only skips its part.
/// </summary>
internal sealed class TrailDustRoutine : IEnumerator, IDisposable
{
    private const string DustClip = "Anim_Dust";

    private static readonly Stack<TrailDustRoutine> s_free = new();

    private AnimAttackData? _data;
    private Color _color;
    private bool _started;
    private bool _done;

    // Guards the pool against a second dispose handing one routine out twice.
    private bool _pooled;

    public object? Current { get; private set; }

    public static TrailDustRoutine Take(AnimAttackData data)
    {
        TrailDustRoutine routine = s_free.Count > 0 ? s_free.Pop() : new TrailDustRoutine();
        routine._pooled = false;
        routine._data = data;
        routine._started = false;
        routine._done = false;
        routine.Current = null;
        return routine;
    }

    public bool MoveNext()
    {
        GameObject? dust = _data?.Dust;
        if (_data is null || dust is null || _done)
        {
            _done = true;
            return false;
        }

        if (!_started)
        {
            _started = true;
            _color = new Color(1f, 1f, 1f, 1f);
            dust.SetActive(true);
            _data.MaterialDust?.SetColor(Material.TintColorProperty, _color);
            if (_data.AnimationDust is { } animation)
            {
                if (animation[DustClip] is { } clip)
                {
                    clip.Speed = 2f;
                }

                if (!string.IsNullOrEmpty(animation.DefaultClip))
                {
                    animation.Play();
                }
            }
        }

        // The first step fades in the frame the dust appears, then once per frame at its end.
        _color.A = MathF.Max(0f, _color.A - (3f * Time.DeltaTime));
        _data.MaterialDust?.SetColor(Material.TintColorProperty, _color);
        if (_color.A > 0f)
        {
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        dust.SetActive(false);
        _done = true;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("A dust routine runs once.");

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        // Stopped half way: the dust must not stay on screen.
        if (_started && !_done)
        {
            _data?.Dust?.SetActive(false);
        }

        _data = null;
        Current = null;
        _done = true;
        _pooled = true;
        s_free.Push(this);
    }
}
