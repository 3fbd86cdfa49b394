/*
 * Drives a PadLock through locking, unlocking and resetting in a stepped game host, and checks its
 * state together with the visibility of the gate and of its Collision wall. Gate loads the scene,
 * reaches the component through Find and gives it clips and sounds; the test of a gate without
 * them calls Find directly and leaves those fields unset. Game time moves by the Step and
 * StepSeconds calls, so an assertion about the opening depends on the sum of the steps made since
 * Unlock.
 */
using Engine;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>A gate on its own: a 1 s opening clip and a 2 s opening sound, so the way frees before the gate hides.</summary>
public sealed class PadLockTests
{
    /// <summary>
    /// The wall is a child of the gate, so it stops blocking either when it is switched off itself
    /// or when the gate above it is hidden. PlayAutomatically is off so that a playing clip is one
    /// the gate has started.
    /// </summary>
    private const string Scene = """
        { "objects": [
          { "id": "stage", "name": "Stage" },
          { "id": "gate", "name": "Gate", "parent": "stage", "components": [ { "type": "Animation", "fields": { "PlayAutomatically": false } }, { "type": "AudioSource" }, { "type": "PadLock", "fields": { "Collision": { "ref": "wall" } } } ] },
          { "id": "wall", "name": "Wall", "parent": "gate", "components": [ { "type": "BoxCollider", "fields": { "Size": [4, 3, 1] } } ] }
        ] }
        """;

    [Fact]
    public void A_locked_gate_shows_and_blocks_and_an_unlock_frees_the_way_after_the_clip_and_hides_after_the_sound()
    {
        using var host = new GameHost();
        PadLock gate = Gate(host);
        GameObject wall = gate.Collision!;
        Assert.Equal((PadLock.E_State.E_OFF, false, false), (gate.State, gate.GameObject.ActiveSelf, wall.ActiveSelf));

        gate.Lock();
        host.Host.Step();
        Assert.Equal((PadLock.E_State.E_ON, true, true), (gate.State, gate.GameObject.ActiveSelf, wall.ActiveSelf));
        Assert.True(Animation(gate).IsPlaying("gate_on"));
        Assert.Equal(1, gate.GetComponent<AudioSource>()!.OneShotCount);

        gate.Unlock();
        Assert.Equal(PadLock.E_State.E_OFF, gate.State);
        host.Host.StepSeconds(0.25f);
        // ActiveInHierarchy also needs the gate itself to be active, so this one check covers both
        // objects during the wait before the clip.
        Assert.True(wall.ActiveInHierarchy);
        Assert.False(Animation(gate).IsPlaying("gate_off"));
        host.Host.StepSeconds(0.1f);
        Assert.True(Animation(gate).IsPlaying("gate_off"));

        // 0.3 s, then the 1 s clip frees the way; the 2 s sound keeps the gate in sight.
        host.Host.StepSeconds(0.9f);
        // 0.25 + 0.1 + 0.9 = 1.25 s since the unlock, just short of the 0.3 + 1 = 1.3 s at which
        // the clip ends; the next 0.1 s passes it.
        Assert.True(wall.ActiveSelf);
        host.Host.StepSeconds(0.1f);
        Assert.False(wall.ActiveSelf);
        Assert.True(gate.GameObject.ActiveSelf);
        // This brings the total to 2.35 s, past the 0.3 + 2 = 2.3 s at which the sound ends.
        host.Host.StepSeconds(1f);
        Assert.False(gate.GameObject.ActiveSelf);
        Assert.Empty(host.Host.Errors);
    }

    /// <summary>
    /// The three delays fall into different phases of the opening: 0.1 s is inside the wait before
    /// the clip, 0.5 s is during the clip, and at 1.5 s the wall is already off while the sound
    /// still holds the gate in sight.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void Locking_again_while_the_gate_plays_away_stops_the_pending_hide(float lockAgainAfter)
    {
        using var host = new GameHost();
        PadLock gate = Gate(host);
        gate.Lock();
        host.Host.Step();
        gate.Unlock();
        host.Host.StepSeconds(lockAgainAfter);

        // A second fight sharing the gate locks it before the first one's hide has ended.
        gate.Lock();
        // 3 s outlasts the 2.3 s the whole opening takes, so a hide left over from the unlock
        // would have shown itself by now.
        host.Host.StepSeconds(3f);
        Assert.Equal((PadLock.E_State.E_ON, true, true), (gate.State, gate.GameObject.ActiveSelf, gate.Collision!.ActiveSelf));
    }

    [Fact]
    public void A_reset_puts_a_locked_or_opening_gate_away_at_once()
    {
        using var host = new GameHost();
        PadLock gate = Gate(host);
        gate.Lock();
        host.Host.Step();
        gate.Reset();
        // No frame is stepped between Reset and this check, so the reset has to act within the
        // call and not through a coroutine.
        Assert.Equal((PadLock.E_State.E_OFF, false, false), (gate.State, gate.GameObject.ActiveSelf, gate.Collision!.ActiveSelf));

        gate.Lock();
        host.Host.Step();
        gate.Unlock();
        host.Host.StepSeconds(0.5f);
        gate.Reset();
        Assert.False(gate.GameObject.ActiveSelf);

        // The cancelled hide does not come back on a later lock.
        gate.Lock();
        host.Host.StepSeconds(3f);
        Assert.True(gate.Collision.ActiveSelf);
    }

    [Fact]
    public void A_gate_without_clips_or_sounds_hides_after_its_short_wait()
    {
        using var host = new GameHost();
        // Loading the scene without Gate leaves the clip and sound fields unset, so just the 0.3 s
        // wait remains: the gate is still there at 0.25 s and gone at 0.35 s.
        host.Host.LoadSceneJson(Scene);
        PadLock gate = Find();
        gate.Lock();
        host.Host.Step();
        gate.Unlock();
        host.Host.StepSeconds(0.25f);
        Assert.True(gate.GameObject.ActiveSelf);
        host.Host.StepSeconds(0.1f);
        Assert.Equal((false, false), (gate.GameObject.ActiveSelf, gate.Collision!.ActiveSelf));
        Assert.Empty(host.Host.Errors);
    }

    private static Animation Animation(PadLock gate) => gate.GetComponent<Animation>()!;

    /// <summary>
    /// The clips go into the gate's fields and also into its Animation, because the tests ask the
    /// Animation for them by name. The off sound must stay longer than the off clip, or the wall
    /// and the gate would go at the same moment.
    /// </summary>
    private static PadLock Gate(GameHost host)
    {
        host.Host.LoadSceneJson(Scene);
        PadLock gate = Find();
        Animation animation = gate.GetComponent<Animation>()!;
        gate.AnimON = new AnimationClip("gate_on", 0.5f);
        gate.AnimLoop = new AnimationClip("gate_loop", 1f, WrapMode.Loop);
        gate.AnimOFF = new AnimationClip("gate_off", 1f);
        animation.AddClip(gate.AnimON);
        animation.AddClip(gate.AnimLoop);
        animation.AddClip(gate.AnimOFF);
        gate.SoundOn = new AudioClip("gate_on_sound", 0.5f);
        gate.SoundOff = new AudioClip("gate_off_sound", 2f);
        return gate;
    }

    // The gate starts hidden, so it is reached through its parent.
    private static PadLock Find() => GameObject.Find("Stage")!.Transform.Find("Gate")!.GameObject.GetComponent<PadLock>()!;
}
