using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The base of the props that the player's blows break. Breaking plays the prop's clip and its
/// delayed particles and sounds (run on the mission, so they outlive the prop), then calls
/// <see cref="OnDone"/> once the longest of them is over; the zone's reset makes it whole again.
/// </summary>
public abstract class BreakableObject : Behaviour, IAwake, ICheckData
{
    private const float DoneMargin = 0.1f;

    /// <summary>The scene object that carries the break animation.</summary>
    public GameObject? BreakableGameObject;

    public AnimationClip? AnimBreak;

    public InteractionParticle?[] Emitters = [];

    public InteractionSound?[] Sounds = [];

    /// <summary>Can be broken.</summary>
    public bool Active = true;

    // The effect routines of the last break, stopped when the prop is made whole before they ran.
    private readonly List<Coroutine> _effects = new();
    private Mission? _effectsHost;
    private Animation? _animation;
    private GameObject? _gameObject;

    /// <summary>Where the prop's pieces gather; the zone measures the weapon range to it.</summary>
    public Transform? Root { get; private set; }

    public bool IsActive => Active;

    /// <summary>Where the weapon range is measured to.</summary>
    public Vector3 Position => (Root ?? Transform).Position;

    public void Awake() => Initialize();

    /// <summary>Takes the prop's own object and transform and the animation player of <see cref="BreakableGameObject"/>.</summary>
    public void Initialize()
    {
        _gameObject = GameObject;
        Root = Transform;
        _animation = BreakableGameObject is { IsDestroyed: false } broken ? broken.GetComponent<Animation>() : null;
        if (_animation is not null)
        {
            _animation.WrapMode = WrapMode.Once;
        }
    }

    /// <summary>Breaks the prop: its clip and effects play and <see cref="OnDone"/> follows the longest of them by 0.1 s.</summary>
    public virtual void Break()
    {
        Active = false;
        float duration = 0f;
        if (AnimBreak is not null)
        {
            _animation?.Play(AnimBreak.Name);
            duration = AnimBreak.Length;
        }

        Mission? mission = Mission.Instance;
        _effectsHost = mission;
        foreach (InteractionParticle? particle in Emitters)
        {
            if (particle?.Emitter is not { IsDestroyed: false } emitter)
            {
                continue;
            }

            if (mission is not null)
            {
                _effects.Add(mission.StartCoroutine(ParticleRun(emitter, particle.Delay)));
                _effects.Add(mission.StartCoroutine(ParticleStop(emitter, particle.Delay + particle.Life)));
            }

            if (particle.LinkOnRoot && Root is not null)
            {
                emitter.Transform.SetParent(Root);
            }

            duration = System.MathF.Max(duration, particle.Delay + particle.Life);
        }

        foreach (InteractionSound? sound in Sounds)
        {
            if (sound?.Audio is not { IsDestroyed: false } audio)
            {
                continue;
            }

            if (mission is not null)
            {
                _effects.Add(mission.StartCoroutine(SoundRun(audio, sound.Delay)));
                _effects.Add(mission.StartCoroutine(SoundStop(audio, sound.Delay + sound.Life)));
            }

            if (sound.Parent is { IsDestroyed: false } parent)
            {
                audio.Transform.SetParent(parent);
            }

            duration = System.MathF.Max(duration, sound.Delay + sound.Life);
        }

        Invoke(nameof(OnDone), duration + DoneMargin);
        OnStart();
    }

    /// <summary>What the prop does once broken; the base does nothing.</summary>
    public virtual void OnStart()
    {
    }

    /// <summary>The breaking is over: the prop and its broken pieces are hidden.</summary>
    public virtual void OnDone() => Disable();

    /// <summary>Whole again, where it stood (the zone's reset).</summary>
    public virtual void Restart()
    {
        // A break just before the reset must not hide the whole prop, nor start its smoke later.
        CancelInvoke(nameof(OnDone));
        StopEffects();
        if (_animation is not null)
        {
            _animation.Stop();
            if (AnimBreak is not null && _animation[AnimBreak.Name] is { } state)
            {
                state.Time = 0f;
                _animation.Sample();
            }
        }

        Enable();
        Active = true;
    }

    /// <summary>Switches the prop and its broken pieces on.</summary>
    public void Enable() => SetShown(true);

    /// <summary>Switches the prop and its broken pieces off.</summary>
    public void Disable() => SetShown(false);

    /// <summary>Waits <paramref name="delay"/> seconds and starts the emitter with its children.</summary>
    public static IEnumerator ParticleRun(ParticleSystem emitter, float delay) => AfterWait<ParticleSystem>.Take(emitter, delay, static e =>
    {
        if (!e.IsDestroyed)
        {
            e.Play();
        }
    });

    /// <summary>Waits <paramref name="delay"/> seconds and stops the emitter with its children.</summary>
    public static IEnumerator ParticleStop(ParticleSystem emitter, float delay) => AfterWait<ParticleSystem>.Take(emitter, delay, static e =>
    {
        if (!e.IsDestroyed)
        {
            e.Stop();
        }
    });

    /// <summary>Waits <paramref name="delay"/> seconds and plays the source.</summary>
    public static IEnumerator SoundRun(AudioSource audio, float delay) => AfterWait<AudioSource>.Take(audio, delay, static a =>
    {
        if (!a.IsDestroyed)
        {
            a.Play();
        }
    });

    /// <summary>Waits <paramref name="delay"/> seconds and stops the source.</summary>
    public static IEnumerator SoundStop(AudioSource audio, float delay) => AfterWait<AudioSource>.Take(audio, delay, static a =>
    {
        if (!a.IsDestroyed)
        {
            a.Stop();
        }
    });

    // A break clip its pieces cannot play: the prop still breaks, but nothing is seen of it.
    void ICheckData.CheckData(DataCheck check)
    {
        if (AnimBreak is null)
        {
            return;
        }

        if (BreakableGameObject?.GetComponent<Animation>() is not { } animation)
        {
            check.Warning(nameof(BreakableGameObject), "no animation to play the break clip '" + AnimBreak.Name + "'");
        }
        else if (animation.Clips?.GetClip(AnimBreak.Name) is null)
        {
            check.Warning(nameof(AnimBreak), "the animation of '" + BreakableGameObject.Name + "' has no clip '" + AnimBreak.Name + "'");
        }
    }

    private void SetShown(bool shown)
    {
        (_gameObject ?? GameObject).SetActive(shown);
        if (BreakableGameObject is { IsDestroyed: false } broken)
        {
            broken.SetActive(shown);
        }
    }

    // Routines already over are skipped by the engine; the ones still waiting are dropped, and what
    // they had started is stopped so nothing of the break is left running.
    private void StopEffects()
    {
        if (_effects.Count == 0)
        {
            return;
        }

        if (_effectsHost is { IsDestroyed: false } host)
        {
            foreach (Coroutine effect in _effects)
            {
                host.StopCoroutine(effect);
            }
        }

        _effects.Clear();
        foreach (InteractionParticle? particle in Emitters)
        {
            if (particle?.Emitter is { IsDestroyed: false } emitter)
            {
                emitter.Stop();
            }
        }

        foreach (InteractionSound? sound in Sounds)
        {
            if (sound?.Audio is { IsDestroyed: false } audio)
            {
                audio.Stop();
            }
        }
    }

    /// <summary>A particle system started after a delay and stopped after its life.</summary>
    [System.Serializable]
    public sealed class InteractionParticle
    {
        public ParticleSystem? Emitter;

        public float Delay;

        public float Life;

        /// <summary>Parent the emitter to the prop's root when it breaks.</summary>
        public bool LinkOnRoot;
    }

    /// <summary>A sound source played after a delay and stopped after its life.</summary>
    [System.Serializable]
    public sealed class InteractionSound
    {
        public AudioSource? Audio;

        public float Delay;

        public float Life;

        /// <summary>The new parent of the source when the prop breaks; none keeps it where it is.</summary>
        public Transform? Parent;
    }
}
