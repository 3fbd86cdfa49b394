using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.EndToEnd;

/// <summary>level01's well through the real loop: the volume, the player's teleport goal and plan, and the teleport state.</summary>
public sealed class Level01TeleportTests
{
    [Fact]
    public void The_well_carries_the_player_to_its_exit_behind_a_fade_after_its_delay_the_fade_and_a_tenth()
    {
        using var stage = new Level01Stage();
        stage.Open();
        Teleport well = GameObject.Find("Well01")!.GetComponent<Teleport>()!;
        Transform exit = well.Destination!;
        GuiManager gui = GuiManager.Instance!;
        int calls = gui.Calls.Count;

        stage.Hero.Transform.Position = new Vector3(6.5f, 0f, -6.5f);
        Assert.True(stage.Host.StepUntil(() => stage.Hero.BlackBoard.TeleportDestination == well, 0.1f));
        float entered = Time.TimeSinceLevelLoad;

        // 0.5 s delay, 0.5 s fade out and a tenth: the player stands at the exit with the screen fading back in.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.Position == exit.Position, 2f));
        Assert.InRange(Time.TimeSinceLevelLoad - entered, 1.1f, 1.1f + (4f / 60f));
        Assert.Equal(["FadeOut 0.5", "FadeIn 0.5"], gui.Calls.Skip(calls));

        // The state ends, the player is free to move again.
        Assert.True(stage.Host.StepUntil(() => stage.Hero.BlackBoard.ActionCount() == 0 && !stage.Hero.BlackBoard.Stop, 1f));
        Assert.IsType<AnimStateIdle>(Level01Stage.StateOf(stage.Hero));
        Assert.DoesNotContain(stage.Complaints, l => l.Type is LogType.Error or LogType.Exception);
    }
}
