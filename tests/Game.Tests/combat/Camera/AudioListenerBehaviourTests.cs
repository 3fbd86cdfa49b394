/*
 * Checks that a listener parented to the player keeps the player's position but takes the camera's
 * rotation, in each of 30 frames while the player moves.
 */
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class AudioListenerBehaviourTests
{
    [Fact]
    public void The_listener_at_the_player_is_turned_like_the_camera_after_every_frame()
    {
        using var stage = new CameraStage(spawnYaw: 90f, extra: """
            , { "id": "listener", "name": "Listener", "parent": "hero", "components": [ { "type": "AudioListener" }, { "type": "AudioListenerBehaviour" } ] }
            """);
        Transform listener = GameObject.Find("Listener")!.Transform;

        // Moving the player before each step keeps the camera gliding, so its rotation is compared
        // while it is still following.
        for (int i = 0; i < 30; i++)
        {
            stage.Hero.Transform.Position += new Vector3(0.1f, 0f, 0f);
            stage.Host.Step();
            Assert.True(CameraStage.Main.Transform.Rotation == listener.Rotation);
        }

        Assert.Equal(stage.Hero.Position, listener.Position);
    }
}
