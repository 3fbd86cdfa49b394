using System.Collections.Generic;
using System.Linq;
using Engine;
using Talvane.Tests.World;
using Xunit;

namespace Talvane.Tests.Combat.Effects;

// A severed swordsman's legs from the mission's dead-body pool, in a level with its effects and HUD.
public sealed class ComponentChoppedBodyTests
{
    private const float Frame = 1f / 60f;
    private const float Tolerance = 1e-3f;

    private const float FadeTime = 0.25f;

    // Woken at the dead enemy: its fall, its sound, blood on screen; a splatter 0.1 s on; at 5.1 s the
    // disappear effect and a fade of 4 alpha per second (about 0.25 s); then back to the pool, free
    // half a second later.
    [Fact]
    public void A_severed_part_falls_bleeds_waits_5_s_vanishes_and_goes_back_to_its_pool()
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(new Vector3(1f, 0f, 3f), yaw: 30f);
        GameObject legs = stage.Mission.DeadBodies[0]!.Cache[(int)E_DeadBodyType.Legs][0];
        ComponentChoppedBody part = legs.GetComponent<ComponentChoppedBody>()!;
        SkinnedMeshRenderer renderer = legs.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        SpriteEffectsManager decals = SpriteEffectsManager.Instance!;
        CombatEffectsManager effects = CombatEffectsManager.Instance!;
        float start = Time.TimeSinceLevelLoad;

        Assert.Same(legs, stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));

        Assert.Equal(enemy.Position, legs.Transform.Position);
        Assert.True(Quaternion.Angle(enemy.Transform.Rotation, legs.Transform.Rotation) < 0.01f);
        Assert.True(legs.GetComponent<Animation>()!.IsPlaying("legs"));
        Assert.True(legs.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(part.DiffuseMaterial, renderer.SharedMaterial);
        Assert.Equal(0, Splatters());

        Assert.True(stage.Host.StepUntil(() => Splatters() == 1, 1f));
        Assert.InRange(Time.TimeSinceLevelLoad - start, 0.1f - Tolerance, 0.1f + Frame + Tolerance);
        GameObject splatter = EngineObject.FindObjectsOfType<Transform>().Single(t => t.Name == "splatter" && t.GetComponent<Sprite>() is null).GameObject;
        Assert.Equal(legs.Transform.Position, splatter.Transform.Position);

        // The fall's last pose is held all the while; the splatter has grown to its side of 2 to 3 by then.
        stage.Host.StepSeconds(4f);
        Sprite grown = Assert.Single(decals.Sprites, s => ReferenceEquals(s.client, splatter));
        Assert.InRange(grown.width, 2f, 3f);
        Assert.True(legs.GetComponent<Animation>()!.IsPlaying("legs"));

        // Blood over the screen came with the fall and is still fading out (no splash ends before 5 s).
        Assert.NotEmpty(stage.Gui.GuiHud.BloodSplashes.GuiSpritesInUse);
        Assert.Empty(effects.Disappear.InUse);
        Assert.True(stage.Host.StepUntil(() => effects.Disappear.InUse.Count > 0, 2f));
        float vanished = Time.TimeSinceLevelLoad;
        Assert.InRange(vanished - start, 5.1f - Tolerance, 5.1f + (2f * Frame) + Tolerance);
        Assert.Equal(legs.Transform.Position, effects.Disappear.InUse[0].Transform.Position);

        var alphas = new List<float>();
        while (legs.ActiveSelf && Time.TimeSinceLevelLoad - vanished < 1f)
        {
            alphas.Add(renderer.SharedMaterial!.GetColor(Material.ColorProperty).A);
            stage.Host.Step();
        }

        Assert.False(legs.ActiveSelf);
        Assert.InRange(Time.TimeSinceLevelLoad - vanished, FadeTime - Tolerance, FadeTime + (2f * Frame) + Tolerance);
        Assert.Equal(part.TransparentMaterial!.Shader, renderer.SharedMaterial!.Shader);
        Assert.Equal(0f, renderer.SharedMaterial.GetColor(Material.ColorProperty).A);
        for (int i = 1; i < alphas.Count; i++)
        {
            Assert.Equal(alphas[i - 1] - (4f * Frame), alphas[i], 3);
        }

        stage.Host.StepSeconds(0.5f + Frame);
        Assert.Equal(LiveHumanCache.cache_free, legs.Layer);
        Assert.Empty(stage.Host.Errors);
    }

    // A part that cannot fade falls and bleeds over the screen as any other, but leaves no splatter
    // and no disappear effect: it only goes back to its pool at 5.1 s, in its diffuse material.
    [Fact]
    public void A_severed_part_without_a_transparent_material_leaves_no_splatter_nor_effect_and_goes_back_at_5_1_s()
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(new Vector3(1f, 0f, 3f));
        GameObject legs = stage.Mission.DeadBodies[0]!.Cache[(int)E_DeadBodyType.Legs][0];
        ComponentChoppedBody part = legs.GetComponent<ComponentChoppedBody>()!;
        part.TransparentMaterial = null;
        SkinnedMeshRenderer renderer = legs.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        CombatEffectsManager effects = CombatEffectsManager.Instance!;
        float start = Time.TimeSinceLevelLoad;

        Assert.Same(legs, stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));
        Assert.True(legs.GetComponent<Animation>()!.IsPlaying("legs"));
        Assert.True(stage.Host.StepUntil(() => stage.Gui.GuiHud.BloodSplashes.GuiSpritesInUse.Count > 0, 0.4f));

        // It lies there, nothing grows under it and nothing plays, until it goes.
        int disappearing = 0;
        while (legs.ActiveSelf && Time.TimeSinceLevelLoad - start < 6f)
        {
            Assert.Equal(0, Splatters());
            disappearing += effects.Disappear.InUse.Count;
            stage.Host.Step();
        }

        Assert.False(legs.ActiveSelf);
        Assert.InRange(Time.TimeSinceLevelLoad - start, 5.1f - Tolerance, 5.1f + (2f * Frame) + Tolerance);
        Assert.Equal(0, disappearing);
        Assert.Same(part.DiffuseMaterial, renderer.SharedMaterial);
        stage.Host.StepSeconds(0.5f + Frame);
        Assert.Equal(LiveHumanCache.cache_free, legs.Layer);
        Assert.Equal(0, Splatters());
        Assert.Empty(effects.Disappear.InUse);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_part_taken_again_falls_anew_in_its_diffuse_material()
    {
        using var stage = new MeleeStage();
        Agent enemy = stage.Enemy(new Vector3(1f, 0f, 3f));
        GameObject legs = stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs)!;
        SkinnedMeshRenderer renderer = legs.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.True(stage.Host.StepUntil(() => !legs.ActiveSelf, 6f));
        stage.Host.StepSeconds(0.6f);
        enemy.Transform.Position = new Vector3(-2f, 0f, 4f);

        Assert.Same(legs, stage.Mission.GetDeadBody(enemy, E_DeadBodyType.Legs));

        Assert.Equal(enemy.Position, legs.Transform.Position);
        Assert.Same(legs.GetComponent<ComponentChoppedBody>()!.DiffuseMaterial, renderer.SharedMaterial);
        Assert.Equal(0f, legs.GetComponent<Animation>()!["legs"]!.Time);
        Assert.True(stage.Host.StepUntil(() => Splatters() == 2, 0.2f));
        Assert.True(stage.Host.StepUntil(() => stage.Gui.GuiHud.BloodSplashes.GuiSpritesInUse.Count > 0, 0.4f));
        Assert.Empty(stage.Host.Errors);
    }

    // A batch slot takes its client's name: only the clients count.
    private static int Splatters() => EngineObject.FindObjectsOfType<Transform>().Count(t => t.Name == "splatter" && t.GetComponent<Sprite>() is null);
}
