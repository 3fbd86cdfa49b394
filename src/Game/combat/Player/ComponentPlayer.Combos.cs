using Engine;

namespace Talvane;

// The six purchasable combos and the matching of presses against them.
public sealed partial class ComponentPlayer
{
    private const int ComboCount = 6;
    private const int StepsPerCombo = 5;

    // The combo table: per combo its sword level, and per step the button and the attack data index;
    // steps 1 to 3 need combo level One, step 4 Two, step 5 Three.
    private static readonly E_SwordLevel[] s_comboSwordLevels =
        [E_SwordLevel.One, E_SwordLevel.One, E_SwordLevel.Two, E_SwordLevel.Three, E_SwordLevel.Four, E_SwordLevel.Five];

    private static readonly string[] s_comboPresses = ["XXXXO", "OOOXX", "OOXXX", "XOOXX", "XXOXX", "OXOOO"];

    private static readonly int[][] s_comboData =
    [
        [0, 1, 2, 3, 4],
        [5, 6, 7, 8, 9],
        [5, 6, 17, 18, 19],
        [0, 10, 11, 12, 13],
        [0, 1, 14, 15, 16],
        [5, 20, 21, 22, 23],
    ];

    private static readonly E_ComboLevel[] s_stepComboLevels =
        [E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.One, E_ComboLevel.Two, E_ComboLevel.Three];

    /// <summary>The sword level from which combo <paramref name="combo"/> can be used and bought.</summary>
    public static E_SwordLevel ComboSwordLevel(int combo) => s_comboSwordLevels[combo];

    /// <summary>
    /// Appends the press to the combo in progress and gives the attack data of the first combo (in
    /// table order) that the presses so far open, within the sword and combo levels; a press that
    /// opens none restarts the combo with it. The combo fields are written into the data handed out.
    /// </summary>
    public AnimAttackData? ProcessCombo(E_AttackType type)
    {
        if (type is not (E_AttackType.X or E_AttackType.O))
        {
            return null;
        }

        ComboProgress.Add(type);
        int n = ComboProgress.Count;
        for (int c = 0; c < PlayerComboAttacks.Length; c++)
        {
            Combo combo = PlayerComboAttacks[c];
            if (!Allowed(combo) || !Opens(c, n, E_AttackType.None))
            {
                continue;
            }

            AnimAttackData? data = combo.ComboSteps[n - 1].Data;
            if (data is not null)
            {
                data.LastAttackInCombo = !NextAttackIsAvailable(E_AttackType.X) && !NextAttackIsAvailable(E_AttackType.O);
                data.FirstAttackInCombo = false;
                data.ComboIndex = c;
                data.FullCombo = n == combo.ComboSteps.Length;
                data.ComboStep = n;
            }

            GuiManager.Instance?.ShowComboProgress(ComboProgress);
            return data;
        }

        // A wrong press, a locked step or a press after a finished combo: a new combo starts with it.
        ComboProgress.Clear();
        ComboProgress.Add(type);
        for (int c = 0; c < PlayerComboAttacks.Length; c++)
        {
            Combo combo = PlayerComboAttacks[c];
            if (combo.ComboSteps[0].AttackType != type)
            {
                continue;
            }

            AnimAttackData? data = combo.ComboSteps[0].Data;
            if (data is not null)
            {
                data.FirstAttackInCombo = true;
                data.LastAttackInCombo = false;
                data.ComboIndex = c;
                data.FullCombo = false;
                data.ComboStep = 0;
            }

            GuiManager.Instance?.ShowComboProgress(ComboProgress);
            return data;
        }

        Log.Error("Could not find any combo attack !!! Some shit happens", this);
        return null;
    }

    /// <summary>Whether a press of <paramref name="type"/> would continue the combo in progress within the sword and combo levels.</summary>
    public bool NextAttackIsAvailable(E_AttackType type)
    {
        if (type is not (E_AttackType.X or E_AttackType.O) || ComboProgress.Count >= StepsPerCombo)
        {
            return false;
        }

        int n = ComboProgress.Count + 1;
        for (int c = 0; c < PlayerComboAttacks.Length; c++)
        {
            if (Allowed(PlayerComboAttacks[c]) && Opens(c, n, type))
            {
                return true;
            }
        }

        return false;
    }

    private static Combo[] BuildCombos(AnimSetPlayer? set)
    {
        var combos = new Combo[ComboCount];
        for (int c = 0; c < ComboCount; c++)
        {
            var steps = new ComboStep[StepsPerCombo];
            for (int k = 0; k < StepsPerCombo; k++)
            {
                E_AttackType button = s_comboPresses[c][k] == 'X' ? E_AttackType.X : E_AttackType.O;
                AnimAttackData? data = set is not null ? set.AttackData[s_comboData[c][k]] : null;
                steps[k] = new ComboStep(button, s_stepComboLevels[k], data);
            }

            combos[c] = new Combo(s_comboSwordLevels[c], steps);
        }

        return combos;
    }

    private static bool Allowed(Combo combo) => combo.SwordLevel <= (Game.Instance?.SwordLevel ?? E_SwordLevel.One);

    private static E_ComboLevel ComboLevelOf(int combo) => Game.Instance is { } game ? game.ComboLevel[combo] : E_ComboLevel.One;

    // The first n steps of combo c are the presses so far (the last one replaced by next when given), each within the combo's level.
    private bool Opens(int c, int n, E_AttackType next)
    {
        ComboStep[] steps = PlayerComboAttacks[c].ComboSteps;
        if (n > steps.Length)
        {
            return false;
        }

        E_ComboLevel level = ComboLevelOf(c);
        for (int k = 0; k < n; k++)
        {
            E_AttackType press = next != E_AttackType.None && k == n - 1 ? next : ComboProgress[k];
            if (steps[k].AttackType != press || steps[k].ComboLevel > level)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One purchasable combo: the sword level it needs and its five steps.</summary>
    public sealed class Combo
    {
        public E_SwordLevel SwordLevel;

        public ComboStep[] ComboSteps;

        public Combo(E_SwordLevel swordLevel, ComboStep[] comboSteps)
        {
            SwordLevel = swordLevel;
            ComboSteps = comboSteps;
        }
    }

    /// <summary>One step of a combo: its button, the combo level it needs and the attack it plays.</summary>
    public sealed class ComboStep
    {
        public E_AttackType AttackType;

        public E_ComboLevel ComboLevel;

        public AnimAttackData? Data;

        public ComboStep(E_AttackType attackType, E_ComboLevel comboLevel, AnimAttackData? data)
        {
            AttackType = attackType;
            ComboLevel = comboLevel;
            Data = data;
        }
    }
}
