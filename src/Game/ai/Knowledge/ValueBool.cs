namespace Talvane;

/// <summary>A truth value.</summary>
public sealed class ValueBool : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueBool(bool value) => Bool = value;

    /// <summary>The value.</summary>
    public bool Bool { get; internal set; }

    /// <summary>"True" or "False".</summary>
    public override string ToString() => Bool ? "True" : "False";
}
