namespace Talvane;

/// <summary>Something that happened to a character.</summary>
public sealed class ValueEvent : Value
{
    /// <summary>Holds <paramref name="value"/>.</summary>
    public ValueEvent(E_EventTypes value) => Event = value;

    /// <summary>The value.</summary>
    public E_EventTypes Event { get; internal set; }

    /// <summary>The enumerator's name.</summary>
    public override string ToString() => Event.ToString();
}
