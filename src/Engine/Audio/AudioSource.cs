using System;

namespace Engine;

/// <summary>
/// Plays a clip: a play position that advances with scaled time times <see cref="Pitch"/>, wraps
/// when looping and stops at the end otherwise, plus one-shot sounds layered over it. Every start
/// goes into <see cref="AudioSystem.Plays"/>. Switching the source or its object off stops it.
/// </summary>
public sealed class AudioSource : Behaviour, IOnEnable, IOnDisable
{
    // One-shots beyond this many at once replace the oldest.
    private const int MaxOneShots = 8;
    private const double EndTolerance = 1e-6;

    [SerializeField]
    private AudioClip? _clip;

    [SerializeField]
    private float _volume = 1f;

    [SerializeField]
    private float _pitch = 1f;

    [SerializeField]
    private bool _loop;

    [SerializeField]
    private bool _mute;

    [SerializeField]
    private bool _playOnAwake = true;

    [SerializeField]
    private float _spatialBlend;

    [SerializeField]
    private float _minDistance = 1f;

    [SerializeField]
    private float _maxDistance = 500f;

    private bool _playing;
    private bool _paused;
    private double _time;
    private int _mainStartFrame = -1;
    private int _resumeFrame = -1;
    private OneShot[]? _oneShots;
    private int _oneShotCount;
    private bool _destroyWhenDone;

    internal int SystemIndex = -1;

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            if (_playing)
            {
                StopMain();
            }

            _clip = value;
        }
    }

    /// <summary>Volume, 0 to 1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Speed of play, 0 to 3 (values outside are clamped); also shortens or lengthens the sound.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0f, 3f);
    }

    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Silences the source; its play position goes on.</summary>
    public bool Mute
    {
        get => _mute;
        set => _mute = value;
    }

    /// <summary>Starts the clip whenever the source becomes enabled and active (unless it is already playing).</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>0 for a flat sound, 1 for one placed in the world (data only: nothing is mixed here).</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Distance within which a placed sound is at full volume (data only).</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = MathF.Max(0f, value);
    }

    /// <summary>Distance beyond which a placed sound no longer fades (data only).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = MathF.Max(0f, value);
    }

    /// <summary>True while the clip plays (not paused). One-shots do not count.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>True after <see cref="Pause"/> until <see cref="UnPause"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Number of one-shot sounds still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    /// <summary>Play position in seconds of the clip; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)_time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = float.IsNaN(value) ? 0 : Mathf.Clamp(value, 0f, length);
        }
    }

    /// <summary>What the clip sounds at now: the volume times the listener volume; 0 when muted or not playing.</summary>
    public float AudibleVolume => IsPlaying && !_mute ? _volume * Runtime.Current.Audio.ListenerVolume : 0f;

    /// <summary>Starts the clip from its beginning (restarting it when it plays or is paused).</summary>
    public void Play()
    {
        if (_clip is null)
        {
            Log.Warning("Audio source on " + Name + " has no clip to play", this);
            return;
        }

        if (!CanSound("Play"))
        {
            return;
        }

        AudioSystem audio = Runtime.Current.Audio;
        audio.Register(this);
        StartMain(audio, AudioPlayKind.Play);
    }

    /// <summary>Holds the clip and the one-shots sounding now at their positions (later one-shots still play).</summary>
    public void Pause()
    {
        if (!_playing && _oneShotCount == 0)
        {
            return;
        }

        _paused = true;
        for (int i = 0; i < _oneShotCount; i++)
        {
            _oneShots![i].Held = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!_paused)
        {
            return;
        }

        Release();
    }

    /// <summary>Stops the clip and every one-shot; the play position goes back to 0.</summary>
    public void Stop()
    {
        StopMain();
        _oneShotCount = 0;
        _paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source plays, at the volume times <paramref name="volumeScale"/> (0 to 1).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayOneShot on " + Name + " without a clip", this);
            return;
        }

        if (!CanSound("PlayOneShot"))
        {
            return;
        }

        AudioSystem audio = Runtime.Current.Audio;
        audio.Register(this);
        _oneShots ??= new OneShot[MaxOneShots];
        if (_oneShotCount == MaxOneShots)
        {
            Array.Copy(_oneShots, 1, _oneShots, 0, MaxOneShots - 1);
            _oneShotCount--;
        }

        _oneShots[_oneShotCount++] = new OneShot(clip.Length, audio.Frame);
        audio.Record(this, clip, _volume * Mathf.Clamp01(volumeScale), AudioPlayKind.OneShot);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once at <paramref name="position"/> on a new object named
    /// "One shot audio", which destroys itself when the sound has ended.
    /// </summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint without a clip");
            return;
        }

        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        AudioSource source = go.AddComponent<AudioSource>();
        source._clip = clip;
        source.Volume = volume;
        source._spatialBlend = 1f;
        source._destroyWhenDone = true;
        AudioSystem audio = Runtime.Current.Audio;
        audio.Register(source);
        source.StartMain(audio, AudioPlayKind.AtPoint);
    }

    void IOnEnable.OnEnable()
    {
        Runtime.Current.Audio.Register(this);
        if (_playOnAwake && _clip is not null && !_playing)
        {
            StartMain(Runtime.Current.Audio, AudioPlayKind.Play);
        }
    }

    void IOnDisable.OnDisable()
    {
        Stop();
        Runtime.Current.Audio.Unregister(this);
    }

    internal void Advance(float delta, int frame)
    {
        // Sounds started or resumed this frame began at this frame's time: they move from the next one.
        bool resumed = _resumeFrame == frame;
        double step = (double)delta * _pitch;
        if (_playing && !_paused && !resumed && _mainStartFrame != frame)
        {
            AdvanceMain(step);
        }

        for (int i = 0; i < _oneShotCount; i++)
        {
            ref OneShot shot = ref _oneShots![i];
            if (shot.Held || shot.StartFrame == frame)
            {
                continue;
            }

            shot.Left -= step;
            if (shot.Left <= EndTolerance)
            {
                Array.Copy(_oneShots, i + 1, _oneShots, i, _oneShotCount - i - 1);
                _oneShotCount--;
                i--;
            }
        }

        if (_destroyWhenDone && !_playing && _oneShotCount == 0)
        {
            _destroyWhenDone = false;
            Destroy(GameObject);
        }
    }

    private void AdvanceMain(double step)
    {
        double length = _clip?.Length ?? 0f;
        _time += step;
        if (_time < length - EndTolerance)
        {
            return;
        }

        if (_loop && length > 0)
        {
            _time -= length * Math.Floor((_time + EndTolerance) / length);
            _time = Math.Max(0, _time);
            return;
        }

        StopMain();
    }

    private void StartMain(AudioSystem audio, AudioPlayKind kind)
    {
        if (_paused)
        {
            Release();
        }

        _playing = true;
        _time = 0;
        _mainStartFrame = audio.Frame;
        audio.Record(this, _clip!, _volume, kind);
    }

    private void StopMain()
    {
        _playing = false;
        _time = 0;
        if (_paused && !AnyHeld())
        {
            _paused = false;
        }
    }

    private void Release()
    {
        _paused = false;
        int frame = CurrentFrame();
        _resumeFrame = frame;
        for (int i = 0; i < _oneShotCount; i++)
        {
            ref OneShot shot = ref _oneShots![i];
            if (shot.Held)
            {
                shot.Held = false;
                shot.StartFrame = frame;
            }
        }
    }

    private bool AnyHeld()
    {
        for (int i = 0; i < _oneShotCount; i++)
        {
            if (_oneShots![i].Held)
            {
                return true;
            }
        }

        return false;
    }

    private bool CanSound(string call)
    {
        if (GameObject.IsAsset)
        {
            Log.Warning(call + " on the audio source of a template: " + Name, this);
            return false;
        }

        if (!IsActiveAndEnabled)
        {
            Log.Warning(call + " on a disabled audio source: " + Name, this);
            return false;
        }

        return true;
    }

    private static int CurrentFrame() => Runtime.Current.Clock.FrameCount;

    private struct OneShot
    {
        public double Left;
        public int StartFrame;
        public bool Held;

        public OneShot(double left, int startFrame)
        {
            Left = left;
            StartFrame = startFrame;
            Held = false;
        }
    }
}
