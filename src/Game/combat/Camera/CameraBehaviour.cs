using System;
using System.Collections;
using Engine;

namespace Talvane;

/// <summary>
/// The level's follow camera. After every frame it glides towards the offset point of its target
/// (the player) and turns to look just ahead of it; in the <c>Game</c> state it drives the global
/// time scale and the main camera's field of view (slow motion and zoom on critical blows), plays
/// shake clips on the main camera and camera animations on its own object, optionally behind a fade.
/// </summary>
public sealed class CameraBehaviour : Behaviour, IAwake, IStart, ILateUpdate
{
    // The fraction of the way to the follow point and direction covered per second.
    private const float FollowSpeed = 4f;

    // How far ahead of the target, along the camera's level facing, it looks.
    private const float LookAhead = 0.7f;

    private const float AnimFade = 0.5f;

    private static readonly WaitForSeconds s_blackWait = new(0.2f);
    private static readonly WaitForSeconds s_fadeBackWait = new(0.1f);
    private static readonly WaitForSeconds s_endFadeWait = new(0.5f);

    private Camera? _mainCamera;

    /// <summary>The object followed (the player); scene data.</summary>
    public GameObject? Target;

    /// <summary>The main camera's animation: the shake clips.</summary>
    [NonSerialized]
    public Animation? Animation;

    /// <summary>This object's animation: the camera animations.</summary>
    [NonSerialized]
    public Animation? ParentAnimation;

    /// <summary>The target's offset component.</summary>
    [NonSerialized]
    public CameraOffsetBehaviour? Offset;

    [NonSerialized]
    public Transform? CameraTransform;

    [NonSerialized]
    public Transform? TargetTransform;

    /// <summary>Level time until which the follow movement is suspended (a camera animation plays).</summary>
    public float DisabledTime;

    public float CurrentFovTime;
    public float FovTime;
    public float FovStart;
    public float FovCameraEnd;
    public float CurrentCameraFov;

    /// <summary>True while no field-of-view change runs.</summary>
    public bool FovCameraOk = true;

    // A blur change never runs: nothing starts one.
    public float CurrentBlurTime;
    public float BlurTime;
    public float BlurStart;
    public float BlurEnd;
    public float CurrentBlur;
    public bool BlurOk = true;

    public float CurrentShiftTime;
    public float ShiftTime;
    public float TimeScaleStart;
    public float TimeScaleEnd;

    // Read by the menus before the camera starts: the clock takes no negative scale.
    [DataRange(Minimum = 0)]
    public float TimeScaleCurrent = 1f;

    /// <summary>True while no time-scale change runs.</summary>
    public bool ShiftOk = true;

    /// <summary>The vignette added to the main camera at start, left disabled.</summary>
    [NonSerialized]
    public VignettingEffect? SloMoEffect;

    /// <summary>The main camera's field of view when the component started.</summary>
    public float BaseFov;

    /// <summary>The scene's instance.</summary>
    public static CameraBehaviour? Instance { get; internal set; }

    /// <summary>Always false: the blur effect is not supported.</summary>
    public static bool IsBlurEffectSupported => false;

    /// <summary>
    /// The pace of play: the live camera's own time scale (lowered while a slow motion runs), else 1.
    /// What a menu gives back when it closes; the camera writes the same value after that frame.
    /// </summary>
    public static float PlayTimeScale => Instance is { IsActiveAndEnabled: true } camera ? camera.TimeScaleCurrent : 1f;

    private Camera? MainCamera
    {
        get
        {
            if (!EngineObject.IsAlive(_mainCamera))
            {
                _mainCamera = Camera.Main;
            }

            return _mainCamera;
        }
    }

    public void Awake()
    {
        Instance = this;
        Animation = MainCamera?.GetComponent<Animation>();
        ParentAnimation = GetComponent<Animation>();
    }

    public void Start()
    {
        DisabledTime = 0f;
        CameraTransform = Transform;
        TargetTransform = Target?.Transform;

        // Without a target, or one without an offset, the camera stays put (a fixed view); it still
        // drives the time scale, the zoom, the shakes and the camera animations. Nothing is reported.
        Offset = Target?.GetComponent(nameof(CameraOffsetBehaviour)) as CameraOffsetBehaviour;

        Camera? main = MainCamera;
        if (main is not null)
        {
            SloMoEffect = main.GameObject.AddComponent<VignettingEffect>();
            SloMoEffect.Intensity = 2f;
            SloMoEffect.Blur = 0f;
            SloMoEffect.Enabled = false;
        }

        BaseFov = main?.FieldOfView ?? 60f;
        CurrentCameraFov = BaseFov;
        FovCameraOk = true;
        TimeScaleCurrent = 1f;
        ShiftOk = true;
    }

    public void LateUpdate()
    {
        if (Game.Instance is { GameState: E_GameState.Game })
        {
            StepFov();
            if (MainCamera is { } main)
            {
                main.FieldOfView = CurrentCameraFov;
            }

            StepTimeScale();
            Time.TimeScale = TimeScaleCurrent;
        }

        if (Time.TimeSinceLevelLoad < DisabledTime)
        {
            return;
        }

        Follow(FollowSpeed * Time.DeltaTime);
    }

    /// <summary>Shakes the main camera at a combo's later steps: level 0, 1 or 2.</summary>
    public void ComboShake(int comboLevel)
    {
        string? clip = comboLevel switch
        {
            0 => "shakeCombo1",
            1 => "shakeCombo2",
            2 => "shakeCombo3",
            _ => null,
        };

        if (clip is not null)
        {
            Shake(clip);
        }
    }

    /// <summary>The big shake of a heavy injury.</summary>
    public void BigInjuryShake() => Shake("shakeInjury");

    /// <summary>Moves the global time scale to <paramref name="newTimeScale"/> over <paramref name="inTime"/> seconds of scaled time, and makes the player invulnerable.</summary>
    public void InterpolateTimeScale(float newTimeScale, float inTime)
    {
        CancelInvoke(nameof(InterpolateScaleFovBack));

        // Outside play the engine's scale is a menu's (0 under the shop or the pause), not the pace
        // to go on from: starting there, the slow motion would hold time at 0 once the menu closes.
        TimeScaleStart = Game.Instance is { GameState: not E_GameState.Game } ? TimeScaleCurrent : Time.TimeScale;
        TimeScaleEnd = newTimeScale;
        ShiftTime = inTime;
        CurrentShiftTime = 0f;
        ShiftOk = false;

        // No time to spend: the end value at once (elapsed / duration would be 0 / 0).
        if (!(inTime > 0f))
        {
            TimeScaleCurrent = newTimeScale;
            ShiftOk = true;
        }

        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Invulnerable = true;
        }
    }

    /// <summary>Moves the main camera's field of view to <paramref name="newFov"/> over <paramref name="inTime"/> seconds of scaled time.</summary>
    public void InterpolateFov(float newFov, float inTime)
    {
        CancelInvoke(nameof(InterpolateScaleFovBack));
        FovStart = MainCamera?.FieldOfView ?? CurrentCameraFov;
        FovCameraEnd = newFov;
        FovTime = inTime;
        CurrentFovTime = 0f;
        FovCameraOk = false;
        if (!(inTime > 0f))
        {
            CurrentCameraFov = newFov;
            FovCameraOk = true;
        }
    }

    /// <summary>Back to normal speed and view, and the end of the player's invulnerability; called by name after a slow motion.</summary>
    public void InterpolateScaleFovBack()
    {
        CancelInvoke(nameof(InterpolateScaleFovBack));
        InterpolateTimeScale(1f, 0.4f);
        InterpolateFov(BaseFov, 0.4f);
        if (Player.Instance?.Owner is { } player)
        {
            player.BlackBoard.Invulnerable = false;
        }
    }

    /// <summary>Does nothing: the blur is never used.</summary>
    public void InterpolateBlur(float newBlur, float inTime)
    {
    }

    /// <summary>
    /// Plays a camera animation of this object. Without <paramref name="overrideBehaviour"/> it blends
    /// in over the follow movement; with it, the follow stops for the clip's length and both ends of
    /// the clip are hidden behind fades. <paramref name="fade"/> is not used. A missing clip does nothing.
    /// </summary>
    public void PlayCameraAnim(string animName, bool overrideBehaviour, bool fade)
    {
        if (ParentAnimation is not { } anim || anim[animName] is not { } state)
        {
            return;
        }

        if (!overrideBehaviour)
        {
            state.BlendMode = AnimationBlendMode.Blend;
            anim.CrossFade(animName, AnimFade);
            return;
        }

        RunCoroutine(OverrideAnim(anim, state));
    }

    /// <summary>Places the camera at <paramref name="pos"/> looking at <paramref name="lookAt"/> and follows again at once.</summary>
    public void Activate(Vector3 pos, Vector3 lookAt)
    {
        Transform.Position = pos;
        Transform.LookAt(lookAt);
        DisabledTime = 0f;
    }

    /// <summary>Snaps the camera to its follow position and direction.</summary>
    public void Reset()
    {
        if (!EngineObject.IsAlive(Offset) || !EngineObject.IsAlive(TargetTransform))
        {
            return;
        }

        Transform t = Transform;
        Vector3 position = Offset.GetCameraPosition();
        t.Position = position;
        t.Forward = LookDirection(t, position);
    }

    private void Follow(float fraction)
    {
        if (!EngineObject.IsAlive(Offset) || !EngineObject.IsAlive(TargetTransform))
        {
            return;
        }

        Transform t = Transform;
        Vector3 position = Vector3.Lerp(t.Position, Offset.GetCameraPosition(), fraction);
        t.Position = position;
        t.Forward = Vector3.Lerp(t.Forward, LookDirection(t, position), fraction);
    }

    // From the camera to a point just ahead of the target along the camera's level facing.
    private Vector3 LookDirection(Transform t, Vector3 position)
    {
        Vector3 level = t.Forward;
        level.Y = 0f;
        Vector3 look = TargetTransform!.Position + (level.Normalized * LookAhead);
        return (look - position).Normalized;
    }

    private void StepFov()
    {
        if (FovCameraOk)
        {
            return;
        }

        CurrentFovTime += Time.DeltaTime;
        if (CurrentFovTime >= FovTime)
        {
            CurrentFovTime = FovTime;
            CurrentCameraFov = FovCameraEnd;
            FovCameraOk = true;
            return;
        }

        CurrentCameraFov = Mathfx.Hermite(FovStart, FovCameraEnd, CurrentFovTime / FovTime);
    }

    private void StepTimeScale()
    {
        if (ShiftOk)
        {
            return;
        }

        CurrentShiftTime += Time.DeltaTime;
        if (CurrentShiftTime >= ShiftTime)
        {
            CurrentShiftTime = ShiftTime;
            TimeScaleCurrent = TimeScaleEnd;
            ShiftOk = true;
            return;
        }

        TimeScaleCurrent = Mathfx.Hermite(TimeScaleStart, TimeScaleEnd, CurrentShiftTime / ShiftTime);
    }

    private void Shake(string clip)
    {
        if (Animation is not { } anim || anim[clip] is not { } state)
        {
            return;
        }

        state.BlendMode = AnimationBlendMode.Blend;
        anim.Play(clip);
    }

    // To black, the clip starts behind it, back from black; the clip's end gets a fade of its own.
    private IEnumerator OverrideAnim(Animation anim, AnimationState state)
    {
        GuiManager.Instance?.FadeOut(0.1f, 1f);
        yield return s_blackWait;

        state.BlendMode = AnimationBlendMode.Blend;
        anim.CrossFade(state.Name, AnimFade);
        DisabledTime = Time.TimeSinceLevelLoad + state.Length;
        RunCoroutine(FadeAtEnd(state.Length - AnimFade));
        yield return s_fadeBackWait;

        GuiManager.Instance?.FadeIn();
    }

    private static IEnumerator FadeAtEnd(float delay)
    {
        yield return WaitForSeconds.Of(delay);
        GuiManager.Instance?.FadeOut(0.3f, 1f);
        yield return s_endFadeWait;
        GuiManager.Instance?.FadeIn();
    }
}
