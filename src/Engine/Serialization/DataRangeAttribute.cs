using System;

namespace Engine;

/// <summary>
/// A number a data file may give only within bounds, set where a larger value would really run out of
/// time or memory (counts that size pools or buffers, rates that loop per frame): a value past a bound
/// is one error line, and the field is held at that bound.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class DataRangeAttribute : Attribute
{
    /// <summary>Bounds set by name; a side left out is open.</summary>
    public DataRangeAttribute()
    {
    }

    /// <summary>From <paramref name="minimum"/> to <paramref name="maximum"/>, both included.</summary>
    public DataRangeAttribute(double minimum, double maximum)
    {
        Minimum = minimum;
        Maximum = maximum;
    }

    /// <summary>The smallest value allowed.</summary>
    public double Minimum { get; set; } = double.NegativeInfinity;

    /// <summary>The largest value allowed.</summary>
    public double Maximum { get; set; } = double.PositiveInfinity;
}
