using System;
using System.Collections;
using Engine;

namespace Talvane;

// Sounds, fades and the looped sound of the whirl.
public sealed partial class Agent
{
    private const float FadeSpeed = 4f;

    public void SoundPlay(AudioClip? clip)
    {
        if (clip is not null && _audio is not null)
        {
            _audio.PlayOneShot(clip);
        }
    }

    public void SoundPlayStep() => SoundPlay(StepSound);

    public void SoundPlayRoll() => SoundPlay(RollSound);

    public void SoundPlayBerserk() => SoundPlay(BerserkSound);

    public void SoundPlayHit() => SoundPlay(AttackHitSound);

    public void SoundPlayMiss() => SoundPlay(AttackMissSound);

    public void SoundPlayBlockHit() => SoundPlay(AttackBlockSound);

    public void SoundPlayPrepareAttack() => SoundPlay(PrepareAttackSound);

    public void SoundPlayKnockdown() => SoundPlay(SoundDataManager.Instance?.KnockDownSound);

    public void SoundPlayWeaponOff() => SoundPlay(WeaponOff);

    /// <summary>Plays a clip in a loop after a delay, fading it in and, before the end of its time, out; nothing without a sound source.</summary>
    public void PlayLoopSound(AudioClip clip, float delay, float time, float fadeInTime, float fadeOutTime)
    {
        if (_audio is not null)
        {
            RunCoroutine(LoopSoundRoutine.Take(_audio, clip, delay, time, fadeInTime, fadeOutTime));
        }
    }

    // PERF: each character keeps one fade-in and one fade-out routine and runs it again at every spawn
    // and death; a new one is made only while the kept one still runs.
    private FadeRoutine FadeIn() => Fade(ref _fadeInRoutine, fadeIn: true, 0f);

    private FadeRoutine FadeOut(float delay) => Fade(ref _fadeOutRoutine, fadeIn: false, delay);

    private WaitForSeconds FadeOutWait(float delay)
    {
        if (_fadeOutWait is null || _fadeOutWait.Seconds != delay)
        {
            _fadeOutWait = WaitForSeconds.Of(delay);
        }

        return _fadeOutWait;
    }

    private FadeRoutine Fade(ref FadeRoutine? kept, bool fadeIn, float delay)
    {
        FadeRoutine routine = kept is { Running: false } ? kept : kept = new FadeRoutine(this);
        routine.Begin(fadeIn, delay);
        return routine;
    }

    // PERF: the renderer's own copy of the fade material is made once per character, at its first
    // spawn, and put back for every fade (each new assignment of the shared one made a new copy).
    private Material? PutFadeMaterial(Renderer renderer)
    {
        if (_fadeMaterial is null || _fadeSource != TransparentMaterial)
        {
            renderer.SharedMaterial = TransparentMaterial;
            _fadeSource = TransparentMaterial;
            _fadeMaterial = renderer.Material;
            return _fadeMaterial;
        }

        renderer.SharedMaterial = _fadeMaterial;
        return _fadeMaterial;
    }

    /// <summary>
    /// The fade of a character's body: in after a spawn (from the end of the spawn frame), or out after
    /// its death (after a delay, then back to its pool). A state machine, so that it can run again.
    /// </summary>
    private sealed class FadeRoutine(Agent agent) : IEnumerator, IDisposable
    {
        private bool _fadeIn;
        private float _delay;
        private float _alpha;
        private Material? _material;
        private Step _step;

        private enum Step
        {
            Begin,
            Waited,
            Fading,
            Done,
        }

        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public void Begin(bool fadeIn, float delay)
        {
            _fadeIn = fadeIn;
            _delay = delay;
            _material = null;
            _step = Step.Begin;
            Current = null;
            Running = true;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                    if (_fadeIn && (agent.TransparentMaterial is null || agent._renderer is null))
                    {
                        return End();
                    }

                    _step = Step.Waited;
                    Current = _fadeIn ? WaitForEndOfFrame.Instance : agent.FadeOutWait(_delay);
                    return true;
                case Step.Waited:
                    return _fadeIn ? StartFadeIn() : StartFadeOut();
                case Step.Fading:
                    return _fadeIn ? StepFadeIn() : StepFadeOut();
                default:
                    return false;
            }
        }

        public void Reset() => throw new NotSupportedException("A fade runs once per start.");

        // The scheduler disposes a routine once, when it ends or is stopped: then it may run again.
        public void Dispose()
        {
            Running = false;
            _material = null;
            Current = null;
        }

        private bool StartFadeIn()
        {
            _material = agent._renderer is { } renderer ? agent.PutFadeMaterial(renderer) : null;
            if (_material is null)
            {
                return End();
            }

            _alpha = 0f;
            _material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, _alpha));
            _step = Step.Fading;
            return StepFadeIn();
        }

        private bool StepFadeIn()
        {
            Material material = _material!;
            if (_alpha < 1f)
            {
                _alpha = MathF.Min(1f, _alpha + (FadeSpeed * Time.DeltaTime));
                material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, _alpha));
                Current = WaitForEndOfFrame.Instance;
                return true;
            }

            material.SetColor(Material.ColorProperty, Color.White);
            if (agent.DiffuseMaterial is not null && agent._renderer is { } renderer)
            {
                renderer.SharedMaterial = agent.DiffuseMaterial;
            }

            return End();
        }

        private bool StartFadeOut()
        {
            // The fade ends in a give-back: with no pool to go back to (the player) the body stays as
            // it lies, untouched, until the mission itself wakes it again.
            if (!agent.Pooled)
            {
                return End();
            }

            if (agent.TransparentMaterial is not null && agent._renderer is { } renderer)
            {
                CombatEffectsManager.Instance?.PlayDisappearEffect(agent.Position, agent.Forward);
                SpriteEffectsManager.Instance?.ReleaseShadow(agent._gameObject);
                _material = agent.PutFadeMaterial(renderer);
                _alpha = 1f;
                _material?.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, _alpha));
            }

            // Without a fade material a pooled body still goes back after the delay, or its pool runs dry.
            _step = Step.Fading;
            return StepFadeOut();
        }

        private bool StepFadeOut()
        {
            if (_material is not null && _alpha > 0f)
            {
                _alpha = MathF.Max(0f, _alpha - (FadeSpeed * Time.DeltaTime));
                _material.SetColor(Material.ColorProperty, new Color(1f, 1f, 1f, _alpha));
                Current = null;
                return true;
            }

            Mission.Instance?.ReturnHuman(agent._gameObject);
            return End();
        }

        private bool End()
        {
            _step = Step.Done;
            Current = null;
            return false;
        }
    }
}
