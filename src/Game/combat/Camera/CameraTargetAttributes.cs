using Engine;

namespace Talvane;

/// <summary>A followed object's camera heights by how near the enemies are. Nothing reads it.</summary>
public sealed class CameraTargetAttributes : Behaviour, IStart, IUpdate
{
    public enum E_HeightType
    {
        E_CALM = 0,
        E_ENEMIES_ARE_FAR = 1,
        E_ENEMIES_ARE_NEAR = 2,
    }

    /// <summary>One height per <see cref="E_HeightType"/>.</summary>
    public float[] HeightOffset = [11f, 9f, 7f];

    public E_HeightType HeightType = E_HeightType.E_CALM;

    public float DistanceModifier = 1f;

    public float VelocityLookAhead = 0.15f;

    public Vector2 MaxLookAhead = new(3f, 3f);

    /// <summary>Metres per second towards the height of the current type.</summary>
    public float HieghtSpeed = 1f;

    public float CurrentHeightOffset;

    public void Start() => CurrentHeightOffset = Height(E_HeightType.E_CALM);

    public void Update()
        => CurrentHeightOffset = Mathf.MoveTowards(CurrentHeightOffset, Height(HeightType), HieghtSpeed * Time.DeltaTime);

    /// <summary>Back to the calm height at once.</summary>
    public void ReSpawn(Transform t)
    {
        HeightType = E_HeightType.E_CALM;
        CurrentHeightOffset = Height(E_HeightType.E_CALM);
    }

    // A table shorter than the types holds the current height for the missing ones.
    private float Height(E_HeightType type)
    {
        int i = (int)type;
        return HeightOffset is { } table && i >= 0 && i < table.Length ? table[i] : CurrentHeightOffset;
    }
}
