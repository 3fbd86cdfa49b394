using System.Globalization;

namespace Talvane;

/// <summary>An integer.</summary>
public sealed class ValueInt : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueInt(int value) => Int = value;

    /// <summary>The value.</summary>
    public int Int { get; internal set; }

    /// <summary>The decimal text.</summary>
    public override string ToString() => Int.ToString(CultureInfo.InvariantCulture);
}
