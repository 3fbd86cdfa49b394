using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The game's own achievement percentages. Stand-in: it keeps the reported percentage in the
/// preferences; sending to the service comes with the achievement service.
/// </summary>
public sealed class GameAchievements : Behaviour, IAwake
{
    private const float MaxBarrels = 50f;

    private int _barrels;

    /// <summary>The scene's achievements component.</summary>
    public static GameAchievements? Instance { get; internal set; }

    public void Awake() => Instance = this;

    /// <summary>Knock-downs dealt by the player.</summary>
    public int KnockDowns { get; set; }

    /// <summary>Critical hits dealt by the player.</summary>
    public int Criticals { get; set; }

    /// <summary>Barrels broken in this run (never saved); up to 50 each one reports the barrel achievement.</summary>
    public int BarrelsBreaks
    {
        get => _barrels;
        set
        {
            _barrels = value;
            if (value <= MaxBarrels)
            {
                ReportAchievement(E_AchievementID.TLV2_BARRELS, (int)(value / MaxBarrels * 100f));
            }
        }
    }

    /// <summary>Stores the percentage (0 to 100) of an achievement.</summary>
    public void ReportAchievement(E_AchievementID achievementID, int progress)
        => PlayerPreferences.SetFloat("Achievement" + ((int)achievementID).ToString(CultureInfo.InvariantCulture), progress);

    /// <summary>Reads the stored percentages (the service keeps nothing yet).</summary>
    public void LoadLocalAchievements()
    {
    }

    /// <summary>Sends the stored percentages to the service (none yet).</summary>
    public void SendLocalAchievements()
    {
    }
}
