using System;
using System.Collections.Generic;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateTests
{
    private const float Frame = 1f / 60f;

    // A wall whose face stands 0.5 m to the right of the capsule; ground 2 m below the main ground beyond x = 30.
    private const string Wall = """
        , { "name": "Wall", "position": [1.1, 1, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [0.2, 4, 10] } } ] }
        """;

    private const string Below = """
        , { "name": "Below", "layer": 10, "position": [40, -2.5, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [20, 1, 20] } } ] }
        """;

    // A push every frame, sideways into a wall (and along it) or over the ground's edge at x = 30.
    [Theory]
    [InlineData("into a wall, no slide", 0f, Wall, false, false)]
    [InlineData("into a wall, slide", 0f, Wall, false, true)]
    [InlineData("off an edge, no slide", 29.5f, "", false, false)]
    [InlineData("off an edge, slide", 29.5f, "", false, true)]
    [InlineData("off an edge, looser test, ground 2 m below", 29.5f, Below, true, true)]
    [InlineData("off an edge, looser test, nothing below", 29.5f, "", true, true)]
    public void A_move_is_kept_only_with_ground_below_and_against_a_wall_only_when_sliding(string situation, float x, string extra, bool loose, bool slide)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: extra);
        Transform hero = stage.Hero.Transform;
        hero.Position = new Vector3(x, 0f, 0f);
        stage.Host.Step();
        AnimState state = stage.Current;
        var probe = stage.Hero.GameObject.AddComponent<MoveProbe>();
        var push = new Vector3(0.1f, 0f, extra == Wall ? 0.05f : 0f);
        probe.Move = () => loose ? state.MoveEx(push) : state.Move(push, slide);

        stage.Host.Step(30);

        Vector3 end = hero.Position;
        bool refused = probe.Moves.Exists(m => !m.Kept);
        foreach ((bool kept, Vector3 before, Vector3 after) in probe.Moves)
        {
            // A refused move is undone exactly: the lift and the move.
            Assert.True(kept || after.Equals(before), situation + ": refused at " + before + " but left at " + after);
        }

        switch (situation)
        {
            case "into a wall, no slide":
                // Stopped before the first contact with the wall, and no further along it.
                Assert.True(refused);
                Assert.InRange(end.X, 0.3f, 0.45f);
                Assert.Equal(probe.Moves.FindLast(m => m.Kept).After.Z, end.Z);
                break;
            case "into a wall, slide":
                Assert.False(refused);
                Assert.InRange(end.X, 0.35f, 0.45f);
                Assert.InRange(end.Z, 1.45f, 1.55f);
                break;
            case "off an edge, looser test, ground 2 m below":
                Assert.False(refused);
                Assert.True(end.X > 31.5f && end.Y < -1.9f, situation + ": " + end);
                break;
            default:
                // Held at the edge: the last kept position still rests on it, and nothing falls.
                Assert.True(refused, situation);
                Assert.InRange(end.X, 30f, 30.55f);
                Assert.InRange(end.Y, -0.5f, 0.09f);
                break;
        }
    }

    [Fact]
    public void Ground_is_there_above_layer_10_only()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman, extra: Wall);

        Assert.True(AnimState.IsGroundThere(new Vector3(5f, 0f, 5f)));
        Assert.False(AnimState.IsGroundThere(new Vector3(35f, 0f, 0f)));
        Assert.False(AnimState.IsGroundThere(new Vector3(5f, -4.2f, 5f)));
    }

    [Fact]
    public void A_cross_fade_to_the_clip_already_playing_restarts_it()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Swordsman);
        Animation animation = stage.Anim.Animation!;
        stage.Host.StepSeconds(0.5f);
        Assert.True(animation["idle"]!.Time > 0.4f);

        stage.Current.CrossFade("idle", 0.2f);
        stage.Host.StepSeconds(0.3f);

        // The running one faded out and stopped; a fresh copy plays on from 0.
        Assert.False(animation["idle"]!.Enabled);
        Assert.True(animation.IsPlaying("idle"));
    }

    // Each activation that asks for a clip the character lacks writes one line, plays nothing, and its
    // timers run out as if the clip were 0 s long; the action still ends as a success.
    [Theory]
    [InlineData("rotate, no clips at all", E_AnimFSMTypes.Swordsman, null, E_Type.Rotate, 3, 0.25f)]
    [InlineData("roll, no clips at all", E_AnimFSMTypes.Player, null, E_Type.E_ROLL, 3, 0f)]
    [InlineData("go-to, no clips at all", E_AnimFSMTypes.Swordsman, null, E_Type.E_GOTO, 3, float.NaN)]
    [InlineData("weapon show, empty clip name", E_AnimFSMTypes.MiniBoss01, "", E_Type.E_WEAPON_SHOW, 1, 0f)]
    [InlineData("weapon show, no clip name", E_AnimFSMTypes.Boss01, "", E_Type.E_WEAPON_SHOW, 1, 0f)]
    [InlineData("weapon show, unknown clip", E_AnimFSMTypes.Swordsman, "Clips/Boss01", E_Type.E_WEAPON_SHOW, 1, 0f)]
    public void A_missing_clip_is_0_s_long_logs_once_per_activation_and_the_action_still_succeeds(
        string situation, E_AnimFSMTypes type, string? clips, E_Type kind, int lines, float seconds)
    {
        using var stage = new StateStage(type, clips, blackboard: ", \"RotationSmooth\": 1");
        AgentAction action = kind switch
        {
            E_Type.Rotate => stage.Post<AgentActionRotate>(kind, a => a.Direction = Vector3.Right),
            E_Type.E_ROLL => stage.Post<AgentActionRoll>(kind, a => a.Direction = Vector3.Forward),
            E_Type.E_GOTO => stage.Post<AgentActionGoTo>(kind, a => (a.FinalPosition, a.Motion) = (new Vector3(0f, 0f, 3f), E_MotionType.Run)),
            _ => stage.Post<AgentActionWeaponShow>(kind, a => a.Show = true),
        };
        float start = Time.TimeSinceLevelLoad;

        Assert.True(stage.Host.StepUntil(() => !action.IsActive(), 5f), situation);
        float took = Time.TimeSinceLevelLoad - start;
        stage.Host.Step(10);

        Assert.True(action.IsSuccess(), situation);
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Equal(lines, stage.ClipWarnings);

        // The set already reported, when it was made, each clip it lays out and the table lacks.
        Assert.All(stage.Host.Errors, e => Assert.StartsWith("AnimSet", e.Message, StringComparison.Ordinal));
        if (!float.IsNaN(seconds))
        {
            // Ended by the state's own timer, then left at the machine's next update.
            Assert.InRange(took, seconds, seconds + (2f * Frame) + 1e-3f);
        }

        switch (kind)
        {
            case E_Type.Rotate:
                Assert.True(Vector3.Angle(stage.Hero.Forward, Vector3.Right) < 0.5f, situation + ": faces " + stage.Hero.Forward);
                break;
            case E_Type.E_ROLL:
                Assert.True((stage.Hero.Position - Vector3.Zero).Magnitude < 0.01f, situation + ": rolled to " + stage.Hero.Position);
                break;
            case E_Type.E_GOTO:
                Assert.InRange(stage.Hero.Position.Z, 2.7f, 2.8f);
                break;
        }
    }

    private sealed class MoveProbe : Behaviour, IUpdate
    {
        public Func<bool>? Move { get; set; }

        public List<(bool Kept, Vector3 Before, Vector3 After)> Moves { get; } = [];

        public void Update()
        {
            if (Move is not null)
            {
                Vector3 before = Transform.Position;
                bool kept = Move();
                Moves.Add((kept, before, Transform.Position));
            }
        }
    }
}
