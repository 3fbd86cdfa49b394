using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

// The level music: cross-fades and fade-outs on the mission's audio source, stepped at the end of
// every frame on scaled time. A new cross-fade ends every music routine that runs.
public sealed partial class Mission
{
    // Each music routine remembers the generation it started in and ends at its next step once a
    // newer cross-fade has begun; this also reaches fade-outs that a caller started itself.
    private int _musicGeneration;

    // PERF: cross-fades are kept and run again; one replaced while it runs ends at its next step, so
    // a few are ever needed.
    private readonly List<MusicFade> _musicFades = new(4);

    /// <summary>Fades the running music out and the clip in; an empty clip leaves the music stopped.</summary>
    public void SetNewMusic(AudioClip? clip, float volume, float fadeOutTime, float fadeIntime)
    {
        _musicGeneration++;

        RunCoroutine(FreeMusicFade().Begin(clip, volume, fadeOutTime, fadeIntime));
    }

    /// <summary>A routine, to be started on the mission, that fades the music out over <paramref name="time"/> seconds and stops it.</summary>
    public IEnumerator FadeOutMusic(float time)
    {
        int generation = _musicGeneration;
        if (Music is null)
        {
            yield break;
        }

        if (time <= 0f)
        {
            Music.Volume = 0f;
            Music.Stop();
            yield break;
        }

        float start = Music.Volume;
        while (Music.Volume > 0f)
        {
            Music.Volume = System.MathF.Max(0f, Music.Volume - (start * Time.DeltaTime / time));
            yield return WaitForEndOfFrame.Instance;
            if (generation != _musicGeneration)
            {
                yield break;
            }
        }

        Music.Stop();
    }

    private MusicFade FreeMusicFade()
    {
        for (int i = 0; i < _musicFades.Count; i++)
        {
            if (!_musicFades[i].Running)
            {
                return _musicFades[i];
            }
        }

        var fade = new MusicFade(this);
        _musicFades.Add(fade);
        return fade;
    }

    // The calm music of the scene's sound registry, when the scene has one.
    private void PlayCalmMusic()
    {
        if (SoundDataManager.Instance is { } sounds)
        {
            SetNewMusic(sounds.CalmMusic, sounds.CalmMusicVolume, sounds.CalmMusicFadeOutTime, sounds.CalmMusicFadeInTime);
        }
    }

    /// <summary>
    /// The cross-fade: the running music fades out and stops, and after the end of that frame the clip
    /// fades in. A state machine, so that the fight's music changes run one kept routine.
    /// </summary>
    private sealed class MusicFade(Mission mission) : IEnumerator, System.IDisposable
    {
        private AudioClip? _clip;
        private float _volume;
        private float _fadeOutTime;
        private float _fadeIntime;
        private int _generation;
        private float _start;
        private float _level;
        private Step _step;

        private enum Step
        {
            Begin,
            FadingOut,
            FadedOut,
            FadingIn,
            Done,
        }

        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public MusicFade Begin(AudioClip? clip, float volume, float fadeOutTime, float fadeIntime)
        {
            _clip = clip;
            _volume = volume;
            _fadeOutTime = fadeOutTime;
            _fadeIntime = fadeIntime;
            _step = Step.Begin;
            Current = null;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.Begin:
                    _generation = mission._musicGeneration;
                    if (mission.Music is null)
                    {
                        return End();
                    }

                    if (mission.Music.IsPlaying)
                    {
                        if (_fadeOutTime <= 0f)
                        {
                            mission.Music.Volume = 0f;
                            mission.Music.Stop();
                            return WaitAfterFadeOut();
                        }

                        _start = mission.Music.Volume;
                        return StepFadeOut();
                    }

                    return StartFadeIn();
                case Step.FadingOut:
                    return Outdated() ? End() : StepFadeOut();
                case Step.FadedOut:
                    return Outdated() ? End() : StartFadeIn();
                case Step.FadingIn:
                    return Outdated() ? End() : StepFadeIn();
                default:
                    return false;
            }
        }

        public void Reset() => throw new System.NotSupportedException("A cross-fade runs once per start.");

        // The scheduler disposes a routine once, when it ends or is stopped: then it may run again.
        public void Dispose()
        {
            Running = false;
            _clip = null;
            Current = null;
        }

        private bool Outdated() => _generation != mission._musicGeneration;

        private bool StepFadeOut()
        {
            AudioSource music = mission.Music!;
            if (music.Volume > 0f)
            {
                music.Volume = System.MathF.Max(0f, music.Volume - (_start * Time.DeltaTime / _fadeOutTime));
                return Wait(Step.FadingOut);
            }

            music.Stop();
            return WaitAfterFadeOut();
        }

        private bool WaitAfterFadeOut() => Wait(Step.FadedOut);

        private bool StartFadeIn()
        {
            if (_clip is null)
            {
                return End();
            }

            AudioSource music = mission.Music!;
            music.Clip = _clip;
            music.Play();
            if (_fadeIntime <= 0f)
            {
                music.Volume = _volume;
                return End();
            }

            _level = 0f;
            return StepFadeIn();
        }

        private bool StepFadeIn()
        {
            if (_level < _volume)
            {
                _level = System.MathF.Min(_volume, _level + (_volume * Time.DeltaTime / _fadeIntime));
                mission.Music!.Volume = _level;
                return Wait(Step.FadingIn);
            }

            return End();
        }

        private bool Wait(Step next)
        {
            _step = next;
            Current = WaitForEndOfFrame.Instance;
            return true;
        }

        private bool End()
        {
            _step = Step.Done;
            Current = null;
            return false;
        }
    }
}
