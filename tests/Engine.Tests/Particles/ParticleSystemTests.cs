/*
 * Runs particle systems inside a headless TestHost and checks how many particles live at chosen
 * moments. A test loads a small JSON scene, steps the host by frames or seconds, then reads counts
 * and state flags from the component. Counts follow from simple arithmetic on rate, lifetime and
 * maximum, so the stepped times matter as much as the settings. Most tests also require that the
 * host logged no errors, and the last two measure allocated bytes. The host must be disposed after
 * each test, and before a test swaps in another one.
 */
using System;
using System.Globalization;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests replace it to choose a frame rate. xUnit creates a new
    /// instance of the class for each test case, so cases do not share a host.
    /// </summary>
    private TestHost _host = new(dataPath: null);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The text is pasted as JSON members into the component's fields. In this doubled-dollar raw
    /// string only double braces interpolate, so single braces stay JSON. A system that plays on
    /// awake is already playing when this returns.
    /// </summary>
    private ParticleSystem LoadEmitter(string fields)
    {
        _host.LoadSceneJson($$"""
            { "objects": [ { "name": "Emitter", "components": [ { "type": "ParticleSystem", "fields": { {{fields}} } } ] } ] }
            """);
        return GameObject.Find("Emitter")!.GetComponent<ParticleSystem>()!;
    }

    /// <summary>
    /// JSON needs a decimal point, which the current culture might print as a comma.
    /// </summary>
    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);

    // Births fall at multiples of 1/rate after play; the times are chosen between births and deaths.
    [Theory]
    [InlineData(60f, 10f, 1f, 1000, 0.55f, 5)]
    [InlineData(60f, 10f, 1f, 1000, 3.05f, 10)]
    [InlineData(25f, 10f, 1f, 1000, 3.08f, 10)]
    [InlineData(60f, 10f, 0.33f, 1000, 2.05f, 3)]
    [InlineData(25f, 10f, 0.33f, 1000, 2.04f, 3)]
    [InlineData(60f, 30f, 2f, 1000, 5.01f, 60)]
    [InlineData(60f, 10f, 1f, 4, 3.05f, 4)]
    [InlineData(60f, 10f, 1f, 4, 1.15f, 4)]
    [InlineData(60f, 10000f, 0.5f, 3, 2.01f, 3)]
    [InlineData(60f, 0f, 1f, 1000, 2.05f, 0)]
    [InlineData(60f, 200f, 0.001f, 1000, 1.01f, 0)]
    public void The_live_count_follows_the_rate_and_the_lifetime_whatever_the_frame_rate(float fps, float rate, float lifetime, int max, float seconds, int expected)
    {
        _host.Dispose();
        _host = new TestHost(dataPath: null, frameRate: fps);
        // For rate 10, lifetime 0.33 and 2.05 s, the births at 1.8, 1.9 and 2.0 are still alive
        // and the one at 1.7 is dead, giving 3. No particle is born at time 0, so 0.55 s gives 5.
        // With a maximum of 4, places freed by deaths are filled again by later births.
        ParticleSystem system = LoadEmitter($"\"EmissionRate\": {F(rate)}, \"StartLifetime\": {F(lifetime)}, \"MaxParticles\": {max}, \"Duration\": 100");

        _host.StepSeconds(seconds);

        Assert.Equal(expected, system.ParticleCount);
        Assert.True(system.IsEmitting);
        Assert.Equal(expected, _host.Runtime.Particles.TotalParticleCount);
        Assert.Empty(_host.Errors);
    }

    // Births a full system has no room for are skipped, not walked one by one.
    [Fact]
    public void A_rate_or_a_maximum_past_the_most_is_held_at_the_most_and_frames_still_finish()
    {
        ParticleSystem system = LoadEmitter("\"StartLifetime\": 1000, \"MaxParticles\": 2, \"Duration\": 100");
        system.EmissionRate = 3.4e38f;
        system.MaxParticles = int.MaxValue;
        // Raised after the play on awake, so no burst joins the count checked below.
        system.BurstCount = int.MaxValue;

        _host.StepSeconds(2f);

        Assert.Equal(ParticleSystem.MaxEmissionRate, system.EmissionRate);
        Assert.Equal(ParticleSystem.MaxParticleLimit, system.MaxParticles);
        Assert.Equal(ParticleSystem.MaxParticleLimit, system.BurstCount);
        // With a lifetime of 1000 s nothing dies, so 2 s give exactly twice the clamped rate.
        Assert.Equal(2 * (int)ParticleSystem.MaxEmissionRate, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Stop_ends_emission_and_the_live_particles_die_out_over_their_lifetime()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 10, \"StartLifetime\": 1");
        // The ten births from 1.1 to 2.0 are alive. Half a second after the stop, those up to 1.5
        // have died and five remain; after a full second the last one, born at 2.0, is gone too.
        _host.StepSeconds(2.05f);
        Assert.Equal(10, system.ParticleCount);

        system.Stop();
        // Stopping ends emission only. The system counts as playing until its last particle dies,
        // and only then as stopped.
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        Assert.True(system.IsAlive());

        _host.StepSeconds(0.5f);
        Assert.Equal(5, system.ParticleCount);
        Assert.False(system.IsStopped);

        _host.StepSeconds(0.5f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive());
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Stop_and_clear_removes_the_live_particles_at_once()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 10, \"StartLifetime\": 1");
        _host.StepSeconds(1.05f);

        // The first argument includes child systems; the second makes the stop immediate instead
        // of letting particles live out their time.
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);

        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Emit_makes_a_burst_that_lives_its_lifetime_also_on_a_stopped_system_and_within_the_maximum()
    {
        ParticleSystem system = LoadEmitter("\"PlayOnAwake\": false, \"StartLifetime\": 1, \"MaxParticles\": 8");
        _host.Step();
        Assert.True(system.IsStopped);

        system.Emit(5);
        Assert.Equal(5, system.ParticleCount);
        Assert.True(system.IsPlaying);
        // A burst keeps the system playing without starting its emission.
        Assert.False(system.IsEmitting);

        _host.StepSeconds(0.5f);
        // Only three of these five fit under the maximum of 8. At 1.05 s the first five have died
        // and those three remain, until they pass their own lifetime at 1.55 s.
        system.Emit(5);
        Assert.Equal(8, system.ParticleCount);

        _host.StepSeconds(0.55f);
        Assert.Equal(3, system.ParticleCount);
        _host.StepSeconds(0.5f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsStopped);

        Assert.Throws<ArgumentOutOfRangeException>(() => system.Emit(-1));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void With_emission_off_the_rate_makes_nothing_but_bursts_still_do()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 50, \"StartLifetime\": 1, \"EnableEmission\": false");
        _host.StepSeconds(0.5f);
        Assert.Equal(0, system.ParticleCount);
        // IsEmitting tells whether the system is in its emitting phase, not whether EnableEmission
        // lets the rate make particles.
        Assert.True(system.IsEmitting);

        system.Emit(3);
        Assert.Equal(3, system.ParticleCount);

        system.EnableEmission = true;
        _host.StepSeconds(0.1f);
        // The burst of 3 is still alive and 0.1 s at rate 50 adds 5. The births missed while
        // emission was off are not made up.
        Assert.Equal(3 + 5, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_burst_made_in_an_update_is_born_at_that_frame_and_dies_a_lifetime_later()
    {
        _host.Dispose();
        // At 10 frames a second the lifetime of 0.5 s is exactly five frames.
        _host = new TestHost(dataPath: null, frameRate: 10f);
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 0, \"StartLifetime\": 0.5");
        system.GameObject.AddComponent<BurstOnFirstUpdate>();

        _host.Step();
        Assert.Equal(4, system.ParticleCount);
        // Four more frames bring the burst to an age of 0.4 s, still alive; the fifth reaches 0.5
        // s and ends it. A birth dated one frame early or late would fail one of these checks.
        _host.Step(4);
        Assert.Equal(4, system.ParticleCount);
        _host.Step();
        Assert.Equal(0, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_burst_is_born_each_time_emission_starts_and_a_play_stopped_in_the_same_frame_still_shows_it()
    {
        // The duration of 0.2 s is shorter than the waits below, so the emission loops several
        // times while they run.
        ParticleSystem system = LoadEmitter("\"PlayOnAwake\": false, \"EmissionRate\": 0, \"StartLifetime\": 0.5, \"BurstCount\": 6, \"MaxParticles\": 10, \"Duration\": 0.2");
        _host.Step();
        Assert.Equal(0, system.ParticleCount);

        // Played and stopped before the frame ends: the burst lives on, the system plays until it dies.
        system.Play();
        system.Stop();
        // The burst is counted with no frame in between, so Play itself creates it.
        Assert.Equal(6, system.ParticleCount);
        _host.StepSeconds(0.25f);
        Assert.Equal(6, system.ParticleCount);
        Assert.True(system.IsPlaying);

        // Started again while the first burst dies out: a second burst, up to the most.
        system.Play();
        // Six are alive, so only four of the new burst fit under the maximum of 10.
        Assert.Equal(10, system.ParticleCount);

        // Already emitting, a play adds nothing, nor do the cycles of a looping emission.
        system.Play();
        Assert.Equal(10, system.ParticleCount);
        // The first burst is now 0.55 s old and dead, leaving the four from the second, aged 0.3
        // s. They die in the next wait, and since the rate is 0 any burst on looping would show up
        // in the counts.
        _host.StepSeconds(0.3f);
        Assert.Equal(4, system.ParticleCount);
        _host.StepSeconds(0.25f);
        Assert.Equal(0, system.ParticleCount);
        Assert.True(system.IsEmitting);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Play_on_awake_bursts_but_resuming_from_a_pause_does_not()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 0, \"StartLifetime\": 1, \"BurstCount\": 3");
        Assert.Equal(3, system.ParticleCount);

        system.Pause();
        // Twice the lifetime passes, so the three particles survive only because a pause stops
        // their ageing.
        _host.StepSeconds(2f);
        system.Play();
        Assert.Equal(3, system.ParticleCount);

        // Switching off clears the particles and switching on plays from the start with a new
        // burst. The count is 3 again, neither 0 nor 6.
        system.GameObject.SetActive(false);
        system.GameObject.SetActive(true);
        Assert.Equal(3, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_non_looping_system_emits_for_its_duration_then_lets_its_particles_die()
    {
        ParticleSystem system = LoadEmitter("\"Looping\": false, \"Duration\": 1, \"EmissionRate\": 10, \"StartLifetime\": 0.5");
        _host.StepSeconds(0.95f);
        Assert.True(system.IsEmitting);
        Assert.Equal(0.95f, system.Time, 3);

        _host.StepSeconds(0.25f);
        Assert.False(system.IsEmitting);
        Assert.True(system.IsPlaying);
        // Time rests at the duration while the last particles die out, and goes back to 0 once the
        // system has stopped.
        Assert.Equal(1f, system.Time);
        Assert.Equal(3, system.ParticleCount);

        _host.StepSeconds(0.4f);
        Assert.True(system.IsStopped);
        Assert.Equal(0f, system.Time);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_looping_system_wraps_its_time_at_the_duration_and_keeps_emitting()
    {
        ParticleSystem system = LoadEmitter("\"Duration\": 1, \"EmissionRate\": 10, \"StartLifetime\": 0.25");
        // Two full cycles leave 2.55 - 2 = 0.55 on the clock. Only the births at 2.4 and 2.5 are
        // younger than 0.25 s, so looping does not disturb the birth rhythm.
        _host.StepSeconds(2.55f);

        Assert.True(system.IsEmitting);
        Assert.Equal(0.55f, system.Time, 3);
        Assert.Equal(2, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Pause_and_a_time_scale_of_0_hold_the_particles_and_Play_resumes()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 10, \"StartLifetime\": 1");
        _host.StepSeconds(0.55f);

        system.Pause();
        _host.StepSeconds(3f);
        Assert.True(system.IsPaused);
        // A pause turns IsEmitting off, whereas a time scale of 0 leaves it on and merely lets no
        // time pass.
        Assert.False(system.IsEmitting);
        Assert.Equal(5, system.ParticleCount);

        system.Play();
        Time.TimeScale = 0f;
        _host.StepSeconds(3f);
        Assert.True(system.IsEmitting);
        Assert.Equal(5, system.ParticleCount);

        Time.TimeScale = 1f;
        // The system has now lived 0.55 + 0.3 = 0.85 s of its own time, which makes eight births
        // and no deaths; neither frozen stretch of 3 s counts.
        _host.StepSeconds(0.3f);
        Assert.Equal(8, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Switching_the_object_off_clears_the_system_and_switching_it_on_plays_it_again()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 10, \"StartLifetime\": 1");
        _host.StepSeconds(0.55f);

        system.GameObject.SetActive(false);
        Assert.True(system.IsStopped);
        Assert.Equal(0, system.ParticleCount);
        // A system that is switched off also leaves the runtime's list of systems.
        Assert.Empty(_host.Runtime.Particles.Systems);

        system.GameObject.SetActive(true);
        Assert.True(system.IsEmitting);
        // Births count from the new play: 0.35 s gives three, with nothing carried over from the
        // first run.
        _host.StepSeconds(0.35f);
        Assert.Equal(3, system.ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Systems_on_child_objects_follow_play_and_stop_only_with_children(bool withChildren)
    {
        _host.LoadSceneJson("""
            { "objects": [
              { "id": "fx", "name": "Effect", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false } } ] },
              { "id": "spark", "name": "Spark", "parent": "fx", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false } } ] },
              { "name": "Ember", "parent": "spark", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false } } ] }
            ] }
            """);
        ParticleSystem effect = GameObject.Find("Effect")!.GetComponent<ParticleSystem>()!;
        // The slices below rely on the parent's own system coming first; the child and the
        // grandchild follow, so the test covers more than one level.
        ParticleSystem[] all = effect.GetComponentsInChildren<ParticleSystem>();
        Assert.Equal(3, all.Length);

        effect.Play(withChildren);
        _host.StepSeconds(0.55f);
        Assert.All(all[1..], s => Assert.Equal(withChildren, s.IsEmitting));
        Assert.True(effect.IsEmitting);
        Assert.True(effect.IsAlive(withChildren: true));

        // Gives both cases the same start for the stop: without children, the two lower systems
        // are still idle here and must be started one by one.
        foreach (ParticleSystem s in all)
        {
            s.Play(withChildren: false);
        }

        effect.Stop(withChildren);
        Assert.All(all[1..], s => Assert.Equal(!withChildren, s.IsEmitting));
        Assert.False(effect.IsEmitting);

        // A stopped child keeps its live particles; one played only just now has none yet.
        Assert.Equal(withChildren ? 5 : 0, all[2].ParticleCount);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Steady_emission_allocates_nothing_per_frame()
    {
        ParticleSystem system = LoadEmitter("\"EmissionRate\": 100, \"StartLifetime\": 1");
        // At 60 frames a second this runs for 2 s and makes 100 + 60 particles a second, so about
        // 160 are alive at the end, inside the range checked below.
        void Run()
        {
            for (int i = 0; i < 120; i++)
            {
                _host.Step();
                system.Emit(1);
            }
        }

        // The first run grows the ring to the particles alive; the same load again needs nothing new.
        Run();
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(system.ParticleCount, 100, 200);
    }

    /// <summary>
    /// The loads differ in kind: a rate with a burst reaching 40 * 1.5 + 12 = 72 particles, a burst
    /// alone, and a rate that would want 2000 but is held at 64.
    /// </summary>
    [Theory]
    [InlineData("\"EmissionRate\": 40, \"StartLifetime\": 1.5, \"BurstCount\": 12")]
    [InlineData("\"EmissionRate\": 0, \"StartLifetime\": 2, \"BurstCount\": 30")]
    [InlineData("\"EmissionRate\": 500, \"StartLifetime\": 4, \"MaxParticles\": 64")]
    public void A_reserved_system_plays_its_first_time_without_allocating(string fields)
    {
        // A pooled copy: room made when the copy is made, the first play comes in a fight.
        ParticleSystem system = LoadEmitter(fields + ", \"Duration\": 10, \"PlayOnAwake\": false");
        // Has to come before the counter is read, since making the room is what allocates. The
        // single step also keeps the work of a first frame out of the measurement.
        system.ReserveParticles();
        _host.Step();

        // Tracks the peak to show that particles really appeared; a system that never emitted
        // would allocate nothing and pass for the wrong reason.
        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        system.Play();
        for (int i = 0; i < 180; i++)
        {
            _host.Step();
            most = Math.Max(most, system.ParticleCount);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(most > 0);
    }

    /// <summary>
    /// Emits from inside a frame's update, where a test calling Emit between steps cannot reach.
    /// </summary>
    public sealed class BurstOnFirstUpdate : Behaviour, IUpdate
    {
        /// <summary>
        /// Limits the behaviour to one burst; without it every frame would add four more and the
        /// count would never fall to 0.
        /// </summary>
        private bool _done;

        public void Update()
        {
            if (!_done)
            {
                _done = true;
                GetComponent<ParticleSystem>()!.Emit(4);
            }
        }
    }
}
