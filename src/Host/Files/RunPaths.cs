using System;
using System.Collections.Generic;
using Engine;

namespace Talvane.Host;

/// <summary>
/// The paths a run is given, each walked once (<see cref="PathWalk"/>): the checks before the run and
/// the opening of its files use the same walk, so the file checked is the file written. Held for the
/// whole run, as its files may be made late (a recording once the first scene is up, a picture when due).
/// </summary>
internal sealed class RunPaths : IDisposable
{
    private readonly Dictionary<string, PathWalk> _walks = new(StringComparer.Ordinal);

    /// <summary>The walk of <paramref name="path"/>, made the first time it is asked for.</summary>
    public PathWalk Walk(string path)
    {
        if (!_walks.TryGetValue(path, out PathWalk? walk))
        {
            walk = PathWalk.Of(path);
            _walks.Add(path, walk);
        }

        return walk;
    }

    /// <summary>Where the walk of <paramref name="path"/> leads; the path as given when it does not walk (its check says why).</summary>
    public string Real(string path) => Walk(path) is { Problem: null } walk ? walk.Real : path;

    public void Dispose()
    {
        foreach (PathWalk walk in _walks.Values)
        {
            walk.Dispose();
        }

        _walks.Clear();
    }
}
