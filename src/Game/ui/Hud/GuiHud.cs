using System;
using System.Collections.Generic;
using Engine;
using GuiObjectsDataNamespace;

namespace Talvane;

/// <summary>
/// The in-level heads-up display: health bar, combo icons, hit counter, combo name, money, the
/// saving indicator and blood over the screen. Every sprite is made once when the GUI manager
/// starts; afterwards the HUD only shows, hides, resizes, recolours and re-pictures them. Its timed
/// effects run on the GUI manager, so the manager's reset stops them.
/// </summary>
public sealed class GuiHud
{
    private const int ComboIcons = 7;
    private const int BloodSprites = 16;
    private const float Depth = 9f;

    public Sprite[] SpriteComboProgress = [];
    public Sprite? SpriteHealthBackground;
    public Sprite? SpriteHealth;
    public Sprite? SpriteHealthBar;
    public Sprite? SpriteHitsMessage;
    public Sprite? SpriteComboMessage;
    public GuiNumbers? SpriteHitNumbers;
    public GuiNumbers? SpriteMoneyNumbers;
    public readonly BloodEffectsUI BloodSplashes = new();
    public bool On;
    public bool ComboMessageOn;
    public int HardwareIndex;
    public GuiManager? GuiManager;
    public SpriteUI? DefaultSpriteUI;

    private readonly List<Sprite> m_StopBlinkSprites = new(4);

    // Per sprite: the running fade (show or disappear); a newer one takes the ticket and the older
    // routine ends without touching the sprite.
    private readonly Dictionary<Sprite, int> _fadeTickets = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Sprite> _disappearing = new(8, ReferenceEqualityComparer.Instance);
    private int _nextTicket;
    private int _comboTicket;

    internal SpriteUI? Layer => DefaultSpriteUI;

    internal GuiManager? Manager => GuiManager;

    /// <summary>Binds the manager and its layer and makes every sprite; ends hidden.</summary>
    public void Start(GuiManager manager)
    {
        GuiManager = manager;
        DefaultSpriteUI = manager.DefaultSpriteUI;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        GuiElementData combo = GuiCombatProgress.Data;
        SpriteComboProgress = new Sprite[ComboIcons];
        for (int k = 0; k < ComboIcons; k++)
        {
            // Shown as made: Hide and Show leave the icons alone until a combo's progress is drawn.
            SpriteComboProgress[k] = Add(layer, combo, combo.ScreenLeft - (k * combo.ScreenWidth));
        }

        SpriteHealthBackground = Add(layer, GuiHealthBarBg.Data);
        SpriteHealthBar = Add(layer, GuiHealthBarHealthIndicatorBg.Data);
        SpriteHealth = Add(layer, GuiHealthBarHealthIndicator.Data);
        SpriteHitNumbers = Row(layer, GuiHitNumbers.Data, 2);
        SpriteHitsMessage = Add(layer, GuiHitMessage.Data);
        SpriteComboMessage = Add(layer, GuiComboMessage.Data);
        if (SpriteComboMessage.client is { } comboClient)
        {
            comboClient.Transform.Rotate(0f, 0f, 5f);
            GuiElementData data = GuiComboMessage.Data;
            layer.UpdateSpriteSize(SpriteComboMessage, new Vector2(data.ScreenLeft, data.ScreenBottom), data.ScreenWidth, data.ScreenHeight);
        }

        SpriteMoneyNumbers = Game.Instance is { GameType: E_GameType.Survival } ? null : Row(layer, GuiMoneyNumbers.Data, 5);
        GuiSaving.Data.Sprite = Add(layer, GuiSaving.Data);
        BloodSplashes.Clear();
        for (int i = 0; i < BloodSprites; i++)
        {
            Sprite blood = layer.AddElement(Vector2.Zero, 0f, 0f, 7f, 0, 0, 0, 0);
            layer.HideSprite(blood);
            BloodSplashes.Add(blood);
        }

        // PERF: the routines a fight keeps alive at once are made and run now, so that neither our
        // pool nor the engine's grows in play.
        HudRoutine.Warm(96);
        for (int i = 0; i < 64; i++)
        {
            manager.RunCoroutine(HudRoutine.Idle(this));
        }

        Track(SpriteHitsMessage);
        Track(SpriteComboMessage);
        foreach (Sprite? digit in SpriteHitNumbers.Sprites)
        {
            if (digit is not null)
            {
                Track(digit);
            }
        }

        Hide();
    }

    /// <summary>Shows the health bar and the money; the hit counter and the saving indicator stay hidden.</summary>
    public void Show()
    {
        On = true;
        if (DefaultSpriteUI is not { } layer)
        {
            return;
        }

        layer.ShowSprite(SpriteHealthBackground);
        layer.ShowSprite(SpriteHealthBar);
        layer.ShowSprite(SpriteHealth);
        layer.HideSprite(SpriteComboMessage);
        layer.HideSprite(SpriteHitsMessage);
        HideRow(layer, SpriteHitNumbers, 0, 2);
        if (SpriteMoneyNumbers is { } money)
        {
            layer.ShowSprite(money.Sprites[0]);
            HideRow(layer, money, 1, 5);
        }

        layer.HideSprite(GuiSaving.Data.Sprite);
        int current = Game.Instance?.Money ?? 0;
        SetMoney(current, current);
    }

    /// <summary>Hides every HUD sprite and gives every blood sprite back.</summary>
    public void Hide()
    {
        if (DefaultSpriteUI is not { } layer || layer.IsDestroyed)
        {
            return;
        }

        layer.HideSprite(SpriteHealthBackground);
        layer.HideSprite(SpriteHealthBar);
        layer.HideSprite(SpriteHealth);
        StopBlink(SpriteHitsMessage);
        StopHitDigitBlinks();
        layer.HideSprite(SpriteComboMessage);
        layer.HideSprite(SpriteHitsMessage);
        HideRow(layer, SpriteHitNumbers, 0, 2);
        if (SpriteMoneyNumbers is { } money)
        {
            HideRow(layer, money, 0, 5);
        }

        BloodSplashes.ReturnAll(layer);
        layer.HideSprite(GuiSaving.Data.Sprite);
        On = false;
    }

    /// <summary>Back to the start of a level: no blood, no combo name, no hits, hidden.</summary>
    public void Reset()
    {
        if (DefaultSpriteUI is { } layer)
        {
            BloodSplashes.ReturnAll(layer);
        }

        ComboMessageOn = false;
        _comboTicket++;
        SetHitsCount(0, true);
        Hide();
    }

    public void Update()
    {
    }

    /// <summary>Stops the pulse of a sprite at its next step.</summary>
    public void StopBlink(Sprite? sprite)
    {
        if (sprite is not null && !m_StopBlinkSprites.Contains(sprite))
        {
            m_StopBlinkSprites.Add(sprite);
        }
    }

    /// <summary>The fill as long as the health level allows, and the health in it.</summary>
    public void SetHealthPercent(float currentHealth, float maxHealth)
    {
        if (!On || DefaultSpriteUI is not { } layer || SpriteHealth is null || SpriteHealthBar is null)
        {
            return;
        }

        GuiElementData fill = GuiHealthBarHealthIndicator.Data;
        float length = fill.ScreenWidth;
        E_HealthLevel level = Game.Instance?.HealthLevel ?? E_HealthLevel.Three;
        if (level == E_HealthLevel.One)
        {
            length *= 0.5f;
        }
        else if (level == E_HealthLevel.Two)
        {
            length *= 0.75f;
        }

        // A maximum of 0 (or less) has nothing to show a share of.
        float ratio = maxHealth > 0f ? Math.Clamp(currentHealth / maxHealth, 0f, 1f) : 0f;
        if (ratio > 0f)
        {
            layer.ShowSprite(SpriteHealth);
            layer.UpdateSpriteSize(SpriteHealth, new Vector2(fill.ScreenLeft, fill.ScreenBottom), ratio * length, fill.ScreenHeight);
        }
        else
        {
            layer.HideSprite(SpriteHealth);
        }

        GuiElementData back = GuiHealthBarHealthIndicatorBg.Data;
        layer.UpdateSpriteSize(SpriteHealthBar, new Vector2(back.ScreenLeft, back.ScreenBottom), length, back.ScreenHeight);
    }

    /// <summary>The presses of the combo in progress, between its caps, last press on the right.</summary>
    public void ShowComboProgress(List<E_AttackType> comboProgress)
    {
        if (DefaultSpriteUI is not { } layer || SpriteComboProgress.Length < ComboIcons)
        {
            return;
        }

        for (int k = 0; k < ComboIcons; k++)
        {
            layer.HideSprite(SpriteComboProgress[k]);
        }

        int n = Math.Min(comboProgress.Count, ComboIcons - 2);
        if (n == 0)
        {
            return;
        }

        SetIcon(layer, 0, GuiCombatProgress.LUvLeft, GuiCombatProgress.LUvTop);
        for (int k = 1; k <= n; k++)
        {
            bool x = comboProgress[comboProgress.Count - k] == E_AttackType.X;
            SetIcon(layer, k, x ? GuiCombatProgress.XUvLeft : GuiCombatProgress.OUvLeft, x ? GuiCombatProgress.XUvTop : GuiCombatProgress.OUvTop);
        }

        SetIcon(layer, n + 1, GuiCombatProgress.FUvLeft, GuiCombatProgress.FUvTop);
    }

    /// <summary>The name of a completed combo: fades in, swells, shrinks back fading out; the hit counter waits.</summary>
    public void ShowComboMessage(int comboIndex)
    {
        if (SpriteComboMessage is not { } sprite || DefaultSpriteUI is not { } layer || GuiManager is not { } manager)
        {
            return;
        }

        ReadOnlySpan<int> lefts = GuiComboMessage.CMUvLeft;
        if ((uint)comboIndex >= (uint)lefts.Length)
        {
            return;
        }

        sprite.lowerLeftUV = layer.PixelCoordToUVCoord(lefts[comboIndex], GuiComboMessage.CMUvTop[comboIndex]);
        GuiElementData data = GuiComboMessage.Data;
        manager.RunCoroutine(HudRoutine.Pulse(this, HudRoutine.Kind.BlinkComboMessage, sprite, ++_comboTicket, 1.6f, 2f, 1, 0.1f, data.UvWidth, data.UvHeight));
    }

    /// <summary>The hit counter: caption and up to two digits, with a pulse when asked; 0 fades it out.</summary>
    public void SetHitsCount(int hits, bool blink)
    {
        if (!On || ComboMessageOn || DefaultSpriteUI is not { } layer || GuiManager is not { } manager
            || SpriteHitsMessage is not { } caption || SpriteHitNumbers is not { } row
            || row.Sprites[0] is not { } units || row.Sprites[1] is not { } tens)
        {
            return;
        }

        if (hits == 0)
        {
            StopBlink(caption);
            StopHitDigitBlinks();
            StartDisappearIfShown(caption);
            StartDisappearIfShown(units);
            StartDisappearIfShown(tens);
            return;
        }

        GuiElementData captionData = GuiHitMessage.Data;
        GuiElementData digits = GuiHitNumbers.Data;
        ShowIfGone(caption);
        if (blink)
        {
            StartBlink(caption, 1.8f, 10f, 1, 0f, captionData.ScreenWidth, captionData.ScreenHeight);
        }

        hits = Math.Min(hits, 99);
        ShowDigit(layer, units, hits % 10, blink, digits);
        if (hits >= 10)
        {
            ShowDigit(layer, tens, hits / 10, blink, digits);
        }
    }

    /// <summary>The money counter: counts up over 0.3 s, drops at once; not in survival.</summary>
    public void SetMoney(int old, int experience)
    {
        if (!On || SpriteMoneyNumbers is not { } row || GuiManager is not { } manager)
        {
            return;
        }

        if (experience != 0 && experience != old)
        {
            manager.RunCoroutine(HudRoutine.Money(this, row, old, experience, 0.3f));
        }
        else
        {
            manager.ShowNumbers(row, experience, 99999);
        }
    }

    /// <summary>
    /// The saving indicator: in over 0.5 s, held 1.5 s, out over 0.5 s; also while the HUD is off.
    /// A save while it shows runs beside the running one.
    /// </summary>
    public void ShowSaveProgress()
    {
        if (GuiSaving.Data.Sprite is { } sprite && DefaultSpriteUI is not null && GuiManager is { } manager)
        {
            manager.RunCoroutine(HudRoutine.Saving(this, sprite));
        }
    }

    /// <summary>Red splashes at a random quarter of the sixteen blood spots.</summary>
    public void ShowBloodSplash()
    {
        if (!On || DefaultSpriteUI is null || GuiManager is not { } manager)
        {
            return;
        }

        int size = GuiBlood.BloodSize;
        for (int i = 0; i < BloodSprites; i++)
        {
            if (Engine.Random.Range(0, 100) > 24)
            {
                continue;
            }

            var position = new Vector2(GuiBlood.BloodLeft(i) - (size / 2f), GuiBlood.BloodBottom(i) - (size / 2f));
            manager.RunCoroutine(HudRoutine.Blood(this, position, Engine.Random.Range(0, 3)));
        }
    }

    internal bool OwnsFade(Sprite sprite, int ticket) => _fadeTickets.TryGetValue(sprite, out int t) ? t == ticket : ticket == 0;

    internal bool OwnsComboMessage(int ticket) => _comboTicket == ticket;

    internal bool IsBlinkStopped(Sprite sprite) => m_StopBlinkSprites.Contains(sprite);

    internal void UnstopBlink(Sprite sprite) => m_StopBlinkSprites.Remove(sprite);

    internal void EndFade(Sprite sprite) => _disappearing.Remove(sprite);

    // The hit counter gives way to a combo name: caption and shown digits fade out.
    internal void FadeOutHits()
    {
        StartDisappearIfShown(SpriteHitsMessage);
        if (SpriteHitNumbers is { } row)
        {
            StartDisappearIfShown(row.Sprites[0]);
            StartDisappearIfShown(row.Sprites[1]);
        }
    }

    internal void StartShow(Sprite sprite)
    {
        _disappearing.Remove(sprite);
        GuiManager?.RunCoroutine(HudRoutine.Fade(this, HudRoutine.Kind.ShowSprite, sprite, NextFadeTicket(sprite)));
    }

    private static Sprite Add(SpriteUI layer, GuiElementData data) => Add(layer, data, data.ScreenLeft);

    private static Sprite Add(SpriteUI layer, GuiElementData data, int left)
        => layer.AddElement(new Vector2(left, data.ScreenBottom), data.ScreenWidth, data.ScreenHeight, Depth, data.UvLeft, data.UvTop, data.UvWidth, data.UvHeight);

    private static GuiNumbers Row(SpriteUI layer, GuiElementData data, int count)
    {
        var row = new GuiNumbers
        {
            Sprites = new Sprite?[count],
            UvLeft = data.UvLeft,
            UvTop = data.UvTop,
            UvWidth = data.UvWidth,
            UvHeight = data.UvHeight,
        };
        for (int k = 0; k < count; k++)
        {
            row.Sprites[k] = Add(layer, data, data.ScreenLeft - (k * data.ScreenWidth));
        }

        return row;
    }

    private static void HideRow(SpriteUI layer, GuiNumbers? row, int from, int to)
    {
        if (row is null)
        {
            return;
        }

        for (int k = from; k < to && k < row.Sprites.Length; k++)
        {
            layer.HideSprite(row.Sprites[k]);
        }
    }

    private void Track(Sprite sprite) => _fadeTickets[sprite] = 0;

    private void SetIcon(SpriteUI layer, int k, int left, int top)
    {
        Sprite icon = SpriteComboProgress[k];
        icon.lowerLeftUV = layer.PixelCoordToUVCoord(left, top);
        layer.ShowSprite(icon);
    }

    private void StopHitDigitBlinks()
    {
        if (SpriteHitNumbers is { } row)
        {
            StopBlink(row.Sprites[0]);
            StopBlink(row.Sprites[1]);
        }
    }

    private void ShowDigit(SpriteUI layer, Sprite digit, int value, bool blink, GuiElementData data)
    {
        ShowIfGone(digit);
        digit.lowerLeftUV = layer.PixelCoordToUVCoord(data.UvLeft + (data.UvWidth * value), data.UvTop);
        if (blink)
        {
            StartBlink(digit, 1.6f, 6f, 4, 0.1f, data.ScreenWidth, data.ScreenHeight);
        }
    }

    // A sprite that is hidden, or still fading out from a drop to 0, comes back: the newer fade
    // takes the sprite over, so the running disappear cannot hide the new hit.
    private void ShowIfGone(Sprite sprite)
    {
        if (sprite.hidden || _disappearing.Contains(sprite))
        {
            StartShow(sprite);
        }
    }

    private void StartDisappearIfShown(Sprite? sprite)
    {
        if (sprite is null || sprite.hidden || GuiManager is not { } manager)
        {
            return;
        }

        _disappearing.Add(sprite);
        manager.RunCoroutine(HudRoutine.Fade(this, HudRoutine.Kind.DisappearSprite, sprite, NextFadeTicket(sprite)));
    }

    // A new pulse runs beside one still running on the sprite; the later one writes last.
    private void StartBlink(Sprite sprite, float scale, float speed, int count, float decrease, float width, float height)
        => GuiManager?.RunCoroutine(HudRoutine.Pulse(this, HudRoutine.Kind.Blink, sprite, 0, scale, speed, count, decrease, width, height));

    private int NextFadeTicket(Sprite sprite)
    {
        int ticket = ++_nextTicket;
        _fadeTickets[sprite] = ticket;
        return ticket;
    }

    /// <summary>The pool of blood sprites: free ones first in, first out, and the ones being shown.</summary>
    public sealed class BloodEffectsUI
    {
        public const int MaxBloodTypes = 4;

        public readonly List<Sprite> GuiSprites = new(BloodSprites);
        public readonly List<Sprite> GuiSpritesInUse = new(BloodSprites);

        // Each take of a sprite gets a new ticket; a routine that lost its sprite to a return ends
        // quietly, so a sprite is never given back twice nor driven by two routines.
        private readonly Dictionary<Sprite, int> _tickets = new(ReferenceEqualityComparer.Instance);
        private int _nextTicket;

        internal void Clear()
        {
            GuiSprites.Clear();
            GuiSpritesInUse.Clear();
            _tickets.Clear();
        }

        internal void Add(Sprite sprite)
        {
            GuiSprites.Add(sprite);
            _tickets[sprite] = 0;
        }

        internal bool TryTake(out Sprite sprite, out int ticket)
        {
            if (GuiSprites.Count == 0)
            {
                sprite = null!;
                ticket = 0;
                return false;
            }

            sprite = GuiSprites[0];
            GuiSprites.RemoveAt(0);
            GuiSpritesInUse.Add(sprite);
            ticket = ++_nextTicket;
            _tickets[sprite] = ticket;
            return true;
        }

        internal bool Owns(Sprite? sprite, int ticket)
            => sprite is not null && ticket != 0 && _tickets.TryGetValue(sprite, out int t) && t == ticket;

        internal void Return(SpriteUI? layer, Sprite? sprite, int ticket)
        {
            if (sprite is null || !Owns(sprite, ticket))
            {
                return;
            }

            layer?.HideSprite(sprite);
            Release(sprite);
        }

        internal void ReturnAll(SpriteUI layer)
        {
            while (GuiSpritesInUse.Count > 0)
            {
                Sprite sprite = GuiSpritesInUse[^1];
                layer.HideSprite(sprite);
                Release(sprite);
            }
        }

        private void Release(Sprite sprite)
        {
            GuiSpritesInUse.Remove(sprite);
            GuiSprites.Add(sprite);
            _tickets[sprite] = 0;
        }
    }
}
