using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The named axes of a game, from a resource of kind "input":
/// <c>{ "kind": "input", "axes": [ { "name": "Joy1Axis3", "gravity": 3, "sensitivity": 3, "dead": 0.19 } ] }</c>.
/// The engine reads the one at <see cref="ResourcePath"/> when it starts.
/// </summary>
public sealed class InputSettings : EngineObject
{
    /// <summary>The resource path read at start-up when it exists.</summary>
    public const string ResourcePath = "InputManager";

    private readonly AxisSettings[] _axes;

    /// <summary>Makes settings of these axes (copied).</summary>
    public InputSettings(IEnumerable<AxisSettings> axes)
    {
        ArgumentNullException.ThrowIfNull(axes);
        var list = new List<AxisSettings>();
        foreach (AxisSettings axis in axes)
        {
            ArgumentNullException.ThrowIfNull(axis, nameof(axes));
            list.Add(axis.Clone());
        }

        _axes = list.ToArray();
    }

    /// <summary>The axes, in file order.</summary>
    public IReadOnlyList<AxisSettings> Axes => _axes;

    internal static InputSettings? Read(string path, JsonElement root, ResourceRegistry resources)
    {
        string file = "resources/" + path + ".json";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("axes", out JsonElement axes) || axes.ValueKind != JsonValueKind.Array)
        {
            Log.Error(file + ": an input resource needs an \"axes\" list");
            return null;
        }

        var reader = new DataReader(file, static _ => null, resources);
        var list = new List<AxisSettings>();
        int index = 0;
        foreach (JsonElement item in axes.EnumerateArray())
        {
            string field = "axes[" + index + "]";
            index++;
            if (item.ValueKind != JsonValueKind.Object)
            {
                Log.Error(file + ": " + field + " is not an object");
                continue;
            }

            if (!reader.TryConvert(item, typeof(AxisSettings), path, "input", field, out object? value) || value is not AxisSettings axis)
            {
                continue;
            }

            if (axis.Name.Length == 0)
            {
                Log.Error(file + ": " + field + " has no name");
                continue;
            }

            list.Add(axis);
        }

        return new InputSettings(list);
    }
}
