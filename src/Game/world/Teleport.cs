using Engine;

namespace Talvane;

/// <summary>Stand-in: the teleport trigger volume.</summary>
public sealed class Teleport : Behaviour
{
}
