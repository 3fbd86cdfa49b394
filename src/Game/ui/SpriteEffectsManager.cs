using Engine;

namespace Talvane;

/// <summary>Blood decals and shadows on the ground. Stand-in: the calls arrive and draw nothing yet.</summary>
public sealed class SpriteEffectsManager : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static SpriteEffectsManager? Instance { get; internal set; }

    public void Awake() => Instance = this;

    public void CreateBlood(Transform t)
    {
    }

    public void CreateBloodSlatter(Transform t, float minLen, float maxLen)
    {
    }

    public void ReleaseShadow(GameObject parent)
    {
    }
}
