using System.Globalization;

namespace Talvane;

/// <summary>A number.</summary>
public sealed class ValueFloat : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueFloat(float value) => Float = value;

    /// <summary>The value.</summary>
    public float Float { get; internal set; }

    /// <summary>The decimal text.</summary>
    public override string ToString() => Float.ToString(CultureInfo.InvariantCulture);
}
