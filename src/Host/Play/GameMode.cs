using System;
using System.Globalization;

namespace Talvane.Host;

/// <summary>A run started the way the menu starts one: through the game object's own mode starts.</summary>
internal sealed record GameMode(GameMode.E_Kind Kind, int Chapter = 0)
{
    public enum E_Kind
    {
        Story,
        Chapter,
        Survival,
        Tutorial,
        Menu,
    }

    /// <summary>The main job's run: the whole game from the start-up scene, played through the menus.</summary>
    public static GameMode Default { get; } = new(E_Kind.Menu);

    /// <summary>The first chapter, as the chapter menu starts it.</summary>
    public static GameMode FirstChapter { get; } = new(E_Kind.Chapter, 0);

    /// <summary>
    /// Reads "story", "chapter N" (N defaults to 0), "survival", "tutorial" or "menu", in one argument or
    /// two ("chapter 0" as a recording's header writes it, or chapter and 0); null with a problem naming what is wrong.
    /// </summary>
    public static GameMode? Parse(string[] tokens, out string? problem)
    {
        problem = null;
        string all = string.Join(" ", tokens);
        tokens = all.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string word = tokens.Length > 0 ? tokens[0] : string.Empty;
        int chapters = Game.Chapters.Length;
        switch (word)
        {
            case "story" when tokens.Length == 1:
                return new GameMode(E_Kind.Story);
            case "survival" when tokens.Length == 1:
                return new GameMode(E_Kind.Survival);
            case "tutorial" when tokens.Length == 1:
                return new GameMode(E_Kind.Tutorial);
            case "menu" when tokens.Length == 1:
                return new GameMode(E_Kind.Menu);
            case "chapter" when tokens.Length == 1:
                return FirstChapter;
            case "chapter" when tokens.Length == 2:
                if (int.TryParse(tokens[1], NumberStyles.None, CultureInfo.InvariantCulture, out int index) && index < chapters)
                {
                    return new GameMode(E_Kind.Chapter, index);
                }

                problem = "--mode '" + all + "': the chapter is a number from 0 to " + (chapters - 1).ToString(CultureInfo.InvariantCulture)
                    + " (" + string.Join(", ", Game.Chapters) + ")";
                return null;
            default:
                problem = "--mode '" + all + "': give story, chapter N, survival, tutorial or menu";
                return null;
        }
    }

    /// <summary>Starts the mode on the game object, as the main menu does; the scene loads follow at the end of the next frame.</summary>
    public void Start(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        switch (Kind)
        {
            case E_Kind.Story:
                game.StartNewGame(E_GameDifficulty.Normal);
                break;
            case E_Kind.Chapter:
                game.StartChapterMode(Chapter);
                break;
            case E_Kind.Survival:
                game.StartSurvivalMode();
                break;
            case E_Kind.Tutorial:
                game.StartTutorial();
                break;
            case E_Kind.Menu:
                // The menu is the start: what is played is chosen in it, through the pad.
                break;
        }
    }

    /// <summary>The words --mode takes for it ("chapter 0", "survival").</summary>
    public string Words => Kind == E_Kind.Chapter ? "chapter " + Chapter.ToString(CultureInfo.InvariantCulture) : Kind.ToString().ToLowerInvariant();

    public override string ToString() => Kind switch
    {
        E_Kind.Chapter => "chapter " + Chapter.ToString(CultureInfo.InvariantCulture) + " (" + Game.Chapters[Chapter] + ")",
        _ => Kind.ToString().ToLowerInvariant(),
    };
}
