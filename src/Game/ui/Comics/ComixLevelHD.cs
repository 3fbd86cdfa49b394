using Engine;

namespace Talvane;

/// <summary>Marks a comic scene made for large screens; it does nothing itself.</summary>
public sealed class ComixLevelHD : Behaviour
{
}
