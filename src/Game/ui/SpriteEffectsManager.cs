using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>Blood decals and shadows on the ground. Stand-in: the calls arrive and draw nothing yet.</summary>
public sealed class SpriteEffectsManager : Behaviour, IAwake
{
    /// <summary>The scene's instance.</summary>
    public static SpriteEffectsManager? Instance { get; internal set; }

    /// <summary>The shadow and blood-sprite calls asked for, in order ("CreateShadow Name 1 1", "ReleaseBloodSprites").</summary>
    public List<string> Calls { get; } = new();

    public void Awake() => Instance = this;

    public void CreateBlood(Transform t)
    {
    }

    public void CreateBloodSlatter(Transform t, float minLen, float maxLen)
    {
        BloodSplatters++;
        LastBloodSplatter = (t, minLen, maxLen);
    }

    /// <summary>How often a growing splatter was asked for, and for what last.</summary>
    public int BloodSplatters { get; private set; }

    public (Transform? At, float MinLen, float MaxLen) LastBloodSplatter { get; private set; }

    /// <summary>A shadow that follows <paramref name="parent"/>.</summary>
    public void CreateShadow(GameObject parent, float width, float height)
        => Calls.Add(nameof(CreateShadow) + " " + parent.Name + " " + width.ToString(CultureInfo.InvariantCulture) + " " + height.ToString(CultureInfo.InvariantCulture));

    public void ReleaseShadow(GameObject parent) => Calls.Add(nameof(ReleaseShadow) + " " + parent.Name);

    /// <summary>Removes every blood decal.</summary>
    public void ReleaseBloodSprites() => Calls.Add(nameof(ReleaseBloodSprites));
}
