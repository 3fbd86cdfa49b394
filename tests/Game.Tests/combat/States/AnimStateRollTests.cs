/*
 * Checks the player's roll in its two forms: along a given direction for the blackboard's roll
 * distance, and towards a target, where weapon range decides the stopping point. Each test sets
 * these distances when the stage is built, posts the roll and steps the host until the action
 * closes. The first also watches a child particle system that the roll triggers on the way.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateRollTests
{
    [Fact]
    public void A_roll_turns_into_its_direction_slides_its_roll_distance_and_ends_at_0_9_of_its_clip()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, blackboard: ", \"RollDistance\": 4", extra: """
            , { "name": "sust", "parent": "hero", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false, "EmissionRate": 50, "BurstCount": 5, "StartLifetime": 1 } } ] }
            , { "name": "Effects", "template": "Effects/CombatEffectsManager" }
            """);
        ParticleSystem dust = GameObject.Find("sust")!.GetComponent<ParticleSystem>()!;
        stage.Hero.Transform.Rotation = Quaternion.Euler(0f, 0f, 0f);
        float start = Time.TimeSinceLevelLoad;
        AgentActionRoll roll = stage.Post<AgentActionRoll>(E_Type.E_ROLL, a => a.Direction = Vector3.Right);
        Assert.Equal(E_MotionType.Roll, stage.BB.MotionType);
        Assert.True(stage.Anim.Animation!.IsPlaying("evadeSword"));
        Assert.True(dust.IsStopped);

        // 90 degrees at 1000 degrees per second: turned within 0.09 s.
        stage.Host.Step(5);
        Assert.True(stage.Host.StepUntil(() => dust.ParticleCount > 0, 0.2f));
        Assert.True(Vector3.Angle(stage.Hero.Forward, Vector3.Right) < 0.01f);

        // The dust puffs 0.1 s into the roll for one frame: its burst and nothing of its rate.
        Assert.InRange(Time.TimeSinceLevelLoad - start, 0.1f - 1e-4f, 0.1f + (1f / 60f) + 1e-4f);
        Assert.False(dust.IsEmitting);
        stage.Host.Step();
        // At 50 particles per second one more frame of emission would add nearly one. The count
        // stays at the burst of 5, whose particles live for 1 s and so are all still there.
        Assert.Equal(5, dust.ParticleCount);

        // "evadeSword" is 0.8 s: the slide takes 0.68 s, the state 0.72 s.
        Assert.True(stage.Host.StepUntil(() => !roll.IsActive(), 2f));
        // 0.9 of the 0.8 s clip is 0.72 s; the slide is over 0.04 s earlier, so the full 4 m are
        // covered before the state ends.
        Assert.InRange(Time.TimeSinceLevelLoad - start, 0.72f, 0.72f + (2f / 60f) + 1e-3f);
        Assert.InRange(stage.Hero.Position.X, 3.95f, 4.05f);
        Assert.True(roll.IsSuccess());
    }

    [Fact]
    public void A_roll_to_a_target_stops_at_weapon_reach_in_front_of_it_whatever_the_roll_distance()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, blackboard: ", \"RollDistance\": 10, \"WeaponRange\": 1.5", extra: """
            , { "name": "Foe", "position": [0, 0, 5], "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "Agent" } ] }
            """);
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        // No direction is given: it has to come from the target.
        AgentActionRoll roll = stage.Post<AgentActionRoll>(E_Type.E_ROLL, a => a.ToTarget = foe);

        Assert.True(stage.Host.StepUntil(() => !roll.IsActive(), 2f));

        // With the foe 5 m away and a reach of 1.5 m the hero travels about 3.5 m, although the
        // roll distance would allow 10 and carry it past the foe.
        Assert.InRange((foe.Position - stage.Hero.Position).Magnitude, 1.45f, 1.55f);
    }
}
