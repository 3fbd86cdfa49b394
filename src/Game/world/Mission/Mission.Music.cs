using System.Collections;
using Engine;

namespace Talvane;

// The level music: cross-fades and fade-outs on the mission's audio source, stepped at the end of
// every frame on scaled time. A new cross-fade ends every music routine that runs.
public sealed partial class Mission
{
    // Each music routine remembers the generation it started in and ends at its next step once a
    // newer cross-fade has begun; this also reaches fade-outs that a caller started itself.
    private int _musicGeneration;

    /// <summary>Fades the running music out and the clip in; an empty clip leaves the music stopped.</summary>
    public void SetNewMusic(AudioClip? clip, float volume, float fadeOutTime, float fadeIntime)
    {
        _musicGeneration++;
        RunCoroutine(FadeOutInMusic(clip, volume, fadeOutTime, fadeIntime));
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

    private IEnumerator FadeOutInMusic(AudioClip? clip, float volume, float fadeOutTime, float fadeIntime)
    {
        int generation = _musicGeneration;
        if (Music is null)
        {
            yield break;
        }

        if (Music.IsPlaying)
        {
            if (fadeOutTime <= 0f)
            {
                Music.Volume = 0f;
                Music.Stop();
            }
            else
            {
                float start = Music.Volume;
                while (Music.Volume > 0f)
                {
                    Music.Volume = System.MathF.Max(0f, Music.Volume - (start * Time.DeltaTime / fadeOutTime));
                    yield return WaitForEndOfFrame.Instance;
                    if (generation != _musicGeneration)
                    {
                        yield break;
                    }
                }

                Music.Stop();
            }

            yield return WaitForEndOfFrame.Instance;
            if (generation != _musicGeneration)
            {
                yield break;
            }
        }

        if (clip is null)
        {
            yield break;
        }

        Music.Clip = clip;
        Music.Play();
        if (fadeIntime <= 0f)
        {
            Music.Volume = volume;
            yield break;
        }

        float level = 0f;
        while (level < volume)
        {
            level = System.MathF.Min(volume, level + (volume * Time.DeltaTime / fadeIntime));
            Music.Volume = level;
            yield return WaitForEndOfFrame.Instance;
            if (generation != _musicGeneration)
            {
                yield break;
            }
        }
    }

    // The calm music of the scene's sound registry, when the scene has one.
    private void PlayCalmMusic()
    {
        if (SoundDataManager.Instance is { } sounds)
        {
            SetNewMusic(sounds.CalmMusic, sounds.CalmMusicVolume, sounds.CalmMusicFadeOutTime, sounds.CalmMusicFadeInTime);
        }
    }
}
