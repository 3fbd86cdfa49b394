/*
 * Turns parsed JSON into live game objects, or into template assets when no runtime is given. Read
 * finds the object list and holds the wake batch open around ReadObjects, which walks the data in
 * several passes. The passes share three collections: the entries in file order, the table from id
 * to object, and the components with their JSON. Each is filled completely before a later pass
 * reads it, which is what lets a reference point forward in the file. The faults tested for here
 * are logged and the reading goes on with the next piece of data; other exceptions leave through
 * Read.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds objects from the object list of a scene or template file. Order of work: every object,
/// then parents and poses, then every component, then data fields (so references to any object or
/// component of the file resolve), then the components' own checks of their data (<see cref="ICheckData"/>),
/// then active flags. Live objects are built inside one wake batch: all of them wake after the whole
/// file is read, before any of them starts.
/// </summary>
internal static class ObjectReader
{
    /// <summary>
    /// The keys an object entry may carry, compared with case, so "Name" is reported as unknown. A
    /// key that a pass starts to read must be added here too, or each use of it logs an error.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "parent", "position", "rotation", "scale", "components", "template",
    };

    /// <summary>Reads the objects; <paramref name="runtime"/> none builds template assets. Returns every object in file order.</summary>
    public static List<GameObject> Read(JsonElement root, string file, Runtime? runtime, ResourceRegistry resources, string? sceneName)
    {
        // The root may be the list itself or an object holding it under "objects". A bare array
        // skips the lookup, and a root of another kind, such as a number, fails the array test
        // below.
        JsonElement objects = root;
        if (root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("objects", out objects))
        {
            Error(file + ": no \"objects\" list");
            return new List<GameObject>();
        }

        if (objects.ValueKind != JsonValueKind.Array)
        {
            Error(file + ": \"objects\" is not a list");
            return new List<GameObject>();
        }

        // Template assets have no runtime and so no batch. For live objects the finally block
        // closes the batch even when reading throws, so begin and end stay paired.
        runtime?.Objects.BeginBatch();
        try
        {
            return ReadObjects(objects, file, runtime, resources, sceneName);
        }
        finally
        {
            runtime?.Objects.EndBatch();
        }
    }

    private static List<GameObject> ReadObjects(JsonElement objects, string file, Runtime? runtime, ResourceRegistry resources, string? sceneName)
    {
        // Label is the name as the file gives it, kept for error lines; an object made from a
        // template may carry a different name.
        var entries = new List<(JsonElement Json, GameObject Go, string Label)>();
        var byId = new Dictionary<string, GameObject>(StringComparer.Ordinal);

        // 1. Objects.
        int index = 0;
        foreach (JsonElement json in objects.EnumerateArray())
        {
            // Counted before the kind test, so skipped entries count too and the number in the
            // message is the position in the file, starting at 1.
            index++;
            if (json.ValueKind != JsonValueKind.Object)
            {
                Error(file + ": entry " + index + " is not an object");
                continue;
            }

            string name = GetString(json, "name") ?? "GameObject";
            foreach (JsonProperty property in json.EnumerateObject())
            {
                if (!s_objectKeys.Contains(property.Name))
                {
                    // Only reported: the object is still built from the keys that are known.
                    Error(file + ": object '" + name + "': unknown field '" + property.Name + "'");
                }
            }

            // Without an id the name serves as one. Two entries named "Crate" with no ids
            // therefore collide: both are built, but references to "Crate" reach the first.
            string id = GetString(json, "id") ?? name;
            GameObject? go = null;
            string? template = GetString(json, "template");
            if (template is not null)
            {
                if (runtime is null)
                {
                    Error(file + ": object '" + name + "': templates cannot nest other templates");
                }
                else if (resources.Load(template, typeof(GameObject)) is GameObject original)
                {
                    go = runtime.Objects.Instantiate(original, null, null, null);
                    // The copy takes the entry's name only if the file has that key; otherwise it
                    // keeps the name it got from Instantiate, not the "GameObject" default.
                    if (json.TryGetProperty("name", out _))
                    {
                        go.Name = name;
                    }
                }
                else
                {
                    Error(file + ": object '" + name + "', field 'template': no template '" + template + "'");
                }
            }

            // Also reached when the template failed to load or was refused: a plain object takes
            // its place, so the entry's id, children and components still have something to attach
            // to.
            go ??= new GameObject(name, runtime, asset: runtime is null);
            if (sceneName is not null && runtime is not null)
            {
                go.SceneName = sceneName;
            }

            if (!byId.TryAdd(id, go))
            {
                Error(file + ": object '" + name + "': the id '" + id + "' is used twice; references find the first");
            }

            entries.Add((json, go, name));
        }

        // Made after the first pass, so its lookup sees every id of the file; an unknown id gives
        // null.
        var reader = new DataReader(file, id => byId.GetValueOrDefault(id), resources);

        // 2. Parents and poses.
        foreach ((JsonElement json, GameObject go, string label) in entries)
        {
            if (json.TryGetProperty("parent", out JsonElement parent) && parent.ValueKind == JsonValueKind.String)
            {
                // Refuses an unknown id, the object itself, and a parent already below it, all
                // with the same message. Links are made in file order: if A names B and B names A,
                // A goes under B first, then B is refused because A is now its child.
                if (byId.TryGetValue(parent.GetString()!, out GameObject? p) && p != go && !p.Transform.IsChildOf(go.Transform))
                {
                    if (p.Transform.CanHold(go.Transform))
                    {
                        go.Transform.SetParent(p.Transform, false);
                    }
                    else
                    {
                        Error(file + ": object '" + label + "', field 'parent': the hierarchy would be deeper than " + Transform.MaxHierarchyDepth + " levels");
                    }
                }
                else
                {
                    Error(file + ": object '" + label + "', field 'parent': dangling reference to '" + parent.GetString() + "'");
                }
            }

            Transform t = go.Transform;
            // Starting from the current pose means a field that is absent or does not convert
            // keeps its value, which for a template copy is the template's pose.
            Vector3 position = t.LocalPosition;
            Quaternion rotation = t.LocalRotation;
            Vector3 scale = t.LocalScale;
            ReadPose(reader, json, label, "position", ref position);
            if (json.TryGetProperty("rotation", out JsonElement rot) && reader.TryConvert(rot, typeof(Quaternion), label, "transform", "rotation", out object? q))
            {
                rotation = (Quaternion)q!;
            }

            ReadPose(reader, json, label, "scale", ref scale);
            t.SetLocalPoseRaw(position, rotation, scale);
            if (json.TryGetProperty("layer", out JsonElement layer))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // returns false for 2.5, and 32 fails the range, so both end in the error.
                if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out int l) && l is >= 0 and <= 31)
                {
                    go.Layer = l;
                }
                else
                {
                    Error(file + ": object '" + label + "', field 'layer': expected 0 to 31");
                }
            }

            string? tag = GetString(json, "tag");
            if (tag is not null)
            {
                go.Tag = tag;
            }
        }

        // 3. Components.
        var components = new List<(Component Component, JsonElement Json, string Label)>();
        // Every component is added before any field is set, so a field can refer to a component of
        // an object further down the list.
        foreach ((JsonElement json, GameObject go, string label) in entries)
        {
            if (!json.TryGetProperty("components", out JsonElement list))
            {
                continue;
            }

            if (list.ValueKind != JsonValueKind.Array)
            {
                Error(file + ": object '" + label + "', field 'components': expected a list");
                continue;
            }

            foreach (JsonElement cj in list.EnumerateArray())
            {
                // Looking up a property throws on a non-object, so the kind is tested first; an
                // entry such as 5 then counts as having no type.
                string? typeName = cj.ValueKind == JsonValueKind.Object ? GetString(cj, "type") : null;
                if (typeName is null)
                {
                    Error(file + ": object '" + label + "': a component without a \"type\"");
                    continue;
                }

                Type? type = ComponentTypes.Find(typeName);
                // Transform is refused because each object already has one, which the pose pass
                // has just used.
                if (type is null || type == typeof(Transform))
                {
                    Error(file + ": object '" + label + "', component '" + typeName + "': unknown type");
                    continue;
                }

                Component c;
                try
                {
                    c = go.AddComponent(type);
                }
                catch (Exception e) when (e is ArgumentException or MissingMethodException or System.Reflection.TargetInvocationException)
                {
                    // Reflection wraps what a constructor throws, so the inner exception, when
                    // there is one, holds the useful message.
                    Error(file + ": object '" + label + "', component '" + typeName + "': cannot be made: " + (e.InnerException ?? e).Message);
                    continue;
                }

                components.Add((c, cj, label));
            }
        }

        // 4. Data fields.
        foreach ((Component c, JsonElement cj, string label) in components)
        {
            // Covers the components listed in this file; those an object got from its template
            // copy are not in the list, here or in the checks below.
            foreach (JsonProperty property in cj.EnumerateObject())
            {
                switch (property.Name)
                {
                    // Already used to create the component; named here so that it is not reported
                    // as unknown.
                    case "type":
                        break;
                    case "enabled":
                        if (c is Behaviour b && property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            b.Enabled = property.Value.GetBoolean();
                        }
                        else
                        {
                            Error(file + ": object '" + label + "', component '" + c.GetType().Name + "', field 'enabled': expected true or false on a behaviour");
                        }

                        break;
                    case "fields":
                        reader.SetMembers(c, property.Value, label, "component '" + c.GetType().Name + "'");
                        break;
                    default:
                        Error(file + ": object '" + label + "', component '" + c.GetType().Name + "': unknown entry '" + property.Name + "' (data goes under \"fields\")");
                        break;
                }
            }
        }

        // 5. Checks of what the fields name, now that every field of the file is set.
        foreach ((Component c, JsonElement _, string label) in components)
        {
            // A separate loop, because a check may look at other components, whose fields must be
            // set by then.
            if (c is ICheckData checks)
            {
                checks.CheckData(new DataCheck(file, label, c.GetType().Name));
            }
        }

        // 6. Active flags.
        var result = new List<GameObject>(entries.Count);
        foreach ((JsonElement json, GameObject go, string label) in entries)
        {
            // An object without this key keeps the active state it was built with.
            if (json.TryGetProperty("active", out JsonElement active))
            {
                if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    go.SetActive(active.GetBoolean());
                }
                else
                {
                    Error(file + ": object '" + label + "', field 'active': expected true or false");
                }
            }

            // Entries that were not objects were dropped in the first pass, so three entries with
            // a number in the middle give a list of two.
            result.Add(go);
        }

        return result;
    }

    /// <summary>
    /// Leaves the value untouched when the field is absent or does not convert, so the caller
    /// passes in the fallback.
    /// </summary>
    private static void ReadPose(DataReader reader, JsonElement json, string label, string field, ref Vector3 value)
    {
        if (json.TryGetProperty(field, out JsonElement element) && reader.TryConvert(element, typeof(Vector3), label, "transform", field, out object? v))
        {
            value = (Vector3)v!;
        }
    }

    /// <summary>
    /// Gives null both for a missing key and for a value of another kind, so "name": 5 reads as no
    /// name. The element must be a JSON object, or the lookup throws.
    /// </summary>
    private static string? GetString(JsonElement json, string name)
        => json.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    // Names, ids and types come from the file: the line escapes what would break it.
    private static void Error(string line) => Log.Error(LineText.Escape(line));
}
