/*
 * Runs the attack trail's coroutine on the player and checks when the trail and its dust appear,
 * fade and switch off. Tests that follow a whole trail start the routine, then let Run step the
 * clock and record one sample per frame, and search that list for the moments of change. The
 * others stop the routine half way or drive it by hand. The stage is a field, and xUnit makes a
 * new instance of the class for each case, so trail objects switched on in one case don't carry
 * over to another.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class AnimStateTrailTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly StateStage _stage = new(E_AnimFSMTypes.Player);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The first attack in the player's set. The cast holds only because the stage is made with the
    /// Player type.
    /// </summary>
    private AnimAttackData Blow => ((AnimSetPlayer)_stage.Hero.AnimSet!).AttackData[0]!;

    /// <summary>
    /// A delay of 0.2 s is 12 frames at 60 a second. Zero and negative delays both give the first
    /// frame after the start, not the start itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 1)]
    [InlineData(0.2f, 12)]
    public void A_trail_shows_at_the_attacker_stays_for_its_delay_fades_at_its_speed_and_its_dust_follows(float dustDelay, int dustFrame)
    {
        AnimAttackData blow = Blow;
        Transform hero = _stage.Hero.Transform;
        // Away from the origin and turned to +x, so a trail left at its default place or heading
        // would fail the checks below.
        hero.SetPositionAndRotation(new Vector3(2f, 0f, 3f), Quaternion.Euler(0f, 90f, 0f));

        _stage.Hero.StartCoroutine(_stage.Current.ShowTrail(blow, 1f, 0.3f, false, dustDelay));

        // Shown at once, opaque, on the attacker's feet 0.15 m up and turned its way; the dust waits.
        Assert.True(blow.Trail!.ActiveSelf);
        Assert.Equal(1f, Alpha(blow.Material));
        Assert.False(blow.Dust!.ActiveSelf);
        Assert.True(blow.Parent!.Position == new Vector3(2f, 0.15f, 3f));
        Assert.True(Vector3.Angle(blow.Parent.Forward, Vector3.Right) < 0.01f);

        List<Sample> timeline = Run(blow, 2f);

        // Sample is a struct, so Find returns one with frame 0 and time 0 when nothing matches.
        // That fails the check on the frame number instead of throwing.
        Sample dustOn = timeline.Find(s => s.DustOn);
        Assert.Equal(dustFrame, dustOn.Frame);
        Assert.True(blow.AnimationDust!["Anim_Dust"]!.Speed == 2f);
        // The dust is also off before it starts, hence the search only past its first frame.
        Sample dustOff = timeline.Find(s => s.Frame > dustOn.Frame && !s.DustOn);
        Assert.InRange(dustOff.Time - dustOn.Time, 0.28f, 0.35f);
        // Frame numbers double as list indexes, thanks to the sample inserted at 0. The bound
        // keeps i + 1 on the last frame with the dust still on, so the switched-off sample is
        // never compared.
        for (int i = dustOn.Frame; i < dustOff.Frame - 1; i++)
        {
            Assert.True(timeline[i].DustAlpha < 1f && timeline[i + 1].DustAlpha < timeline[i].DustAlpha);
        }

        // Fully visible for 0.3 s, then about a second of fading at one alpha per second.
        Assert.All(timeline.FindAll(s => s.Time < 0.3f - 1e-3f), s => Assert.Equal(1f, s.TrailAlpha));
        Sample fading = timeline.Find(s => s.TrailAlpha < 1f);
        Assert.InRange(fading.Time, 0.3f - 1e-3f, 0.3f + Frame + 1e-3f);
        Sample off = timeline.Find(s => !s.TrailOn);
        Assert.InRange(off.Time, 1.25f, 1.32f);
        Assert.Equal(0f, off.TrailAlpha);
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void A_trail_without_materials_or_dust_animation_still_shows_fades_and_switches_off()
    {
        var trails = new GameObject("Bare trails");
        var trail = new GameObject("trail_bare");
        trail.Transform.SetParent(trails.Transform);
        // Run reads blow.Dust without a null check, and this child is what supplies it.
        new GameObject("dust").Transform.SetParent(trail.Transform);
        var blow = new AnimAttackData("attackX", trail, 0.6f, 0.23f, 0.366f, 3f, 15f, 0.6f, E_CriticalHitType.Vertical, false);
        // The missing material is reported once, while the attack data is built. The same count at
        // the end shows that the routine adds no error of its own.
        Assert.Single(_stage.Host.Errors, e => e.Message == "Trail - no Material");

        _stage.Hero.StartCoroutine(_stage.Current.ShowTrail(blow, 2f, 0.1f, false, 0f));
        List<Sample> timeline = Run(blow, 1.5f);

        Assert.True(timeline.Find(s => s.DustOn).Frame > 0);
        Assert.False(blow.Dust!.ActiveSelf);
        // 0.1 s of delay plus 1 / 2 s of fading at speed 2 gives 0.6 s.
        Assert.InRange(timeline.Find(s => !s.TrailOn).Time, 0.55f, 0.65f);
        Assert.Single(_stage.Host.Errors);
    }

    [Fact]
    public void A_trail_whose_routines_are_stopped_half_way_is_switched_off()
    {
        AnimAttackData blow = Blow;
        _stage.Hero.StartCoroutine(_stage.Current.ShowTrail(blow, 1f, 0.3f, false, 0f));
        // Within the 0.3 s delay and with no dust delay, so both objects are on when the routines
        // stop.
        _stage.Host.StepSeconds(0.1f);
        Assert.True(blow.Trail!.ActiveSelf && blow.Dust!.ActiveSelf);

        // The agent stops its routines when it is reset or parked.
        _stage.Hero.StopAllCoroutines();

        // No frame is stepped in between: stopping the routines has to switch both off by itself.
        Assert.False(blow.Trail.ActiveSelf);
        Assert.False(blow.Dust.ActiveSelf);
    }

    [Fact]
    public void An_attack_without_a_trail_shows_nothing()
    {
        AnimAttackData blow = ((AnimSetPlayer)_stage.Hero.AnimSet!).AttackKnockdown!;
        System.Collections.IEnumerator routine = _stage.Current.ShowTrail(blow, 1f, 0.3f, false, 0f);

        // The first call already reports the end, so the routine finishes without waiting for a
        // frame.
        Assert.False(routine.MoveNext());
    }

    private static float Alpha(Material? material) => material!.GetColor(Material.TintColorProperty).A;

    private List<Sample> Run(AnimAttackData blow, float seconds)
    {
        var timeline = new List<Sample>();
        float start = Time.TimeSinceLevelLoad;
        // Rounded up, so a part of a frame still gets a step.
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 1; i <= frames; i++)
        {
            _stage.Host.Step();
            // Sampled after the step. A missing material gives NaN, which makes comparisons such
            // as "below 1" false instead of faking a fade.
            timeline.Add(new Sample(
                i,
                Time.TimeSinceLevelLoad - start,
                blow.Trail!.ActiveSelf,
                blow.Material is null ? float.NaN : Alpha(blow.Material),
                blow.Dust!.ActiveSelf,
                blow.MaterialDust is null ? float.NaN : Alpha(blow.MaterialDust)));
        }

        // Frame 0 stands for the moment it was started.
        timeline.Insert(0, new Sample(0, 0f, true, 1f, false, 1f));
        return timeline;
    }

    private readonly record struct Sample(int Frame, float Time, bool TrailOn, float TrailAlpha, bool DustOn, float DustAlpha);
}
