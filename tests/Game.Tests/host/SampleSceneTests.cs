using System;
using Engine;
using Talvane.Host.Sample;
using Xunit;

namespace Talvane.Tests.HostRuns;

public sealed class SampleSceneTests
{
    [Fact]
    public void The_sample_walker_stays_on_the_ground_through_the_gate_and_stops_at_the_far_edge()
    {
        using var game = new GameHost();
        ComponentTypes.Register(typeof(SampleWalker).Assembly);
        game.Host.LoadScene("Sample");
        Transform walker = GameObject.Find("Walker")!.Transform;
        var controller = walker.GameObject.GetComponent<CharacterController>()!;

        // Settled on the ground after its first short fall: its foot (0.9 m below its centre) rests
        // on the ground within the controller's skin.
        game.Host.StepSeconds(0.5f);
        float ground = walker.Position.Y;
        Assert.InRange(ground, 0.9f, 1f);

        float lowest = ground;
        float highest = ground;
        float furthest = walker.Position.Z;
        for (int i = 0; i < 60 * 12; i++)
        {
            game.Host.Step();
            lowest = MathF.Min(lowest, walker.Position.Y);
            highest = MathF.Max(highest, walker.Position.Y);
            furthest = MathF.Max(furthest, walker.Position.Z);
        }

        // Never sinking into the ground nor lifted off it, grounded, and halted by the north edge
        // (its inner face at z 10, the walker's radius 0.4) instead of walking through it.
        Assert.InRange(lowest, ground - 0.01f, ground + 0.01f);
        Assert.InRange(highest, ground - 0.01f, ground + 0.01f);
        Assert.True(controller.IsGrounded);
        Assert.InRange(furthest, 9.5f, 9.61f);
        Assert.InRange(walker.Position.Z, 9.5f, 9.61f);
        Assert.Contains(game.Host.Logs, l => l.Message.Contains("Walker entered Gate", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Host.Logs, l => l.Type != LogType.Log);
    }
}
