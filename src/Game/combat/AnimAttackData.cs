namespace Talvane;

/// <summary>Stand-in: the data of one attack.</summary>
public sealed class AnimAttackData
{
}
