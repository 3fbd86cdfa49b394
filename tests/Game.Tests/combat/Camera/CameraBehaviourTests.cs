using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class CameraBehaviourTests
{
    private const float Frame = 1f / 60f;

    // The default offset (0, 8, -4) at 0.7 on a phone, turned by the spawn's yaw.
    [Theory]
    [InlineData(0f, 0f, 5.6f, -2.8f)]
    [InlineData(90f, -2.8f, 5.6f, 0f)]
    public void On_a_phone_the_camera_rests_at_0_7_of_the_offset_from_the_player_looking_just_ahead_and_glides_after_it(float yaw, float x, float y, float z)
    {
        using var stage = new CameraStage(spawnYaw: yaw);
        var rest = new Vector3(x, y, z);

        // Placed at the spawn, the camera snapped to its rest point and stays there; it turns to look
        // just ahead of the player along its own level facing, which settles to the spawn's.
        Assert.True(stage.Hero.Position + rest == stage.Rig.Position);
        stage.Host.StepSeconds(3f);
        Assert.True(stage.Hero.Position + rest == stage.Rig.Position);
        Assert.True(Vector3.Angle(LookDirection(stage), stage.Rig.Forward) < 0.1f);
        Vector3 level = stage.Rig.Forward;
        level.Y = 0f;
        Assert.True(Vector3.Angle(Quaternion.Euler(0f, yaw, 0f) * Vector3.Forward, level) < 0.5f);

        // The player steps 2 m aside: each frame the camera covers 4 x the frame time of what is left.
        Vector3 before = stage.Rig.Position;
        stage.Hero.Transform.Position += new Vector3(2f, 0f, 0f);
        stage.Host.Step();
        Vector3 target = stage.Hero.Position + rest;
        Assert.Equal(4f * Frame, (stage.Rig.Position - before).Magnitude / (target - before).Magnitude, 3);
        stage.Host.StepSeconds(3f);
        Assert.True((target - stage.Rig.Position).Magnitude < 1e-3f);
        Assert.True(Vector3.Angle(LookDirection(stage), stage.Rig.Forward) < 0.1f);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_slow_motion_follows_the_hermite_curve_in_scaled_time_keeps_the_player_from_harm_and_is_undone_by_its_call_by_name()
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;
        BlackBoard bb = stage.Hero.BlackBoard;
        Assert.Equal(50f, camera.BaseFov);

        // As a critical blow starts it.
        camera.InterpolateTimeScale(0.25f, 0.5f);
        camera.InterpolateFov(25f, 0.5f);
        camera.Invoke(nameof(CameraBehaviour.InterpolateScaleFovBack), 0.7f);
        Assert.True(bb.Invulnerable);

        // Each frame adds its own scaled time; 0.25 is reached only once 0.5 s of it have passed.
        float elapsed = 0f;
        while (true)
        {
            stage.Host.Step();
            elapsed += Time.DeltaTime;
            if (!bb.Invulnerable)
            {
                break;
            }

            float t = MathF.Min(elapsed / 0.5f, 1f);
            Assert.Equal(Mathfx.Hermite(1f, 0.25f, t), Time.TimeScale, 4);
            Assert.Equal(Mathfx.Hermite(50f, 25f, t), CameraStage.Main.FieldOfView, 3);
            Assert.Equal(elapsed >= 0.5f - 1e-5f, Time.TimeScale == 0.25f);
        }

        // 0.7 s later the call by name ends the invulnerability and turns back over 0.4 s, from that frame on.
        Assert.InRange(elapsed, 0.7f - 1e-4f, 0.7f + Frame);
        float back = Time.DeltaTime;
        while (back < 0.45f)
        {
            float t = MathF.Min(back / 0.4f, 1f);
            Assert.Equal(Mathfx.Hermite(0.25f, 1f, t), Time.TimeScale, 4);
            Assert.Equal(Mathfx.Hermite(25f, 50f, t), CameraStage.Main.FieldOfView, 3);
            stage.Host.Step();
            back += Time.DeltaTime;
        }

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(50f, CameraStage.Main.FieldOfView);
        Assert.False(bb.Invulnerable);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Starting_a_zoom_while_the_way_back_is_pending_cancels_it_and_the_slow_motion_stays()
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;
        camera.InterpolateTimeScale(0.5f, 0.1f);
        camera.Invoke(nameof(CameraBehaviour.InterpolateScaleFovBack), 0.3f);
        stage.Host.StepSeconds(0.1f);

        camera.InterpolateFov(30f, 0.2f);

        Assert.False(camera.IsInvoking(nameof(CameraBehaviour.InterpolateScaleFovBack)));
        stage.Host.StepSeconds(1.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(30f, CameraStage.Main.FieldOfView);
        Assert.True(stage.Hero.BlackBoard.Invulnerable);
    }

    // 0 / 0 would make the time scale NaN, which the engine refuses every frame.
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_change_of_no_duration_goes_to_its_end_value_at_once(float duration)
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;

        camera.InterpolateTimeScale(0.5f, duration);
        camera.InterpolateFov(30f, duration);

        Assert.Equal(0.5f, camera.TimeScaleCurrent);
        Assert.Equal(30f, camera.CurrentCameraFov);
        stage.Host.Step();
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(30f, CameraStage.Main.FieldOfView);
        Assert.True(camera.ShiftOk && camera.FovCameraOk);
        stage.Host.StepSeconds(0.5f);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_3_s_camera_animation_with_override_hides_both_its_ends_behind_fades_and_holds_the_follow_until_it_is_over()
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;
        Animation clips = camera.ParentAnimation!;
        stage.Gui.Calls.Clear();
        float start = Time.TimeSinceLevelLoad;

        // The player moves away as it starts: the camera goes after it only until the clip takes over.
        stage.Hero.Transform.Position += new Vector3(3f, 0f, 0f);
        camera.PlayCameraAnim("showGate01", true, true);

        var fades = new List<string>();
        float? clipAt = null;
        float? resumedAt = null;
        Vector3 last = stage.Rig.Position;
        float Now() => Time.TimeSinceLevelLoad - start;
        void Note()
        {
            for (int i = fades.Count; i < stage.Gui.Calls.Count; i++)
            {
                fades.Add(stage.Gui.Calls[i] + " @" + MathF.Round(Now(), 2).ToString("0.0#", CultureInfo.InvariantCulture));
            }
        }

        Note();
        while (Now() < 3.5f)
        {
            stage.Host.Step();
            Note();
            clipAt ??= clips.IsPlaying("showGate01") ? Now() : null;
            bool moved = stage.Rig.Position != last;
            last = stage.Rig.Position;
            if (clipAt is not null && Now() > clipAt + Frame + 1e-4f)
            {
                // Held still from the frame after the clip starts until the follow resumes.
                if (resumedAt is null && moved)
                {
                    resumedAt = Now();
                }
            }
        }

        // Black in 0.1 s at once; the clip at 0.2 s; back from black at 0.3 s; the end's fade at 2.7 s and back at 3.2 s.
        Assert.Equal(["FadeOut 0.1 1 @0.0", "FadeIn @0.3", "FadeOut 0.3 1 @2.7", "FadeIn @3.2"], fades);
        Assert.InRange(clipAt!.Value, 0.2f - 1e-4f, 0.2f + Frame + 1e-4f);
        Assert.Equal(AnimationBlendMode.Blend, clips["showGate01"]!.BlendMode);
        Assert.Equal(start + 0.2f + 3f, camera.DisabledTime, 2);
        Assert.InRange(resumedAt!.Value, 3.2f - 1e-4f, 3.2f + Frame + 1e-4f);
        Assert.Empty(stage.Host.Errors);
    }

    // A clip without override blends in over the follow; a missing clip does nothing, fades included.
    [Theory]
    [InlineData("showGate01", false, true)]
    [InlineData("shakeCombo3", false, true)]
    [InlineData("noSuchClip", true, false)]
    [InlineData("noSuchClip", false, false)]
    public void A_camera_animation_without_override_or_a_missing_one_leaves_the_camera_following(string clip, bool overrideBehaviour, bool plays)
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;
        stage.Gui.Calls.Clear();
        Vector3 before = stage.Rig.Position;
        stage.Hero.Transform.Position += new Vector3(3f, 0f, 0f);

        camera.PlayCameraAnim(clip, overrideBehaviour, true);
        stage.Host.Step();

        Assert.Equal(plays, camera.ParentAnimation!.IsPlaying(clip));
        if (plays)
        {
            Assert.Equal(AnimationBlendMode.Blend, camera.ParentAnimation[clip]!.BlendMode);
        }

        Assert.True(stage.Rig.Position != before);
        Assert.Equal(0f, camera.DisabledTime);
        stage.Host.StepSeconds(1f);
        Assert.Empty(stage.Gui.Calls);
        Assert.DoesNotContain(stage.Host.Logs, l => l.Type != LogType.Log);
    }

    [Theory]
    [InlineData(0, "shakeCombo1")]
    [InlineData(1, "shakeCombo2")]
    [InlineData(2, "shakeCombo3")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void A_combo_shake_plays_its_clip_on_the_main_camera_blended_over_the_follow(int level, string clip)
    {
        using var stage = new CameraStage();
        Animation shakes = stage.Camera.Animation!;

        stage.Camera.ComboShake(level);
        stage.Host.Step();

        var playing = new List<string>();
        foreach (AnimationState state in shakes)
        {
            if (shakes.IsPlaying(state.Name))
            {
                playing.Add(state.Name);
                Assert.Equal(AnimationBlendMode.Blend, state.BlendMode);
            }
        }

        Assert.Equal(clip, string.Join(", ", playing));
    }

    [Fact]
    public void Teleported_the_camera_stands_where_it_is_put_looking_at_the_point_and_follows_at_once()
    {
        using var stage = new CameraStage();
        stage.Camera.PlayCameraAnim("showGate01", true, false);
        stage.Host.StepSeconds(0.5f);
        Assert.True(stage.Camera.DisabledTime > Time.TimeSinceLevelLoad);

        stage.Camera.Activate(new Vector3(10f, 6f, 0f), new Vector3(10f, 0f, 3f));

        Assert.Equal(new Vector3(10f, 6f, 0f), stage.Rig.Position);
        Assert.True((new Vector3(0f, -6f, 3f)).Normalized == stage.Rig.Forward);
        Vector3 placed = stage.Rig.Position;
        stage.Host.Step();
        Assert.True(stage.Rig.Position != placed);
    }

    [Fact]
    public void Following_a_moving_player_through_slow_motions_shakes_and_blended_clips_allocates_nothing_once_warmed_up()
    {
        using var stage = new CameraStage();
        CameraBehaviour camera = stage.Camera;
        Transform hero = stage.Hero.Transform;
        void Round()
        {
            camera.InterpolateTimeScale(0.25f, 0.5f);
            camera.InterpolateFov(25f, 0.5f);
            camera.Invoke(nameof(CameraBehaviour.InterpolateScaleFovBack), 0.7f);
            camera.ComboShake(1);
            camera.PlayCameraAnim("shakeCombo3", false, false);
            // The player walks to and fro inside its zone while time slows and comes back.
            for (int i = 0; i < 200; i++)
            {
                hero.Position += new Vector3(i < 100 ? 0.04f : -0.04f, 0f, i < 100 ? 0.02f : -0.02f);
                stage.Host.Step();
            }
        }

        // The engine's records of delayed calls grow to their peak.
        for (int i = 0; i < 10; i++)
        {
            Round();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(stage.Host.Errors);
    }

    // From the camera to 0.7 m ahead of the player along the camera's level facing.
    private static Vector3 LookDirection(CameraStage stage)
    {
        Vector3 level = stage.Rig.Forward;
        level.Y = 0f;
        return (stage.Hero.Position + (level.Normalized * 0.7f) - stage.Rig.Position).Normalized;
    }
}
