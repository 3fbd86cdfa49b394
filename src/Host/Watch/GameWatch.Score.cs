using Engine;
using GuiObjectsDataNamespace;

namespace Talvane.Host;

// The score screen on the timeline: its table as the screen shows it (read from the digit sprites),
// once, when it is complete; then the scene the screen continues to.
internal sealed partial class GameWatch
{
    private const string ScoreScene = "ScoreScreen";

    private ScoreManager? _scoreScreen;
    private bool _tableSeen;
    private bool _tableNew;
    private string? _continuedTo;

    /// <summary>The level whose score table was shown last (null before one is).</summary>
    public string? ScoredLevel { get; private set; }

    /// <summary>The total of the score table shown last, which the screen posts (null before one is).</summary>
    public int? PostedScore { get; private set; }

    /// <summary>
    /// Whether a run that ends on the score screen has ended, once per screen: when the pilot or a
    /// recording plays, after continue asked for the next scene; with no one playing, when the table is complete.
    /// </summary>
    public bool ScoreScreenDone(bool someonePlays)
    {
        if (someonePlays ? _continuedTo is null : !_tableNew)
        {
            return false;
        }

        _tableNew = false;
        _continuedTo = null;
        return true;
    }

    /// <summary>Told of every scene load; the first real scene after a score table is where the screen continued to.</summary>
    public void SceneLoaded(string name)
    {
        _resetFrame = _runtime.Clock.FrameCount;
        _backInMenu |= _modeStarted && name == MenuScene;
        if (!_tableSeen || name is "empty" or ScoreScene)
        {
            return;
        }

        _tableSeen = false;
        _continuedTo = name;
        Add("continue", "score screen continues to " + name, ("scene", name));
    }

    private void WatchScore()
    {
        if (_runtime.Scenes.ActiveSceneName != ScoreScene)
        {
            _scoreScreen = null;
            return;
        }

        if (_scoreScreen is null || _scoreScreen.IsDestroyed)
        {
            _scoreScreen = EngineObject.FindObjectOfType<ScoreManager>();
            _tableSeen = false;
            if (_scoreScreen is null)
            {
                return;
            }
        }

        if (_tableSeen || !_scoreScreen.TableComplete || _scoreScreen.DefaultSpriteUI is not { } layer)
        {
            return;
        }

        _tableSeen = true;
        _tableNew = true;
        ScoredLevel = Game.Instance?.CurrentLevel ?? string.Empty;
        ScoreManager s = _scoreScreen;
        int score = Shown(layer, s.Kills);
        int total = Shown(layer, s.FinalScore);
        PostedScore = total;
        (string Label, string Key, GuiNumbers Count, GuiNumbers Score)[] rows =
        [
            ("criticals", "criticals", s.CritCount, s.CritScore),
            ("knockdowns", "knockdowns", s.KnockCount, s.KnockScore),
            ("broken blocks", "brokenBlocks", s.BreakBlockCount, s.BreakBlockScore),
            ("blocked", "blocked", s.BlockedCount, s.BlockedScore),
            ("injuries", "injuries", s.InjuryCount, s.InjuryScore),
            ("deaths", "deaths", s.DeathCount, s.DeathScore),
        ];
        var fields = new Timeline.Field[2 + (2 * rows.Length) + 2];
        int f = 0;
        fields[f++] = ("level", ScoredLevel);
        fields[f++] = ("score", score);
        string text = "score table: score " + Text(score);
        foreach ((string label, string key, GuiNumbers count, GuiNumbers points) in rows)
        {
            int n = Shown(layer, count);
            int p = Shown(layer, points);
            text += ", " + label + " " + Text(n) + " (" + Text(p) + ")";
            fields[f++] = (key, n);
            fields[f++] = (key + "Score", p);
        }

        fields[f++] = ("total", total);
        fields[f] = ("buttons", s.MenuButtons.Count);
        Add("scoreTable", text + ", total " + Text(total), fields);
    }

    // The number a digit row shows: its visible digits, highest first, and its minus sign; -1 for a picture off the strip.
    private static int Shown(SpriteManager layer, GuiNumbers row)
    {
        int value = 0;
        for (int i = row.Sprites.Length - 1; i >= 0; i--)
        {
            if (row.Sprites[i] is not { hidden: false } sprite)
            {
                continue;
            }

            int digit = -1;
            for (int d = 0; d < 10; d++)
            {
                if (sprite.lowerLeftUV == layer.PixelCoordToUVCoord(row.UvLeft + (d * row.UvWidth), row.UvTop))
                {
                    digit = d;
                    break;
                }
            }

            if (digit < 0)
            {
                return -1;
            }

            value = (value * 10) + digit;
        }

        return row.Minus is { hidden: false } ? -value : value;
    }
}
