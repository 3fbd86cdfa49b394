using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The game's own achievement percentages. Stand-in: it keeps the reported percentage in the
/// preferences; sending to the service comes with the achievement service.
/// </summary>
public sealed class GameAchievements : Behaviour, IAwake
{
    /// <summary>The scene's achievements component.</summary>
    public static GameAchievements? Instance { get; internal set; }

    public void Awake() => Instance = this;

    /// <summary>Knock-downs dealt by the player.</summary>
    public int KnockDowns { get; set; }

    /// <summary>Critical hits dealt by the player.</summary>
    public int Criticals { get; set; }

    /// <summary>Stores the percentage (0 to 100) of an achievement.</summary>
    public void ReportAchievement(E_AchievementID achievementID, int progress)
        => PlayerPreferences.SetFloat("Achievement" + ((int)achievementID).ToString(CultureInfo.InvariantCulture), progress);

    /// <summary>Sends the stored percentages to the service (none yet).</summary>
    public void SendLocalAchievements()
    {
    }
}
