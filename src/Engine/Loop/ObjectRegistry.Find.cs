/*
 * Searches the object list front to back by name, path, tag or component type. The list is in
 * creation order, so a single-result lookup stops at the earliest match. Results must be active in
 * the hierarchy, and destroyed objects are tested for because they stay listed until CompactLists
 * runs. Objects made in an open batch are listed already, so they can be found before they wake.
 */
using System;
using System.Collections.Generic;

namespace Engine;

internal sealed partial class ObjectRegistry
{
    public GameObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (!nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            foreach (GameObject go in _objects)
            {
                if (!go.IsDestroyed && go.Name == nameOrPath && go.ActiveInHierarchy)
                {
                    return go;
                }
            }

            return null;
        }

        // A path: the first part names a root, the rest a chain of children.
        string path = nameOrPath.TrimStart('/');
        // "/Ship/Hull/Gun" gives the root "Ship" and the rest "Hull/Gun"; "/Ship" leaves the rest
        // empty, so a leading slash limits the search to roots.
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string rootName = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? string.Empty : path[(slash + 1)..];
        foreach (GameObject go in _objects)
        {
            if (go.IsDestroyed || go.Transform.Parent is not null || go.Name != rootName)
            {
                continue;
            }

            Transform? found = rest.Length == 0 ? go.Transform : go.Transform.Find(rest);
            // A root without that child, or with an inactive one, does not end the search: a later
            // root of the same name may still match.
            if (found is not null && found.GameObject.ActiveInHierarchy)
            {
                return found.GameObject;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var results = new List<GameObject>();
        foreach (GameObject go in _objects)
        {
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                results.Add(go);
            }
        }

        // With no match this is an empty array, not null.
        return results.ToArray();
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (GameObject go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in go.Components)
            {
                // A destroyed component stays listed until its object drops it, hence the check.
                // The Enabled test applies to behaviours alone; other components pass without it.
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }
        }

        return null;
    }

    public T[] FindObjectsOfType<T>()
        where T : class
    {
        var results = new List<T>();
        foreach (GameObject go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (Component c in go.Components)
            {
                // The scan goes on after a match: an object with two fitting components adds both.
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.Enabled))
                {
                    results.Add(t);
                }
            }
        }

        return results.ToArray();
    }
}
