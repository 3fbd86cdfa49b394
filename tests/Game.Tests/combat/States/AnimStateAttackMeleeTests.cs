/*
 * Drives the melee attack state through simulated frames and checks its timing, movement, damage,
 * critical and knockdown decisions, and camera effects. Each test builds its own stage, posts an
 * attack action that the state takes up within that same call, then steps the host and reads the
 * state, the action and the foe's blackboard. An attack passes through a preparing phase, where
 * the attacker turns and dashes, and then a clip phase with the lunge and the hit; the action ends
 * in success with it. Expected times are measured from the post or from the step in which
 * preparing ended.
 */
using System;
using System.Linq;
using Engine;
using Talvane.Tests.World;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateAttackMeleeTests
{
    /// <summary>
    /// Length of one simulated step, used as slack in the time windows. The state notices a moment
    /// only in the first update at or past it, so a dash of 0.175 s may be seen to end anywhere up
    /// to about 0.1918 s: one frame later plus 1e-4 for float error.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Follows one complete attack from post to idle. The hero starts at z = 0, dashes to 3.5 and
    /// lunges to 4.1, still short of the foe at 5.
    /// </summary>
    [Fact]
    public void A_target_5_m_away_is_closed_to_weapon_range_in_0_175_s_then_the_clip_lunges_and_hits_once_at_its_hit_time()
    {
        using var stage = new MeleeStage();
        stage.Hero.BlackBoard.WeaponRange = 1.5f;
        Agent foe = stage.Enemy(new Vector3(0f, 0f, 5f));
        // Rules out a critical, so the damage is exactly the record's 3 and health must read 77.
        foe.BlackBoard.CriticalAllowed = false;
        stage.Mark(foe);
        AnimAttackData attack = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0]!;
        float posted = Time.TimeSinceLevelLoad;
        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
        {
            a.Target = foe;
            a.Data = attack;
        });
        AnimStateAttackMelee melee = stage.Melee;
        // Checked before any step: posting alone has already switched the state machine to the
        // attack state.
        Assert.Same(melee, stage.Anim.FSM!.CurrentAnimState);
        Assert.Equal(E_MotionType.Attack, stage.Hero.BlackBoard.MotionType);

        // Facing the target already: no turn; (5 - 1.5) / 20 = 0.175 s of dash, then the clip starts.
        Assert.True(stage.Host.StepUntil(() => melee.State != AnimStateAttackMelee.E_State.E_PREPARING, 1f));
        // The clip's start time as the test sees it; the hit time, the state's end and the loop's
        // limit below are all counted from here.
        float started = Time.TimeSinceLevelLoad;
        Assert.InRange(started - posted, 0.175f, 0.175f + Frame + 1e-4f);
        Assert.Equal(1.5f, (foe.Position - stage.Hero.Position).Magnitude, 2);
        Assert.True(stage.Anim.Animation!.IsPlaying("attackX"));
        // HitTime is a moment on the level clock, not an offset into the clip, hence the added
        // start time.
        Assert.Equal(started + 0.23f, melee.HitTime, 4);

        // The hit comes in the first update at or past the hit time, once.
        float hitAt = -1f;
        // The two-second limit ends the loop even if the action never finishes; the assertions
        // after it then report the failure.
        while (action.IsActive() && Time.TimeSinceLevelLoad < started + 2f)
        {
            // Sampled before the step, so the change of Hit from false to true is pinned to the
            // single step that caused it.
            bool before = action.Hit;
            stage.Host.Step();
            if (!before && action.Hit)
            {
                hitAt = Time.TimeSinceLevelLoad;
                Assert.Equal(80f - 3f, foe.BlackBoard.Health);
            }
        }

        // If no hit was seen, hitAt is still -1 and falls outside this window.
        Assert.InRange(hitAt, melee.HitTime, melee.HitTime + Frame + 1e-4f);
        // Checked again once the action is over: a second hit later in the clip would have left 74
        // instead of 77.
        Assert.Equal(80f - 3f, foe.BlackBoard.Health);
        Assert.Equal(["hit"], stage.SoundsOf(stage.Hero).Select(s => s.Clip));

        // The lunge of 0.6 m, and the state's end at 0.9 of the 0.7 s clip: the action is done.
        Assert.Equal(3.5f + 0.6f, stage.Hero.Position.Z, 2);
        Assert.True(action.IsSuccess());
        Assert.True(action.AttackPhaseDone);
        Assert.InRange(Time.TimeSinceLevelLoad - started, 0.63f, 0.63f + (2f * Frame) + 1e-4f);
        Assert.IsType<AnimStateIdle>(stage.Anim.FSM.CurrentAnimState);
        Assert.Empty(stage.Host.Errors);
    }

    /// <summary>
    /// The foe stands directly behind, so the hero has a half turn to make. Turn and dash may
    /// overlap, but only over the last 20 degrees.
    /// </summary>
    [Fact]
    public void A_target_behind_is_turned_to_in_0_25_s_and_the_dash_waits_until_at_most_20_degrees_are_left()
    {
        using var stage = new MeleeStage();
        stage.Hero.BlackBoard.WeaponRange = 1.5f;
        Agent foe = stage.Enemy(new Vector3(0f, 0f, -5f), yaw: 0f);
        foe.BlackBoard.CriticalAllowed = false;
        float posted = Time.TimeSinceLevelLoad;
        stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
        {
            a.Target = foe;
            a.Data = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0];
        });
        AnimStateAttackMelee melee = stage.Melee;
        Assert.Equal(0.25f, melee.RotationTime, 4);

        while (!melee.RotationOk)
        {
            // Judged before each step, so it describes the pose left by the previous update. While
            // more than 20 degrees remain, Z must be exactly 0, which works as an exact comparison
            // because the hero has not been moved at all.
            bool turnedEnough = Quaternion.Angle(stage.Hero.Transform.Rotation, melee.FinalRotation) <= 20f;
            Assert.True(turnedEnough || stage.Hero.Position.Z == 0f, "the dash started with more than 20 degrees left");
            stage.Host.Step();
        }

        Assert.InRange(Time.TimeSinceLevelLoad - posted, 0.25f, 0.25f + Frame + 1e-4f);
        // The turn is finished here but the dash may still be running, so the distance is compared
        // only after preparing has ended.
        Assert.True(stage.Host.StepUntil(() => melee.State != AnimStateAttackMelee.E_State.E_PREPARING, 1f));
        Assert.Equal(1.5f, (foe.Position - stage.Hero.Position).Magnitude, 2);
    }

    /// <summary>
    /// At 1 m with a weapon range of 1.5 m there is no gap to close, and the foe is straight ahead,
    /// so there is no turn either.
    /// </summary>
    [Fact]
    public void A_target_within_reach_is_not_approached_and_the_clip_starts_at_the_next_update()
    {
        using var stage = new MeleeStage();
        stage.Hero.BlackBoard.WeaponRange = 1.5f;
        Agent foe = stage.Enemy(new Vector3(0f, 0f, 1f));
        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
        {
            a.Target = foe;
            a.Data = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0];
        });
        // Both conditions must hold straight after the post, before any update; that is why a
        // single step is enough to reach the clip.
        Assert.True(stage.Melee.RotationOk && stage.Melee.PositionOK);

        stage.Host.Step();

        Assert.Equal(AnimStateAttackMelee.E_State.E_ATTACKING, stage.Melee.State);
        Assert.True(action.IsActive());
    }

    /// <summary>
    /// The second post arrives while the first action is still active. The state must close the
    /// first as a success and adopt the second within that call, without waiting for an update.
    /// </summary>
    [Fact]
    public void A_second_attack_takes_the_state_over_at_once_and_ends_the_first_without_its_hit()
    {
        using var stage = new MeleeStage();
        Agent foe = stage.Enemy(new Vector3(0f, 0f, 1f));
        foe.BlackBoard.CriticalAllowed = false;
        AnimSetPlayer set = (AnimSetPlayer)stage.Hero.AnimSet!;
        AgentActionAttack first = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.Data = set.AttackData[0]);
        // 0.1 s is well before the first record's hit time of 0.23 s, so the first blow is still
        // pending when the second attack arrives.
        stage.Host.StepSeconds(0.1f);

        AgentActionAttack second = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.Data = set.AttackData[1]);

        Assert.True(first.IsSuccess());
        Assert.True(first.AttackPhaseDone);
        Assert.False(first.Hit);
        Assert.True(second.IsActive());
        Assert.Same(set.AttackData[1], stage.Melee.AnimAttackData);
        Assert.IsType<AnimStateAttackMelee>(stage.Anim.FSM!.CurrentAnimState);

        // Only the second blow lands.
        Assert.True(stage.Host.StepUntil(() => !second.IsActive(), 2f));
        // The second record deals 5, leaving 75; had the first blow landed as well, health would
        // be 72.
        Assert.True(second.Hit);
        Assert.Equal(80f - 5f, foe.BlackBoard.Health);
    }

    [Fact]
    public void An_attack_without_a_record_is_one_error_line_and_ends_as_a_success_so_it_is_not_posted_again()
    {
        using var stage = new MeleeStage();

        // The player's set hands no attack out by button: its component picks them from the combos.
        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.AttackType = E_AttackType.X);

        Assert.True(action.IsSuccess());
        Assert.True(action.AttackPhaseDone);
        // The state must let go of the finished action, not just mark it as done.
        Assert.Null(stage.Melee.Action);
        Assert.Single(stage.Host.Errors);
        Assert.Equal("AnimAttackData == null", stage.Host.Errors[0].Message);

        // Further updates must neither log the line again nor keep the attack state current, hence
        // the second count of errors.
        stage.Host.Step(3);
        Assert.IsType<AnimStateIdle>(stage.Anim.FSM!.CurrentAnimState);
        Assert.Single(stage.Host.Errors);
    }

    /// <summary>
    /// The wall is centred at z = 1.2 and 0.2 thick, so its near face lies at z = 1.1, far short of
    /// the 3 m lunge.
    /// </summary>
    [Fact]
    public void A_lunge_stopped_by_a_wall_stays_stopped_when_the_wall_goes()
    {
        using var stage = new MeleeStage(extra: """
            , { "name": "Wall", "position": [0, 1, 1.2], "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 2, 0.2] } } ] }
            """);
        GameObject wall = GameObject.Find("Wall")!;

        // Three metres of lunge over the first 0.6 s of the clip, straight ahead.
        var lunge = new AnimAttackData("attackX", null, 3f, 0.23f, 0f, 0.6f, 0.65f, 3f, 15f, 0.6f, E_CriticalHitType.None, 0f, false, false, false, false);
        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a => a.Data = lunge);
        // Makes sure the lunge is really under way before waiting for it to stop; otherwise a hero
        // who never moved could pass for a stopped one.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.Position.Z > 0.4f, 1f));
        // Waits until the state counts its move time as used up. From then on no movement may be
        // left over, even though the action still runs.
        Assert.True(stage.Host.StepUntil(() => stage.Melee.CurrentMoveTime >= stage.Melee.MoveTime, 1f));
        float stopped = stage.Hero.Position.Z;
        Assert.InRange(stopped, 0.4f, 0.71f);

        // Clears the path while the clip is still playing, so any remaining lunge would show as a
        // change in Z by the time the action ends.
        wall.SetActive(false);
        Assert.True(stage.Host.StepUntil(() => !action.IsActive(), 2f));

        Assert.Equal(stopped, stage.Hero.Position.Z, 3);
    }

    // The player's (or a swordsman's) attack on a foe 1 m ahead, decided 200 times over in the seeded
    // run. Foe: facing away (behind), facing the attacker (front) or from 45 degrees aside facing away
    // (aside); flags noCritical, blocking, invulnerable, knockedDown. Chance 18 x the attack's factor x
    // the foe's modifier against a draw of 0 to 99; area attacks always knock down (18 x 60).
    [Theory]
    [InlineData("player", "front", "", E_CriticalHitType.Vertical, 10f, 1f, false, 1f, 1f, 0f)]
    [InlineData("player", "front", "", E_CriticalHitType.Vertical, 1f, 1f, false, 0.1f, 0.27f, 0f)]
    [InlineData("player", "front", "", E_CriticalHitType.Vertical, 0f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "front", "", E_CriticalHitType.Vertical, 1f, 0f, false, 0f, 0f, 0f)]
    [InlineData("player", "front", "", E_CriticalHitType.None, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "", E_CriticalHitType.Horizontal, 0f, 0f, false, 1f, 1f, 0f)]
    [InlineData("player", "aside", "", E_CriticalHitType.Horizontal, 0f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "", E_CriticalHitType.None, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "noCritical", E_CriticalHitType.Vertical, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "blocking", E_CriticalHitType.Vertical, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "invulnerable", E_CriticalHitType.Vertical, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "behind", "knockedDown", E_CriticalHitType.Vertical, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "front", "knockedDown", E_CriticalHitType.Vertical, 10f, 1f, false, 0f, 0f, 0f)]
    [InlineData("player", "front", "", E_CriticalHitType.None, 0f, 1f, true, 0f, 0f, 1f)]
    [InlineData("player", "none", "", E_CriticalHitType.Vertical, 10f, 1f, true, 0f, 0f, 1f)]
    [InlineData("swordsman", "behind", "", E_CriticalHitType.Vertical, 10f, 1f, true, 0f, 0f, 1f)]
    public void The_critical_and_knockdown_decisions_follow_the_table(string attacker, string foeSide, string foeFlags,
        E_CriticalHitType type, float factor, float modifier, bool area, float criticalLow, float criticalHigh, float knockdowns)
    {
        // The attacker looks along +z, so a foe turned by 180 degrees faces it and one at 0 shows
        // its back.
        float yaw = foeSide == "front" ? 180f : 0f;
        // 0.7071 on both axes keeps the foe about 1 m away, but 45 degrees off the attacker's
        // line.
        Vector3 at = foeSide == "aside" ? new Vector3(0.7071f, 0f, 0.7071f) : new Vector3(0f, 0f, 1f);
        // The placeholders are filled using the invariant culture, because a decimal comma from
        // the machine's locale would break the position array in the scene text.
        using var stage = new StateStage(attacker == "player" ? E_AnimFSMTypes.Player : E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [X, 0, Z], "rotation": [0, YAW, 0], "components": [ { "type": "Agent" } ] }
            """.Replace("X", at.X.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("Z", at.Z.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("YAW", yaw.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        BlackBoard theirs = foe.BlackBoard;
        theirs.CriticalHitModifier = modifier;
        theirs.CriticalAllowed = !foeFlags.Contains("noCritical", StringComparison.Ordinal);
        theirs.Invulnerable = foeFlags.Contains("invulnerable", StringComparison.Ordinal);
        theirs.MotionType = foeFlags.Contains("blocking", StringComparison.Ordinal) ? E_MotionType.Block
            : foeFlags.Contains("knockedDown", StringComparison.Ordinal) ? E_MotionType.Knockdown : E_MotionType.None;
        var attack = new AnimAttackData("attackX", null, 0f, 0.23f, 0f, 0.3f, 0.366f, 3f, 15f, 0.6f, type, factor, area, false, false, false);

        // With factor 1 and modifier 1 the chance is 18 in 100, about 36 of 200 rounds; the row
        // accepts 20 to 54. With factor 10 the product is 180, above every possible draw, so all
        // rounds must be critical.
        const int Rounds = 200;
        int criticals = 0;
        int knocks = 0;
        for (int i = 0; i < Rounds; i++)
        {
            // No step is taken between rounds: each post replaces the attack before it and makes
            // the state decide anew at once, so no blow lands and the foe stays unchanged
            // throughout.
            stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
            {
                a.Data = attack;
                // Without a target there is nobody to strike critically, even with factor 10, yet
                // the area attack must still knock down.
                a.Target = foeSide == "none" ? null : foe;
                a.AttackDir = Vector3.Forward;
            });
            AnimStateAttackMelee melee = stage.State<AnimStateAttackMelee>();
            criticals += melee.Critical ? 1 : 0;
            knocks += melee.Knockdown ? 1 : 0;
        }

        Assert.InRange(criticals / (float)Rounds, criticalLow, criticalHigh);
        // Compared exactly because knockdown is not left to chance in these rows: the count is
        // either 0 or 200, giving 0 or 1.
        Assert.Equal(knockdowns, knocks / (float)Rounds);
    }

    // What the camera does and the HUD is asked. critical: a blow from behind on a foe that allows it;
    // fatality: the finisher on a knocked-down foe; combo3: the third press of a combo; last: the last
    // attack of a five-press combo that completes combo 4.
    [Theory]
    [InlineData("critical", "time 0.25 in 0.5, fov 25 in 0.5", 0.7f, "")]
    [InlineData("fatality", "time 0.25 in 0.7, fov 25 in 0.65", 0.8f, "")]
    [InlineData("combo3", "shakeCombo1", 0f, "")]
    [InlineData("last", "shakeCombo3", 0f, "combo name 4")]
    [InlineData("plain", "", 0f, "")]
    public void A_critical_blow_or_a_finisher_slows_time_and_zooms_and_a_combo_shakes_the_camera_at_its_hit(
        string blow, string camera, float backAt, string gui)
    {
        using var stage = new MeleeStage();
        AnimSetPlayer set = (AnimSetPlayer)stage.Hero.AnimSet!;
        Agent foe = stage.Enemy(new Vector3(0f, 0f, 1f), yaw: blow == "critical" ? 0f : 180f);
        // Off in the other cases, so that a drawn critical cannot bring slow motion into a combo
        // or plain row.
        foe.BlackBoard.CriticalAllowed = blow == "critical";
        AnimAttackData attack = blow == "fatality" ? set.AttackKnockdown! : set.AttackData[0]!;
        // The step selects the shake: the third press expects shakeCombo1 and the fifth
        // shakeCombo3, while step 1 expects none.
        attack.ComboStep = blow switch
        {
            "combo3" => 3,
            "last" => 5,
            _ => 1,
        };
        attack.LastAttackInCombo = blow == "last";
        attack.FullCombo = blow == "last";
        // Set in every case, though only the row marked as last and full combo may show it on the
        // HUD.
        attack.ComboIndex = 4;
        if (blow == "fatality")
        {
            foe.BlackBoard.MotionType = E_MotionType.Knockdown;
        }

        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
        {
            a.Target = foe;
            a.Data = attack;
            a.AttackType = blow == "fatality" ? E_AttackType.Fatality : E_AttackType.X;
        });

        // The slow motion starts with the clip and keeps the player from harm; the combo's shake and message come with the hit.
        bool slow = backAt > 0f;
        Assert.True(stage.Host.StepUntil(() => stage.Melee.State != AnimStateAttackMelee.E_State.E_PREPARING, 1f));
        float started = Time.TimeSinceLevelLoad;
        // Read at the clip's start and again after the hit. Slow-motion rows must show their
        // camera text both times; shake rows must still be empty here.
        Assert.Equal(slow ? camera : string.Empty, CameraState(stage));
        Assert.Equal(slow, stage.Hero.BlackBoard.Invulnerable);
        Assert.True(stage.Host.StepUntil(() => action.Hit, 2f));
        Assert.Equal(camera, CameraState(stage));
        Assert.Equal(gui, HudProbe.ComboName(stage.Gui));
        if (slow)
        {
            Assert.False(foe.IsAlive);
            Assert.True(Time.TimeScale < 1f);
        }

        // Back to normal speed and view by a call by name on the camera, after its delay, which also ends the invulnerability.
        if (slow)
        {
            // TimeScaleEnd is the value being eased towards, so it turns to 1 the moment the
            // return is requested, before the actual time scale gets there. That makes it the
            // right signal for timing the delay.
            Assert.True(stage.Host.StepUntil(() => stage.Camera.TimeScaleEnd == 1f, 4f));
            Assert.InRange(Time.TimeSinceLevelLoad - started, backAt, backAt + Frame + 1e-4f);
            Assert.Equal(stage.Camera.BaseFov, stage.Camera.FovCameraEnd);
            Assert.Equal(0.4f, stage.Camera.ShiftTime);
            Assert.Equal(0.4f, stage.Camera.FovTime);
            Assert.False(stage.Hero.BlackBoard.Invulnerable);
        }

        // Outlasts the 0.4 s easing back, so the actual time scale and field of view can now be
        // compared, not only their targets.
        stage.Host.StepSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(stage.Camera.BaseFov, Engine.Camera.Main!.FieldOfView);
        Assert.Empty(stage.Host.Errors);
    }

    // The slow motion and zoom last asked for ("time 0.25 in 0.5, fov 25 in 0.5"), then the shakes playing.
    private static string CameraState(MeleeStage stage)
    {
        CameraBehaviour c = stage.Camera;
        var parts = new System.Collections.Generic.List<string>();
        System.Globalization.CultureInfo inv = System.Globalization.CultureInfo.InvariantCulture;
        // A shift time of 0 means no slow motion has been asked for on this stage; the part is
        // then left out, so a plain blow yields an empty string.
        if (c.ShiftTime > 0f)
        {
            parts.Add("time " + c.TimeScaleEnd.ToString(inv) + " in " + c.ShiftTime.ToString(inv) + ", fov " + c.FovCameraEnd.ToString(inv) + " in " + c.FovTime.ToString(inv));
        }

        // Goes through all the camera's clips and keeps those playing, so an unexpected extra
        // shake would also appear in the text and fail the comparison.
        foreach (AnimationState state in c.Animation!)
        {
            if (c.Animation!.IsPlaying(state.Name))
            {
                parts.Add(state.Name);
            }
        }

        return string.Join(", ", parts);
    }
}
