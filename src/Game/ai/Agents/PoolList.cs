using System.Collections.Generic;

namespace Talvane;

/// <summary>Helpers for the pools' lists of handed-out objects.</summary>
internal static class PoolList
{
    /// <summary>
    /// Removes one object by identity, keeping the order of the rest; false when it is not there.
    /// Searches from the oldest, which pools mostly get back first; compares references so that no
    /// Equals override runs.
    /// </summary>
    public static bool RemoveByReference<T>(List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
