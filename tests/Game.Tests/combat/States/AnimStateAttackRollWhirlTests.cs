using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Engine;
using Talvane.Tests.World;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

// The mini boss's rolling charge and the double swordsman's whirl against the player of a level.
public sealed class AnimStateAttackRollWhirlTests
{
    private const float Frame = 1f / 60f;

    private const string Fighter = """
        , { "name": "Fighter", "position": [X, Y, Z], "rotation": [0, 180, 0], "components": [
            { "type": "Animation", "fields": { "Clips": { "resource": "Clips/CLIPS" }, "PlayAutomatically": false } },
            { "type": "SET" },
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } },
            { "type": "AudioSource" },
            { "type": "Agent", "fields": { "BlackBoard": { "WeaponRange": RANGE, "SpeedSmooth": 30 } } },
            { "type": "AnimComponent", "fields": { "TypeOfFSM": TYPE } } ] }
        """;

    // The roll runs along -z from z = 12 into a wall at z = -2; the player keeps pace beside it.
    // Beside it within 1.5 m it is hurt every 0.2 s and once more when the wall stops the roll; 2 m
    // aside never. The stand-up plays the third roll sound only when there is one.
    [Theory]
    [InlineData(1.2f, 3, true, "roll0 roll2")]
    [InlineData(1.2f, 2, true, "roll0")]
    [InlineData(2f, 3, false, "roll0 roll2")]
    public void A_roll_hurts_the_player_beside_it_every_0_2_s_within_1_5_m_and_once_more_when_a_wall_stops_it(
        float aside, int sounds, bool hurt, string played)
    {
        using var stage = new MeleeStage(extra: Make("MiniBoss", "AnimSetEnemyMiniBoss", 6, new Vector3(3f, 0f, 12f), 2f) + """
            , { "name": "Wall", "position": [3, 1, -2], "components": [ { "type": "BoxCollider", "fields": { "Size": [3, 2, 0.2] } } ] }
            """);
        Agent boss = GameObject.Find("Fighter")!.GetComponent<Agent>()!;
        boss.BlackBoard.DontUpdate = true;
        boss.RollSounds = Enumerable.Range(0, sounds).Select(i => new AudioClip("roll" + i.ToString(CultureInfo.InvariantCulture), 0.3f)).ToArray();
        boss.AttackHitSounds = [new AudioClip("hit", 0.2f)];
        stage.Hero.BlackBoard.Health = 1000f;
        AnimComponent anim = boss.GetComponent<AnimComponent>()!;
        AnimStateAttackRoll roll = anim.FSM!.AnimStates.OfType<AnimStateAttackRoll>().Single();
        CombatEffectsManager effects = CombatEffectsManager.Instance!;

        var action = (AgentActionAttackRoll)AgentActionFactory.Create(E_Type.E_ATTACK_ROLL)!;
        boss.BlackBoard.ActionAdd(action);
        Assert.Same(roll, anim.FSM.CurrentAnimState);
        var second = (AgentActionAttackRoll)AgentActionFactory.Create(E_Type.E_ATTACK_ROLL)!;
        boss.BlackBoard.ActionAdd(second);
        Assert.True(second.IsFailed());

        var hits = new List<float>();
        float health = stage.Hero.BlackBoard.Health;
        float? stopped = null;
        CombatEffectsManager.CacheData? held = null;
        while (action.IsActive() && Time.TimeSinceLevelLoad < 10f)
        {
            if (roll.Effect is { } effect)
            {
                // One effect for the whole roll, at the boss's feet.
                Assert.True(held is null || held == effect);
                held = effect;
                Assert.Same(boss.Transform, effect.Transform.Parent);
                Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
            }

            stage.Hero.Transform.Position = new Vector3(boss.Position.X - aside, 0f, boss.Position.Z);
            stage.Host.Step();
            if (stage.Hero.BlackBoard.Health < health)
            {
                hits.Add(Time.TimeSinceLevelLoad);
                health = stage.Hero.BlackBoard.Health;
            }

            if (stopped is null && roll.State == AnimStateAttackRoll.E_State.End)
            {
                stopped = Time.TimeSinceLevelLoad;
                // Stopped, left where it was and waiting for its particles to die.
                Assert.Null(roll.Effect);
                Assert.NotNull(held);
                Assert.Null(held!.Transform.Parent);
                Assert.Equal(CombatEffectsManager.CacheData.E_State.InUse, held.State);
                Assert.All(held.Emitters, e => Assert.False(e.IsEmitting));
                Assert.Equal(E_MotionType.Roll, boss.BlackBoard.MotionType);
            }
        }

        Assert.True(action.IsSuccess());
        Assert.NotNull(stopped);
        Assert.InRange(boss.Position.Z, -2f + 0.1f + 0.4f - 0.3f, -2f + 0.1f + 0.4f + 0.3f);
        if (hurt)
        {
            // Every 0.2 s (the first frame past it) while rolling, then once at the wall.
            Assert.True(hits.Count >= 5, string.Join(" ", hits));
            for (int i = 1; i < hits.Count - 1; i++)
            {
                Assert.InRange(hits[i] - hits[i - 1], 0.2f - 1e-4f, 0.2f + Frame + 1e-4f);
            }

            Assert.Equal(stopped!.Value, hits[^1], 4);
            Assert.Equal(30f * hits.Count, 1000f - health, 2);
        }
        else
        {
            Assert.Empty(hits);
        }

        Assert.Equal(played, string.Join(' ', stage.SoundsOf(boss).Where(s => s.Clip.StartsWith("roll", StringComparison.Ordinal)).Select(s => s.Clip)));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_whirl_hurts_the_player_every_0_75_s_while_it_advances_and_neither_moves_nor_hurts_once_it_is_stopped()
    {
        // The whirler walks along -z off a platform whose edge lies 2.5 m ahead; its reach covers the player.
        using var stage = new MeleeStage(extra: Make("DoubleSwordsman", "AnimSetEnemyDoubleSwordsman", 4, new Vector3(0f, 1f, 20.5f), 50f) + """
            , { "name": "Platform", "layer": 10, "position": [0, 0.5, 21], "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 1, 6] } } ] }
            """);
        Agent whirler = GameObject.Find("Fighter")!.GetComponent<Agent>()!;
        whirler.BlackBoard.DontUpdate = true;
        whirler.BerserkSounds = [new AudioClip("berserk", 1f)];
        stage.Hero.BlackBoard.Health = 1000f;
        AnimComponent anim = whirler.GetComponent<AnimComponent>()!;
        AnimStateAttackWhirl whirl = anim.FSM!.AnimStates.OfType<AnimStateAttackWhirl>().Single();
        CombatEffectsManager effects = CombatEffectsManager.Instance!;

        float started = Time.TimeSinceLevelLoad;
        var action = (AgentActionAttackWhirl)AgentActionFactory.Create(E_Type.E_ATTACK_WHIRL)!;
        whirler.BlackBoard.ActionAdd(action);
        Assert.Same(whirl, anim.FSM.CurrentAnimState);
        Assert.Equal(E_MotionType.Walk, whirler.BlackBoard.MotionType);

        var hits = new List<float>();
        float health = stage.Hero.BlackBoard.Health;
        float? stoppedAt = null;
        Vector3 stoppedPosition = default;
        var effectShown = new List<float>();
        var handles = new HashSet<CombatEffectsManager.CacheData>();
        while (action.IsActive() && Time.TimeSinceLevelLoad < started + 6f)
        {
            stage.Host.Step();
            float t = Time.TimeSinceLevelLoad - started;
            if (whirl.Effect is { } effect)
            {
                handles.Add(effect);
                Assert.Same(whirler.Transform, effect.Transform.Parent);
            }

            if (stage.Hero.BlackBoard.Health < health)
            {
                hits.Add(t);
                health = stage.Hero.BlackBoard.Health;
            }

            if (whirl.Effect is not null)
            {
                effectShown.Add(t);
            }

            if (stoppedAt is null && !whirl.MoveOk)
            {
                stoppedAt = t;
                stoppedPosition = whirler.Position;
            }
            else if (stoppedAt is not null && action.IsActive())
            {
                Assert.Equal(stoppedPosition, whirler.Position);
            }
        }

        // Hits at 0.75 s and 1.5 s (the first frame past each); the edge stops it before 2.25 s.
        Assert.NotNull(stoppedAt);
        Assert.InRange(stoppedAt!.Value, 1.5f, 2.25f);
        Assert.Equal(2, hits.Count);
        Assert.InRange(hits[0], 0.75f - 1e-4f, 0.75f + Frame + 1e-4f);
        Assert.InRange(hits[1], 1.5f - 1e-4f, 1.5f + (2f * Frame) + 1e-4f);

        // 0.9 of its 4 s clip; the effect from 1 s after the start to 1 s before the clip's end.
        Assert.InRange(Time.TimeSinceLevelLoad - started, 3.6f - 1e-4f, 3.6f + (2f * Frame) + 1e-4f);
        Assert.True(action.IsSuccess());
        Assert.Equal(0f, whirler.BlackBoard.Speed);
        Assert.InRange(effectShown[0], 1f, 1f + Frame + 1e-4f);
        Assert.InRange(effectShown[^1], 3f - Frame - 1e-4f, 3f + 1e-4f);

        // One effect, returned once when its time was up and free again once its particles died:
        // the state's end did not give it back a second time.
        CombatEffectsManager.CacheData shown = Assert.Single(handles);
        Assert.Null(whirl.Effect);
        Assert.Equal(CombatEffectsManager.CacheData.E_State.Free, shown.State);
        Assert.False(shown.GameObject.ActiveSelf);
        Assert.Null(shown.Transform.Parent);
        Assert.Empty(effects.Whirl.InUse);
        Assert.Equal(3u, effects.Whirl.Cache.Count);
        Assert.Empty(stage.Host.Errors);
    }

    // Without a level (no player, no mission) or with the player dead, the whirl neither turns nor hurts anybody, and ends as usual.
    [Fact]
    public void A_whirl_without_a_player_or_a_mission_spins_on_without_turning_and_ends_as_usual()
    {
        using var stage = new StateStage(E_AnimFSMTypes.DoubleSwordsman);
        var action = stage.Post<AgentActionAttackWhirl>(E_Type.E_ATTACK_WHIRL);

        Assert.True(stage.Host.StepUntil(() => !action.IsActive(), 5f));

        Assert.True(action.IsSuccess());
        Assert.Equal(0f, Vector3.Angle(Vector3.Forward, stage.Hero.Transform.Forward), 3);
        Assert.Empty(stage.Host.Errors);
    }

    // The berserk clips are a list the template may leave empty: the whirl then starts no looped sound.
    [Fact]
    public void A_whirl_without_berserk_clips_starts_no_looped_sound()
    {
        using var stage = new StateStage(E_AnimFSMTypes.DoubleSwordsman);
        stage.Hero.BerserkSounds = [];
        var action = stage.Post<AgentActionAttackWhirl>(E_Type.E_ATTACK_WHIRL);
        var source = stage.Hero.GetComponent<AudioSource>()!;

        Assert.True(stage.Host.StepUntil(() => !action.IsActive(), 5f));

        Assert.True(action.IsSuccess());
        Assert.Null(source.Clip);
        Assert.DoesNotContain(stage.Host.Runtime.Audio.Plays, p => p.Kind == AudioPlayKind.Play);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_whirl_does_not_turn_to_a_dead_player()
    {
        using var stage = new MeleeStage(extra: Make("DoubleSwordsman", "AnimSetEnemyDoubleSwordsman", 4, new Vector3(5f, 0f, 5f), 2f));
        Agent whirler = GameObject.Find("Fighter")!.GetComponent<Agent>()!;
        whirler.BlackBoard.DontUpdate = true;
        stage.Hero.BlackBoard.Health = 0f;
        var action = (AgentActionAttackWhirl)AgentActionFactory.Create(E_Type.E_ATTACK_WHIRL)!;
        whirler.BlackBoard.ActionAdd(action);

        stage.Host.StepSeconds(1f);

        Assert.Equal(0f, Vector3.Angle(Vector3.Back, whirler.Transform.Forward), 3);
    }

    private static string Make(string clips, string set, int type, Vector3 at, float range)
        => Fighter.Replace("CLIPS", clips, StringComparison.Ordinal)
            .Replace("SET", set, StringComparison.Ordinal)
            .Replace("TYPE", type.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("RANGE", range.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("X", at.X.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("Y", at.Y.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("Z", at.Z.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
