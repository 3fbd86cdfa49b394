using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// The rectangles that code cuts out of each atlas, by texture name, for whoever draws a texture that
/// has no pixels of its own (a picture of the screen fills each rectangle with a flat colour). The
/// game or the host registers a table per texture; the engine knows nothing of what the rectangles are.
/// </summary>
public sealed class AtlasLayouts
{
    private readonly Dictionary<string, Func<IReadOnlyList<AtlasRegion>>> _tables = new(StringComparer.Ordinal);

    /// <summary>The names of the textures that have a table, in no particular order.</summary>
    public IEnumerable<string> TextureNames => _tables.Keys;

    /// <summary>
    /// Gives the texture named <paramref name="textureName"/> its rectangles, replacing any table it had.
    /// <paramref name="regions"/> is asked only when a drawer needs the table, so the layout it reads
    /// is made no earlier than the game makes it.
    /// </summary>
    public void Register(string textureName, Func<IReadOnlyList<AtlasRegion>> regions)
    {
        ArgumentNullException.ThrowIfNull(textureName);
        ArgumentNullException.ThrowIfNull(regions);
        _tables[textureName] = regions;
    }

    /// <summary>Forgets the texture's table; false when it had none.</summary>
    public bool Unregister(string textureName)
    {
        ArgumentNullException.ThrowIfNull(textureName);
        return _tables.Remove(textureName);
    }

    /// <summary>The rectangles of the texture named <paramref name="textureName"/>; false when it has no table.</summary>
    public bool TryGetRegions(string textureName, [NotNullWhen(true)] out IReadOnlyList<AtlasRegion>? regions)
    {
        ArgumentNullException.ThrowIfNull(textureName);
        if (_tables.TryGetValue(textureName, out Func<IReadOnlyList<AtlasRegion>>? table))
        {
            regions = table();
            return true;
        }

        regions = null;
        return false;
    }
}
