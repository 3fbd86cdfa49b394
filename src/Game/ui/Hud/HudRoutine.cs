using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The HUD's timed effects, written as one pooled state machine per effect so that a fight, which
/// starts several on every hit, leaves no garbage. Each resumes every frame (it yields null) and
/// measures its own waits in scaled frame time. The engine disposes a routine once, when it ends
/// or when the GUI manager stops all its routines; that is when it goes back to the pool. A routine
/// that holds a ticket ends quietly, without touching its sprite, once the ticket is taken back.
/// </summary>
internal sealed class HudRoutine : IEnumerator, IDisposable
{
    private const float ShowTime = 0.2f;

    // PERF: room for every routine a busy fight keeps alive (a HUD warms 96, and play has needed no
    // more), so giving one back never grows the stack; past it a routine is left to the collector.
    // (The count of routines the pool may keep; _pooled says whether one routine is in it.)
    internal const int MaxPooledCount = 256;

    private static readonly Stack<HudRoutine> s_free = new(MaxPooledCount);

    private GuiHud? _hud;
    private Kind _kind;
    private Sprite? _sprite;
    private int _ticket;
    private int _step;
    private float _a;
    private float _b;
    private float _progress;
    private float _wait;
    private float _scale;
    private float _speed;
    private int _count;
    private float _decrease;
    private float _baseWidth;
    private float _baseHeight;
    private GuiNumbers? _row;
    private int _old;
    private int _target;
    private Vector2 _position;
    private int _type;
    private bool _pooled;

    public enum Kind
    {
        ShowSprite,
        DisappearSprite,
        Blink,
        BlinkComboMessage,
        CountMoney,
        Saving,
        Blood,
        Idle,
    }

    public object? Current => null;

    public static HudRoutine Fade(GuiHud hud, Kind kind, Sprite sprite, int ticket)
    {
        HudRoutine r = Take(hud, kind);
        r._sprite = sprite;
        r._ticket = ticket;
        return r;
    }

    public static HudRoutine Pulse(GuiHud hud, Kind kind, Sprite sprite, int ticket, float scale, float speed, int count, float decrease, float baseWidth, float baseHeight)
    {
        HudRoutine r = Fade(hud, kind, sprite, ticket);
        r._scale = scale;
        r._speed = speed;
        r._count = count;
        r._decrease = decrease;
        r._baseWidth = baseWidth;
        r._baseHeight = baseHeight;
        return r;
    }

    /// <summary>A routine that only waits one frame: started in numbers at scene start, it sizes the engine's routine pool.</summary>
    public static HudRoutine Idle(GuiHud hud) => Take(hud, Kind.Idle);

    public static HudRoutine Money(GuiHud hud, GuiNumbers row, int old, int experience, float time)
    {
        HudRoutine r = Take(hud, Kind.CountMoney);
        r._row = row;
        r._old = old;
        r._target = experience;
        r._a = old;
        r._b = (experience - old) / time;
        return r;
    }

    public static HudRoutine Saving(GuiHud hud, Sprite sprite)
    {
        HudRoutine r = Take(hud, Kind.Saving);
        r._sprite = sprite;
        return r;
    }

    public static HudRoutine Blood(GuiHud hud, Vector2 position, int type)
    {
        HudRoutine r = Take(hud, Kind.Blood);
        r._position = position;
        r._type = type;
        return r;
    }

    public bool MoveNext()
    {
        if (_hud is not { } hud || hud.Layer is not { } layer)
        {
            return false;
        }

        float dt = Time.DeltaTime;
        return _kind switch
        {
            Kind.ShowSprite => StepShow(hud, dt),
            Kind.DisappearSprite => StepDisappear(hud, layer, dt),
            Kind.Blink => StepBlink(hud, dt),
            Kind.BlinkComboMessage => StepComboMessage(hud, layer, dt),
            Kind.CountMoney => StepMoney(hud, dt),
            Kind.Saving => StepSaving(layer, dt),
            Kind.Idle => _step++ == 0,
            _ => StepBlood(hud, layer, dt),
        };
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        if (_pooled)
        {
            return;
        }

        if (_kind == Kind.Blood && _step is 1 or 2 or 4)
        {
            // Stopped while showing: the sprite goes back once, and only if it is still ours.
            _hud?.BloodSplashes.Return(_hud.Layer, _sprite, _ticket);
        }

        _pooled = true;
        _hud = null;
        _sprite = null;
        _row = null;
        if (s_free.Count < MaxPooledCount)
        {
            s_free.Push(this);
        }
    }

    /// <summary>Number of routines kept for reuse.</summary>
    internal static int FreeCount => s_free.Count;

    /// <summary>Lets go of the kept routines, for a new run.</summary>
    internal static void ResetStatics() => s_free.Clear();

    /// <summary>Makes the routines a scene will need before play, so a fight takes them without allocating.</summary>
    public static void Warm(int count)
    {
        for (int i = s_free.Count; i < count && i < MaxPooledCount; i++)
        {
            s_free.Push(new HudRoutine { _pooled = true });
        }
    }

    private static HudRoutine Take(GuiHud hud, Kind kind)
    {
        HudRoutine r = s_free.Count > 0 ? s_free.Pop() : new HudRoutine();
        r._pooled = false;
        r._hud = hud;
        r._kind = kind;
        r._step = 0;
        r._ticket = 0;
        r._progress = 0f;
        r._wait = 0f;
        r._a = 0f;
        r._b = 0f;
        return r;
    }

    private static void SetAlpha(Sprite sprite, float alpha) => sprite.SetColor(new Color(1f, 1f, 1f, alpha));

    private bool StepShow(GuiHud hud, float dt)
    {
        Sprite sprite = _sprite!;
        if (!hud.OwnsFade(sprite, _ticket))
        {
            return false;
        }

        if (_step == 0)
        {
            _step = 1;
            hud.Layer!.ShowSprite(sprite);
            _a = 0f;
            SetAlpha(sprite, 0f);
            return true;
        }

        _a = MathF.Min(1f, _a + (dt / ShowTime));
        SetAlpha(sprite, _a);
        return _a < 1f;
    }

    private bool StepDisappear(GuiHud hud, SpriteUI layer, float dt)
    {
        Sprite sprite = _sprite!;
        if (!hud.OwnsFade(sprite, _ticket))
        {
            return false;
        }

        if (_step == 0)
        {
            _step = 1;
            _a = 1f;
        }

        if (_a > 0f)
        {
            _a = MathF.Max(0f, _a - (dt / ShowTime));
            SetAlpha(sprite, _a);
            return true;
        }

        hud.EndFade(sprite);
        layer.HideSprite(sprite);
        return false;
    }

    // One frame of a pulse: false once all pulses are done.
    private bool PulseStep(Sprite sprite, float dt)
    {
        _progress = MathF.Min(2f, _progress + (_speed * dt));
        sprite.SetSizeXY(Mathfx.Sinerp(_baseWidth, _baseWidth * _scale, _progress), Mathfx.Sinerp(_baseHeight, _baseHeight * _scale, _progress));
        if (_progress < 2f)
        {
            return true;
        }

        _progress = 0f;
        _scale -= _decrease;
        return --_count > 0;
    }

    private bool StepBlink(GuiHud hud, float dt)
    {
        Sprite sprite = _sprite!;
        if (_step == 0)
        {
            _step = 1;
            hud.UnstopBlink(sprite);
            return _count > 0;
        }

        return !hud.IsBlinkStopped(sprite) && PulseStep(sprite, dt);
    }

    private bool StepComboMessage(GuiHud hud, SpriteUI layer, float dt)
    {
        Sprite sprite = _sprite!;
        if (!hud.OwnsComboMessage(_ticket))
        {
            return false;
        }

        switch (_step)
        {
            case 0:
                hud.ComboMessageOn = true;
                hud.FadeOutHits();
                _wait = 0.1f;
                _step = 1;
                return true;
            case 1:
                _wait -= dt;
                if (_wait > 1e-6f)
                {
                    return true;
                }

                hud.StartShow(sprite);
                _step = 2;
                return _count > 0 || Finish(hud, layer, sprite);
            default:
                bool more = PulseStep(sprite, dt);
                if (_progress > 1f)
                {
                    SetAlpha(sprite, 2f - _progress);
                }

                return more || Finish(hud, layer, sprite);
        }
    }

    private static bool Finish(GuiHud hud, SpriteUI layer, Sprite sprite)
    {
        layer.HideSprite(sprite);
        hud.ComboMessageOn = false;
        hud.SetHitsCount(Game.Instance?.Hits ?? 0, false);
        return false;
    }

    private bool StepMoney(GuiHud hud, float dt)
    {
        // The count stops with the HUD: it is written afresh when the HUD is shown again.
        if (!hud.On || _row is not { } row)
        {
            return false;
        }

        if (_target < _old)
        {
            hud.Manager?.ShowNumbers(row, _target, 99999);
            return false;
        }

        _a = MathF.Ceiling(MathF.Min(_a + (_b * dt), _target));
        hud.Manager?.ShowNumbers(row, (int)_a, 99999);
        return _a < _target;
    }

    private bool StepSaving(SpriteUI layer, float dt)
    {
        Sprite sprite = _sprite!;
        switch (_step)
        {
            case 0:
                layer.ShowSprite(sprite);
                _a = 0f;
                SetAlpha(sprite, 0f);
                _step = 1;
                return true;
            case 1:
                _a = MathF.Min(1f, _a + (2f * dt));
                SetAlpha(sprite, _a);
                if (_a >= 1f)
                {
                    _wait = 1.5f;
                    _step = 2;
                }

                return true;
            case 2:
                _wait -= dt;
                if (_wait <= 1e-6f)
                {
                    _step = 3;
                }

                return true;
            default:
                _a = MathF.Max(0f, _a - (2f * dt));
                SetAlpha(sprite, _a);
                if (_a > 0f)
                {
                    return true;
                }

                layer.HideSprite(sprite);
                return false;
        }
    }

    private bool StepBlood(GuiHud hud, SpriteUI layer, float dt)
    {
        GuiHud.BloodEffectsUI pool = hud.BloodSplashes;
        switch (_step)
        {
            case 0:
                _wait = Engine.Random.Range(0f, 0.2f);
                _step = -1;
                return true;
            case -1:
                _wait -= dt;
                if (_wait > 1e-6f)
                {
                    return true;
                }

                // A splash that was still waiting when the HUD went off is dropped.
                if (!hud.On || !pool.TryTake(out Sprite? sprite, out _ticket))
                {
                    return false;
                }

                _sprite = sprite;
                _step = 1;
                float size = Engine.Random.Range(0.8f, 1f) * GuiBlood.UvWidth;
                if (sprite.client is { } client)
                {
                    client.Transform.Rotation = Quaternion.Euler(0f, 0f, Engine.Random.Range(0, 360));
                }

                layer.UpdateSpriteSize(sprite, _position, size, size, GuiBlood.UvLeft[_type], GuiBlood.UvTop[_type], GuiBlood.UvWidth, GuiBlood.UvHeight);
                layer.ShowSprite(sprite);
                _a = 0f;
                SetAlpha(sprite, 0f);
                return true;
            case 1:
                if (!pool.Owns(_sprite, _ticket))
                {
                    _step = 3;
                    return false;
                }

                _a = MathF.Min(1f, _a + (5f * dt));
                SetAlpha(_sprite!, _a);
                if (_a >= 1f)
                {
                    _wait = Engine.Random.Range(0.8f, 1.5f);
                    _step = 2;
                }

                return true;
            case 2:
                if (!pool.Owns(_sprite, _ticket))
                {
                    _step = 3;
                    return false;
                }

                _wait -= dt;
                if (_wait <= 1e-6f)
                {
                    _step = 4;
                }

                return true;
            default:
                if (!pool.Owns(_sprite, _ticket))
                {
                    _step = 3;
                    return false;
                }

                _a = MathF.Max(0f, _a - (0.25f * dt));
                SetAlpha(_sprite!, _a);
                if (_a > 0f)
                {
                    return true;
                }

                pool.Return(layer, _sprite, _ticket);
                _step = 3;
                return false;
        }
    }
}
