using System.Linq;
using Engine;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.EndToEnd;

// The shipped level's effects: its manager's pools, and a cut enemy's body from fall to pool.
public sealed class Level01EffectsTests
{
    [Fact]
    public void A_cut_swordsman_bursts_in_pooled_effects_and_its_body_fades_back_to_its_pool_after_5_s()
    {
        using var stage = new Level01Stage();
        stage.Open();
        stage.DrawSword();
        CombatEffectsManager effects = CombatEffectsManager.Instance!;
        Assert.Equal(10u, effects.Blood.Cache.Count);

        // The swordsman stands 1.5 m ahead of the player with its back to it.
        Agent swordsman = stage.Spawn(E_EnemyType.SwordsMan, "SpawnPoint01a");
        swordsman.Transform.Position = stage.Hero.Position + new Vector3(0f, 0f, 1.5f);
        swordsman.Transform.Rotation = stage.Hero.Transform.Rotation;
        stage.Host.Step();
        stage.Host.StepSeconds(2f);
        Assert.Empty(effects.Spawn.InUse);

        AnimAttackData blow = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0]!;
        Level01Stage.Post<AgentActionAttack>(stage.Hero, E_Type.E_ATTACK, a => (a.Target, a.Data, a.AttackType) = (swordsman, blow, E_AttackType.X));
        Assert.True(stage.Host.StepUntil(() => !swordsman.GameObject.ActiveSelf, 2f));
        float cut = Time.TimeSinceLevelLoad;

        // The critical effect plays from its pool and shows its burst.
        CombatEffectsManager.CacheData critical = Assert.Single(effects.Critical.InUse);
        Assert.True(critical.Emitters.Sum(e => e.ParticleCount) > 0);
        GameObject body = Assert.Single(stage.Mission.DeadBodies[1]!.Cache[(int)E_DeadBodyType.SliceFrontBack], b => b.ActiveSelf);
        // The critical blow's slow motion stretches what follows in real time, not in game time.
        Assert.True(stage.Host.StepUntil(() => effects.Critical.InUse.Count == 0, 6f));
        Assert.Equal(4u, effects.Critical.Cache.Count);

        // The body lies 5 s, vanishes in about 0.25 s and is free again half a second later.
        Assert.True(stage.Host.StepUntil(() => !body.ActiveSelf, 10f));
        Assert.InRange(Time.TimeSinceLevelLoad - cut, 5.3f, 5.45f);
        Assert.True(stage.Host.StepUntil(() => body.Layer == LiveHumanCache.cache_free, 0.6f));
        Assert.Equal(5u, effects.Disappear.Cache.Count + (uint)effects.Disappear.InUse.Count);
        Assert.Empty(stage.Complaints);
    }
}
