using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A resource of clips by name (kind "clips"), which an <see cref="Animation"/> component names in
/// its <see cref="Animation.Clips"/> data field. Clip names are unique within a table.
/// </summary>
public sealed class AnimationClipTable : EngineObject
{
    private readonly List<AnimationClip> _clips = new();
    private readonly Dictionary<string, AnimationClip> _byName = new(StringComparer.Ordinal);

    /// <summary>Makes an empty table.</summary>
    public AnimationClipTable(string name = "")
    {
        Name = name;
    }

    /// <summary>The clips in the order of the file.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    /// <summary>The number of clips.</summary>
    public int Count => _clips.Count;

    /// <summary>The clip of that name; none when the table has none.</summary>
    public AnimationClip? GetClip(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>Adds a clip; false (and nothing added) when the table already has one of its name.</summary>
    public bool TryAdd(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_byName.TryAdd(clip.Name, clip))
        {
            return false;
        }

        _clips.Add(clip);
        return true;
    }
}
