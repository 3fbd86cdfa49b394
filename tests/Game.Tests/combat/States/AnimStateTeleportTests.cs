/*
 * Plays the player's teleport on a stage built from inline scene text and steps the clock frame by
 * frame. The theory notes when the fade or sound starts, when the player's position changes and
 * when the action ends, then compares the gaps between those times. The second test posts two
 * teleports that have nowhere to go and checks that nothing moves or fades. The stage has to be
 * built first in both, because the gate and the GUI manager they look up come from the scene text.
 */
using System;
using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

public sealed class AnimStateTeleportTests
{
    private const float Frame = 1f / 60f;

    // A HUD, a camera 10 m up and 10 m behind the player, and a volume sending it 20 m to the right, turned to face +x.
    private const string Volume = """
        , { "id": "hud", "name": "Hud", "components": [ { "type": "GuiManager" } ] }
        , { "id": "camera", "name": "Camera", "tag": "MainCamera", "position": [0, 10, -10], "components": [ { "type": "Camera" }, { "type": "CameraBehaviour" } ] }
        , { "id": "there", "name": "There", "position": [20, 0, 5], "rotation": [0, 90, 0] }
        , { "id": "gate", "name": "Gate", "components": [ { "type": "Teleport", "fields": {
            "Destination": { "ref": "there" }, "TeleportDelay": 0.5, "FadeOUtTime": 1, "FadeInTime": 0.7 SOUND } } ] }
        """;

    /// <summary>
    /// Each row has a fade, a sound or both, so the end of the delay always has a visible or
    /// audible sign to look for.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_teleport_waits_its_delay_fades_out_jumps_after_the_fade_and_a_tenth_and_fades_in(bool fadeGui, bool sound)
    {
        // SOUND sits inside the gate's fields, after the last value. Its replacement brings its
        // own leading comma, so the empty string leaves valid JSON too.
        using var stage = new StateStage(E_AnimFSMTypes.Player, extra: Volume.Replace("SOUND", sound ? ", \"Sound\": { \"resource\": \"Sounds/knockdown\" }" : string.Empty, StringComparison.Ordinal));
        Teleport gate = GameObject.Find("Gate")!.GetComponent<Teleport>()!;
        GuiManager gui = GuiManager.Instance!;
        // Taken before the action is posted, so the times below count from the request.
        float start = Time.TimeSinceLevelLoad;
        AgentActionTeleport teleport = stage.Post<AgentActionTeleport>(E_Type.Teleport, a => (a.Teleport, a.FadeGui) = (gate, fadeGui));
        Assert.IsType<AnimStateTeleport>(stage.Current);
        Assert.Equal((E_MotionType.None, 0f), (stage.BB.MotionType, stage.BB.Speed));

        // The delay: nothing yet; then the sound and the fade out together.
        float? fadedOut = null;
        float? moved = null;
        float? released = null;
        // The 3 s limit keeps a teleport that never ends from hanging the test: released stays
        // null and reading its value below throws.
        while (released is null && Time.TimeSinceLevelLoad - start < 3f)
        {
            stage.Host.Step();
            float now = Time.TimeSinceLevelLoad - start;
            // The time test is a fallback. If neither sign has appeared one frame after the delay
            // of 0.5 s, the block runs anyway and the comparison of calls or sounds fails there.
            if (fadedOut is null && (gui.Calls.Contains("FadeOut 1") || stage.Host.Runtime.Audio.Plays.Count > 0 || now >= 0.5f + Frame))
            {
                fadedOut = now;
                Assert.Equal(fadeGui ? new[] { "FadeOut 1" } : [], gui.Calls);
                Assert.Equal(sound ? new[] { "knockdown" } : [], stage.Host.Runtime.Audio.Plays.Select(p => p.Clip));
                Assert.Equal(Vector3.Zero, stage.Hero.Position);
            }

            // The player starts at the origin, so the first other position marks the jump. The
            // fade in must already have been requested in that same frame.
            if (moved is null && stage.Hero.Position != Vector3.Zero)
            {
                moved = now;
                Assert.Equal(fadeGui ? new[] { "FadeOut 1", "FadeIn 0.7" } : [], gui.Calls);
            }

            if (!teleport.IsActive())
            {
                released = now;
            }
        }

        Assert.InRange(fadedOut!.Value, 0.5f, 0.5f + Frame + 1e-3f);
        // 1.1 s is the fade time of 1 s plus 0.1 s. It is expected with fadeGui false as well, so
        // the wait doesn't depend on the fade being shown.
        Assert.InRange(moved!.Value - fadedOut.Value, 1.1f - 1e-3f, 1.1f + Frame + 1e-3f);
        // The action is still active in the frame of the jump and ends in the next one.
        Assert.Equal(moved.Value + Frame, released!.Value, 1e-3f);
        Assert.True(teleport.IsSuccess());
        Assert.IsType<AnimStateIdle>(stage.Current);

        // The destination's place and heading; the camera keeps its offset behind the player, turned with it.
        Assert.Equal(new Vector3(20f, 0f, 5f), stage.Hero.Position);
        Assert.True(Vector3.Angle(stage.Hero.Forward, Vector3.Right) < 0.01f);
        Transform camera = Camera.Main!.Transform;
        // The offset (0, 10, -10) turned 90 degrees about y becomes (-10, 10, 0); added to (20, 0,
        // 5) it gives (10, 10, 5).
        Assert.True(camera.Position == new Vector3(10f, 10f, 5f), "the camera went to " + camera.Position);
        Assert.True(Vector3.Angle(camera.Forward, new Vector3(20f, 0f, 5f) - camera.Position) < 0.01f);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_teleport_without_a_volume_or_destination_moves_nothing_and_fails_with_one_line()
    {
        using var stage = new StateStage(E_AnimFSMTypes.Player, extra: Volume.Replace("SOUND", string.Empty, StringComparison.Ordinal));
        Teleport gate = GameObject.Find("Gate")!.GetComponent<Teleport>()!;
        gate.Destination = null;

        AgentActionTeleport nowhere = stage.Post<AgentActionTeleport>(E_Type.Teleport, a => a.Teleport = gate);
        AgentActionTeleport none = stage.Post<AgentActionTeleport>(E_Type.Teleport, a => a.Teleport = null);
        // Longer than the 1.6 s a working teleport takes to jump (0.5 + 1.1), so a late move or
        // fade would show up below.
        stage.Host.StepSeconds(2f);

        Assert.True(nowhere.IsFailed());
        Assert.True(none.IsFailed());
        Assert.Equal(Vector3.Zero, stage.Hero.Position);
        Assert.Empty(GuiManager.Instance!.Calls);
        Assert.Equal(2, stage.Host.Logs.Count(l => l.Type == LogType.Warning && l.Message.StartsWith("AnimStateTeleport on Hero: ", StringComparison.Ordinal)));
        Assert.IsType<AnimStateIdle>(stage.Current);
    }
}
