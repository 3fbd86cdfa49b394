using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.World;

public sealed class ObjectDamageTests
{
    // A box of 1 x 2 x 1 at (10, 0, 5), turned a quarter about y and stretched 2 and 4 times: in the
    // world it spans x 8 to 12 (its own z), y -1 to 1 and z 4 to 6 (its own x).
    private const string TurnedBox = """
        , { "id": "box", "name": "Spikes", "position": [10, 0, 5], "rotation": [0, 90, 0], "scale": [2, 1, 4], "components": [
            { "type": "AudioSource" },
            { "type": "ObjectDamage", "fields": { "Size": [1, 2, 1], "SoundHit": [ { "resource": "Sounds/knockdown" } ] } } ] }
        """;

    [Theory]
    [InlineData(10f, 0f, 5f, true)]
    [InlineData(11.9f, 0f, 5f, true)]
    [InlineData(8.1f, 0.9f, 5.9f, true)]
    [InlineData(12.1f, 0f, 5f, false)]
    [InlineData(10f, 0f, 6.1f, false)]
    [InlineData(10f, 1.1f, 5f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void A_point_is_inside_when_it_lies_in_the_box_taken_in_the_objects_own_space(float x, float y, float z, bool inside)
    {
        using var stage = new TriggerStage(TurnedBox);
        stage.Host.Step();
        ObjectDamage box = GameObject.Find("Spikes")!.GetComponent<ObjectDamage>()!;

        Assert.Equal(inside, box.PointInsideObject(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_player_standing_in_the_box_is_hurt_once_a_second_from_the_first_frame_with_a_sound_and_a_blended_shake()
    {
        using var stage = new TriggerStage(TurnedBox);
        stage.Open();
        ObjectDamage box = GameObject.Find("Spikes")!.GetComponent<ObjectDamage>()!;
        AudioSource audio = box.GetComponent<AudioSource>()!;
        Assert.Equal(100f, stage.Hero.BlackBoard.Health);
        ShakeCounter shakes = new GameObject("Shakes").AddComponent<ShakeCounter>();
        shakes.Clips = stage.Camera.ParentAnimation;

        // The player stands near the box's near corner, facing out of it: the push sends it deeper in.
        stage.Hero.Transform.Position = new Vector3(8.5f, 0f, 5.5f);
        stage.Hero.Transform.Rotation = Quaternion.Euler(0f, -90f, 0f);
        stage.Host.Step();
        Assert.Equal(90f, stage.Hero.BlackBoard.Health);
        Assert.Equal(E_DamageType.Enviroment, stage.Hero.BlackBoard.DamageType);
        Assert.True(stage.Hero.BlackBoard.Impuls == new Vector3(2f, 0f, 0f), "pushed along " + stage.Hero.BlackBoard.Impuls);
        Assert.Equal(1, audio.OneShotCount);
        Assert.Equal(1, shakes.Count);
        Assert.Equal(AnimationBlendMode.Blend, stage.Camera.ParentAnimation!["shakeCombo3"]!.BlendMode);
        Assert.Equal(0f, stage.Camera.DisabledTime);

        // Not again within the second (59 frames at 60 a second); the next hit lands just after it.
        stage.Host.Step(58);
        Assert.Equal(90f, stage.Hero.BlackBoard.Health);
        stage.Host.Step(3);
        Assert.Equal(80f, stage.Hero.BlackBoard.Health);

        // Out of the box nothing more lands.
        stage.Hero.Transform.Position = new Vector3(12.5f, 0f, 5.5f);
        stage.Host.StepSeconds(2f);
        Assert.Equal(80f, stage.Hero.BlackBoard.Health);
        Assert.Equal(2, shakes.Count);
        Assert.DoesNotContain(stage.Complaints, l => l.Type is LogType.Error or LogType.Exception);
    }

    // Data may leave a slot of the hit sounds empty, or the list itself: the hit lands all the same,
    // with no sound and no line in the log, hit after hit.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_whose_sound_slot_is_empty_plays_nothing_and_logs_nothing(bool list)
    {
        using var stage = new TriggerStage(TurnedBox);
        stage.Open();
        ObjectDamage box = GameObject.Find("Spikes")!.GetComponent<ObjectDamage>()!;
        box.SoundHit = list ? [null] : null!;
        AudioSource audio = box.GetComponent<AudioSource>()!;

        stage.Hero.Transform.Position = new Vector3(8.5f, 0f, 5.5f);
        stage.Hero.Transform.Rotation = Quaternion.Euler(0f, -90f, 0f);
        stage.Host.StepSeconds(1.5f);

        Assert.Equal(80f, stage.Hero.BlackBoard.Health);
        Assert.Equal(0, audio.OneShotCount);
        Assert.Empty(stage.Complaints);
    }

    // Counts the starts of the camera's blended shake, one per hit.
    private sealed class ShakeCounter : Behaviour, ILateUpdate
    {
        private bool _playing;

        public Animation? Clips;

        public int Count { get; private set; }

        public void LateUpdate()
        {
            bool playing = Clips is not null && Clips.IsPlaying("shakeCombo3");
            Count += playing && !_playing ? 1 : 0;
            _playing = playing;
        }
    }
}
