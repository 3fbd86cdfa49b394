/*
 * Checks audio playback by loading small scenes into a TestHost, acting on an AudioSource or
 * AudioListener, stepping whole frames and reading what came of it. The results are read from the
 * source's own state, from the runtime's log of plays and from the host's lists of logs and
 * errors. Playback time advances in Step, so a test sets properties and starts clips first, then
 * counts frames to know the exact position. Static members such as Time.TimeScale and
 * GameObject.Find are used without naming the host, so the host has to exist before them.
 */
using System;
using System.IO;
using System.Linq;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Audio;

// At 10 frames a second the 0.5 s clip "hit" lasts exactly five frames.
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Built from the folder of the running test program, so the fixtures are found whatever the
    /// working directory is.
    /// </summary>
    private static readonly string s_data = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Audio");

    /// <summary>
    /// Tests depend on these values: the position and the volume of 0.8 come back in the recorded
    /// play, and PlayOnAwake is off so that the log stays empty until a test starts something. The
    /// camera carries the only listener in the scene.
    /// </summary>
    private const string SpeakerScene = """
        { "objects": [
          { "id": "speaker", "name": "Speaker", "position": [1, 2, 3], "components": [
            { "type": "AudioSource", "fields": { "Clip": { "resource": "Sounds/hit" }, "Volume": 0.8, "PlayOnAwake": false } } ] },
          { "id": "camera", "name": "Camera", "components": [ { "type": "AudioListener" } ] }
        ] }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own host
    /// with an empty play log and error list. One step at this rate is 0.1 s of unscaled time.
    /// </summary>
    private readonly TestHost _host = new(s_data, frameRate: 10f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Loads the scene and hands back its source, silent and at position 0. The lookup is by name,
    /// so renaming the object in the JSON makes Find return nothing and the callers fail here.
    /// </summary>
    private AudioSource LoadSpeaker()
    {
        _host.LoadSceneJson(SpeakerScene);
        return GameObject.Find("Speaker")!.GetComponent<AudioSource>()!;
    }

    /// <summary>
    /// The third row shows that a clip's name need not be the last part of its path: "Sounds/named"
    /// loads as "Swish". Other tests look for that name in the play log.
    /// </summary>
    [Theory]
    [InlineData("Sounds/hit", "hit", 0.5f, 1, 44100)]
    [InlineData("Sounds/music", "music", 2f, 2, 48000)]
    [InlineData("Sounds/named", "Swish", 0.25f, 1, 44100)]
    public void Clips_load_from_audio_resources_with_their_length_and_format(string path, string name, float length, int channels, int frequency)
    {
        AudioClip clip = Resources.Load<AudioClip>(path)!;

        Assert.Equal(name, clip.Name);
        Assert.Equal(length, clip.Length);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(frequency, clip.Frequency);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Each row pairs a fixture with a word that its error message has to contain, so the message
    /// must point at the faulty field as well as at the file.
    /// </summary>
    [Theory]
    [InlineData("Sounds/negative", "length")]
    [InlineData("Sounds/nolength", "length")]
    [InlineData("Sounds/badfrequency", "frequency")]
    public void A_bad_clip_file_is_one_error_naming_the_file_and_loads_as_none(string path, string word)
    {
        Assert.Null(Resources.Load<AudioClip>(path));

        // Single fails on no error and on two alike, so a bad file may be reported only once. For
        // the first row the message must contain "resources/Sounds/negative.json".
        LogEntry error = Assert.Single(_host.Errors);
        Assert.Contains("resources/" + path + ".json", error.Message, StringComparison.Ordinal);
        Assert.Contains(word, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Play_records_the_start_and_the_time_runs_until_the_clip_ends()
    {
        AudioSource source = LoadSpeaker();
        // One step before Play moves the clock off zero, which lets the record below prove that it
        // holds the current frame and time: frame 1 at 0.1 s.
        _host.Step();
        source.Play();

        AudioPlay play = _host.Runtime.Audio.Plays.Last!.Value;
        Assert.Equal(new AudioPlay(1, 0.1f, "hit", "Speaker", 0.8f, AudioPlayKind.Play, new Vector3(1, 2, 3), false), play);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // Four frames bring the position to 0.4 s, still inside the clip. The next step reaches
        // 0.5 s, where the source stops by itself and its time goes back to 0 rather than resting
        // at the end.
        _host.Step(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);

        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Single(_host.Runtime.Audio.Plays);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Position is frames × 0.1 × pitch × time scale. Pitch 2 for two frames gives 0.4; a third
    /// gives 0.6, past the end, so the source stops and reads 0. When looping, the length is taken
    /// off instead: 1.5 × 0.5 s is 0.75, which wraps to 0.25, so the overshoot is kept. A time
    /// scale of 0 leaves the source playing at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 3, 0.3f, true)]
    [InlineData(2f, 1f, false, 2, 0.4f, true)]
    [InlineData(2f, 1f, false, 3, 0f, false)]
    [InlineData(1f, 0.5f, false, 6, 0.3f, true)]
    [InlineData(1f, 0f, false, 20, 0f, true)]
    [InlineData(1f, 1f, true, 7, 0.2f, true)]
    [InlineData(1.5f, 1f, true, 5, 0.25f, true)]
    public void The_play_position_runs_with_scaled_time_times_pitch_and_wraps_when_looping(float pitch, float timeScale, bool loop, int frames, float time, bool playing)
    {
        AudioSource source = LoadSpeaker();
        source.Pitch = pitch;
        source.Loop = loop;
        Time.TimeScale = timeScale;
        source.Play();

        _host.Step(frames);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 4);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Pause_holds_the_position_UnPause_goes_on_and_Stop_rewinds()
    {
        AudioSource source = LoadSpeaker();
        source.Play();
        _host.Step(2);

        source.Pause();
        // Ten frames are twice the clip's length, so a pause that let time run on would show as a
        // finished clip.
        _host.Step(10);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 4);

        // A one-shot started during the pause sounds; the held clip does not move.
        source.PlayOneShot(Resources.Load<AudioClip>("Sounds/named"));
        // "Swish" lasts 0.25 s and is over within three frames, even though the source itself is
        // paused.
        _host.Step(3);
        Assert.Equal(0, source.OneShotCount);
        Assert.Equal(0.2f, source.Time, 4);

        // The position goes on from the held 0.2 s, so one frame later it is 0.3 s.
        source.UnPause();
        _host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 4);

        source.Stop();
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);

        // Pausing and resuming are not starts.
        Assert.Equal(["hit", "Swish"], _host.Runtime.Audio.Plays.Select(p => p.Clip));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void One_shots_layer_over_the_clip_for_their_own_length_and_Stop_ends_them()
    {
        AudioSource source = LoadSpeaker();
        source.Volume = 0.5f;
        AudioClip swish = Resources.Load<AudioClip>("Sounds/named")!;
        AudioClip music = Resources.Load<AudioClip>("Sounds/music")!;

        // The recorded volume is the source's volume times the scale passed in, here 0.5 × 0.5 =
        // 0.25. A one-shot does not make IsPlaying true, as that speaks for the source's own clip;
        // OneShotCount is what tracks it.
        source.PlayOneShot(swish, 0.5f);
        Assert.Equal(AudioPlayKind.OneShot, _host.Runtime.Audio.Plays.Last!.Value.Kind);
        Assert.Equal(0.25f, _host.Runtime.Audio.Plays.Last!.Value.Volume);
        Assert.Equal("Swish", _host.Runtime.Audio.Plays.Last!.Value.Clip);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.OneShotCount);

        // 0.25 s: gone after the third frame.
        _host.Step(2);
        Assert.Equal(1, source.OneShotCount);
        _host.Step();
        Assert.Equal(0, source.OneShotCount);

        // The 2 s music is far from its end after two frames, so only Stop can have brought the
        // count to 0.
        source.PlayOneShot(music);
        source.Play();
        _host.Step(2);
        Assert.Equal(1, source.OneShotCount);
        source.Stop();
        Assert.Equal(0, source.OneShotCount);
        Assert.False(source.IsPlaying);

        Assert.Equal(["Swish", "music", "hit"], _host.Runtime.Audio.Plays.Select(p => p.Clip));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Without_a_clip_or_while_switched_off_nothing_plays_and_one_warning_says_why()
    {
        // The three warnings are told apart by their text, since the log keeps earlier entries.
        // PlayOneShot is given null while the source does have a clip, which shows that it judges
        // its argument and does not fall back on the source's clip.
        AudioSource source = LoadSpeaker();
        source.PlayOneShot(null);
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("without a clip", StringComparison.Ordinal));

        source.Clip = null;
        source.Play();
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("no clip", StringComparison.Ordinal));

        // A clip is put back before the source is disabled, so that being disabled is the one
        // reason left for Play to refuse.
        source.Clip = Resources.Load<AudioClip>("Sounds/hit");
        source.Enabled = false;
        source.Play();
        Assert.Contains(_host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("disabled", StringComparison.Ordinal));

        Assert.False(source.IsPlaying);
        Assert.Empty(_host.Runtime.Audio.Plays);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_scene_and_again_whenever_the_object_is_switched_back_on()
    {
        // PlayOnAwake is left out of the fields here, so this also fixes its default: a source
        // that says nothing starts with the scene.
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Music", "components": [
              { "type": "AudioSource", "fields": { "Clip": { "resource": "Sounds/music" }, "Loop": true } } ] } ] }
            """);
        GameObject music = GameObject.Find("Music")!;
        AudioSource source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);
        _host.Step(3);

        // Switching the object off rewinds the source and takes it out of the runtime's Sources,
        // rather than pausing it at 0.3 s.
        music.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(_host.Runtime.Audio.Sources);

        music.SetActive(true);
        Assert.True(source.IsPlaying);
        // One entry from loading the scene and one from switching the object back on: a restart
        // counts as a new start in the log.
        Assert.Equal(2, _host.Runtime.Audio.Plays.CountOf("music"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_copy_of_a_playing_source_has_its_settings_but_does_not_play_until_told()
    {
        AudioSource source = LoadSpeaker();
        source.Pitch = 1.5f;
        source.Loop = true;
        source.Play();
        _host.Step(2);

        // The original is 0.3 s into its clip by now (two frames at pitch 1.5). The copy takes
        // over the settings and refers to the same clip object, but not the playing state or the
        // position.
        AudioSource copy = EngineObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;

        Assert.Same(source.Clip, copy.Clip);
        Assert.Equal(0.8f, copy.Volume);
        Assert.Equal(1.5f, copy.Pitch);
        Assert.True(copy.Loop);
        Assert.False(copy.IsPlaying);
        Assert.Equal(0f, copy.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Changing_the_clip_stops_the_one_that_plays()
    {
        AudioSource source = LoadSpeaker();
        source.Play();
        _host.Step(2);

        // Assigning a clip stops playback at once, without a step, and does not start the new
        // clip.
        source.Clip = Resources.Load<AudioClip>("Sounds/music");

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_clip_played_at_a_point_lives_on_its_own_object_for_the_clip_and_then_goes()
    {
        _host.LoadSceneJson("""
            { "objects": [ { "name": "Shop", "components": [
              { "type": "PlayAtPointOnUpdate", "fields": { "Clip": { "resource": "Sounds/hit" }, "Position": [4, 0, 2] } } ] } ] }
            """);

        // Played in the first frame's update: the 0.5 s clip ends five frames later.
        _host.Step();
        GameObject oneShot = GameObject.Find("One shot audio")!;
        AudioPlay play = _host.Runtime.Audio.Plays.Last!.Value;
        Assert.Equal(AudioPlayKind.AtPoint, play.Kind);
        Assert.Equal(new Vector3(4, 0, 2), play.Position);
        Assert.Equal(0.7f, play.Volume);
        Assert.Equal("One shot audio", play.Source);

        // The start was at 0.1 s, so four more frames make the clip 0.4 s old and its object must
        // still exist. The fifth completes it, and the object is destroyed within that same step.
        _host.Step(4);
        Assert.False(oneShot.IsDestroyed);
        _host.Step();
        Assert.True(oneShot.IsDestroyed);
        Assert.Null(GameObject.Find("One shot audio"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_clip_played_at_a_point_waits_out_a_time_scale_of_0()
    {
        _host.LoadSceneJson("""{ "objects": [] }""");
        AudioSource.PlayClipAtPoint(Resources.Load<AudioClip>("Sounds/hit"), Vector3.Zero);
        GameObject oneShot = GameObject.Find("One shot audio")!;

        Time.TimeScale = 0f;
        // Thirty frames would outlast the clip six times over if the object's life were counted in
        // unscaled time. With the scale back at 1 it still needs its full five frames.
        _host.Step(30);
        Assert.False(oneShot.IsDestroyed);

        Time.TimeScale = 1f;
        _host.Step(5);
        Assert.True(oneShot.IsDestroyed);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_listener_volume_is_clamped_scales_what_sources_sound_at_and_belongs_to_one_engine()
    {
        AudioSource source = LoadSpeaker();
        Assert.Same(GameObject.Find("Camera")!.GetComponent<AudioListener>(), _host.Runtime.Audio.Listener);
        Assert.Equal(1f, AudioListener.Volume);
        source.Play();

        // AudibleVolume is the source's volume times the listener's, 0.8 × 0.3 = 0.24. Values
        // outside 0 to 1 are clamped on assignment, so 2 reads back as 1 and -1 as 0.
        AudioListener.Volume = 0.3f;
        Assert.Equal(0.8f * 0.3f, source.AudibleVolume, 5);
        AudioListener.Volume = 2f;
        Assert.Equal(1f, AudioListener.Volume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
        Assert.Equal(0f, source.AudibleVolume);

        // The listener goes back to full volume first; otherwise the 0 left from the clamp would
        // hide whether Mute works.
        AudioListener.Volume = 1f;
        source.Mute = true;
        Assert.Equal(0f, source.AudibleVolume);
        Assert.Empty(_host.Errors);

        // This comes last because creating a second host changes which engine the static Volume
        // speaks for. It reads 1 there, not the 0.3 just set on the first.
        AudioListener.Volume = 0.3f;
        using var other = new TestHost(dataPath: null);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_listener_is_the_first_of_those_on_in_the_order_they_were_switched_on()
    {
        // With four listeners the order starts as 0, 1, 2, 3. Switching 0 off and on gives 1, 2,
        // 3, 0; the same for 1 gives 2, 3, 0, 1; with 2 off, 3 leads. Destroying 3 leaves 0, 1,
        // and switching 0 off leaves 1.
        AudioListener[] ears = Enumerable.Range(0, 4).Select(static i => new GameObject("Ear" + i).AddComponent<AudioListener>()).ToArray();
        Assert.Same(ears[0], _host.Runtime.Audio.Listener);

        // Off and on again goes to the back, with or without a read between.
        ears[0].Enabled = false;
        Assert.Same(ears[1], _host.Runtime.Audio.Listener);
        ears[0].Enabled = true;
        ears[1].GameObject.SetActive(false);
        ears[1].GameObject.SetActive(true);
        ears[2].Enabled = false;
        Assert.Same(ears[3], _host.Runtime.Audio.Listener);
        EngineObject.Destroy(ears[3].GameObject);
        // Destroy takes effect at the end of the frame, so a step is needed before the next
        // listener is asked for.
        _host.Step();
        Assert.Same(ears[0], _host.Runtime.Audio.Listener);
        ears[0].Enabled = false;
        Assert.Same(ears[1], _host.Runtime.Audio.Listener);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void The_record_of_plays_keeps_the_newest_entries_counts_them_all_and_can_be_cleared()
    {
        AudioSource source = LoadSpeaker();
        AudioClip hit = source.Clip!;
        AudioPlayLog plays = _host.Runtime.Audio.Plays;
        // Six plays more than fit push out the six oldest, i = 0 to 5. Index 0 is then the play
        // with i = 6, whose volume is 0.6. Count stops at the capacity while Total goes on
        // counting.
        for (int i = 0; i < AudioPlayLog.DefaultCapacity + 6; i++)
        {
            source.Volume = (i % 10) / 10f;
            source.PlayOneShot(hit);
        }

        Assert.Equal(AudioPlayLog.DefaultCapacity, plays.Count);
        Assert.Equal(AudioPlayLog.DefaultCapacity + 6, plays.Total);
        Assert.Equal(0.6f, plays[0].Volume);

        plays.Clear();
        Assert.Empty(plays);
        Assert.Equal(0, plays.Total);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Steady_play_allocates_nothing_per_frame()
    {
        AudioSource source = LoadSpeaker();
        source.Loop = true;
        source.Play();
        source.PlayOneShot(source.Clip);
        // Runs before the measurement so that one-time allocations on the first frames are not
        // counted, and so that the first one-shot has ended.
        _host.Step(10);

        // Counts only what this thread allocates, so tests running on other threads cannot disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            _host.Step();
            // A new 0.5 s one-shot each frame keeps up to five sounding together, so adding and
            // removing them is measured along with the loop.
            source.PlayOneShot(source.Clip);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Created by type name from the scene JSON of the at-point test, which also fills Clip and
    /// Position. It makes the play happen inside a frame's update rather than between steps.
    /// </summary>
    public sealed class PlayAtPointOnUpdate : Behaviour, IUpdate
    {
        public AudioClip? Clip;
        public Vector3 Position;
        private bool _played;

        public void Update()
        {
            if (!_played)
            {
                // Without the flag each frame would add another object of the same name, and Find
                // would go on finding one after the first had gone.
                _played = true;
                AudioSource.PlayClipAtPoint(Clip, Position, 0.7f);
            }
        }
    }
}
