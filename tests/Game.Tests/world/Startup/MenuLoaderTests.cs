/*
 * Loads a small splash scene with a menu loader and steps game time by hand, checking which planes
 * are active and which scenes have been loaded. One test follows the timed sequence with both
 * planes present, the other runs with neither. xUnit builds a new instance of the class for each
 * test and disposes it afterwards, so no test sees another's game host.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.World.Startup;

public sealed class MenuLoaderTests : IDisposable
{
    private const string Splash = """
        { "objects": [
          { "id": "logo", "name": "PlaneLogo" },
          { "id": "help", "name": "PlaneHelp" },
          { "id": "loader", "name": "MenuLoader", "components": [ { "type": "MenuLoader" } ] } ] }
        """;

    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_splash_shows_the_logo_for_1_8_s_then_the_help_plate_for_7_s_before_the_main_menu()
    {
        _game.Host.LoadSceneJson(Splash, "Splash");
        GameObject logo = GameObject.Find("PlaneLogo")!;
        GameObject help = GameObject.Find("PlaneHelp")!;

        _game.Host.StepSeconds(1.75f);
        Assert.True(logo.ActiveSelf);
        Assert.False(help.ActiveSelf);

        // 1.75 + 0.1 = 1.85 s, just past the logo's 1.8 s.
        _game.Host.StepSeconds(0.1f);
        Assert.False(logo.ActiveSelf);
        Assert.True(help.ActiveSelf);

        _game.Host.StepSeconds(6.9f);
        Assert.Equal(["Splash"], _game.Runtime.Scenes.LoadHistory);
        // The planes' times add up to 8.8 s: the step before ended at 8.75 s, this one ends at
        // 8.85 s.
        _game.Host.StepSeconds(0.1f);
        Assert.Equal(["Splash", "MainMenu"], _game.Runtime.Scenes.LoadHistory);
        Assert.Empty(_game.Host.Errors);
    }

    [Fact]
    public void Missing_planes_are_logged_and_skipped()
    {
        _game.Host.LoadSceneJson("""{ "objects": [ { "id": "loader", "name": "MenuLoader", "components": [ { "type": "MenuLoader" } ] } ] }""", "Splash");

        _game.Host.StepSeconds(9f);

        Assert.Contains(_game.Host.Logs, l => l.Message == "Help plane not found");
        Assert.Contains(_game.Host.Logs, l => l.Message == "Logo plane not found");
        Assert.Equal(["Splash", "MainMenu"], _game.Runtime.Scenes.LoadHistory);
    }
}
