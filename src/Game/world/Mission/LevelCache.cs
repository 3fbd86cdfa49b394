namespace Talvane;

/// <summary>Nothing creates it; the level's pools live in <see cref="Mission"/>.</summary>
public sealed class LevelCache
{
    private LevelCache()
    {
    }
}
