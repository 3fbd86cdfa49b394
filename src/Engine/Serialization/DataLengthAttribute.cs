using System;

namespace Engine;

/// <summary>
/// An array or list the code reads at fixed places: a data file that gives fewer items is one error
/// line, and the field keeps its value.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class DataLengthAttribute : Attribute
{
    /// <summary>At least <paramref name="minimum"/> items.</summary>
    public DataLengthAttribute(int minimum) => Minimum = minimum;

    /// <summary>The fewest items the code can work with.</summary>
    public int Minimum { get; }
}
