using Engine;
using Talvane.Tests.World;
using Xunit;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Combat;

/// <summary>A critical blow that starts while the shop or the pause menu holds time at 0, in the real loop.</summary>
public sealed class MenuSlowMotionTests
{
    private const float Frame = 1f / 60f;

    // menu: which one stops time; slowed: a slow motion was already running as it opened.
    [Theory]
    [InlineData("shop", false)]
    [InlineData("shop", true)]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    public void A_critical_blow_started_under_a_menu_slows_time_once_it_closes_and_its_slow_motion_ends(string menu, bool slowed)
    {
        using var stage = new MeleeStage();
        CameraBehaviour camera = stage.Camera;
        BlackBoard hero = stage.Hero.BlackBoard;

        // Within reach with its back to the player: nothing to turn or close, and the blow is critical.
        Agent foe = stage.Enemy(new Vector3(0f, 0f, 1f), yaw: 0f);
        foe.BlackBoard.CriticalAllowed = true;
        if (slowed)
        {
            camera.InterpolateTimeScale(0.25f, 0.5f);
            camera.InterpolateFov(25f, 0.5f);
            camera.Invoke(nameof(CameraBehaviour.InterpolateScaleFovBack), 0.7f);
            stage.Host.StepSeconds(0.2f);
        }

        Open(stage, menu);
        float pace = camera.TimeScaleCurrent;
        Assert.Equal(slowed, pace < 1f);
        float frozenAt = Time.GameTime;

        AgentActionAttack action = stage.Post<AgentActionAttack>(E_Type.E_ATTACK, a =>
        {
            a.Target = foe;
            a.Data = ((AnimSetPlayer)stage.Hero.AnimSet!).AttackData[0];
            a.AttackType = E_AttackType.X;
        });
        stage.Host.Step(3);

        // The clip and the slow motion are asked for, from the pace play had; nothing moves under the menu.
        Assert.Equal(AnimStateAttackMelee.E_State.E_ATTACKING, stage.Melee.State);
        Assert.True(stage.Melee.Critical);
        Assert.Equal((pace, 0.25f, 0.5f), (camera.TimeScaleStart, camera.TimeScaleEnd, camera.ShiftTime));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(frozenAt, Time.GameTime);
        Assert.True(hero.Invulnerable);

        // Closed, time runs at that pace and slows to 0.25 by the Hermite curve in scaled time.
        Close(stage, menu);
        Assert.Equal(pace, Time.TimeScale);
        float closedAt = Time.GameTime;
        stage.Host.Step();
        stage.Host.Step();
        Assert.Equal(Mathfx.Hermite(pace, 0.25f, camera.CurrentShiftTime / 0.5f), Time.TimeScale, 4);
        Assert.True(Time.GameTime > closedAt);
        Assert.True(stage.Host.StepUntil(() => action.Hit, 3f));
        Assert.False(foe.IsAlive);
        Assert.True(Time.TimeScale < pace);
        Assert.True(stage.Host.StepUntil(() => Time.TimeScale == 0.25f, 3f));
        Assert.InRange(Time.GameTime - closedAt, 0.5f - 1e-4f, 0.5f + Frame);

        // 0.7 s of play after the close the call by name turns back and ends the invulnerability.
        Assert.True(stage.Host.StepUntil(() => !hero.Invulnerable, 5f));
        Assert.InRange(Time.GameTime - closedAt, 0.7f - 1e-4f, 0.7f + Frame);
        Assert.Equal((1f, 0.4f), (camera.TimeScaleEnd, camera.ShiftTime));
        stage.Host.StepSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(camera.BaseFov, Engine.Camera.Main!.FieldOfView);
        Assert.True(camera.ShiftOk && camera.FovCameraOk);
        Assert.False(hero.Invulnerable);
        Assert.Equal(E_GameState.Game, stage.Game.GameState);
        Assert.Empty(stage.Host.Errors);
    }

    private static void Open(MeleeStage stage, string menu)
    {
        if (menu == "shop")
        {
            stage.Gui.ShowShop();
            Assert.True(stage.Host.StepUntil(() => stage.Game.GameState == E_GameState.Shop, 3f));
        }
        else
        {
            stage.Gui.ShowIngameMenu();
            Assert.True(stage.Host.StepUntil(() => stage.Gui.IngameMenu.IsOn == IngameMenu.E_ShowState.On, 3f));
        }

        Assert.Equal(0f, Time.TimeScale);
    }

    // As the cancel key closes either.
    private static void Close(MeleeStage stage, string menu)
    {
        if (menu == "shop")
        {
            stage.Gui.HideShop(false);
        }
        else
        {
            stage.Gui.IngameMenu.Resume();
        }
    }
}
