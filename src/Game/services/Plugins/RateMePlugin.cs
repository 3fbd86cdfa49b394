using System;
using Engine;

namespace Quellbrook.Plugins;

/// <summary>
/// The platform side of the rate-me prompt: a kept scene object whose handler waits for the answer,
/// the platform's dialog, and the rule that earlier answers hold the prompt back. Where the platform
/// is not supported (everywhere, for now) it is never created and nothing is shown.
/// </summary>
public sealed class RateMe : Base
{
    public const string NAME = "RATE_ME";
    public const int VERSION = 170914;
    public const string OBJECT_NAME = "RateMe";
    public const float DAYS_TO_REMINDER = 2.0f;

    private static GameObject? m_GameObject;
    private static RateMe? m_Instance;
    private static RateMeHandler? m_Handler;
    private static IRateMePlatform? m_Platform;

    public RateMe(Settings settings)
        : base(settings)
    {
    }

    /// <summary>The player's answer (the facade has its own copy of these values).</summary>
    public enum EAction
    {
        NotSet = 0,
        Unknown = 1,
        Rate = 2,
        Later = 3,
        Never = 4,
    }

    /// <summary>
    /// Tests only: a platform to show the dialog on. While set the platform counts as supported and a
    /// new host takes it; the game never sets it, so the prompt stays off there.
    /// </summary>
    internal static IRateMePlatform? PlatformOverride { get; set; }

    /// <summary>The dialog this run shows the prompt on; none before the plug-in starts.</summary>
    internal static IRateMePlatform? Platform => m_Platform;

    /// <summary>The platform can show the prompt.</summary>
    public static bool IsSupported() => PlatformOverride is not null;

    /// <summary>A plug-in exists and has started.</summary>
    public static new bool IsInitialized() => m_Instance is not null && ((Base)m_Instance).IsInitialized();

    /// <summary>A prompt is up.</summary>
    public static bool IsShown() => IsInitialized() && EngineObject.IsAlive(m_Handler) && m_Handler.IsShown;

    /// <summary>
    /// Shows the prompt when started, none is up, and it is forced or no earlier answer holds it back;
    /// <paramref name="result"/> then gets the pressed button. When nothing is shown it gets Unknown at once.
    /// </summary>
    public static void ShowRateMe(
        string title,
        string message,
        string openUrl,
        string rateButton,
        string laterButton,
        string neverButton,
        bool force,
        float daysToReminder,
        Action<EAction>? result)
    {
        if (!IsInitialized() || IsShown() || !EngineObject.IsAlive(m_Handler) || m_Platform is null
            || (!force && !RateMeConditions.CanBeShown(daysToReminder)))
        {
            result?.Invoke(EAction.Unknown);
            return;
        }

        m_Platform.ShowRateMe(title, message, rateButton, laterButton, neverButton, force);
        m_Handler.IsShown = true;
        m_Handler.StartCoroutine(m_Handler.WaitForButton(openUrl, result));
    }

    /// <summary>Forgets the player's earlier answers.</summary>
    public static void Reset()
    {
        RateMeConditions.Reset();
        Engine.Log.Info("RateMe saved values were reset.");
    }

    protected override void Initialize()
    {
        if (EngineObject.IsAlive(m_GameObject))
        {
            return;
        }

        m_Instance = this;
        m_GameObject = new GameObject(OBJECT_NAME);
        EngineObject.DontDestroyOnLoad(m_GameObject);
        m_Handler = m_GameObject.AddComponent<RateMeHandler>();
        m_Platform = PlatformOverride ?? new RateMeAndroid();
    }

    protected override void Deinitialize()
    {
        m_Instance = null;
        m_GameObject = null;
        m_Handler = null;
    }

    internal static void ResetStatics()
    {
        m_GameObject = null;
        m_Instance = null;
        m_Handler = null;
        m_Platform = null;
        PlatformOverride = null;
    }

    /// <summary>The plug-in's name and version; always valid.</summary>
    public new sealed class Settings : Base.Settings
    {
        public Settings()
            : base(NAME, VERSION)
        {
        }

        public override bool IsValid() => true;
    }
}
