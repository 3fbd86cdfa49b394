using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// The game's own percentage (0 to 100) of every achievement, kept in the preferences, and the
/// run's counters of barrels, knock-downs and critical hits. Each report goes on to the service.
/// Lives on the kept game object; the first one to wake is the instance.
/// </summary>
public sealed class GameAchievements : Behaviour, IAwake, IOnDestroy
{
    public const float MaxKnockdowns = 50.0f;
    public const float MaxBarrels = 50.0f;
    public const float MaxCriticals = 100.0f;

    private const int Count = 24;

    // PERF: the keys are made once; every report writes all of them.
    private static readonly string[] s_Keys = MakeKeys();

    private readonly float[] m_Achievements = new float[Count];
    private int _Criticals;
    private int _Knockdowns;
    private int _Barrels;

    /// <summary>The kept achievements component; none after it is destroyed.</summary>
    public static GameAchievements? Instance { get; internal set; }

    /// <summary>Barrels broken in this run (never saved); up to 50 each one reports the barrel achievement.</summary>
    public int BarrelsBreaks
    {
        get => _Barrels;
        set
        {
            _Barrels = value;
            if (value <= MaxBarrels)
            {
                ReportAchievement(E_AchievementID.TLV2_BARRELS, value / MaxBarrels * 100f);
            }
        }
    }

    /// <summary>Knock-downs dealt by the player in this run; up to 50 each one reports.</summary>
    public int KnockDowns
    {
        get => _Knockdowns;
        set
        {
            _Knockdowns = value;
            if (value <= MaxKnockdowns)
            {
                ReportAchievement(E_AchievementID.TLV2_KNOCKDOWN, value / MaxKnockdowns * 100f);
            }
        }
    }

    /// <summary>Critical hits dealt by the player in this run; up to 100 each one reports.</summary>
    public int Criticals
    {
        get => _Criticals;
        set
        {
            _Criticals = value;
            if (value <= MaxCriticals)
            {
                ReportAchievement(E_AchievementID.TLV2_CRITICAL, value / MaxCriticals * 100f);
            }
        }
    }

    public void Awake()
    {
        if (Instance is { IsDestroyed: false } && Instance != this)
        {
            Destroy(this);
            return;
        }

        Instance = this;
        LoadLocalAchievements();
    }

    public void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>The stored percentage of an achievement (0 for an unknown one).</summary>
    public float GetPercent(E_AchievementID achievementID)
        => (uint)achievementID < Count ? m_Achievements[(int)achievementID] : 0f;

    /// <summary>
    /// Stores the percentage (0 to 100) of an achievement and sends it on. A completion stays: the
    /// run's counters start at 0 again and purchases report 50, which must not undo one earned earlier.
    /// </summary>
    public void ReportAchievement(E_AchievementID achievementID, float progress)
    {
        if ((uint)achievementID >= Count)
        {
            Log.Warning("GameAchievements: no achievement " + ((int)achievementID).ToString(CultureInfo.InvariantCulture) + "; nothing reported", this);
            return;
        }

        int index = (int)achievementID;
        if (m_Achievements[index] < 100f || progress >= 100f)
        {
            m_Achievements[index] = progress;
        }

        Achievements.SetAchievementProgress(achievementID, m_Achievements[index] / 100f);
        Achievements.UploadAchievements(true, false);
        SaveLocalAchievements();
    }

    /// <summary>Hands every percentage above 0 to the service and sends what is complete.</summary>
    public void SendLocalAchievements()
    {
        for (int i = 0; i < Count; i++)
        {
            if (m_Achievements[i] > 0f)
            {
                Achievements.SetAchievementProgress((E_AchievementID)i, m_Achievements[i] / 100f);
            }
        }

        Achievements.UploadAchievements(true, false);
    }

    /// <summary>Reads the stored percentages.</summary>
    public void LoadLocalAchievements()
    {
        for (int i = 0; i < Count; i++)
        {
            m_Achievements[i] = PlayerPreferences.GetFloat(Key(i), 0f);
        }
    }

    /// <summary>Writes every percentage; the preferences are not flushed here.</summary>
    public void SaveLocalAchievements()
    {
        for (int i = 0; i < Count; i++)
        {
            PlayerPreferences.SetFloat(Key(i), m_Achievements[i]);
        }
    }

    private static string Key(int index) => s_Keys[index];

    private static string[] MakeKeys()
    {
        var keys = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            keys[i] = "Achievement" + i.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
