using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The audio of one runtime: the active sources, whose play positions it advances in the Animate
/// phase with scaled time, the listener volume and the record of plays that tests read.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly Clock _clock;
    private readonly List<AudioSource> _sources = new(32);
    // In the order they were enabled; each knows its slot, so many switch off and on in linear time.
    private readonly AddOrderList<AudioListener> _listeners = new(2);
    private float _listenerVolume = 1f;

    internal AudioSystem(Clock clock) => _clock = clock;

    /// <summary>The sounds started so far (the last <see cref="AudioPlayLog.Capacity"/> of them).</summary>
    public AudioPlayLog Plays { get; } = new();

    /// <summary>Master volume, 0 to 1 (values outside are clamped).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The listener volume is a number from 0 to 1.");
            }

            _listenerVolume = Mathf.Clamp01(value);
        }
    }

    /// <summary>The first enabled listener; none when there is none.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>
    /// The enabled listeners of active objects, in the order they were enabled. Switching one on or off
    /// while walking this with foreach throws <see cref="InvalidOperationException"/>: walk a copy to do that.
    /// </summary>
    public IReadOnlyList<AudioListener> Listeners => _listeners;

    /// <summary>The enabled sources of active objects, playing or not.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Number of sources whose clip is playing (one-shots not counted).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++)
            {
                if (_sources[i].IsPlaying)
                {
                    n++;
                }
            }

            return n;
        }
    }

    void IEngineSystem.Animate()
    {
        float delta = _clock.DeltaTime;
        int frame = _clock.FrameCount;

        // Advancing never registers or unregisters a source (ends only request destroys).
        for (int i = 0; i < _sources.Count; i++)
        {
            AudioSource source = _sources[i];
            if (source.IsDestroyed)
            {
                // Destroyed before it was ever enabled, so no OnDisable took it out.
                Unregister(source);
                i--;
                continue;
            }

            source.Advance(delta, frame);
        }
    }

    internal int Frame => _clock.FrameCount;

    internal void Register(AudioSource source)
    {
        if (source.SystemIndex >= 0)
        {
            return;
        }

        source.SystemIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int index = source.SystemIndex;
        if (index < 0 || index >= _sources.Count || _sources[index] != source)
        {
            return;
        }

        int last = _sources.Count - 1;
        if (index != last)
        {
            _sources[index] = _sources[last];
            _sources[index].SystemIndex = index;
        }

        _sources.RemoveAt(last);
        source.SystemIndex = -1;
    }

    internal void Register(AudioListener listener) => _listeners.Add(listener);

    internal void Unregister(AudioListener listener) => _listeners.Remove(listener);

    internal void Record(AudioSource source, AudioClip clip, float volume, AudioPlayKind kind)
        => Plays.Add(new AudioPlay(
            _clock.FrameCount,
            (float)_clock.GameTimeExact,
            clip.Name,
            source.GameObject.Name,
            volume,
            kind,
            source.Transform.Position,
            source.Mute));
}
