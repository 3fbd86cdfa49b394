using Engine;

namespace Talvane;

/// <summary>The level's registry of sound clips and music settings.</summary>
public sealed class SoundDataManager : Behaviour, IAwake, IStart
{
    public AudioClip?[] ControlSounds = [];
    public AudioClip? KnockDownSound;
    public AudioClip? FatalitySound;
    public AudioClip? KatanaOnSound;
    public AudioClip? KatanaOffSound;
    public AudioClip? ShopBuyHealth;
    public AudioClip? ShopBuySword;
    public AudioClip? ShopBuyCombo;
    public AudioClip? SoundButtonSelection;
    public string ActionFilename = "action1";
    public float ActionMusicFadeOutTime = 0.4f;
    public float ActionMusicFadeInTime = 0.4f;
    public float ActionMusicVolume = 1f;
    public string CalmFilename = "ambi_quiet1";
    public float CalmMusicFadeOutTime = 0.4f;
    public float CalmMusicFadeInTime = 0.4f;
    public float CalmMusicVolume = 1f;

    [System.NonSerialized]
    public AudioClip? ActionMusic;

    [System.NonSerialized]
    public AudioClip? CalmMusic;

    /// <summary>The scene's registry; a later one replaces an earlier one.</summary>
    public static SoundDataManager? Instance { get; internal set; }

    /// <summary>One of the button clicks, picked at random; none when the scene gives none or the pick is an empty slot.</summary>
    public AudioClip? ControlSound => ControlSounds is { Length: > 0 } ? ControlSounds[Engine.Random.Range(0, ControlSounds.Length)] : null;

    public void Awake() => Instance = this;

    public void Start()
    {
        ActionMusic = Resources.Load<AudioClip>("Music/" + ActionFilename);
        CalmMusic = Resources.Load<AudioClip>("Music/" + CalmFilename);
    }

    /// <summary>Always true; nothing asks.</summary>
    public static bool IsSwitchingMusic() => true;
}
