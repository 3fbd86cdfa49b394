/*
 * Checks playback on the Animation component: weights during fades, layers, queued plays, wrap
 * modes, speed, time scale, copies of states and memory use. Each test takes the hero from
 * AnimationFixture or builds a small object, starts clips, steps the host a set number of frames
 * and reads the named states. A frame is exactly 1/64 s, so 16 frames are 0.25 s and most times
 * can be compared exactly; weights and values worked out from 0.8 s are compared to five decimals.
 * Restarts and Count at the end serve the tests on copies and allocation.
 */
using System;
using System.Collections.Generic;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animations;

public sealed class AnimationPlaybackTests : IDisposable
{
    private readonly TestHost _host = AnimationFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Theory]
    // Idle plays at weight 1; then run (0.8 s, once) is played, cross-faded or blended over 0.25 s (16 frames).
    [InlineData("play", 0, 0f, 1f, false)]
    [InlineData("crossfade", 0, 1f, 0f, true)]
    [InlineData("crossfade", 8, 0.5f, 0.5f, true)]
    [InlineData("crossfade", 16, 0f, 1f, false)]
    [InlineData("blend", 8, 1f, 0.25f, true)]
    [InlineData("blend", 20, 1f, 0.5f, true)]
    public void Play_cross_fade_and_blend_move_weights_linearly_over_the_fade(string action, int frames, float idleWeight, float runWeight, bool idlePlaying)
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.Play("idle");
        _host.Step(4);

        bool started = action switch
        {
            "play" => anim.Play("run"),
            "crossfade" => anim.CrossFade("run", 0.25f),
            _ => anim.Blend("run", 0.5f, 0.25f),
        };
        // A 0.25 s fade takes 16 frames, so after 8 a cross-fade stands at 0.5 on both sides, and
        // at 16 the old clip has stopped. A blend to 0.5 is at 0.25 after 8 frames, holds 0.5
        // after 20, and leaves idle at full weight. Plain Play needs no frame at all.
        _host.Step(frames);

        Assert.True(started);
        Assert.Equal(idleWeight, anim["idle"]!.Weight, 5);
        Assert.Equal(runWeight, anim["run"]!.Weight, 5);
        Assert.Equal(idlePlaying, anim.IsPlaying("idle"));
        Assert.True(anim.IsPlaying("run"));
        Assert.Equal(frames / AnimationFixture.FrameRate, anim["run"]!.Time, 5);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(PlayMode.StopSameLayer, true)]
    [InlineData(PlayMode.StopAll, false)]
    public void Play_stops_the_other_clips_of_its_layer_or_all_of_them(PlayMode mode, bool otherLayerPlays)
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        // On a layer of its own attack does not stop idle, so both are playing when run starts and
        // the mode alone decides which of them goes.
        anim["attack"]!.Layer = 1;
        anim.Play("idle");
        anim.Play("attack");
        _host.Step(4);

        anim.Play("run", mode);

        // Read without a step in between: Play stops and rewinds the others at once, not in the
        // next frame.
        Assert.False(anim.IsPlaying("idle"));
        Assert.Equal(0f, anim["idle"]!.Time);
        Assert.Equal(otherLayerPlays, anim.IsPlaying("attack"));
        Assert.True(anim.IsPlaying("run"));
    }

    [Fact]
    public void Playing_a_clip_that_plays_goes_on_from_its_time_and_stopping_rewinds_it()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.Play("death");
        _host.Step(16);

        anim.Play("death");
        _host.Step(16);
        // Read before Stop, which sets the time back to 0. The value 0.5 is all 32 frames, so the
        // second Play did not restart the clip.
        float playedOn = anim["death"]!.Time;
        anim.Stop("death");

        Assert.Equal(0.5f, playedOn);
        Assert.False(anim.IsPlaying());
        Assert.Equal(0f, anim["death"]!.Time);
        Assert.Equal(0f, anim["death"]!.Weight);
    }

    [Fact]
    public void A_queued_cross_fade_of_the_playing_clip_plays_a_copy_from_zero_while_the_first_fades_out()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        AnimationState attack = anim["attack"]!;
        anim.Play("attack");
        _host.Step(8);

        // The named state is still playing and has to fade out, so the restart needs a second
        // state. The fade of 0.125 s is 8 frames: after 4, the copy is at 4/64 = 0.0625 and the
        // first at 12/64 = 0.1875, each with half the weight.
        AnimationState copy = anim.CrossFadeQueued("attack", 0.125f, QueueMode.PlayNow)!;
        _host.Step(4);

        Assert.NotSame(attack, copy);
        Assert.Equal("attack", copy.Name);
        Assert.Equal(0.0625f, copy.Time);
        Assert.Equal(0.5f, copy.Weight, 5);
        Assert.Equal(0.1875f, attack.Time);
        Assert.Equal(0.5f, attack.Weight, 5);

        _host.Step(4);

        // Once its fade is over the first state is switched off and rewound, which is what makes
        // it free for the next restart.
        Assert.False(attack.Enabled);
        Assert.Equal(0f, attack.Time);
        Assert.Equal(1f, copy.Weight);
        // The copy answers to the same name, so the clip counts as playing although the named
        // state is off.
        Assert.True(anim.IsPlaying("attack"));
        // Going through the animation gives the named states only; a copy must not appear there as
        // an extra clip.
        Assert.Equal(anim.GetClipCount(), Count(anim));

        // The named state is free again, so the next restart takes it; the one after reuses the copy.
        AnimationState second = anim.CrossFadeQueued("attack", 0.125f, QueueMode.PlayNow)!;
        // Eight frames are the whole fade, so the copy has stopped by now and can be taken again.
        _host.Step(8);
        AnimationState third = anim.CrossFadeQueued("attack", 0.125f, QueueMode.PlayNow)!;

        Assert.Same(attack, second);
        Assert.Same(copy, third);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_queued_play_waits_for_the_clips_of_its_layer_and_a_queued_cross_fade_begins_its_fade_before_their_end()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.Play("attack");
        // The state is returned at once but stays disabled until its turn comes, so a caller must
        // not take a non-null result to mean that the clip is playing.
        AnimationState run = anim.PlayQueued("run")!;
        _host.Step(16);

        Assert.False(run.Enabled);
        Assert.True(anim.IsPlaying("attack"));

        // The attack (0.5 s) ends at frame 32; the queued run starts in that frame from 0.
        _host.Step(16);

        Assert.False(anim.IsPlaying("attack"));
        Assert.True(run.Enabled);
        Assert.Equal(0f, run.Time);
        Assert.Equal(1f, run.Weight);

        // Run (0.8 s, once) plays on; a cross-fade queued with 0.25 s starts 0.25 s before run's end.
        AnimationState idle = anim.CrossFadeQueued("idle", 0.25f)!;
        // Run began at 0, so the fade is due at 0.8 - 0.25 = 0.55 s. After these 32 frames run is
        // at 0.5, too early; four more bring it to 0.5625, and idle starts in that frame with
        // weight 0 while run still plays.
        _host.Step(AnimationFixture.Frames(0.5f));
        Assert.False(idle.Enabled);
        _host.Step(AnimationFixture.Frames(0.0625f));
        Assert.True(idle.Enabled);
        Assert.Equal(0f, idle.Weight);
        Assert.True(anim.IsPlaying("run"));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Worked for 80 frames, 1.25 s on a 1 s clip: Once has ended and is rewound to 0, Loop gives
    /// 1.25 - 1 = 0.25, PingPong is on its way back at 2 - 1.25 = 0.75, and ClampForever holds 1
    /// and still counts as playing. At 144 frames, 2.25 s, PingPong is going up again at 0.25.
    /// </summary>
    [Theory]
    // Swing is a 1 s clip; a frame is 1/64 s.
    [InlineData(WrapMode.Once, 32, 0.5f, true)]
    [InlineData(WrapMode.Once, 80, 0f, false)]
    [InlineData(WrapMode.Loop, 80, 0.25f, true)]
    [InlineData(WrapMode.Loop, 144, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 80, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 144, 0.25f, true)]
    [InlineData(WrapMode.ClampForever, 80, 1f, true)]
    [InlineData(WrapMode.ClampForever, 144, 1f, true)]
    public void Wrap_modes_give_the_time_after_some_frames_and_whether_the_clip_still_plays(WrapMode mode, int frames, float time, bool playing)
    {
        Animation anim = new GameObject("Prop").AddComponent<Animation>();
        anim.AddClip(new AnimationClip("swing", 1f, mode));
        anim.Play("swing");

        _host.Step(frames);

        AnimationState state = anim["swing"]!;
        Assert.Equal(time, state.Time);
        Assert.Equal(playing, anim.IsPlaying());
        Assert.Equal(playing ? 1f : 0f, state.Weight);
        Assert.Equal(playing, state.Enabled);
    }

    /// <summary>
    /// The clip's mode is used unless it is Default, then the component's; if that is Default too,
    /// the clip plays once.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Default, WrapMode.Default, WrapMode.Once)]
    [InlineData(WrapMode.Default, WrapMode.Loop, WrapMode.Loop)]
    [InlineData(WrapMode.PingPong, WrapMode.Loop, WrapMode.PingPong)]
    [InlineData(WrapMode.Once, WrapMode.ClampForever, WrapMode.Once)]
    public void A_clips_own_wrap_mode_wins_over_the_components(WrapMode clipMode, WrapMode componentMode, WrapMode expected)
    {
        var clips = new AnimationClipTable("Props");
        clips.TryAdd(new AnimationClip("open", 1f, clipMode));
        Animation anim = new GameObject("Door").AddComponent<Animation>();
        anim.Clips = clips;
        anim.WrapMode = componentMode;

        anim.Play("open");
        // 1.25 s is past the end of the 1 s clip, so only a clip that plays once has stopped by
        // now.
        _host.Step(80);

        Assert.Equal(expected, anim["open"]!.WrapMode);
        Assert.Equal(expected != WrapMode.Once, anim.IsPlaying("open"));
    }

    [Fact]
    public void The_component_wrap_mode_from_data_applies_to_clips_without_their_own()
    {
        // The text is pasted in after another field of the scene JSON, so it has to begin with a
        // comma.
        Animation anim = AnimationFixture.LoadHero(_host, """, "WrapMode": "Loop" """);

        Assert.Equal(WrapMode.Loop, anim["run"]!.WrapMode);
        Assert.Equal(WrapMode.Once, anim["attack"]!.WrapMode);

        // A mode set on the state stays when the component's mode changes afterwards, while death,
        // which has none of its own, follows the component at once.
        anim["run"]!.WrapMode = WrapMode.PingPong;
        anim.WrapMode = WrapMode.ClampForever;

        Assert.Equal(WrapMode.PingPong, anim["run"]!.WrapMode);
        Assert.Equal(WrapMode.ClampForever, anim["death"]!.WrapMode);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Speed_scales_the_time_but_not_the_length()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        AnimationState run = anim["run"]!;
        run.Speed = 2f;
        anim.Play("run");

        _host.Step(16);

        Assert.Equal(0.8f, run.Length);
        // 16 frames are 0.25 s, doubled by the speed. The normalized values are shares of the 0.8
        // s length: 0.5 / 0.8 = 0.625 for the time and 2 / 0.8 = 2.5 for the speed.
        Assert.Equal(0.5f, run.Time);
        Assert.Equal(0.625f, run.NormalizedTime, 5);
        Assert.Equal(2.5f, run.NormalizedSpeed, 5);

        // The same sums the other way: 0.5 * 0.8 = 0.4 for the speed and 0.25 * 0.8 = 0.2 for the
        // time. Only speed and time are written; the length stays.
        run.NormalizedSpeed = 0.5f;
        run.NormalizedTime = 0.25f;

        Assert.Equal(0.4f, run.Speed, 5);
        Assert.Equal(0.2f, run.Time, 5);
        Assert.Equal(0.8f, run.Length);
    }

    [Fact]
    public void Time_scale_zero_freezes_times_weights_and_events()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var log = anim.GetComponent<ClipEventLog>()!;
        anim.Play("idle");
        _host.Step(8);
        anim.CrossFade("run", 0.25f);
        _host.Step(8);
        // Drops idle's step at 0, sent before the freeze, so that whatever is in the log later
        // came while time stood still.
        log.Seen.Clear();

        Time.TimeScale = 0f;
        _host.Step(64);

        Assert.Equal(0.125f, anim["run"]!.Time);
        Assert.Equal(0.25f, anim["idle"]!.Time);
        Assert.Equal(0.5f, anim["run"]!.Weight, 5);
        Assert.Empty(log.Seen);

        Time.TimeScale = 0.5f;
        // Eight frames at half scale are 0.0625 s: run goes from 0.125 to 0.1875, and the fade
        // stands at 0.1875 / 0.25 = 0.75. The fade goes on from where it froze and follows scaled
        // time too.
        _host.Step(8);

        Assert.Equal(0.1875f, anim["run"]!.Time);
        Assert.Equal(0.75f, anim["run"]!.Weight, 5);
    }

    [Fact]
    public void Clips_stand_still_while_the_object_is_off_and_go_on_when_it_is_on_again()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.Play("idle");
        _host.Step(8);

        anim.GameObject.SetActive(false);
        _host.Step(8);
        anim.GameObject.SetActive(true);
        _host.Step(8);

        // Only the 16 frames with the object on count. The hero does not play automatically, so
        // idle was resumed and not started afresh.
        Assert.Equal(0.25f, anim["idle"]!.Time);
        Assert.True(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Unknown_names_give_none_and_only_plays_of_them_warn()
    {
        Animation anim = AnimationFixture.LoadHero(_host);

        Assert.Null(anim["nothing"]);
        Assert.Null(anim.GetClip("nothing"));
        Assert.False(anim.IsPlaying("nothing"));
        Assert.False(anim.RemoveClip("nothing"));
        anim.Stop("nothing");
        anim.Rewind("nothing");
        // Lookups, Stop, Rewind and RemoveClip accept an unknown name silently; it is an ordinary
        // answer for them.
        Assert.Empty(_host.Logs);

        Assert.False(anim.Play("nothing"));
        Assert.False(anim.CrossFade("nothing"));
        Assert.False(anim.Blend("nothing"));
        Assert.Null(anim.CrossFadeQueued("nothing"));
        Assert.Null(anim.PlayQueued("nothing"));

        // One warning for each of the five ways to start a clip, and each also tells its caller
        // through false or null.
        Assert.Equal(5, _host.Logs.Count);
        Assert.All(_host.Logs, l => Assert.Equal(LogType.Warning, l.Type));
        Assert.Contains("'nothing'", _host.Logs[0].Message, StringComparison.Ordinal);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void Clips_added_in_code_play_beside_the_table_and_removing_one_stops_it()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var wave = new AnimationClip("wave", 0.5f, WrapMode.Loop);

        // Registered under "greet", so the clip's own name "wave" plays no part in lookups.
        anim.AddClip(wave, "greet");
        anim.Play("greet");
        _host.Step(8);

        Assert.Same(wave, anim.GetClip("greet"));
        Assert.Equal(6, anim.GetClipCount());
        Assert.True(anim.IsPlaying("greet"));

        // Removal by clip finds the state although it goes by another name, and stops it as well.
        Assert.True(anim.RemoveClip(wave));
        Assert.Null(anim["greet"]);
        Assert.False(anim.IsPlaying());
    }

    [Fact]
    public void A_copy_of_an_object_gets_its_own_states_from_the_same_clips()
    {
        _host.LoadScene("Stage");
        Animation anim = GameObject.Find("Hero")!.GetComponent<Animation>()!;
        _host.Step(8);

        // The copy starts its default clip from 0 by itself and does not take over the time of the
        // original: 8 frames later it is at 0.125 while the original is at 0.25. The clip table is
        // shared, since it holds no playing state.
        Animation copy = EngineObject.Instantiate(anim.GameObject).GetComponent<Animation>()!;
        _host.Step(8);

        Assert.Same(anim.Clips, copy.Clips);
        Assert.Equal(WrapMode.Once, copy.WrapMode);
        Assert.NotSame(anim["idle"], copy["idle"]);
        Assert.Equal(0.25f, anim["idle"]!.Time);
        Assert.Equal(0.125f, copy["idle"]!.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Playing_and_restarting_clips_allocates_nothing_once_warm()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var log = anim.GetComponent<ClipEventLog>()!;
        // Otherwise the log would build a string for each event and grow its list, and the count
        // below would measure the test's own receiver.
        log.CountOnly = true;
        anim.Play("idle");
        // The first rounds may allocate, for example for the copy of attack and the first delivery
        // of each event; they are kept out of the measured part.
        for (int round = 0; round < 3; round++)
        {
            Restarts(anim);
        }

        int eventsBefore = log.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            Restarts(anim);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round: the hit and the end of the second attack, and idle's first step.
        Assert.Equal(20 * 3, log.Count - eventsBefore);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Reserved_copies_serve_the_first_overlapping_restarts_of_any_clip_without_allocating()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.GetComponent<ClipEventLog>()!.CountOnly = true;
        // Done before measuring, and without naming a clip: the reserve serves whichever clip
        // needs a copy first.
        anim.ReserveCopies(3);

        // A whole attack first, so its events have been delivered once.
        anim.Play("attack");
        // 40 frames are 0.625 s, past the end of the 0.5 s attack, so both of its events have gone
        // out.
        _host.Step(40);
        anim.Play("attack");

        // Three restarts of a clip still playing, each a frame apart, all fading at once: three copies.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The 0.25 s fade is 16 frames and the restarts are one frame apart, so no earlier state
        // is free yet and each call has to take another reserved copy.
        AnimationState a = anim.CrossFadeQueued("attack", 0.25f, QueueMode.PlayNow)!;
        _host.Step();
        AnimationState b = anim.CrossFadeQueued("attack", 0.25f, QueueMode.PlayNow)!;
        _host.Step();
        AnimationState c = anim.CrossFadeQueued("attack", 0.25f, QueueMode.PlayNow)!;
        _host.Step();
        // Taken before the assertions, which allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The set drops duplicates, so four entries mean that no restart was given a state already
        // in use.
        Assert.Equal(4, new HashSet<AnimationState> { a, b, c, anim["attack"]! }.Count);
        Assert.All(new[] { a, b, c }, s => Assert.Equal("attack", s.Name));
        Assert.Equal(anim.GetClipCount(), Count(anim));
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// One round starts and ends in idle. The first attack is restarted after 4 frames and fades
    /// out within about 7 more, so it stops near 0.17 s, short of its hit at 0.25. The second runs
    /// to its end in 40 frames. Idle then plays 20 frames, 0.3125 s, and is faded out in the next
    /// round before its event at 0.5. That leaves three events a round.
    /// </summary>
    private void Restarts(Animation anim)
    {
        anim.CrossFadeQueued("attack", 0.1f, QueueMode.PlayNow);
        _host.Step(4);
        anim.CrossFadeQueued("attack", 0.1f, QueueMode.PlayNow);
        _host.Step(40);
        anim.CrossFade("idle", 0.1f);
        _host.Step(20);
    }

    /// <summary>
    /// Counts what enumeration gives, for comparing with GetClipCount: the two differ if copies
    /// leak into the enumeration.
    /// </summary>
    private static int Count(Animation anim)
    {
        int n = 0;
        foreach (AnimationState _ in anim)
        {
            n++;
        }

        return n;
    }
}
