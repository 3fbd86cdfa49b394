/*
 * Plays short scenes to check level volumes and decorations. The volume tests add the Volumes
 * objects to a TriggerStage, open it, then walk the player into a box and look at the music, the
 * managed pieces or the player's blackboard. The decoration tests fill the tokens in the
 * Decorations text, run one second without opening the stage, and compare an object in view, one
 * behind the camera and one with no renderer. Expected numbers for the decorations rest on 60
 * frames a second.
 */
using Engine;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>The music, asset and teleport volumes, and the decorations.</summary>
public sealed class LevelTriggerTests
{
    // Three volumes in a row ahead of the zone's marker, and a stranger with a controller of its own, far off.
    private const string Volumes = """
        , { "id": "music", "name": "Music", "position": [0, 1, 6], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [4, 4, 2] } },
            { "type": "TriggerMusic", "fields": { "Music": { "resource": "Music/action1" }, "Volume": 0.5, "FadeOutTime": 0.2, "FadeInTime": 0.2 } } ] }
        , { "id": "assets", "name": "Assets", "position": [0, 1, 10], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [4, 4, 2] } },
            { "type": "TriggerShowAssets", "fields": { "GameObjectsList": [ { "ref": "pieceB" }, null ] } } ] }
        , { "id": "teleport", "name": "Teleport", "position": [0, 1, 14], "components": [
            { "type": "BoxCollider", "fields": { "IsTrigger": true, "Size": [4, 4, 2] } },
            { "type": "Teleport", "fields": { "Destination": { "ref": "destination" }, "TeleportDelay": 0.5 } } ] }
        , { "id": "destination", "name": "Destination", "position": [-10, 0, 0] }
        , { "id": "stranger", "name": "Stranger", "position": [30, 0, 30], "components": [
            { "type": "CharacterController", "fields": { "Center": [0, 1, 0], "Radius": 0.4, "Height": 2 } } ] }
        """;

    // Seen by the camera at (0, 10, -20) looking down +z, behind it, and without a renderer.
    private const string Decorations = """
        , { "id": "seen", "name": "Seen", "position": [0, 5, 10], "components": [ RENDERER, DECORATION ] }
        , { "id": "behind", "name": "Behind", "position": [0, 5, -40], "components": [ RENDERER, DECORATION ] }
        , { "id": "bare", "name": "Bare", "position": [0, 5, 10], "components": [ DECORATION ] }
        """;

    /// <summary>
    /// Replaces the RENDERER token. The match is ordinal and so case-sensitive, which keeps the
    /// type name inside this text from being taken for a token.
    /// </summary>
    private const string Renderer = """{ "type": "SkinnedMeshRenderer", "fields": { "LocalBounds": { "Center": [0, 0, 0], "Extents": [0.5, 0.5, 0.5] } } }""";

    [Fact]
    public void The_music_volume_cross_fades_to_its_clip_at_each_entry_of_the_player_and_of_nobody_else()
    {
        using var stage = new TriggerStage(Volumes);
        stage.Open();
        AudioSource music = stage.Mission.Music!;
        AudioClip clip = GameObject.Find("Music")!.GetComponent<TriggerMusic>()!.Music!;
        Transform stranger = GameObject.Find("Stranger")!.Transform;

        // Puts the stranger inside the music box, whose depth of 2 round z = 6 spans 5 to 7.
        stranger.Position = new Vector3(0f, 0f, 6f);
        stage.Host.StepSeconds(1f);
        Assert.NotSame(clip, music.Clip);

        stage.Walk(new Vector3(0f, 0f, 6f));
        // One second outlasts the fade out and fade in of 0.2 s each, so clip and volume have
        // settled.
        stage.Host.StepSeconds(1f);
        Assert.Same(clip, music.Clip);
        Assert.Equal(0.5f, music.Volume);

        // Another tune meanwhile; the next entry brings the volume's clip back.
        stage.Mission.SetNewMusic(SoundDataManager.Instance!.CalmMusic, 1f, 0f, 0f);
        // The player has to leave the box before a new entry can happen; the check after it shows
        // that leaving does not bring the clip back.
        stage.Walk(Vector3.Zero);
        Assert.NotSame(clip, music.Clip);
        stage.Walk(new Vector3(0f, 0f, 6f));
        stage.Host.StepSeconds(1f);
        Assert.Same(clip, music.Clip);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void The_asset_volume_keeps_only_its_listed_managed_pieces_on_and_skips_the_empty_slots()
    {
        using var stage = new TriggerStage(Volumes);
        stage.Open();
        GameObject pieceA = GameObject.Find("PieceA")!;
        // Taken from the mission's list, not by name like pieceA, because this piece starts
        // inactive.
        GameObject pieceB = stage.Mission.ManagedGameObject[2]!;
        // Confirms that the managed list has an empty slot too, beside the null in the volume's
        // own list, so the walk below meets both.
        Assert.Null(stage.Mission.ManagedGameObject[0]);
        Assert.True(pieceA.ActiveSelf);
        Assert.False(pieceB.ActiveSelf);

        // PieceA is managed but not listed and goes off; pieceB is listed and comes on.
        stage.Walk(new Vector3(0f, 0f, 10f));

        Assert.False(pieceA.ActiveSelf);
        Assert.True(pieceB.ActiveSelf);
        Assert.Empty(stage.Complaints);
    }

    [Fact]
    public void The_teleport_volume_hands_itself_to_the_player_and_not_to_another_controller()
    {
        using var stage = new TriggerStage(Volumes);
        stage.Open();
        Teleport teleport = GameObject.Find("Teleport")!.GetComponent<Teleport>()!;
        Transform stranger = GameObject.Find("Stranger")!.Transform;

        stranger.Position = new Vector3(0f, 0f, 14f);
        // Two frames give the volume the chance to react to the stranger before its lack of effect
        // is checked.
        stage.Host.Step(2);
        Assert.Null(stage.Hero.BlackBoard.TeleportDestination);

        stage.Walk(new Vector3(0f, 0f, 14f));
        Assert.Same(teleport, stage.Hero.BlackBoard.TeleportDestination);
        Assert.Equal("Destination", teleport.Destination!.Name);
        // The scene text sets neither fade time, so these are the component's defaults.
        Assert.Equal(1f, teleport.FadeOUtTime);
        Assert.Equal(1f, teleport.FadeInTime);
    }

    [Fact]
    public void A_turning_decoration_turns_in_its_own_space_only_while_seen()
    {
        using var stage = new TriggerStage(Decorations
            .Replace("RENDERER", Renderer, System.StringComparison.Ordinal)
            .Replace("DECORATION", """{ "type": "RotateObject", "fields": { "RotationSpeedY": 90 } }""", System.StringComparison.Ordinal));
        // At 90 degrees a second, one second gives a quarter turn, or 1.5 degrees a frame.
        stage.Host.StepSeconds(1f);

        // Visibility is known from the first frame's end on, so the seen one misses one frame's turn.
        Assert.Equal(90f - 1.5f, GameObject.Find("Seen")!.Transform.EulerAngles.Y, 0.01f);
        // With no renderer there is no visibility to wait for, so the full 90 degrees are reached.
        Assert.Equal(90f, GameObject.Find("Bare")!.Transform.EulerAngles.Y, 0.01f);
        // Exact equality is right here, as an object that is out of view must not turn at all.
        Assert.True(GameObject.Find("Behind")!.Transform.Rotation == Quaternion.Identity);
    }

    /// <summary>
    /// The objects start at scale 1 and ScalePeek is 1. At phase 0.5 Sinerp adds the whole peak, 1
    /// + 1 = 2, while Coserp adds nothing and leaves 1.
    /// </summary>
    [Theory]
    [InlineData("Sinerp", 2f)]
    [InlineData("Coserp", 1f)]
    public void A_pulsing_decoration_pulses_round_its_first_scale_only_while_seen_and_keeps_its_phase_off_screen(string wave, float scale)
    {
        using var stage = new TriggerStage(Decorations
            .Replace("RENDERER", Renderer, System.StringComparison.Ordinal)
            .Replace("DECORATION", """{ "type": "ScaleAnimationOnObject", "fields": { "ScalePeek": [1, 1, 1], "Speed": 0.5, "Type": "WAVE" } }""".Replace("WAVE", wave, System.StringComparison.Ordinal), System.StringComparison.Ordinal));
        stage.Host.StepSeconds(1f);

        // Half a wave a second for one second: the phase is a half (a frame less for the seen one).
        ScaleAnimationOnObject bare = GameObject.Find("Bare")!.GetComponent<ScaleAnimationOnObject>()!;
        Assert.Equal(0.5f, bare.ScaleTime, 0.0001f);
        Assert.Equal(scale, bare.Transform.LocalScale.X, 0.001f);
        // One frame adds 0.5 / 60, about 0.0083, so the phase expected is about 0.4917.
        Assert.Equal(0.5f - (0.5f / 60f), GameObject.Find("Seen")!.GetComponent<ScaleAnimationOnObject>()!.ScaleTime, 0.0001f);
        ScaleAnimationOnObject behind = GameObject.Find("Behind")!.GetComponent<ScaleAnimationOnObject>()!;
        // Out of view from the start, it must keep both its starting phase and its starting scale.
        Assert.Equal(0f, behind.ScaleTime);
        Assert.Equal(Vector3.One, behind.Transform.LocalScale);
    }
}
