using Engine;

namespace Talvane;

/// <summary>A vector.</summary>
public sealed class ValueVector : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueVector(Vector3 value) => Vector = value;

    /// <summary>The value.</summary>
    public Vector3 Vector { get; internal set; }

    /// <summary>The vector's text.</summary>
    public override string ToString() => Vector.ToString();
}
