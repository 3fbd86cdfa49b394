using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// A severed body from the mission's dead-body pool: woken where the enemy died, it plays its fall,
/// leaves a blood splatter under it, and after 5 s fades out and goes back to the pool. A body
/// without a transparent material leaves no splatter and no effect: it only goes back after the wait.
/// </summary>
public sealed class ComponentChoppedBody : Behaviour, IAwake
{
    private const float FadeDelay = 5f;

    public Material? TransparentMaterial;
    public Material? DiffuseMaterial;

    private Transform _transform = null!;
    private Animation? _anims;
    private AudioSource? _audio;
    private SkinnedMeshRenderer? _renderer;
    private GameObject _gameObject = null!;

    // PERF: one fade per body, restarted at each use, and one copy of the transparent material for
    // its alpha, made at the first fade: a body taken again and again allocates nothing.
    private FadeOutRoutine? _fade;
    private Material? _fadeMaterial;

    public void Awake()
    {
        _transform = Transform;
        _anims = GetComponent<Animation>();
        _audio = GetComponent<AudioSource>();
        _gameObject = GameObject;
        _renderer = GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);

        // PERF: made with the body (at the level's start for the pool's copies), not at its first fall.
        _fade = new FadeOutRoutine(this);
        if (_anims is not null)
        {
            // The last pose of the fall is held.
            _anims.WrapMode = WrapMode.ClampForever;
            if (_anims[_anims.DefaultClip] is { } clip)
            {
                clip.WrapMode = WrapMode.ClampForever;
            }
        }
    }

    /// <summary>Falls at the spawn transform (the dead enemy's), with the blood shown; nothing while blood is off.</summary>
    public void Activate(Transform spawn)
    {
        if (!(Game.Instance?.ShowBlood ?? true))
        {
            return;
        }

        _transform.Position = spawn.Position;
        _transform.Rotation = spawn.Rotation;
        if (_anims is not null)
        {
            // A body used before still holds the end of its last fall.
            _anims.Stop();
            _anims.Play();
        }

        _audio?.Play();
        if (_renderer is not null && DiffuseMaterial is not null)
        {
            _renderer.SharedMaterial = DiffuseMaterial;
        }

        StopAllCoroutines();
        _fade ??= new FadeOutRoutine(this);
        RunCoroutine(_fade.Restart(FadeDelay));
        GuiManager.Instance?.ShowBloodSplash();
    }

    public void Deactivate()
    {
    }

    // Waits, leaves the splatter, waits the delay, vanishes in the disappear effect, fades over about
    // 0.25 s and gives the body back to the mission's pool. Without a transparent material only the
    // waits and the give-back remain.
    private sealed class FadeOutRoutine : IEnumerator, IDisposable
    {
        private const float FadeSpeed = 4f;
        private static readonly WaitForSeconds s_splatterWait = new(0.1f);

        private readonly ComponentChoppedBody _body;
        private WaitForSeconds? _delayWait;
        private Material? _material;
        private float _alpha;
        private int _step;
        private bool _bare;

        public FadeOutRoutine(ComponentChoppedBody body) => _body = body;

        public object? Current { get; private set; }

        public FadeOutRoutine Restart(float delay)
        {
            if (_delayWait is null || _delayWait.Seconds != delay)
            {
                _delayWait = WaitForSeconds.Of(delay);
            }

            _step = 0;
            _material = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            ComponentChoppedBody body = _body;
            switch (_step)
            {
                case 0:
                    // A part that cannot fade leaves no blood and no effect; it only goes back when the delay is over.
                    _bare = body.TransparentMaterial is null;
                    _step = 1;
                    Current = s_splatterWait;
                    return true;
                case 1:
                    if (!_bare)
                    {
                        SpriteEffectsManager.Instance?.CreateBloodSlatter(body._transform, 2f, 3f);
                    }

                    _step = 2;
                    Current = _delayWait;
                    return true;
                case 2:
                    if (_bare)
                    {
                        break;
                    }

                    CombatEffectsManager.Instance?.PlayDisappearEffect(body._transform.Position, body._transform.Forward);
                    if (body.TransparentMaterial is null || body._renderer is null)
                    {
                        // Nothing to fade with: it simply goes.
                        break;
                    }

                    body._fadeMaterial ??= new Material(body.TransparentMaterial);
                    _material = body._fadeMaterial;
                    body._renderer.SharedMaterial = _material;
                    _alpha = 1f;
                    _material.SetColor(Material.ColorProperty, Color.White);
                    _step = 3;
                    return Fade();
                case 3:
                    return Fade();
                default:
                    return false;
            }

            Finish();
            return false;
        }

        public void Reset() => throw new NotSupportedException("Restart the fade instead.");

        public void Dispose()
        {
            Current = null;
            _step = 4;
        }

        // One frame of the fade: lower the alpha, and once it reaches 0 give the body back.
        private bool Fade()
        {
            _alpha = MathF.Max(0f, _alpha - (FadeSpeed * Time.DeltaTime));
            _material?.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, _alpha));
            if (_alpha > 0f)
            {
                Current = null;
                return true;
            }

            Finish();
            return false;
        }

        private void Finish()
        {
            _step = 4;
            Current = null;
            Mission.Instance?.ReturnDeadBody(_body._gameObject);
        }
    }
}
