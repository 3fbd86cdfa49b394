using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The follow camera. Stand-in: camera animations are asked for and nothing plays yet; the slow
/// motion, zoom and shake calls of the attacks are recorded in <see cref="Calls"/>.
/// </summary>
public sealed class CameraBehaviour : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static CameraBehaviour? Instance { get; internal set; }

    /// <summary>The slow-motion, zoom and shake calls asked for, in order, with their arguments (0 where a call has fewer).</summary>
    public List<CameraCall> Calls { get; } = new();

    public void Awake() => Instance = this;

    public void PlayCameraAnim(string animName)
    {
    }

    /// <summary>The camera animations asked for, in order, with their arguments.</summary>
    public List<(string AnimName, bool OverrideBehaviour, bool Fade)> CameraAnims { get; } = new();

    /// <summary>Plays a camera animation; with <paramref name="overrideBehaviour"/> the follow stops while it plays.</summary>
    public void PlayCameraAnim(string animName, bool overrideBehaviour, bool fade) => CameraAnims.Add((animName, overrideBehaviour, fade));

    /// <summary>Shakes the camera at a combo's later steps: level 0, 1 or 2.</summary>
    public void ComboShake(int comboLevel) => Calls.Add(new CameraCall(nameof(ComboShake), comboLevel, 0f));

    /// <summary>Moves the global time scale to <paramref name="newTimeScale"/> over <paramref name="inTime"/> seconds.</summary>
    public void InterpolateTimeScale(float newTimeScale, float inTime) => Calls.Add(new CameraCall(nameof(InterpolateTimeScale), newTimeScale, inTime));

    /// <summary>Moves the field of view to <paramref name="newFov"/> over <paramref name="inTime"/> seconds.</summary>
    public void InterpolateFov(float newFov, float inTime) => Calls.Add(new CameraCall(nameof(InterpolateFov), newFov, inTime));

    /// <summary>Back to normal speed and view; called by name after a slow motion.</summary>
    public void InterpolateScaleFovBack() => Calls.Add(new CameraCall(nameof(InterpolateScaleFovBack), 0f, 0f));
}

/// <summary>One call the camera was asked: its name and up to two arguments.</summary>
public readonly record struct CameraCall(string Name, float A, float B);
