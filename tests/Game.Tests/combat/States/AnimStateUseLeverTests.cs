/*
 * Follows the player through the use of a lever: the walk to the entry point, the time spent
 * parented to it, and the release. The theory measures how long the player is held and checks that
 * the longer of the two clips decides it. The other tests cut a use short, by an injury or by
 * parking the character, and check that the player is detached at once. They also cover uses that
 * are refused, because another is running or because there is no object.
 */
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateUseLeverTests
{
    /// <summary>
    /// One step of the stage's clock, used as the tolerance for events that can only happen on a
    /// frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    // A lever 1 m to the right, its entry point half a metre ahead of the player, facing +x.
    private const string Lever = """
        , { "id": "lever", "name": "Lever", "position": [1, 0, 0.5], "components": [ { "type": "InteractionLever", "fields": {
            "InteractionObject": { "ref": "handle" }, "RootTransform": { "ref": "entry" },
            "AnimON": { "resource": "Interaction/leverOn" }, "AnimOFF": { "resource": "Interaction/leverOff" } } } ] }
        , { "id": "handle", "name": "Handle", "position": [1, 0, 0.5], "components": [ { "type": "Animation", "fields": { "PlayAutomatically": false } } ] }
        , { "id": "entry", "name": "Entry", "position": [0, 0, 0.5], "rotation": [0, 90, 0] }
        """;

    // "useLever" is 1.5 s; the shipped lever's clip 1.2 s.
    [Theory]
    [InlineData(0f, 1.5f)]
    [InlineData(3f, 3f)]
    public void The_player_steps_onto_the_entry_and_stays_on_it_for_the_longer_of_its_use_clip_and_the_objects_duration(float objectClip, float held)
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, extra: Lever);
        InteractionLever lever = GameObject.Find("Lever")!.GetComponent<InteractionLever>()!;
        Transform entry = GameObject.Find("Entry")!.Transform;
        if (objectClip > 0f)
        {
            // Replaced before the action is posted, so the use starts with the long clip already
            // in place.
            lever.AnimON = new AnimationClip("longPull", objectClip);
        }

        AgentActionUseLever use = stage.Post<AgentActionUseLever>(E_Type.E_USE_LEVER, a => (a.InterObj, a.Interaction) = (lever, E_InteractionType.On));
        Assert.IsType<AnimStateUseLever>(stage.Current);

        // The walk-in takes 0.1 s, the turn 1 / RotationSmooth = 0.5 s; then the use starts in the same frame.
        Assert.True(stage.Host.StepUntil(() => lever.State == InteractionLever.E_State.E_GOING_ON, 1f));
        // Taken once the approach is over, so held covers the use alone.
        float start = Time.TimeSinceLevelLoad;
        // The player may stop up to 0.1 m short of the entry point, while the heading checked next
        // has to match it closely.
        Assert.InRange((stage.Hero.Position - entry.Position).Magnitude, 0f, 0.1f);
        Assert.True(Vector3.Angle(stage.Hero.Forward, Vector3.Right) < 0.01f);
        Assert.True(stage.Anim.Animation!.IsPlaying("useLever"));
        Assert.Same(entry, stage.Hero.Transform.Parent);

        // Parented, it moves with the entry point.
        Vector3 before = stage.Hero.Position;
        // The entry point is moved by hand and no frame is stepped, so the player's new position
        // can come only from the parenting.
        entry.Position += new Vector3(0f, 0f, 1f);
        Assert.Equal(before + new Vector3(0f, 0f, 1f), stage.Hero.Position);

        // Two frames short of the expected end: the action must still be active and the player
        // still attached, which rules out an early release.
        stage.Host.StepSeconds(held - (2f * Frame));
        Assert.True(use.IsActive());
        Assert.Same(entry, stage.Hero.Transform.Parent);

        // Released in the first update past the end, ended at the next.
        Assert.True(stage.Host.StepUntil(() => !use.IsActive(), 1f));
        // The upper bound allows for two updates after the clip's end, one to release the player
        // and one to end the action.
        Assert.InRange(Time.TimeSinceLevelLoad - start, held, held + (2f * Frame) + 1e-3f);
        Assert.True(use.IsSuccess());
        Assert.Null(stage.Hero.Transform.Parent);
        Assert.IsType<AnimStateIdle>(stage.Current);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void An_injury_during_a_use_detaches_the_player_at_once_and_a_second_use_meanwhile_is_refused()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, extra: Lever);
        InteractionLever lever = GameObject.Find("Lever")!.GetComponent<InteractionLever>()!;
        AgentActionUseLever use = stage.Post<AgentActionUseLever>(E_Type.E_USE_LEVER, a => (a.InterObj, a.Interaction) = (lever, E_InteractionType.On));
        // The parent is null until the use begins, hence the null-conditional. Being parented to
        // the entry shows that the approach is over and the use is running.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.Transform.Parent?.Name == "Entry", 1f));

        AgentActionUseLever again = stage.Post<AgentActionUseLever>(E_Type.E_USE_LEVER, a => (a.InterObj, a.Interaction) = (lever, E_InteractionType.On));
        // Refused as soon as it is posted, without a step, and the first use carries on
        // undisturbed.
        Assert.True(again.IsFailed());
        Assert.True(use.IsActive());

        stage.Post<AgentActionInjury>(E_Type.E_INJURY);

        // Checked without stepping the clock: the injury takes over, and the player is detached,
        // within the post itself.
        Assert.IsType<AnimStateInjury>(stage.Current);
        Assert.Null(stage.Hero.Transform.Parent);
        // A use cut short by an injury still counts as a success, so code waiting on the action
        // can't tell it from a finished one by its result.
        Assert.True(use.IsSuccess());
    }

    [Fact]
    public void A_machine_reset_during_a_use_detaches_the_player_and_a_use_of_nothing_fails_with_one_line()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, extra: Lever);
        InteractionLever lever = GameObject.Find("Lever")!.GetComponent<InteractionLever>()!;
        AgentActionUseLever use = stage.Post<AgentActionUseLever>(E_Type.E_USE_LEVER, a => (a.InterObj, a.Interaction) = (lever, E_InteractionType.On));
        Assert.True(stage.Host.StepUntil(() => stage.Hero.Transform.Parent?.Name == "Entry", 1f));

        // Parked by the mission: nothing the character held stays, nor the object it stood on.
        stage.Hero.GameObject.SendMessage("Deactivate");
        Assert.Null(stage.Hero.Transform.Parent);
        Assert.True(use.IsSuccess());

        // The character is activated again before the next post, so that the refusal below comes
        // from the missing object and not from being parked.
        stage.Hero.GameObject.SendMessage("Activate", stage.Hero.Transform);
        AgentActionUseLever nothing = stage.Post<AgentActionUseLever>(E_Type.E_USE_LEVER, a => a.InterObj = null);
        Assert.True(nothing.IsFailed());
        // Single searches the whole log, so the interrupted use must not have written this line
        // either.
        Assert.Single(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message == "AnimStateUseLever on Hero: nothing to use");
    }
}
