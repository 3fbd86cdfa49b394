using Engine;

namespace Talvane;

/// <summary>The follow camera. Stand-in: camera animations are asked for and nothing plays yet.</summary>
public sealed class CameraBehaviour : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static CameraBehaviour? Instance { get; internal set; }

    public void Awake() => Instance = this;

    public void PlayCameraAnim(string animName)
    {
    }
}
