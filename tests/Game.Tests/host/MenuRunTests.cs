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

    // A player who has seen the tutorial, so a new story game goes straight to the comics; with a
    // story save the new game asks first whether to overwrite it.
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "menu overwrite the story save: yes")]
    public void The_pilot_chooses_story_and_a_new_normal_game_in_the_menu_and_the_run_goes_on_to_the_first_comic(bool storySave, string question)
    {
        Directory.CreateDirectory(_fixture.Saves);
        string save = storySave ? """, "SinglePlayerSaveExist": { "int": 1 }""" : string.Empty;
        File.WriteAllText(Path.Combine(_fixture.Saves, "settings.json"), """{ "version": 1, "values": { "firstTime": { "int": 1 }""" + save + " } }");
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--mode", "menu", "--seconds", "5", "--save-dir", _fixture.Saves], output, error, () => _fixture.At("home"));

        // Cut off in the first comic on purpose: the whole game is not over.
        Assert.Equal(ExitCodes.NotFinished, code);
        string[] lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string[] route = lines.Where(l => l.Contains("] scene ", StringComparison.Ordinal) || l.Contains("] menu ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(']', StringComparison.Ordinal) + 2)..]).ToArray();
        string[] expected = ["scene Startup", "scene MainMenu", "menu main screen: SinglePlayer", "menu story: GameNormal", question, "scene empty", "scene Comics01", "scene Comics01_iPhone (additive)"];
        Assert.Equal(expected.Where(l => l.Length > 0), route);
        Assert.Contains(lines, static l => l.EndsWith("] mode menu", StringComparison.Ordinal));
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
