namespace Talvane;

// A property keeps one value object per type and writes it again on reuse, so the setters of
// the value classes are the property's alone.

/// <summary>The value of a <see cref="WorldStateProp"/>.</summary>
public abstract class Value
{
}
