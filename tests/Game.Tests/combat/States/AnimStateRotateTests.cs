using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateRotateTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void A_quarter_turn_at_rotation_smooth_1_takes_0_25_s_eased_and_the_state_lasts_one_whole_turn_clip()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, blackboard: ", \"RotationSmooth\": 1");
        AgentActionRotate rotate = stage.Post<AgentActionRotate>(E_Type.Rotate, a => a.Direction = Vector3.Right);
        AnimStateRotate state = stage.State<AnimStateRotate>();
        Assert.Equal(0.25f, state.RotationTime, 5);
        Assert.True(stage.Anim.Animation!.IsPlaying("rotationRight"));

        // Half the time, half the turn (the ease is symmetric); a quarter of the time, less than a quarter.
        stage.Host.Step(4);
        Assert.InRange(Vector3.Angle(Vector3.Forward, stage.Hero.Forward), 10f, 20f);
        stage.Host.Step(4);
        Assert.InRange(Vector3.Angle(Vector3.Forward, stage.Hero.Forward), 43f, 50f);
        stage.Host.Step(7);
        Assert.True(Vector3.Angle(Vector3.Right, stage.Hero.Forward) < 0.01f);

        // "rotationRight" is 0.8 s: the state runs on to its end, then idle takes over and the action ends.
        Assert.True(rotate.IsActive());
        Assert.True(stage.Host.StepUntil(() => !rotate.IsActive(), 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - (1f / 60f), 0.8f, 0.8f + (3f * Frame));
        Assert.True(rotate.IsSuccess());
    }

    [Fact]
    public void A_turn_to_the_way_it_already_faces_ends_at_once()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        AgentActionRotate rotate = stage.Post<AgentActionRotate>(E_Type.Rotate, a => a.Direction = Vector3.Forward);

        Assert.True(stage.Current.IsFinished());
        stage.Host.Step();
        Assert.True(rotate.IsSuccess());
    }

    [Fact]
    public void A_turn_towards_a_moving_target_leads_it_by_half_a_second()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: """
            , { "name": "Foe", "position": [0, 0, 4], "components": [ { "type": "Agent" } ] }
            """);
        // Running right at 4 m/s (the agent's reset at its creation cleared any value from the file).
        Agent foe = GameObject.Find("Foe")!.GetComponent<Agent>()!;
        foe.BlackBoard.Speed = 4f;
        foe.BlackBoard.MoveDir = Vector3.Right;

        stage.Post<AgentActionRotate>(E_Type.Rotate, a => a.Target = foe);

        // Aimed at (2, 0, 4): where it will be in half a second.
        Assert.True(Vector3.Angle(stage.State<AnimStateRotate>().FinalRotation * Vector3.Forward, new Vector3(2f, 0f, 4f)) < 0.01f);
        Assert.True(stage.Anim.Animation!.IsPlaying("rotationRight"));
    }
}
