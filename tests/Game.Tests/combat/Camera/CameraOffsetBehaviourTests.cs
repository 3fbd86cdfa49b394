using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class CameraOffsetBehaviourTests
{
    private const float Frame = 1f / 60f;

    // A camera volume 5 m ahead of the player's marker (2, 0, 3), with or without an offset of its own at (0, 10, -6).
    private static string Trigger(bool withOffset, float time)
        => """
            , { "id": "trigger", "name": "CameraTrigger", "position": [2, 1, 8], "components": [
                { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [6, 4, 1] } },
                { "type": "TriggerCamera", "fields": { OFFSET "Time": TIME } } ] }
            , { "id": "offset", "name": "Offset01", "parent": "trigger", "position": [0, 10, -6] }
            """
            .Replace("OFFSET", withOffset ? "\"CameraOffset\": { \"ref\": \"offset\" }," : string.Empty, System.StringComparison.Ordinal)
            .Replace("TIME", time.ToString(System.Globalization.CultureInfo.InvariantCulture), System.StringComparison.Ordinal);

    // With its own offset and a time, the offset moves there over that time; with time 0 it jumps;
    // without one it goes back to the default, by a move even in no time.
    [Theory]
    [InlineData(true, 0.5f, 0f, 10f, -6f)]
    [InlineData(true, 0f, 0f, 10f, -6f)]
    [InlineData(false, 0.4f, 0f, 8f, -4f)]
    [InlineData(false, 0f, 0f, 8f, -4f)]
    public void Walking_into_a_camera_volume_moves_the_offset_to_the_volume_s_own_or_the_default_over_its_time(bool withOffset, float time, float x, float y, float z)
    {
        using var stage = new CameraStage(extra: Trigger(withOffset, time));
        Transform offset = stage.Offset.OffsetTransform!;
        var moved = new Vector3(3f, 3f, 3f);
        offset.Position = moved;

        // The player walks in; the volume is met in the next physics step.
        stage.Hero.Transform.Position = new Vector3(2f, 0f, 8f);
        Assert.True(stage.Host.StepUntil(() => offset.Position != moved, 0.2f));
        float entered = Time.TimeSinceLevelLoad;
        var goal = new Vector3(x, y, z);
        if (time > 0f)
        {
            // Under way, then there after its time.
            Assert.True(offset.Position != goal);
            Assert.True(stage.Host.StepUntil(() => offset.Position == goal, 1f));
            Assert.InRange(Time.TimeSinceLevelLoad - entered, time - (2f * Frame), time + (2f * Frame));
        }
        else
        {
            Assert.True(offset.Position == goal);
        }

        // The camera comes to rest at 0.7 of the new offset; leaving the volume changes nothing.
        stage.Host.StepSeconds(3f);
        Assert.True((stage.Hero.Position + (goal * 0.7f) - stage.Rig.Position).Magnitude < 1e-3f);
        stage.Hero.Transform.Position = new Vector3(2f, 0f, 3f);
        stage.Host.StepSeconds(0.5f);
        Assert.True(offset.Position == goal);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_spawn_turns_the_default_offset_with_its_rotation_and_snaps_the_camera()
    {
        using var stage = new CameraStage();
        var spawn = new GameObject("Spawn").Transform;
        spawn.Position = new Vector3(-4f, 0f, 0f);
        spawn.Rotation = Quaternion.Euler(0f, 180f, 0f);
        stage.Hero.Transform.Position = spawn.Position;

        stage.Hero.GameObject.SendMessage("Activate", spawn);

        Assert.True(new Vector3(0f, 8f, 4f) == stage.Offset.OffsetTransform!.Position);
        Assert.True(stage.Hero.Position + new Vector3(0f, 5.6f, 2.8f) == stage.Rig.Position);
    }
}
