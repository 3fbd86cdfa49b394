using System.Collections.Generic;
using System.Linq;
using Engine;
using Talvane.Host;
using Talvane.Tests.EndToEnd;
using Xunit;

namespace Talvane.Tests.Ui.Shop;

/// <summary>The pilot in the shipped level01 with money to spend, watched by the host's timeline.</summary>
public sealed class PilotShopTests
{
    [Fact]
    public void With_money_and_no_enemy_the_pilot_buys_what_it_can_through_the_pad_and_leaves_with_OK()
    {
        using var stage = new Level01Stage();
        var pilot = new Pilot();
        stage.Host.Runtime.Input.Source = pilot;
        var timeline = new Timeline();
        var lines = new List<string>();
        timeline.Added += e => lines.Add(e.Text);
        var watch = new GameWatch(stage.Host.Runtime, timeline);
        stage.Open();
        Game game = Game.Instance!;
        game.Money = 4000;

        // Up to the shop and back out: the sword twice (1000, 1500), then health (1500); nothing else is payable.
        bool shopped = false;
        for (int frame = 0; frame < 1500 && !(shopped && game.GameState == E_GameState.Game); frame++)
        {
            stage.Host.Step();
            watch.Observe();
            shopped |= game.GameState == E_GameState.Shop;
        }

        Assert.True(shopped);
        Assert.Equal(E_GameState.Game, game.GameState);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal((E_SwordLevel.Three, E_HealthLevel.Two, 0), (game.SwordLevel, game.HealthLevel, game.Money));
        Assert.Equal(
            ["bought sword level 2 (money left 3000)", "bought sword level 3 (money left 1500)", "bought health level 2 (money left 0)"],
            lines.Where(l => l.StartsWith("bought ", System.StringComparison.Ordinal)));
        Assert.Equal(3, watch.Purchases);

        // Back to play: the pilot walks on.
        stage.Host.StepSeconds(1f);
        Assert.NotEqual("shopping", pilot.Doing);
        Assert.Empty(stage.Complaints);
    }
}
