using Engine;

namespace Talvane;

/// <summary>A host for the timed routines of static classes, on a kept object.</summary>
public sealed class CoroutineRunner : Behaviour
{
}
