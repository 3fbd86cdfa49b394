using System;
using System.Linq;
using Engine;
using Talvane.Tests.Combat;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>
/// No pool holds the hero: killed, it stays down until the mission itself gets it up again, or the
/// run ends.
/// </summary>
public sealed class HeroDeathTests
{
    private static readonly AnimAttackData s_blow = new("attackX", null, 1f, 0.3f, 0.6f, 10f, 40f, 2f, E_CriticalHitType.None, false);

    [Fact]
    public void A_hero_killed_in_a_survival_round_stays_down_and_unhurt_until_the_score_screen()
    {
        using var stage = new DojoStage();
        Assert.True(stage.StepUntilRoundInProgress());
        Agent foe = stage.Round.EnemiesAlive.First();

        stage.Hero.ReceiveDamage(foe, E_WeaponType.Katana, 10000f, s_blow);
        stage.Host.Step();
        int injuries = stage.Game.NumberOfInjuries;
        float t = Time.GameTime;
        float most = 0f;
        Assert.True(stage.Host.StepUntil(
            () =>
            {
                if (Scenes.ActiveSceneName == "ScoreScreen")
                {
                    return true;
                }

                most = MathF.Max(most, stage.Hero.BlackBoard.Health);
                return false;
            },
            6f));

        Assert.InRange(Time.GameTime - t, 4f, 4.2f);
        Assert.Equal(0f, most);
        Assert.Equal(injuries, stage.Game.NumberOfInjuries);
        Assert.Equal(1, stage.Game.NumberOfDeath);
        Assert.Empty(stage.Complaints);
    }

    // With or without the enemies' fade material, killed in melee (a fade-out after 3 s) or cut by a
    // critical blow (which gives a pool's copy back at once): no pool holds the hero, so nothing gives
    // it back, and it lies untouched at health 0 until the reload or the score screen.
    [Theory]
    [InlineData(E_GameType.ChapterOnly, false, "melee")]
    [InlineData(E_GameType.ChapterOnly, true, "melee")]
    [InlineData(E_GameType.ChapterOnly, false, "critical")]
    [InlineData(E_GameType.ChapterOnly, true, "critical")]
    [InlineData(E_GameType.Survival, false, "melee")]
    [InlineData(E_GameType.Survival, true, "melee")]
    [InlineData(E_GameType.Survival, true, "critical")]
    public void A_dead_hero_stays_down_until_the_mission_gets_it_up(E_GameType type, bool fades, string killedBy)
    {
        using var stage = new MissionStage(type, heroFades: fades);
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        Agent foe = Actors.Mindless(stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[1])!).GetComponent<Agent>()!;
        var body = stage.Hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        stage.Host.StepSeconds(1f);
        Assert.Equal(fades, stage.Hero.TransparentMaterial is not null);
        Material? worn = body.SharedMaterial;
        Assert.Equal(1f, worn!.GetColor(Material.ColorProperty).A);
        int activations = stage.Probe.Received.Count;
        int shadows = stage.Effects.Shadows.Count(s => !s.hidden);

        if (killedBy == "melee")
        {
            stage.Hero.ReceiveDamage(foe, E_WeaponType.Katana, 10000f, s_blow);
        }
        else
        {
            stage.Hero.ReceiveCriticalHit(foe, E_CriticalHitType.Vertical, false);
        }

        // Survival ends 3 + 1.1 s later at the score screen; elsewhere the reload comes after 3 + 1 + 0.1 s.
        float most = 0f;
        Assert.False(stage.Host.StepUntil(
            () =>
            {
                most = MathF.Max(most, stage.Hero.BlackBoard.Health);
                return Scenes.ActiveSceneName == "ScoreScreen" || stage.Probe.Received.Count > activations;
            },
            4f));
        Assert.Equal(0f, most);
        Assert.Equal(0, stage.Probe.Deactivations);
        Assert.True(stage.Hero.GameObject.ActiveSelf);
        Assert.Same(worn, body.SharedMaterial);
        Assert.Equal(1f, worn.GetColor(Material.ColorProperty).A);
        Assert.Equal(shadows, stage.Effects.Shadows.Count(s => !s.hidden));
        Assert.Equal(1, stage.Game.NumberOfDeath);

        stage.Host.StepSeconds(0.2f);
        if (type == E_GameType.Survival)
        {
            Assert.Equal("ScoreScreen", Scenes.ActiveSceneName);
        }
        else
        {
            Assert.Equal(activations + 1, stage.Probe.Received.Count);
            Assert.Same(stage.Spawns[1], stage.Probe.Received[^1].Spawn);
            Assert.Equal(stage.Hero.BlackBoard.RealMaxHealth, stage.Hero.BlackBoard.Health);
        }

        Assert.Equal(0, stage.Probe.Deactivations);
        Assert.Empty(stage.Host.Errors);
    }
}
