using Engine;

namespace Talvane;

/// <summary>The darkened, blurred screen edges of the slow motion: data only, added to the main camera and left disabled.</summary>
public sealed class VignettingEffect : ImageEffect
{
    /// <summary>How dark the edges get.</summary>
    public float Intensity = 2f;

    /// <summary>How much the edges blur.</summary>
    public float Blur;
}
