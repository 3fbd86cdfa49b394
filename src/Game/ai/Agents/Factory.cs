namespace Talvane;

/// <summary>An empty marker beside the AI pools; nothing uses it.</summary>
public sealed class Factory
{
}
