/*
 * Exercises the usable objects of a level: a lever, a plain trigger and an animated trigger. Load
 * fills the placeholders of one scene text with the kind under test, so they share the same
 * handle, gate, banner, sparks and bell. A use starts its clip at once and leaves the rest for
 * later: sparks and bell after their own delays, the hiding of the gate when the 1.2 s clip ends.
 * Tests begin a use by a direct call or by moving an actor into a collider, then step the host and
 * compare times. Each test disposes its own host through using.
 */
using System;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests.World;

public sealed class InteractionObjectTests
{
    private const float Frame = 1f / 60f;

    // One usable object of a kind, its animated handle, entry point, glow, the gate it opens, a banner
    // it shows, and sparks and a bell that live outside it (so they outlast it); a mission hosts the effects.
    private const string Scene = """
        { "objects": [
          { "id": "mission", "name": "Mission", "components": [ { "type": "Mission", "fields": { "GameZones": [] } } ] },
          { "id": "camera", "name": "Camera", "components": [ { "type": "Animation", "fields": { "PlayAutomatically": false } }, { "type": "CameraBehaviour" } ] },
          { "id": "object", "name": "Object", "position": [1, 0, 0], "components": [ { "type": "KIND", "fields": {
            "InteractionObject": { "ref": "handle" }, ROOT CLIPS,
            "ActiveEffect": { "ref": "glow", "component": "ParticleSystem" },
            "CameraAnimation": { "resource": "Interaction/leverOff" },
            "ObjectsToShow": [ { "ref": "banner" }, null ], "ObjectsToHide": [ null, { "ref": "gate" } ],
            "Emitters": [ { "Emitter": { "ref": "sparks", "component": "ParticleSystem" }, "Delay": 1, "Life": 2, "LinkOnRoot": LINK }, null ],
            "Sounds": [ { "Audio": { "ref": "bell", "component": "AudioSource" }, "Delay": 0.5, "Life": 1, "Parent": { "ref": "entry" } } ] } } ] },
          { "id": "glow", "name": "Glow", "parent": "object", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": true, "EmissionRate": 5 } } ] },
          { "id": "handle", "name": "Handle", "position": [1, 0, 0], "components": [ { "type": "Animation", "fields": { "PlayAutomatically": false } } ] },
          { "id": "entry", "name": "Entry", "position": [0, 0, 0], "rotation": [0, 90, 0] },
          { "id": "banner", "name": "Banner", "active": false },
          { "id": "gate", "name": "Gate" },
          { "id": "sparks", "name": "Sparks", "components": [ { "type": "ParticleSystem", "fields": { "PlayOnAwake": false, "EmissionRate": 20, "StartLifetime": 0.5 } } ] },
          { "id": "bell", "name": "Bell", "components": [ { "type": "AudioSource", "fields": { "Clip": { "resource": "Sounds/knockdown" }, "Loop": true, "PlayOnAwake": false } } ] }
          EXTRA
        ] }
        """;

    // Ground, and the player and an enemy standing well away from the object.
    private const string Walkers = """
          , { "id": "ground", "name": "Ground", "layer": 10, "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "fields": { "Size": [60, 1, 60] } } ] }
          , { "id": "hero", "name": "Hero", "position": [-10, 0, 0], "components": [ { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Player" }, "PlayAutomatically": false } },
            { "type": "AnimSetPlayer" }, { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } },
            { "type": "Agent", "fields": { "BlackBoard": { "IsPlayer": true } } }, { "type": "AnimComponent" }, { "type": "ComponentPlayer" } ] }
          , { "id": "foe", "name": "Foe", "position": [-10, 0, 5], "components": [ { "type": "CharacterController", "fields": { "Center": [0, 1, 0] } }, { "type": "Agent" } ] }
        """;

    [Theory]
    [InlineData(E_InteractionType.On, true, "leverOn", InteractionLever.E_State.E_GOING_ON)]
    [InlineData(E_InteractionType.On, false, "leverOn", InteractionLever.E_State.E_GOING_ON)]
    [InlineData(E_InteractionType.Off, true, "leverOff", InteractionLever.E_State.E_GOING_OFF)]
    public void A_lever_plays_its_clip_on_its_handle_answers_its_length_and_opens_when_the_clip_ends(E_InteractionType use, bool disableAfterUse, string clip, InteractionLever.E_State state)
    {
        using GameHost game = Load(out InteractionLever lever);
        lever.DisableAfterUse = disableAfterUse;
        // Fetched while it is still active, because a search by name no longer finds it once the
        // use has hidden it.
        GameObject gate = Find("Gate");
        Assert.True(Find("Glow").GetComponent<ParticleSystem>()!.IsEmitting);

        Animation cameraAnimation = Find("Camera").GetComponent<Animation>()!;
        // The camera starts without clips in this scene, so the one it is to play is added before
        // the use.
        cameraAnimation.AddClip(lever.CameraAnimation!);
        float length = lever.DoInteraction(use);

        // Both clips are 1.2 s. The use starts: the banner shows, the glow stops, the camera plays its animation.
        Assert.Equal(1.2f, length);
        Assert.Equal(state, lever.State);
        Assert.Equal(!disableAfterUse, lever.InteractionObjectUsable);
        Assert.True(Find("Handle").GetComponent<Animation>()!.IsPlaying(clip));
        Assert.True(lever.ObjectsToShow[0]!.ActiveSelf);
        Assert.False(Find("Glow").GetComponent<ParticleSystem>()!.IsEmitting);

        // The camera animation takes over behind a fade: the clip plays 0.2 s into the use.
        game.Host.StepSeconds(0.25f);
        Assert.True(cameraAnimation.IsPlaying("leverOff"));
        // Stops at 0.25 + 0.9333 = 1.1833 s, one frame short of the 1.2 s clip, where the gate
        // must still stand. Two more frames reach 1.2167 s, just past the end.
        game.Host.StepSeconds(1.2f - 0.25f - Frame);
        Assert.True(gate.ActiveSelf);

        // The clip is through: the gate goes, the lever stays where it went and is never off again before its restart.
        game.Host.StepSeconds(2f * Frame);
        Assert.False(gate.ActiveSelf);
        Assert.Equal(!disableAfterUse, lever.GameObject.ActiveSelf);
        Assert.Equal(state, lever.State);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// Expected times come from the scene: the bell has delay 0.5 and life 1, so it rings from 0.5
    /// s to 1.5 s; the sparks have delay 1 and life 2, so they fly from 1 s to 3 s. The bell's
    /// source loops, so its stop comes from the life and not from the end of the sound.
    /// </summary>
    [Fact]
    public void An_emitter_runs_from_its_delay_to_delay_plus_life_and_a_sound_plays_on_its_new_parent_also_after_the_lever_went()
    {
        using GameHost game = Load(out InteractionLever lever);
        ParticleSystem sparks = Find("Sparks").GetComponent<ParticleSystem>()!;
        AudioSource bell = Find("Bell").GetComponent<AudioSource>()!;
        // Level time is already past zero after Load, so the samples are taken relative to the
        // use.
        float start = Time.TimeSinceLevelLoad;
        lever.DoInteraction(E_InteractionType.On);
        // The new parent is set with the use, half a second before the sound; the sparks get none
        // because LinkOnRoot is false.
        Assert.Same(Find("Entry").Transform, bell.Transform.Parent);
        Assert.Null(sparks.Transform.Parent);

        // Sample every frame: when the bell rings and the sparks fly.
        float? bellOn = null, bellOff = null, sparksOn = null, sparksOff = null;
        while (Time.TimeSinceLevelLoad - start < 3.5f)
        {
            game.Host.Step();
            float now = Time.TimeSinceLevelLoad - start;
            // ??= keeps the first frame in which a condition held. The two off-times wait for
            // their on-time, so the silence before the delay is not taken for the end.
            bellOn ??= bell.IsPlaying ? now : null;
            bellOff ??= bellOn is not null && !bell.IsPlaying ? now : null;
            sparksOn ??= sparks.IsEmitting ? now : null;
            sparksOff ??= sparksOn is not null && !sparks.IsEmitting ? now : null;
        }

        // The lever itself was switched off at 1.2 s; its effects ran on the mission.
        Assert.False(lever.GameObject.ActiveSelf);
        // An effect may be late by one frame, since it can change only on a step, but not early;
        // 1e-3 absorbs float error in the summed time.
        Assert.InRange(bellOn!.Value, 0.5f, 0.5f + Frame + 1e-3f);
        Assert.InRange(bellOff!.Value, 1.5f, 1.5f + Frame + 1e-3f);
        Assert.InRange(sparksOn!.Value, 1f, 1f + Frame + 1e-3f);
        Assert.InRange(sparksOff!.Value, 3f, 3f + Frame + 1e-3f);
        Assert.Equal(1, game.Host.Runtime.Audio.Plays.Count(p => p.Clip == "knockdown"));
    }

    /// <summary>
    /// 0.5 s cuts the 1.2 s clip short, while 2 s comes after its end, when the gate is already
    /// hidden. Both have to lead back to the same starting state.
    /// </summary>
    [Theory]
    [InlineData("InteractionLever", 0.5f)]
    [InlineData("InteractionLever", 2f)]
    [InlineData("InteractionTrigger", 0.5f)]
    [InlineData("InteractionTrigger", 2f)]
    [InlineData("InteractionTriggerAnim", 0.5f)]
    [InlineData("InteractionTriggerAnim", 2f)]
    public void A_restart_during_or_after_a_use_puts_everything_back_and_no_pending_end_of_the_use_undoes_it(string kind, float restartAt)
    {
        using GameHost game = Load(out InteractionGameObject used, kind);
        GameObject gate = Find("Gate");
        used.DoInteraction(E_InteractionType.On);
        game.Host.StepSeconds(restartAt);

        used.Restart();

        // Past the end of the clip of a use that was cut short (1.2 s): the gate still stands.
        game.Host.StepSeconds(1.5f);
        Assert.True(used.GameObject.ActiveSelf);
        Assert.True(used.InteractionObjectUsable);
        Assert.True(gate.ActiveSelf);
        Assert.False(used.ObjectsToShow[0]!.ActiveSelf);
        Animation handle = Find("Handle").GetComponent<Animation>()!;
        Assert.False(handle.IsPlaying());
        // Stopping is not enough: the clip has to be rewound to its start as well.
        Assert.Equal(0f, handle["leverOn"]!.Time);
        switch (used)
        {
            case InteractionLever lever:
                Assert.Equal(InteractionLever.E_State.E_OFF, lever.State);
                break;
            case InteractionTriggerAnim trigger:
                Assert.True(trigger.Useable);
                break;
        }
    }

    /// <summary>
    /// A reading of 0 covers everything on this thread, the host's stepping included, so an
    /// allocation in any part of a frame fails it.
    /// </summary>
    [Fact]
    public void A_triggers_uses_run_their_delayed_effects_without_allocating_once_warmed_up()
    {
        using GameHost game = Load(out InteractionGameObject used, "InteractionTrigger");
        AudioSource bell = Find("Bell").GetComponent<AudioSource>()!;
        void Use()
        {
            used.DoInteraction(E_InteractionType.On);
            // Longer than the last effect, the sparks ending at 3 s, so one use is over before the
            // next begins.
            game.Host.StepSeconds(3.5f);
        }

        // Two unmeasured uses let one-time work, such as compiling methods, happen before the
        // count starts.
        Use();
        Use();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Use();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 2 warm-up uses + 5 measured ones = 7 plays, so uses that skipped the bell could not pass
        // as free of allocations.
        Assert.Equal(7, game.Host.Runtime.Audio.Plays.Count(p => p.Clip == "knockdown"));
        Assert.False(bell.IsPlaying);
    }

    [Fact]
    public void A_trigger_answers_its_clip_for_any_kind_of_use_and_stays_usable()
    {
        using GameHost game = Load(out InteractionGameObject used, "InteractionTrigger");
        var trigger = (InteractionTrigger)used;

        Assert.Equal(E_InteractionObjects.Trigger, trigger.InteractionType);
        Assert.Same(Find("Entry").Transform, trigger.GetEntryTransform());
        // The use passed is Off, yet leverOn plays: the trigger is loaded with that single clip,
        // 1.2 s long.
        Assert.Equal(1.2f, trigger.DoInteraction(E_InteractionType.Off));
        Assert.True(trigger.InteractionObjectUsable);
        Assert.True(Find("Handle").GetComponent<Animation>()!.IsPlaying("leverOn"));
    }

    [Fact]
    public void An_animated_trigger_fires_once_for_the_player_walking_in_and_never_for_an_enemy()
    {
        using GameHost game = Load(out InteractionGameObject used, "InteractionTriggerAnim", link: true, extra: Walkers);
        var trigger = (InteractionTriggerAnim)used;
        // The scene text puts no collider on the object, so the test adds one. The object stands
        // at x = 1, which puts the volume at x from 0 to 2, y from 0 to 2 and z from -1 to 1; the
        // walkers wait at x = -10.
        var volume = trigger.GameObject.AddComponent<BoxCollider>();
        (volume.IsTrigger, volume.Center, volume.Size) = (true, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        Transform hero = Find("Hero").Transform;
        Transform foe = Find("Foe").Transform;

        // An enemy walks in: nothing.
        foe.Position = trigger.Position;
        game.Host.Step(3);
        Assert.True(trigger.Useable);
        Assert.False(trigger.ObjectsToShow[0]!.ActiveSelf);

        // The player walks in, out and in again within the clip: one use.
        hero.Position = trigger.Position;
        game.Host.Step(3);
        hero.Position = new Vector3(-10f, 0f, 0f);
        game.Host.Step(3);
        hero.Position = trigger.Position;
        // Re-entry comes at about 0.1 s, after six frames, and the watch ends near 1.1 s, before
        // the clip does. A second use would ring its bell at about 0.6 s, so the single play
        // counted below shows there was one use.
        game.Host.StepSeconds(1f);
        Assert.False(trigger.Useable);
        Assert.True(trigger.ObjectsToShow[0]!.ActiveSelf);
        Assert.Equal(1, game.Host.Runtime.Audio.Plays.Count(p => p.Clip == "knockdown"));

        // It has no entry point: the sparks linked to it went to its own transform, with one error line.
        Assert.Same(trigger.Transform, Find("Sparks").Transform.Parent);
        LogEntry error = Assert.Single(game.Host.Errors);
        Assert.Equal("Object InteractionTriggerAnim error in call GetEntryTransform", error.Message);
    }

    // Only active objects are found by name: the banner is reached through the object's list.
    [Fact]
    public void Walking_into_a_trigger_makes_the_player_use_it_from_its_entry_point()
    {
        using GameHost game = Load(out InteractionGameObject used, "InteractionTrigger", extra: Walkers);
        var trigger = (InteractionTrigger)used;
        GameObject gate = Find("Gate");
        var volume = trigger.GameObject.AddComponent<BoxCollider>();
        (volume.IsTrigger, volume.Center, volume.Size) = (true, new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        Agent hero = Find("Hero").GetComponent<Agent>()!;

        // x = 1.5 lies inside the volume but 1.5 away from the entry point at the origin, so
        // ending up there shows that the player was moved to it.
        hero.Transform.Position = trigger.Position + new Vector3(0.5f, 0f, 0f);
        Assert.True(game.Host.StepUntil(() => hero.Transform.Parent == trigger.GetEntryTransform(), 3f));

        // On the entry point, facing along it; the trigger plays its clip and is switched off after it.
        Assert.InRange((hero.Position - trigger.GetEntryTransform().Position).Magnitude, 0f, 0.1f);
        // The entry point is turned 90 degrees about y, so its forward is the world's right.
        Assert.True(Vector3.Angle(hero.Forward, Vector3.Right) < 0.5f);
        Assert.True(Find("Handle").GetComponent<Animation>()!.IsPlaying("leverOn"));
        Assert.True(game.Host.StepUntil(() => !gate.ActiveSelf, 1.3f));
        Assert.False(trigger.GameObject.ActiveSelf);
        Assert.True(game.Host.StepUntil(() => hero.Transform.Parent is null, 1f));
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_copy_of_a_lever_starts_its_own_sparks_and_not_the_originals()
    {
        using GameHost game = Load(out InteractionLever lever);
        ParticleSystem sparks = Find("Sparks").GetComponent<ParticleSystem>()!;
        // Moved under the lever so that Instantiate copies the sparks along with it. Left outside
        // they would not be part of the copied object, and there would be no second set to tell
        // apart.
        sparks.Transform.SetParent(lever.Transform);
        var copy = EngineObject.Instantiate(lever.GameObject).GetComponent<InteractionLever>()!;
        game.Host.Step();

        copy.OnInteractionStart();
        game.Host.StepSeconds(1.1f);

        // A second into the use the copy's sparks run; the original's stay still.
        ParticleSystem copied = copy.Emitters[0]!.Emitter!;
        // The copy needs its own entry in Emitters, pointing at its own sparks; a shared entry
        // would let a use of one lever run the sparks of the other.
        Assert.NotSame(lever.Emitters[0], copy.Emitters[0]);
        Assert.Same(copy.Transform, copied.Transform.Parent);
        Assert.True(copied.IsEmitting);
        Assert.False(sparks.IsEmitting);
        Assert.Empty(game.Host.Errors);
    }

    /// <summary>
    /// For active objects only: an inactive or misspelt name gives null, and the test fails where
    /// the result is used.
    /// </summary>
    private static GameObject Find(string name) => GameObject.Find(name)!;

    private static GameHost Load(out InteractionLever lever)
    {
        GameHost game = Load(out InteractionGameObject used, "InteractionLever");
        lever = (InteractionLever)used;
        return game;
    }

    /// <summary>
    /// Builds a host with the scene for one kind, steps it one frame and returns it with the object
    /// under test; the caller owns the host and must dispose it. link concerns the sparks alone,
    /// and extra is placed after the last object, so text passed there has to begin with a comma.
    /// </summary>
    private static GameHost Load(out InteractionGameObject used, string kind, bool link = false, string extra = "")
    {
        var game = new GameHost();
        string clips = kind == "InteractionLever"
            ? "\"AnimON\": { \"resource\": \"Interaction/leverOn\" }, \"AnimOFF\": { \"resource\": \"Interaction/leverOff\" }"
            : "\"Anim\": { \"resource\": \"Interaction/leverOn\" }";
        // The comma is part of the text, so the JSON stays valid when the animated trigger gets no
        // entry point.
        string root = kind == "InteractionTriggerAnim" ? string.Empty : "\"RootTransform\": { \"ref\": \"entry\" },";
        // The scene text is JSON only after these replacements. Ordinal matching keeps case apart,
        // so LINK does not touch LinkOnRoot. EXTRA goes last, which leaves the inserted objects
        // unscanned by the earlier replacements.
        game.Host.LoadSceneJson(Scene
            .Replace("KIND", kind, StringComparison.Ordinal)
            .Replace("ROOT", root, StringComparison.Ordinal)
            .Replace("CLIPS", clips, StringComparison.Ordinal)
            .Replace("LINK", link ? "true" : "false", StringComparison.Ordinal)
            .Replace("EXTRA", extra, StringComparison.Ordinal));
        game.Host.Step();
        used = (InteractionGameObject)Find("Object").GetComponent(kind)!;
        return game;
    }
}
