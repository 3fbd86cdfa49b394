namespace Talvane.Host;

// The shop's purchases: one line for each level bought, with the money left; a visit left with
// Back says what it undid.
internal sealed partial class GameWatch
{
    private static readonly string[] s_comboItems = ["combo 1", "combo 2", "combo 3", "combo 4", "combo 5", "combo 6"];

    private readonly int[] _comboLevels = new int[6];
    private int _swordLevel;
    private int _healthLevel;
    private bool _levelsRead;
    private bool _inShop;

    /// <summary>Levels bought in the shop during the run (those undone by Back included).</summary>
    public int Purchases { get; private set; }

    private void WatchShop(Game? game)
    {
        if (game is null || game.IsDestroyed)
        {
            return;
        }

        bool inShop = game.GameState == E_GameState.Shop;
        if (!_levelsRead || (!inShop && !_inShop))
        {
            // Outside the shop levels change by mode starts and loads, which are no purchases.
            ReadLevels(game);
            _inShop = inShop;
            return;
        }

        Bought(game, "sword", ref _swordLevel, (int)game.SwordLevel);
        Bought(game, "health", ref _healthLevel, (int)game.HealthLevel);
        for (int i = 0; i < _comboLevels.Length && i < game.ComboLevel.Length; i++)
        {
            Bought(game, s_comboItems[i], ref _comboLevels[i], (int)game.ComboLevel[i]);
        }

        _inShop = inShop;
    }

    private void Bought(Game game, string item, ref int seen, int level)
    {
        if (level > seen)
        {
            Purchases++;
            Add("purchase", "bought " + item + " level " + Text(level) + " (money left " + Text(game.Money) + ")", ("item", item), ("level", level), ("money", game.Money));
        }
        else if (level < seen)
        {
            Add("purchase", "shop left with Back: " + item + " back to level " + Text(level), ("item", item), ("level", level), ("money", game.Money));
        }

        seen = level;
    }

    private void ReadLevels(Game game)
    {
        _levelsRead = true;
        _swordLevel = (int)game.SwordLevel;
        _healthLevel = (int)game.HealthLevel;
        for (int i = 0; i < _comboLevels.Length && i < game.ComboLevel.Length; i++)
        {
            _comboLevels[i] = (int)game.ComboLevel[i];
        }
    }
}
