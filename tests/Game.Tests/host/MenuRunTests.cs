using System;
using System.IO;
using System.Linq;
using Talvane.Host;
using Xunit;

namespace Talvane.Tests.HostRuns;

/// <summary>The run of --mode menu: the pilot starts a new story game in the main menu through the pad.</summary>
public sealed class MenuRunTests : IDisposable
{
    private readonly HostFixture _fixture = new();

    public void Dispose()
    {
        GameStatics.Reset();
        _fixture.Dispose();
    }

    [Fact]
    public void The_pilot_chooses_story_and_a_new_normal_game_in_the_menu_and_the_run_goes_on_to_the_first_comic()
    {
        // A player who has seen the tutorial: a new story game goes straight to the comics.
        Directory.CreateDirectory(_fixture.Saves);
        File.WriteAllText(Path.Combine(_fixture.Saves, "settings.json"), """{ "version": 1, "values": { "firstTime": { "int": 1 } } }""");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--mode", "menu", "--seconds", "5", "--save-dir", _fixture.Saves], output, error, () => _fixture.At("home"));

        Assert.Equal(ExitCodes.Ok, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string[] route = lines.Where(l => l.Contains("] scene ", StringComparison.Ordinal) || l.Contains("] menu ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..]).ToArray();
        Assert.Equal(["scene MainMenu", "menu main screen: SinglePlayer", "menu story: GameNormal", "scene empty", "scene Comics01"], route);
        Assert.Equal("[0.00 s] mode menu", lines[1]);
        Assert.Contains("warnings 0, errors 0", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Menu_is_a_mode_of_its_own_and_takes_no_argument()
    {
        var error = new StringWriter();
        int code = Program.Run(["--mode", "menu", "1", "--save-dir", _fixture.Saves], new StringWriter(), error, () => _fixture.At("home"));

        Assert.Equal(ExitCodes.BadOptionsOrData, code);
        Assert.Contains("give story, chapter N, survival, tutorial or menu", error.ToString(), StringComparison.Ordinal);
    }
}
