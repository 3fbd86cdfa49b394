using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The base of the usable world objects (levers, walk-in triggers, animated triggers). A use runs its
/// particle and sound effects with their delays and lifetimes on the mission, so they outlive the
/// object; it shows and hides lists of scene objects and may play a camera animation. Its zone
/// switches it off during a fight and restarts it when the zone resets.
/// </summary>
public abstract class InteractionGameObject : Behaviour
{
    /// <summary>The kind, set by each subclass when it wakes.</summary>
    public E_InteractionObjects InteractionType;

    /// <summary>Switched on when a use starts, off at restart.</summary>
    public GameObject?[] ObjectsToShow = [];

    /// <summary>Switched off when a use ends, on at restart.</summary>
    public GameObject?[] ObjectsToHide = [];

    public InteractionParticle?[] Emitters = [];

    public InteractionSound?[] Sounds = [];

    /// <summary>Runs while the object is enabled and waiting for use.</summary>
    public ParticleSystem? ActiveEffect;

    /// <summary>The camera animation played when a use starts.</summary>
    public AnimationClip? CameraAnimation;

    /// <summary>False once a single-use object was used.</summary>
    public bool InteractionObjectUsable = true;

    // Switched on for use (the zone switches usable objects off during a fight). Not the behaviour's
    // own flag: a switched-off object must still answer the zone's queries and its restart.
    [SerializeField]
    private bool _enabled = true;

    public Vector3 Position => Transform.Position;

    public bool IsActive => InteractionObjectUsable;

    public bool IsEnabled => _enabled;

    /// <summary>Where a user stands to use the object.</summary>
    public abstract Transform GetEntryTransform();

    /// <summary>Uses the object; answers how long the use takes, in seconds.</summary>
    public abstract float DoInteraction(E_InteractionType interaction);

    public void Enable(bool enable)
    {
        _enabled = enable;
        GameObject.SetActive(enable);
        ActiveEffect.Emit(enable);
    }

    /// <summary>Back to waiting for use: the shown objects go, the hidden ones come back.</summary>
    public virtual void Restart()
    {
        foreach (GameObject? shown in ObjectsToShow)
        {
            shown?.SetActive(false);
        }

        foreach (GameObject? hidden in ObjectsToHide)
        {
            hidden?.SetActive(true);
        }

        InteractionObjectUsable = true;
    }

    public void OnInteractionStart()
    {
        ActiveEffect.Emit(false);

        if (CameraAnimation is not null)
        {
            CameraBehaviour.Instance?.PlayCameraAnim(CameraAnimation.Name, true, true);
        }

        // The effects run on the mission: the object itself may be switched off before they end.
        Behaviour host = Mission.Instance is { } mission ? mission : this;
        foreach (InteractionParticle? particle in Emitters)
        {
            if (particle?.Emitter is not { } emitter)
            {
                continue;
            }

            host.RunCoroutine(ParticleRun(emitter, particle.Delay));
            host.RunCoroutine(ParticleStop(emitter, particle.Delay + particle.Life));
            if (particle.LinkOnRoot)
            {
                emitter.Transform.SetParent(GetEntryTransform());
            }
        }

        foreach (InteractionSound? sound in Sounds)
        {
            if (sound?.Audio is not { } audio)
            {
                continue;
            }

            host.RunCoroutine(SoundRun(audio, sound.Delay));
            host.RunCoroutine(SoundStop(audio, sound.Delay + sound.Life));
            if (sound.Parent is not null)
            {
                audio.Transform.SetParent(sound.Parent);
            }
        }

        foreach (GameObject? shown in ObjectsToShow)
        {
            shown?.SetActive(true);
        }
    }

    public void OnInteractionEnd()
    {
        foreach (GameObject? hidden in ObjectsToHide)
        {
            hidden?.SetActive(false);
        }
    }

    public IEnumerator ParticleRun(ParticleSystem emitter, float delay) => AfterWait<ParticleSystem>.Take(emitter, delay, static e => e.Emit(true));

    public IEnumerator ParticleStop(ParticleSystem emitter, float delay) => AfterWait<ParticleSystem>.Take(emitter, delay, static e => e.Emit(false));

    public IEnumerator SoundRun(AudioSource audio, float delay) => AfterWait<AudioSource>.Take(audio, delay, static a => a.Play());

    public IEnumerator SoundStop(AudioSource audio, float delay) => AfterWait<AudioSource>.Take(audio, delay, static a => a.Stop());

    /// <summary>Puts the animated object at the start of the clip, stopped.</summary>
    protected static void PoseAtStart(Animation? animation, AnimationClip? clip)
    {
        if (animation is null)
        {
            return;
        }

        animation.Stop();
        if (clip is not null && animation[clip.Name] is { } state)
        {
            state.Time = 0f;
            animation.Sample();
        }
    }

    /// <summary>
    /// The animated object's player, stopping at the end of each clip; the object's clips join its
    /// table when it lacks them, so the data names each clip once.
    /// </summary>
    protected static Animation? TakeAnimation(GameObject? animated, AnimationClip? first, AnimationClip? second)
    {
        if (animated?.GetComponent<Animation>() is not { } animation)
        {
            return null;
        }

        animation.WrapMode = WrapMode.Once;
        AddMissing(animation, first);
        AddMissing(animation, second);
        return animation;
    }

    /// <summary>Plays the clip by name on the animated object; answers its length (0 without a clip).</summary>
    protected static float PlayClip(Animation? animation, AnimationClip? clip)
    {
        if (clip is null)
        {
            return 0f;
        }

        animation?.Play(clip.Name);
        return clip.Length;
    }

    private static void AddMissing(Animation animation, AnimationClip? clip)
    {
        if (clip is not null && animation[clip.Name] is null)
        {
            animation.AddClip(clip);
        }
    }

    /// <summary>A particle effect of a use: started after its delay, stopped after delay and life.</summary>
    public sealed class InteractionParticle
    {
        public ParticleSystem? Emitter;

        public float Delay;

        public float Life;

        /// <summary>Parent the emitter to the entry transform when used.</summary>
        public bool LinkOnRoot;
    }

    /// <summary>A sound of a use: played after its delay, stopped after delay and life.</summary>
    public sealed class InteractionSound
    {
        public AudioSource? Audio;

        public float Delay;

        public float Life;

        /// <summary>The new parent of the source when used; none keeps it where it is.</summary>
        public Transform? Parent;
    }
}
