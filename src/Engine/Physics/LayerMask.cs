using System;

namespace Engine;

/// <summary>
/// The layer names the engine knows and masks built from them. A mask is an int with bit n set for
/// layer n (<c>1 &lt;&lt; n</c>).
/// </summary>
public static class LayerMask
{
    private static readonly string[] s_names = BuildNames();

    /// <summary>The name of a layer; empty for a layer without a name or outside 0 to 31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : string.Empty;

    /// <summary>The layer of that name (case-sensitive); -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        if (layerName.Length == 0)
        {
            return -1;
        }

        for (int i = 0; i < s_names.Length; i++)
        {
            if (string.Equals(s_names[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name ?? string.Empty);
            if (layer < 0)
            {
                Log.Warning("LayerMask.GetMask: no layer is named '" + name + "'");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    private static string[] BuildNames()
    {
        string[] names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[Physics.IgnoreRaycastLayer] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
