namespace Talvane;

/// <summary>A character.</summary>
public sealed class ValueAgent : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueAgent(Agent? value) => Agent = value;

    /// <summary>The value.</summary>
    public Agent? Agent { get; internal set; }

    /// <summary>The agent's object name; "none" without one.</summary>
    public override string ToString() => Agent is not null ? Agent.Name : "none";
}
