using System;
using System.Linq;
using Engine;
using Talvane.Tests.Combat;
using Xunit;

namespace Talvane.Tests.World;

/// <summary>
/// The hero has no fade material and no pool holds it: killed in melee (a fade-out after 3 s), it
/// stays down until the mission itself gets it up again, or the run ends.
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

    [Fact]
    public void A_hero_killed_outside_survival_stays_down_until_the_checkpoint_reload_gets_it_up_in_its_zone()
    {
        using var stage = new MissionStage();
        stage.Open();
        stage.Walk(stage.Spawns[1].Position);
        Agent foe = Actors.Mindless(stage.Mission.GetHuman(E_EnemyType.SwordsMan, stage.Spawns[1])!).GetComponent<Agent>()!;
        int activations = stage.Probe.Received.Count;

        stage.Hero.ReceiveDamage(foe, E_WeaponType.Katana, 10000f, s_blow);

        // The reload puts the level back 3 + 1 + 0.1 s later; until then the hero lies dead.
        stage.Host.StepSeconds(4f);
        Assert.Equal(0f, stage.Hero.BlackBoard.Health);
        Assert.Equal(0, stage.Probe.Deactivations);
        Assert.Equal(activations, stage.Probe.Received.Count);

        stage.Host.StepSeconds(0.2f);
        Assert.Equal(activations + 1, stage.Probe.Received.Count);
        Assert.Same(stage.Spawns[1], stage.Probe.Received[^1].Spawn);
        Assert.Equal(stage.Hero.BlackBoard.RealMaxHealth, stage.Hero.BlackBoard.Health);
        Assert.Equal(0, stage.Probe.Deactivations);
        Assert.Empty(stage.Host.Errors);
    }
}
