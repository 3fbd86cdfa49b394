/*
 * Checks how an attack record is built and what it picks up from the trail object it is given. The
 * first cases construct records directly, with no trail, with trails from a small inline scene and
 * with a bare object, and read back the bound fields and the host's error list. The last two move
 * on to shipped data: the trail template on its own, then the records that a loaded player set
 * builds from its trails. Each case needs the game host alive, since scenes, resources and logged
 * errors go through it.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Combat;

public sealed class AnimAttackDataTests : IDisposable
{
    /// <summary>
    /// These are trail child names, which do not always match the clip names: the clip attackOOXO,
    /// for instance, uses trail_OOXX. There are 24 of them, the same number as the player's combo
    /// records.
    /// </summary>
    private static readonly string[] s_trailChildren =
    [
        "trail_X", "trail_XX", "trail_XXX", "trail_XXXX", "trail_XXXXX", "trail_O", "trail_OO", "trail_OOO", "trail_OOOX", "trail_OOOXX",
        "trail_XO", "trail_XOO", "trail_XOOX", "trail_XOOXX", "trail_XXO", "trail_XXOX", "trail_XXOXX", "trail_OOX", "trail_OOXX",
        "trail_OOXXX", "trail_OX", "trail_OXO", "trail_OXOO", "trail_OXOOO",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case starts with its own
    /// host and reads an error list that no other case has written to.
    /// </summary>
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_short_form_lunges_from_the_start_to_seven_tenths_of_the_attack_phase()
    {
        // The short constructor takes no lunge times, critical factor or block, impulse and
        // slow-motion flags, so the asserts below pin the values it fills in itself.
        var data = new AnimAttackData("attackB", null, -1f, 0.5f, 1.5f, 30f, 20f, 1f, E_CriticalHitType.None, false);

        Assert.Equal(0f, data.AttackMoveStartTime);
        // The lunge end is derived from the attack end: 0.7 × 1.5 s = 1.05 s. It is compared to
        // five decimals because the product is a rounded float.
        Assert.Equal(1.05f, data.AttackMoveEndTime, 5);
        Assert.Equal(1f, data.CriticalModificator);
        Assert.False(data.BreakBlock || data.UseImpuls || data.SloMotion);
        Assert.Equal(0f, data.ZanshinEndTime);
        // The six follow-up slots exist from the start but are all null, so code that walks them
        // has to expect empty entries.
        Assert.Equal(6, data.NextAttacks.Length);
        Assert.All(data.NextAttacks, Assert.Null);
        Assert.True(data.FirstAttackInCombo);
        Assert.False(data.LastAttackInCombo || data.FullCombo);
        Assert.Equal(0, data.ComboIndex + data.ComboStep);
        Assert.Equal("AnimAttackData: attackB", data.ToString());
    }

    [Fact]
    public void A_blow_without_a_trail_has_no_trail_parts_and_logs_nothing()
    {
        // This is the full form: after the name and trail come distance, hit time, lunge start,
        // lunge end, attack end, damage, angle and momentum, then critical type and factor, and
        // four flags.
        var data = new AnimAttackData("attackKnockdown", null, 1.5f, 0.65f, 0.2f, 0.6f, 1f, 20f, 0f, 0f, E_CriticalHitType.None, 0f, false, false, false, true);

        Assert.Null(data.Parent);
        Assert.Null(data.Dust);
        Assert.Null(data.AnimationDust);
        Assert.Null(data.Animation);
        Assert.Null(data.Material);
        Assert.Null(data.MaterialDust);
        // A null trail is a valid input and stays silent, unlike a trail that is present but has
        // no renderer, which logs an error.
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_trail_binds_its_parent_dust_and_materials_even_while_switched_off()
    {
        // The two trails differ on purpose: trail_A is inactive and has its renderer on a child
        // next to a dust child with a renderer of its own, while trail_B carries the renderer
        // itself and has no dust.
        _game.Host.LoadSceneJson("""
            { "objects": [
              { "id": "holder", "name": "Holder", "components": [ { "type": "Animation" } ] },
              { "id": "trail", "name": "trail_A", "parent": "holder", "active": false },
              { "id": "blade", "name": "blade", "parent": "trail", "components": [
                  { "type": "SkinnedMeshRenderer", "fields": { "SharedMaterial": { "resource": "Materials/TrailCombo" } } } ] },
              { "id": "dust", "name": "dust", "parent": "trail", "components": [
                  { "type": "Animation", "fields": { "Clips": { "resource": "Clips/Dust" }, "DefaultClip": "Anim_Dust" } },
                  { "type": "MeshRenderer", "fields": { "SharedMaterial": { "resource": "Materials/TrailDust" } } } ] },
              { "id": "bare", "name": "trail_B", "parent": "holder", "components": [
                  { "type": "MeshRenderer", "fields": { "SharedMaterial": { "resource": "Materials/TrailCombo" } } } ] }
            ] }
            """);
        GameObject holder = GameObject.Find("Holder")!;

        var withDust = new AnimAttackData("attackA", holder.Transform.Find("trail_A")!.GameObject, 1f, 0.3f, 0.6f, 5f, 20f, 1f, E_CriticalHitType.None, false);
        var withoutDust = new AnimAttackData("attackB", holder.Transform.Find("trail_B")!.GameObject, 1f, 0.3f, 0.6f, 5f, 20f, 1f, E_CriticalHitType.None, false);

        Assert.Same(holder.Transform, withDust.Parent);
        Assert.Same(holder.GetComponent<Animation>(), withDust.Animation);
        Assert.Same(holder.Transform.Find("trail_A/dust")!.GameObject, withDust.Dust);
        Assert.NotNull(withDust.AnimationDust!.GetClip("Anim_Dust"));
        // Identity is asserted, not equality: the record has to hold the very material object that
        // the renderer hands out, or changes made through the record would not show on the dust.
        Assert.Same(withDust.Dust!.GetComponent<Renderer>()!.Material, withDust.MaterialDust);
        // Two renderers sit below trail_A. The blade's material has to land in Material and the
        // dust's in MaterialDust, not the other way round.
        Assert.Same(holder.Transform.Find("trail_A/blade")!.GetComponent<Renderer>()!.Material, withDust.Material);

        Assert.Null(withoutDust.Dust);
        Assert.Null(withoutDust.AnimationDust);
        Assert.Null(withoutDust.MaterialDust);
        Assert.True(withoutDust.Material!.HasProperty(Material.TintColorProperty));
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void A_trail_without_a_renderer_is_kept_without_a_material_and_logged_once()
    {
        var trail = new GameObject("trail_Bare");

        var data = new AnimAttackData("attackA", trail, 1f, 0.3f, 0.6f, 5f, 20f, 1f, E_CriticalHitType.None, false);

        Assert.Same(trail, data.Trail);
        Assert.Null(data.Material);
        // Assert.Single fails on zero errors as well as on two, so this pins both that the problem
        // is reported and that it is reported once.
        Assert.Equal("Trail - no Material", Assert.Single(_game.Host.Errors).Message);
    }

    [Fact]
    public void The_shipped_trails_have_every_combo_child_with_a_tinted_material_and_a_dust_child()
    {
        // The template is inspected as loaded, without making an instance, which is why the checks
        // below read SharedMaterial and not Material.
        GameObject template = Resources.Load<GameObject>("trails_combo01")!;

        Transform root = template.Transform;
        // Both lists are sorted ordinally, so the order of the children is free, but a missing,
        // extra or doubled name fails.
        Assert.Equal(s_trailChildren.OrderBy(n => n, StringComparer.Ordinal),
            Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GameObject.Name).OrderBy(n => n, StringComparer.Ordinal));
        foreach (string name in s_trailChildren)
        {
            Transform trail = root.Find(name)!;
            Assert.True(trail.GetComponent<Renderer>()!.SharedMaterial!.HasProperty(Material.TintColorProperty), name);
            Transform dust = trail.Find("dust")!;
            Assert.True(dust.GetComponent<Renderer>()!.SharedMaterial!.HasProperty(Material.TintColorProperty), name + "/dust");
            Animation animation = dust.GetComponent<Animation>()!;
            Assert.Equal("Anim_Dust", animation.DefaultClip);
            Assert.NotNull(animation.GetClip("Anim_Dust"));
        }

        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void The_player_binds_each_combo_attack_to_its_own_switched_off_trail_and_dust()
    {
        var player = Actors.Make<AnimSetPlayer>(_game);

        Transform trails = player.Trails!.Transform;
        Assert.Equal(24, trails.ChildCount);
        for (int i = 0; i < trails.ChildCount; i++)
        {
            // ActiveSelf reads the child's own flag, so a trail that is merely hidden by an
            // inactive parent would not pass.
            Assert.False(trails.GetChild(i).GameObject.ActiveSelf);
        }

        // Distinct compares references: 24 different trails for 24 records means that no two
        // attacks share one.
        Assert.Equal(24, player.AttackData.Select(a => a!.Trail).Distinct().Count());
        foreach (AnimAttackData? data in player.AttackData)
        {
            Assert.NotNull(data!.Trail);
            Assert.Same(trails, data.Parent);
            Assert.Same(data.Trail.Transform.Find("dust")!.GameObject, data.Dust);
            Assert.NotNull(data.AnimationDust!.GetClip("Anim_Dust"));
            Assert.NotNull(data.Material);
            Assert.NotNull(data.MaterialDust);
            // Separate materials let the trail and its dust be tinted independently.
            Assert.NotSame(data.Material, data.MaterialDust);
        }

        // The knockdown attack is held outside AttackData and has no trail, so the loop above does
        // not cover it.
        Assert.Null(player.AttackKnockdown!.Trail);
        Assert.Empty(_game.Host.Errors);
    }
}
