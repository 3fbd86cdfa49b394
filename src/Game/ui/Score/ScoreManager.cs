using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;
using RateMe = Quellbrook.Game.Plugins.RateMe;

namespace Talvane;

/// <summary>
/// The score screen, the one component of its scene. At its start it applies the difficulty to the
/// run's score, writes the weighted statistics rows and the total, posts the total and, before the
/// third comic, offers the rate-me prompt; then it answers keys, the pad and touches on up to three
/// buttons until continue (or cancel) fades out and loads the next level or the main menu.
/// </summary>
public sealed partial class ScoreManager : Behaviour, IAwake, IStart, IUpdate, ILateUpdate
{
    private const float Depth = 9f;
    private const float FadeDepth = 10f;

    // The scenes after which the store-rating prompt may come: the level that leads to the third comic.
    private static readonly string[] s_rateMeLevels = ["Comics03", "Comics03_iPad", "Comics03_iPhone"];

    /// <summary>The screen's sprite layer (scene data).</summary>
    public SpriteUI? DefaultSpriteUI;

    /// <summary>Not read (scene data).</summary>
    public float startAlpha = 1f;

    /// <summary>Seconds of the fade-in at start and of the fade-out when leaving (scene data).</summary>
    public float fadeDuration = 1f;

    /// <summary>Not read: the screen always fades in (scene data).</summary>
    public bool fadeIntoScene = true;

    /// <summary>Colour of the fade overlay; its alpha is overwritten (scene data).</summary>
    public Color alphaColor = new(0f, 0f, 0f, 1f);

    /// <summary>Button sounds, one picked at random per press (scene data); a picked empty slot plays nothing.</summary>
    public AudioClip?[] ControlSounds = [];

    /// <summary>Not read (scene data).</summary>
    public float MaxMusicVolume = 1f;

    /// <summary>Row 0: the run's score after the difficulty.</summary>
    public GuiNumbers Kills = new();

    public GuiNumbers CritCount = new();

    public GuiNumbers CritScore = new();

    public GuiNumbers KnockCount = new();

    public GuiNumbers KnockScore = new();

    public GuiNumbers BreakBlockCount = new();

    public GuiNumbers BreakBlockScore = new();

    public GuiNumbers BlockedCount = new();

    public GuiNumbers BlockedScore = new();

    public GuiNumbers InjuryCount = new();

    public GuiNumbers InjuryScore = new();

    public GuiNumbers DeathCount = new();

    public GuiNumbers DeathScore = new();

    /// <summary>The total.</summary>
    public GuiNumbers FinalScore = new();

    private readonly List<Button> m_MenuButtons = new(3);
    private Button? m_ContinueButton;
    private Button? m_AchievementsButton;
    private Button? m_LeaderboardsButton;
    private Button? m_SelectedButton;

    /// <summary>Weight of a critical hit.</summary>
    public static readonly int CritPoint = 25;

    /// <summary>Weight of a knockdown.</summary>
    public static readonly int KnockdownPoint = 50;

    /// <summary>Weight of a broken block.</summary>
    public static readonly int BreakBlockPoint = 10;

    /// <summary>Weight of a hit the player blocked.</summary>
    public static readonly int BlockedPoint = -5;

    /// <summary>Weight of an injury of the player.</summary>
    public static readonly int InjuryPoint = -20;

    /// <summary>Weight of a death of the player.</summary>
    public static readonly int DeathPoint = -250;

    /// <summary>Alpha of the fade overlay now.</summary>
    public float currentAlpha { get; private set; } = 1f;

    /// <summary>Duration of the running fade.</summary>
    public float currentDuration { get; private set; }

    /// <summary>-1 fading in (towards clear), +1 fading out (towards black).</summary>
    public int fadeDirection { get; private set; } = -1;

    /// <summary>Alpha at which the running fade stops.</summary>
    public float targetAlpha { get; private set; }

    /// <summary>Alpha span of the running fade.</summary>
    public float alphaDifference { get; private set; }

    /// <summary>The full-screen fade overlay (made at start).</summary>
    public Sprite? Fade { get; private set; }

    /// <summary>The audio source of the screen's own object.</summary>
    public AudioSource? Audio { get; private set; }

    /// <summary>The buttons the keyboard and the pad walk through, left to right.</summary>
    public IReadOnlyList<Button> MenuButtons => m_MenuButtons;

    public Button? ContinueButton => m_ContinueButton;

    public Button? AchievementsButton => m_AchievementsButton;

    public Button? LeaderboardsButton => m_LeaderboardsButton;

    /// <summary>The table was written (the screen has started with a game object to read).</summary>
    public bool TableComplete { get; private set; }

    /// <summary>The leave routine has been started.</summary>
    public bool Leaving { get; private set; }

    /// <summary>The button that OK activates; a new one takes the highlight while a pad is connected.</summary>
    public Button? SelectedButton
    {
        get => m_SelectedButton;
        set
        {
            if (ReferenceEquals(value, m_SelectedButton))
            {
                return;
            }

            if (m_SelectedButton is not null && MainMenu.HighlightEnabled)
            {
                m_SelectedButton.SetHighlighted(false);
            }

            m_SelectedButton = value;
            if (value is not null && MainMenu.HighlightEnabled)
            {
                value.SetHighlighted(true);
            }
        }
    }

    /// <summary>One clip of <see cref="ControlSounds"/>, picked with the engine's random.</summary>
    public AudioClip? ControlSound => ControlSounds is { Length: > 0 } sounds ? sounds[Engine.Random.Range(0, sounds.Length)] : null;

    public void Awake() => Audio = GetComponent<AudioSource>();

    public void Start()
    {
        if (DefaultSpriteUI is not { } layer)
        {
            Log.Error("ScoreManager on '" + GameObject.Name + "' has no DefaultSpriteUI: the score screen shows nothing", this);
            return;
        }

        if (ControlSounds is not { Length: > 0 })
        {
            Log.Warning("ScoreManager on '" + GameObject.Name + "' has no ControlSounds: its buttons play no sound", this);
        }

        BuildButtons(layer);
        Game? game = Game.Instance;
        if (game is null)
        {
            Log.Error("ScoreManager: there is no Game object; the score table stays empty", this);
        }
        else
        {
            ApplyDifficulty(game);
        }

        int total = BuildTable(layer, game);
        Fade = layer.AddElement(Vector2.Zero, Screen.Width, Screen.Height, FadeDepth, GuiScoreBlack.UvLeft, GuiScoreBlack.UvTop, GuiScoreBlack.UvWidth, GuiScoreBlack.UvHeight);
        GuiElementData loading = GuiScoreLoading.Data;
        loading.Sprite = AddRecord(layer, loading);
        layer.HideSprite(loading.Sprite);
        FadeIn(fadeDuration, 0f);
        if (game is not null)
        {
            Achievements.ReportScore(Game.LastChapterLeaderboardID, total);
            TryToShowRateMe(game.NextLevelToLoad);
            TableComplete = true;
        }
    }

    /// <summary>Keys and the pad first, then a touch; the button they give acts.</summary>
    public void Update()
    {
        Button? pressed = UpdateKeyboardControl() ?? UpdateTouchControl();
        if (pressed is null)
        {
            return;
        }

        if (ReferenceEquals(pressed, m_AchievementsButton))
        {
            PlayButtonSound();
            Achievements.ShowAchievements();
        }
        else if (ReferenceEquals(pressed, m_LeaderboardsButton))
        {
            PlayButtonSound();
            Achievements.ShowLeaderboard(Game.Instance?.LeaderBoardID ?? E_LeaderboardID.TLV2_NONE);
        }
        else if (ReferenceEquals(pressed, m_ContinueButton))
        {
            PlayButtonSound();
            GoToNextLevel();
        }
    }

    /// <summary>One step of the fader, in the frame's game time.</summary>
    public void LateUpdate()
    {
        if ((fadeDirection == -1 && currentAlpha > targetAlpha) || (fadeDirection == 1 && currentAlpha < targetAlpha))
        {
            currentAlpha = Mathf.Clamp01(currentAlpha + (alphaDifference * fadeDirection * (Time.DeltaTime / currentDuration)));
        }

        ApplyOverlay();
    }

    /// <summary>Plays one of the button sounds once.</summary>
    public void PlayButtonSound()
    {
        if (Audio is { } audio && ControlSound is { } clip)
        {
            audio.PlayOneShot(clip);
        }
    }

    /// <summary>
    /// Writes a signed number into a digit row, right to left without leading zeros, its size
    /// clamped to <paramref name="max"/>; a row with a minus sign shows it left of the highest digit.
    /// </summary>
    public void ShowNumbers(GuiNumbers row, int number, int max)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        // |int.MinValue| does not fit an int; as a long it clamps like any other.
        int v = (int)Math.Min(Math.Abs((long)number), max);
        int shown = 1;
        SetDigit(layer, row, 0, v % 10, true);
        shown += SetDigit(layer, row, 1, v % 100 / 10, v > 9);
        shown += SetDigit(layer, row, 2, v % 1000 / 100, v >= 100);
        shown += SetDigit(layer, row, 3, v % 10000 / 1000, v >= 1000);
        shown += SetDigit(layer, row, 4, v / 10000, v >= 10000);
        if (row.Minus is not { } minus)
        {
            return;
        }

        if (number >= 0)
        {
            layer.HideSprite(minus);
            return;
        }

        layer.SetSpritePosition(minus, new Vector2(row.MinusLeftScreen - (shown * GuiScoreTable.ScoreScreenWidth), row.MinusBottomScreen));
        layer.ShowSprite(minus);
    }

    /// <summary>The keys and the pad of this frame: left, right, cancel or OK; only OK gives a button.</summary>
    public Button? UpdateKeyboardControl()
    {
        MenuController menu = Game.Instance?.MenuController ?? MenuController.Instance;
        if (menu.PressedLeft())
        {
            MoveToPrevButton();
        }
        else if (menu.PressedRight())
        {
            MoveToNextButton();
        }
        else if (menu.ButtonCancel())
        {
            GoToNextLevel();
        }
        else if (menu.ButtonOK())
        {
            return m_SelectedButton;
        }

        return null;
    }

    /// <summary>The first touch, in the frame it began, on a visible button (continue wins over the others).</summary>
    public Button? UpdateTouchControl()
    {
        if (Engine.Input.TouchCount == 0)
        {
            return null;
        }

        Touch touch = Engine.Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began)
        {
            return null;
        }

        Vector2 at = touch.Position;
        Button? result = null;
        if (Hit(GuiScoreAchievements.Data, at))
        {
            result = m_AchievementsButton is { Hidden: false } ? m_AchievementsButton : null;
        }
        else if (Hit(GuiScoreLeaderboard.Data, at))
        {
            result = m_LeaderboardsButton is { Hidden: false } ? m_LeaderboardsButton : null;
        }

        if (Hit(GuiScoreContinue.Data, at) && m_ContinueButton is { Hidden: false })
        {
            result = m_ContinueButton;
        }

        return result;
    }

    /// <summary>Moves the selection by <paramref name="step"/> places, without wrapping.</summary>
    public void MoveToButton(int step)
    {
        int index = m_SelectedButton is null ? -1 : m_MenuButtons.IndexOf(m_SelectedButton);
        int next = index + step;
        if (next >= 0 && next < m_MenuButtons.Count)
        {
            SelectedButton = m_MenuButtons[next];
        }
    }

    public void MoveToPrevButton() => MoveToButton(-1);

    public void MoveToNextButton() => MoveToButton(1);

    /// <summary>Starts the leave routine.</summary>
    public void GoToNextLevel()
    {
        Leaving = true;
        StartCoroutine(LoadNextLevel());
    }

    /// <summary>The leave routine: fade to black, wait a second, show the loading picture and change the scene.</summary>
    public IEnumerator LoadNextLevel()
    {
        FadeOut();
        yield return new WaitForSeconds(1f);

        if (GuiScoreLoading.Data.Sprite is { } picture)
        {
            DefaultSpriteUI?.ShowSprite(picture);
        }

        Resources.UnloadUnusedAssets();
        if (Game.Instance is not { } game)
        {
            yield break;
        }

        if (game.GameType is E_GameType.ChapterOnly or E_GameType.Survival)
        {
            game.LoadMainMenu();
        }
        else
        {
            game.LoadNextLevel(game.NextLevelToLoad, 0);
        }
    }

    /// <summary>Fades towards <paramref name="to"/> (clearer) from the present alpha over <paramref name="duration"/> seconds.</summary>
    public void FadeIn(float duration, float to)
    {
        currentDuration = duration;
        targetAlpha = to;
        alphaDifference = Mathf.Clamp01(currentAlpha - to);
        fadeDirection = -1;
    }

    public void FadeIn(float duration) => FadeIn(duration, 0f);

    public void FadeIn() => FadeIn(fadeDuration, 0f);

    /// <summary>Fades towards <paramref name="to"/> (darker) from the present alpha over <paramref name="duration"/> seconds.</summary>
    public void FadeOut(float duration, float to)
    {
        currentDuration = duration;
        targetAlpha = to;
        alphaDifference = Mathf.Clamp01(to - currentAlpha);
        fadeDirection = 1;
    }

    public void FadeOut(float duration) => FadeOut(duration, 1f);

    public void FadeOut() => FadeOut(fadeDuration, 1f);

    /// <summary>Puts the overlay at <paramref name="alpha"/> at once.</summary>
    public void SetFadeOut(float alpha)
    {
        currentAlpha = alpha;
        targetAlpha = alpha;
        ApplyOverlay();
    }

    /// <summary>Offers the rate-me prompt, only on the way to the third comic.</summary>
    public static void TryToShowRateMe(string levelName)
    {
        if (Array.IndexOf(s_rateMeLevels, levelName) < 0)
        {
            return;
        }

        if (!RateMe.IsInitialized)
        {
            RateMe.Initialize();
        }

        RateMe.TryToShowDefault();
    }

    // Strict on all four sides: a touch on the edge is not a hit.
    private static bool Hit(GuiElementData record, Vector2 at)
    {
        int left = record.GetScreenLeft();
        int bottom = record.GetScreenBottom();
        return left < at.X && at.X < left + record.GetScreenWidth() && bottom < at.Y && at.Y < bottom + record.GetScreenHeight();
    }

    private static Sprite AddRecord(SpriteUI layer, GuiElementData record)
        => layer.AddElement(
            new Vector2(record.GetScreenLeft(), record.GetScreenBottom()),
            record.GetScreenWidth(),
            record.GetScreenHeight(),
            Depth,
            record.UvLeft,
            record.UvTop,
            record.UvWidth,
            record.UvHeight);

    // Shows or hides one digit; 1 when shown. An index beyond the row is skipped.
    private static int SetDigit(SpriteUI layer, GuiNumbers row, int index, int digit, bool show)
    {
        Sprite?[] sprites = row.Sprites;
        if ((uint)index >= (uint)sprites.Length || sprites[index] is not { } sprite)
        {
            return show ? 1 : 0;
        }

        if (!show)
        {
            layer.HideSprite(sprite);
            return 0;
        }

        layer.ShowSprite(sprite);
        sprite.lowerLeftUV = layer.PixelCoordToUVCoord(row.UvLeft + (digit * row.UvWidth), row.UvTop);
        return 1;
    }

    private void BuildButtons(SpriteUI layer)
    {
        AddRecord(layer, GuiScore.Data);
        m_ContinueButton = new Button(AddRecord(layer, GuiScoreContinue.Data));
        m_AchievementsButton = new Button(AddRecord(layer, GuiScoreAchievements.Data));
        m_LeaderboardsButton = new Button(AddRecord(layer, GuiScoreLeaderboard.Data));
        if (Achievements.IsUserLogged())
        {
            m_MenuButtons.Add(m_LeaderboardsButton);
            m_MenuButtons.Add(m_AchievementsButton);
        }
        else
        {
            m_LeaderboardsButton.Hidden = true;
            m_AchievementsButton.Hidden = true;
        }

        m_MenuButtons.Add(m_ContinueButton);
        SelectedButton = m_ContinueButton;
    }

    private static void ApplyDifficulty(Game game)
    {
        // Formed in single precision and truncated: 101 on Hard is 151.5, which gives 151.
        float product;
        switch (game.GameDifficulty)
        {
            case E_GameDifficulty.Easy:
                product = game.Score * 0.75f;
                game.Score = (int)product;
                break;
            case E_GameDifficulty.Hard:
                product = game.Score * 1.5f;
                game.Score = (int)product;
                break;
        }
    }

    // Makes every row's sprites and writes them; gives the total, clamped at 0 below and not above.
    private int BuildTable(SpriteUI layer, Game? game)
    {
        int top = GuiScoreTable.ScoreScreenBottom;
        int rowHeight = GuiScoreTable.RowHeight;
        MakeScoreRow(layer, Kills, 5, top, minus: false);
        int score = game?.Score ?? 0;
        ShowNumbers(Kills, score, 99999);

        int total = score;
        total += WriteRow(layer, 2, CritCount, CritScore, game?.NumberOfCriticals ?? 0, CritPoint, top, rowHeight, minus: false);
        total += WriteRow(layer, 3, KnockCount, KnockScore, game?.NumberOfKnockdowns ?? 0, KnockdownPoint, top, rowHeight, minus: false);
        total += WriteRow(layer, 4, BreakBlockCount, BreakBlockScore, game?.NumberOfBreakBlocks ?? 0, BreakBlockPoint, top, rowHeight, minus: false);
        total += WriteRow(layer, 6, BlockedCount, BlockedScore, game?.NumberOfBlockedHits ?? 0, BlockedPoint, top, rowHeight, minus: true);
        total += WriteRow(layer, 7, InjuryCount, InjuryScore, game?.NumberOfInjuries ?? 0, InjuryPoint, top, rowHeight, minus: true);
        total += WriteRow(layer, 8, DeathCount, DeathScore, game?.NumberOfDeath ?? 0, DeathPoint, top, rowHeight, minus: true);
        if (total < 0)
        {
            total = 0;
        }

        int width = GuiScoreTable.FinalScreenWidth;
        int height = GuiScoreTable.FinalScreenHeight;
        int left = GuiScoreTable.FinalScreenLeft;
        int bottom = GuiScoreTable.FinalScreenBottom;
        FinalScore.Sprites = new Sprite?[5];
        SetStrip(FinalScore, GuiScoreNumbersFinal.UvLeft, GuiScoreNumbersFinal.UvTop, GuiScoreNumbersFinal.UvWidth, GuiScoreNumbersFinal.UvHeight);
        for (int k = 0; k < 5; k++)
        {
            FinalScore.Sprites[k] = layer.AddElement(new Vector2(left - (k * width), bottom), width, height, Depth, FinalScore.UvLeft, FinalScore.UvTop, FinalScore.UvWidth, FinalScore.UvHeight);
        }

        ShowNumbers(FinalScore, total, 99999);
        return total;
    }

    // One statistics row: its count and its weighted score; gives the row's score (count x weight).
    private int WriteRow(SpriteUI layer, int row, GuiNumbers count, GuiNumbers score, int value, int weight, int top, int rowHeight, bool minus)
    {
        int width = GuiScoreTable.CountScreenWidth;
        int height = GuiScoreTable.CountScreenHeight;
        int left = GuiScoreTable.CountScreenLeft;
        int bottom = GuiScoreTable.CountScreenBottom - (row * rowHeight);
        count.Sprites = new Sprite?[3];
        SetStrip(count, GuiScoreNumbers.UvLeft, GuiScoreNumbers.UvTop, GuiScoreNumbers.UvWidth, GuiScoreNumbers.UvHeight);
        for (int k = 0; k < 3; k++)
        {
            count.Sprites[k] = layer.AddElement(new Vector2(left - (k * width), bottom), width, height, Depth, count.UvLeft, count.UvTop, count.UvWidth, count.UvHeight);
        }

        ShowNumbers(count, value, 999);
        MakeScoreRow(layer, score, 4, top - (row * rowHeight), minus);
        int product = value * weight;
        ShowNumbers(score, product, 9999);
        return product;
    }

    // A row of the score column, its least significant digit at the column's left, at pixel row y.
    private static void MakeScoreRow(SpriteUI layer, GuiNumbers row, int digits, int y, bool minus)
    {
        int width = GuiScoreTable.ScoreScreenWidth;
        int height = GuiScoreTable.ScoreScreenHeight;
        int left = GuiScoreTable.ScoreScreenLeft;
        row.Sprites = new Sprite?[digits];
        SetStrip(row, GuiScoreNumbers.UvLeft, GuiScoreNumbers.UvTop, GuiScoreNumbers.UvWidth, GuiScoreNumbers.UvHeight);
        for (int k = 0; k < digits; k++)
        {
            row.Sprites[k] = layer.AddElement(new Vector2(left - (k * width), y), width, height, Depth, row.UvLeft, row.UvTop, row.UvWidth, row.UvHeight);
        }

        if (minus)
        {
            row.Minus = layer.AddElement(new Vector2(left, y), width, height, Depth, row.UvLeft + (10 * row.UvWidth), row.UvTop, row.UvWidth, row.UvHeight);
            row.MinusLeftScreen = left;
            row.MinusBottomScreen = y;
        }
    }

    private static void SetStrip(GuiNumbers row, int uvLeft, int uvTop, int uvWidth, int uvHeight)
    {
        row.UvLeft = uvLeft;
        row.UvTop = uvTop;
        row.UvWidth = uvWidth;
        row.UvHeight = uvHeight;
    }

    private void ApplyOverlay()
    {
        if (DefaultSpriteUI is not { } layer || Fade is not { } fade)
        {
            return;
        }

        if (currentAlpha is >= 0f and <= 1f)
        {
            alphaColor.A = currentAlpha;
            fade.SetColor(alphaColor);
        }

        if (currentAlpha != 0f)
        {
            layer.ShowSprite(fade);
        }
        else
        {
            layer.HideSprite(fade);
        }
    }
}
