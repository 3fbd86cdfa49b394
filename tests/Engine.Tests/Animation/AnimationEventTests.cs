/*
 * Checks when clip events are sent, and what a receiver may change while they are being sent. Most
 * tests load the hero from AnimationFixture, set a state's speed so that an event falls in a
 * chosen frame, step the host and compare the log or the state times. The small behaviours at the
 * end are the receivers: the engine calls their methods by the event's function name in the middle
 * of an animation's turn. What they switch affects only animations and states whose turn in that
 * frame is still to come. Frames last exactly 1/64 s, so times are compared without tolerance.
 */
using System;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animations;

public sealed class AnimationEventTests : IDisposable
{
    private readonly TestHost _host = AnimationFixture.NewHost();

    public void Dispose() => _host.Dispose();

    [Theory]
    // idle: 1 s loop, OnStep(1) at 0 and OnStep(2) at 0.5. A frame is 1/64 s.
    [InlineData("idle", 1f, 144, new[] { "OnStep(1)", "OnStep(2)", "OnStep(1)", "OnStep(2)", "OnStep(1)" })]
    // At speed 100 each frame crosses several loops; the events still come once each, in time order.
    [InlineData("idle", 100f, 2, new[] { "OnStep(1)", "OnStep(2)", "OnStep(1)", "OnStep(2)", "OnStep(1)", "OnStep(2)", "OnStep(1)" })]
    // Backwards from 0: 0, then -0.5, then -1.
    [InlineData("idle", -1f, 80, new[] { "OnStep(1)", "OnStep(2)", "OnStep(1)" })]
    // swing: 1 s ping-pong, OnSwing(0.25) at 0.25, so at 0.25 going up, 1.75 coming down and 2.25.
    [InlineData("swing", 1f, 144, new[] { "OnSwing(0.25)", "OnSwing(0.25)", "OnSwing(0.25)" })]
    // attack: 0.5 s once, OnHit(sword) at 0.25 and OnDone at its end; nothing after it stopped.
    [InlineData("attack", 1f, 64, new[] { "OnHit(sword)", "OnDone()" })]
    public void Events_fire_once_per_crossing_of_their_time_in_time_order(string clip, float speed, int frames, string[] expected)
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var log = anim.GetComponent<ClipEventLog>()!;
        anim[clip]!.Speed = speed;

        anim.Play(clip);
        // Clip time covered is frames / 64 * speed. 144 frames at speed 1 are 2.25 s, which
        // crosses 0, 0.5, 1, 1.5 and 2, so five events; 2 frames at speed 100 are 3.125 s, which
        // crosses 0 to 3 in halves, so seven.
        _host.Step(frames);

        Assert.Equal(expected, log.Seen);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Rewinding_fires_the_events_at_the_start_again_and_setting_the_time_skips_those_between()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var log = anim.GetComponent<ClipEventLog>()!;
        anim.Play("idle");
        // Eight frames are 0.125 s, enough for the event at 0 but not for the one at 0.5.
        _host.Step(8);

        anim.Rewind("idle");
        _host.Step(8);
        // Setting the time is a jump from 0.125 to 0.75, not a passage, so the event at 0.5 is not
        // sent. The eight frames after it end at 0.875, before the loop comes round to the event
        // at 0.
        anim["idle"]!.Time = 0.75f;
        _host.Step(8);

        Assert.Equal(["OnStep(1)", "OnStep(1)"], log.Seen);
        Assert.Equal(0.875f, anim["idle"]!.Time);
    }

    [Fact]
    public void A_receiver_that_stops_the_clip_drops_the_rest_of_its_events_that_frame()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.GameObject.AddComponent<StopOnHit>();
        var log = anim.GetComponent<ClipEventLog>()!;
        // One frame now covers 100 / 64 = 1.5625 s, more than the whole 0.5 s clip, so OnHit and
        // OnDone are both due in the same frame and the stop in OnHit has something to drop.
        anim["attack"]!.Speed = 100f;

        anim.Play("attack");
        _host.Step(2);

        Assert.Equal(["OnHit(sword)"], log.Seen);
        Assert.False(anim.IsPlaying());
        // Stop also rewinds, and the rest of the frame's advance must not be written over that.
        Assert.Equal(0f, anim["attack"]!.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_after_the_update_and_before_the_late_update()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        var order = anim.GameObject.AddComponent<PhaseOrder>();
        anim.Play("attack");

        _host.Step(16);

        // The hit at 0.25 s falls in the 16th frame.
        Assert.Equal(["Update", "LateUpdate", "Update", "OnHit", "LateUpdate"], order.Lines[^5..]);
        Assert.Equal(["OnHit(sword)"], anim.GetComponent<ClipEventLog>()!.Seen);
    }

    [Fact]
    public void A_receiver_that_switches_animations_on_and_off_changes_only_what_has_not_had_its_turn()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        // The hero is created first, then Kept, then Dropped. Turns follow that order, so the hit
        // in the hero's turn comes before either of the others has moved.
        Animation kept = AddIdle("Kept");
        Animation dropped = AddIdle("Dropped");
        anim.GameObject.AddComponent<SwitchOnHit>();
        anim["attack"]!.Speed = 100f;

        anim.Play("attack");
        _host.Step(1);

        // The hit in the hero's first frame switched Kept off and on (its turn still came), Dropped off
        // (skipped) and made Joined, which starts with the next frame.
        Animation joined = GameObject.Find("Joined")!.GetComponent<Animation>()!;
        Assert.Equal(1f / AnimationFixture.FrameRate, kept["idle"]!.Time);
        Assert.Equal(0f, dropped["idle"]!.Time);
        Assert.Equal(0f, joined["idle"]!.Time);
        // The hero, Kept and Joined. The hero's attack has already run out in this frame, so the
        // count is of animations that are switched on, whether or not a clip is playing.
        Assert.Equal(3, _host.Runtime.Animations.ActiveCount);

        _host.Step(1);

        Assert.Equal(2f / AnimationFixture.FrameRate, kept["idle"]!.Time);
        Assert.Equal(0f, dropped["idle"]!.Time);
        Assert.Equal(1f / AnimationFixture.FrameRate, joined["idle"]!.Time);

        // Its idle state was left playing at 0 while the component was off, so switching the
        // component on is enough for it to move on from there.
        dropped.Enabled = true;
        _host.Step(1);

        Assert.Equal(1f / AnimationFixture.FrameRate, dropped["idle"]!.Time);
        Assert.Equal(4, _host.Runtime.Animations.ActiveCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Animations_switched_off_and_on_in_any_order_take_their_turns_in_creation_order()
    {
        // A 1 s loop that sends "Beat" 0.005 s in: rewound, it beats in the next frame if it is on.
        var anims = new Animation[5];
        for (int i = 0; i < anims.Length; i++)
        {
            var go = new GameObject("A" + i);
            go.AddComponent<BeatLog>();
            anims[i] = go.AddComponent<Animation>();
            var clip = new AnimationClip("beat", 1f, WrapMode.Loop);
            clip.AddEvent(new AnimationEvent(0.005f, "Beat"));
            // Enabling the state makes the clip advance without a call to Play.
            anims[i].AddClip(clip).Enabled = true;
        }

        Assert.Equal("A0 A1 A2 A3 A4", Round(null));
        // Switching off and on again before the turn must neither lose a place nor move it to the
        // end, although 1 comes back before 3.
        Assert.Equal("A0 A1 A2 A3 A4", Round(() =>
        {
            anims[3].Enabled = false;
            anims[1].Enabled = false;
            anims[1].Enabled = true;
            anims[3].Enabled = true;
        }));
        // Two ways of being off are mixed here: the component of A4 and the whole object of A0.
        // Both must take the animation out of the round.
        Assert.Equal("A1 A2 A3", Round(() =>
        {
            anims[4].Enabled = false;
            anims[0].GameObject.SetActive(false);
        }));
        Assert.Equal("A0 A1 A2 A3 A4", Round(() =>
        {
            anims[4].Enabled = true;
            anims[0].GameObject.SetActive(true);
        }));
        // Repeated switching must leave each animation counted once, with no doubles or leftovers.
        Assert.Equal(5, _host.Runtime.Animations.ActiveCount);
        Assert.Empty(_host.Errors);

        // Rewinds all five, applies the change, steps one frame and returns the names in the order
        // they beat. The beat at 0.005 s lies within the first 1/64 s (about 0.0156 s), so an
        // animation that is on beats once per round. The trace is shared by all receivers and is
        // cleared first, so it holds this round only.
        string Round(Action? change)
        {
            Trace.Clear();
            foreach (Animation anim in anims)
            {
                anim["beat"]!.Time = 0f;
            }

            change?.Invoke();
            _host.Step();
            return string.Join(" ", Trace.Lines);
        }
    }

    /// <summary>
    /// Needs the hero in the scene, because it borrows the hero's clip table; the states are still
    /// the new animation's own. Automatic play is turned off so that only the explicit Play starts
    /// idle. SwitchOnHit also calls this in the middle of a frame.
    /// </summary>
    private static Animation AddIdle(string name)
    {
        var go = new GameObject(name);
        Animation anim = go.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.Clips = GameObject.Find("Hero")!.GetComponent<Animation>()!.Clips;
        anim.Play("idle");
        return anim;
    }

    [Fact]
    public void A_receiver_that_changes_the_clips_leaves_the_frame_to_the_states_there_were_as_it_began()
    {
        Animation anim = AnimationFixture.LoadHero(_host);
        anim.GameObject.AddComponent<ReclipOnHit>();
        // 16 / 64 = 0.25 s in one frame, which lands exactly on the hit and leaves the clip
        // unfinished.
        anim["attack"]!.Speed = 16f;

        // The hit comes in the first frame, at attack's turn: run (before it) goes, swing (after it)
        // starts and still has its turn, the new clip waits for the next frame.
        anim.Play("attack");
        _host.Step(1);

        Assert.Null(anim["run"]);
        Assert.Equal(1f / 64f, anim["swing"]!.Time);
        Assert.Equal(0f, anim["extra"]!.Time);
        Assert.True(anim["extra"]!.Enabled);

        // Attack goes from 0.25 to 0.5 here and does not cross the hit again. That matters because
        // ReclipOnHit can run only once: its assertion needs "run" to be there still.
        _host.Step(1);
        Assert.Equal(2f / 64f, anim["swing"]!.Time);
        Assert.Equal(1f / 64f, anim["extra"]!.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Of_many_clips_a_receiver_switches_on_and_off_those_still_to_come_in_the_same_frame()
    {
        // Clips past the first 64 as well; "c0" sends "Switch" at its first step.
        Animation anim = new GameObject("Many").AddComponent<Animation>();
        anim.GameObject.AddComponent<SwitchLater>();
        var first = new AnimationClip("c0", 1f, WrapMode.Loop);
        first.AddEvent(new AnimationEvent(0.01f, "Switch"));
        anim.AddClip(first);
        for (int i = 1; i < 70; i++)
        {
            anim.AddClip(new AnimationClip("c" + i, 1f, WrapMode.Loop));
        }

        anim["c0"]!.Enabled = true;
        // Switched on here only so that the receiver has something to switch off; c0 reaches its
        // event at 0.01 s in the first frame, long before the turn of c66.
        anim["c66"]!.Enabled = true;
        _host.Step(1);

        // c66 was switched off before its turn, c65 and c69 on: they had it.
        Assert.Equal(0f, anim["c66"]!.Time);
        Assert.Equal(1f / 64f, anim["c65"]!.Time);
        Assert.Equal(1f / 64f, anim["c69"]!.Time);
        // Never switched on, so it shows that the others did not drag along states that are off.
        Assert.Equal(0f, anim["c3"]!.Time);

        _host.Step(1);
        Assert.Equal(2f / 64f, anim["c69"]!.Time);
        Assert.Equal(0f, anim["c66"]!.Time);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// Runs during the turn of c0, so all three states it touches still have their turn ahead in
    /// that frame.
    /// </summary>
    public sealed class SwitchLater : Behaviour
    {
        public void Switch()
        {
            Animation anim = GetComponent<Animation>()!;
            anim["c66"]!.Enabled = false;
            anim["c65"]!.Enabled = true;
            anim["c69"]!.Enabled = true;
        }
    }

    public sealed class ReclipOnHit : Behaviour
    {
        public void OnHit()
        {
            Animation anim = GetComponent<Animation>()!;
            Assert.True(anim.RemoveClip("run"));
            anim.AddClip(new AnimationClip("extra", 1f, WrapMode.Loop)).Enabled = true;
            anim["swing"]!.Enabled = true;
        }
    }

    public sealed class SwitchOnHit : Behaviour
    {
        public void OnHit()
        {
            Animation kept = GameObject.Find("Kept")!.GetComponent<Animation>()!;
            // Off and on within one call, before Kept has had its turn: the pair must cancel out
            // and not cost it the frame.
            kept.Enabled = false;
            kept.Enabled = true;
            GameObject.Find("Dropped")!.GetComponent<Animation>()!.Enabled = false;
            AddIdle("Joined");
        }
    }

    public sealed class BeatLog : Behaviour
    {
        public void Beat() => Trace.Add(Name);
    }

    public sealed class StopOnHit : Behaviour
    {
        /// <summary>
        /// Takes no parameter although the event carries "sword": a receiver may leave the argument
        /// out and is still called.
        /// </summary>
        public void OnHit() => GetComponent<Animation>()!.Stop();
    }

    public sealed class PhaseOrder : Behaviour, IUpdate, ILateUpdate
    {
        public System.Collections.Generic.List<string> Lines { get; } = new();

        public void Update() => Lines.Add("Update");

        public void LateUpdate() => Lines.Add("LateUpdate");

        public void OnHit() => Lines.Add("OnHit");
    }
}
