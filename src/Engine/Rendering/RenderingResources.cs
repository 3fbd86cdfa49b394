/*
 * Teaches a ResourceRegistry to build materials, textures and meshes from parsed JSON. Register
 * hands over one loader per kind; the registry calls it with a path and the root of the file, and
 * caches what comes back. A loader first reports unknown fields, then reads the known ones through
 * small typed helpers, which log a fault and leave the object's own value in place when the JSON
 * has the wrong shape. Materials can re-enter the registry to load a texture by path, so their
 * loader keeps a set of the materials in progress to stop cycles. Only a texture with a bad size
 * yields no object at all.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The resource kinds of rendering: "material", "texture" and "mesh". Each fault is one error line
/// naming the file and the entry; the rest of the file still loads.
/// </summary>
/// <remarks>
/// <code>
/// { "kind": "material", "shader": "Particles/Additive", "renderQueue": 3000,
///   "colors": { "_TintColor": [1, 1, 1, 0.5] }, "floats": { "_Cutoff": 0.5 },
///   "mainTexture": "Gui/Gui4GAtlas", "mainTextureOffset": [0, 0], "mainTextureScale": [1, 1],
///   "textures": { "_Mask": { "width": 64, "height": 64 } } }
/// { "kind": "texture", "width": 2048, "height": 2048, "filterMode": "Bilinear", "wrapMode": "Clamp",
///   "pixels": [[1, 1, 1, 1], ...] }
/// { "kind": "mesh", "vertices": [[0, 0, 0], ...], "uv": [[0, 0], ...], "colors": [[1, 1, 1, 1], ...], "triangles": [0, 1, 2] }
/// </code>
/// A texture entry of a material is a texture resource path or an inline texture object.
/// </remarks>
internal static class RenderingResources
{
    /// <summary>
    /// Field names CheckKeys accepts, compared with case, so "Shader" is reported as unknown. A
    /// field added to a reader must be added to its set too, or each file using it logs a fault
    /// even though the value is read.
    /// </summary>
    private static readonly HashSet<string> s_materialKeys = new(StringComparer.Ordinal)
    {
        "kind", "name", "shader", "renderQueue", "colors", "floats", "mainTexture", "mainTextureOffset", "mainTextureScale", "textures",
    };

    private static readonly HashSet<string> s_textureKeys = new(StringComparer.Ordinal)
    {
        "kind", "name", "width", "height", "filterMode", "wrapMode", "pixels",
    };

    private static readonly HashSet<string> s_meshKeys = new(StringComparer.Ordinal)
    {
        "kind", "name", "vertices", "uv", "colors", "triangles",
    };

    public static void Register(ResourceRegistry registry)
    {
        // Materials being read right now: a texture path that leads back to one of them is a cycle.
        var loading = new HashSet<string>(StringComparer.Ordinal);
        // The closure keeps one set for the registry's lifetime, so nested material reads see the
        // paths their outer reads added.
        registry.RegisterKind("material", (path, root) => ReadMaterial(registry, loading, path, root));
        registry.RegisterKind("texture", static (path, root) => ReadTexture(FileName(path), "", LastPart(path), root));
        registry.RegisterKind("mesh", static (path, root) => ReadMesh(path, root));
    }

    /// <summary>
    /// Does not return null: a faulty field costs only that field. The root is known to be an
    /// object, because the registry found the "kind" that led here inside it.
    /// </summary>
    private static Material ReadMaterial(ResourceRegistry registry, HashSet<string> loading, string path, JsonElement root)
    {
        string file = FileName(path);
        CheckKeys(root, s_materialKeys, file, "");
        // A missing shader and one that is not a string both arrive as an empty string; only the
        // second logs a fault.
        var material = new Material(ReadString(root, "shader", file) ?? string.Empty);
        string? name = ReadString(root, "name", file);
        material.Name = name ?? LastPart(path);
        // The path is the registry's normalised key, the same form ReadMaterialTexture compares
        // against. It must be in the set before any texture is read, since those reads can come
        // back here.
        loading.Add(path);
        try
        {
            if (root.TryGetProperty("renderQueue", out JsonElement queue))
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // 3000 is taken; "3000" in quotes and 3000.5 both end in the fault.
                if (queue.ValueKind == JsonValueKind.Number && queue.TryGetInt32(out int q))
                {
                    material.RenderQueue = q;
                }
                else
                {
                    Fault(file, "renderQueue", "expected a whole number");
                }
            }

            if (TryGetObject(root, "colors", file, out JsonElement colors))
            {
                foreach (JsonProperty property in colors.EnumerateObject())
                {
                    if (TryReadColor(property.Value, out Color color))
                    {
                        material.SetColor(property.Name, color);
                    }
                    else
                    {
                        Fault(file, "colors." + property.Name, "expected [r, g, b] or [r, g, b, a]");
                    }
                }
            }

            if (TryGetObject(root, "floats", file, out JsonElement floats))
            {
                foreach (JsonProperty property in floats.EnumerateObject())
                {
                    if (property.Value.ValueKind == JsonValueKind.Number)
                    {
                        material.SetFloat(property.Name, property.Value.GetSingle());
                    }
                    else
                    {
                        Fault(file, "floats." + property.Name, "expected a number");
                    }
                }
            }

            // Read before "textures", so an entry there under the main texture's property name is
            // applied after this one.
            if (root.TryGetProperty("mainTexture", out JsonElement main))
            {
                ReadMaterialTexture(registry, loading, material, Material.MainTextureProperty, main, file, "mainTexture");
            }

            if (TryGetObject(root, "textures", file, out JsonElement textures))
            {
                foreach (JsonProperty property in textures.EnumerateObject())
                {
                    ReadMaterialTexture(registry, loading, material, property.Name, property.Value, file, "textures." + property.Name);
                }
            }

            if (root.TryGetProperty("mainTextureOffset", out JsonElement offset))
            {
                if (TryReadVector2(offset, out Vector2 v))
                {
                    material.MainTextureOffset = v;
                }
                else
                {
                    Fault(file, "mainTextureOffset", "expected [x, y]");
                }
            }

            if (root.TryGetProperty("mainTextureScale", out JsonElement scale))
            {
                if (TryReadVector2(scale, out Vector2 v))
                {
                    material.MainTextureScale = v;
                }
                else
                {
                    Fault(file, "mainTextureScale", "expected [x, y]");
                }
            }
        }
        finally
        {
            // In a finally block so that an exception cannot leave the path behind; a stale entry
            // would make later references to this material look like cycles.
            loading.Remove(path);
        }

        return material;
    }

    /// <summary>
    /// Fills one texture slot from null, an inline object or a path. On any fault SetTexture is not
    /// called, so the slot stays as it was.
    /// </summary>
    private static void ReadMaterialTexture(ResourceRegistry registry, HashSet<string> loading, Material material, string property, JsonElement json, string file, string field)
    {
        if (json.ValueKind == JsonValueKind.Null)
        {
            // An explicit null sets the slot to none, whereas a field left out makes no call at
            // all.
            material.SetTexture(property, null);
            return;
        }

        if (json.ValueKind == JsonValueKind.Object)
        {
            // The dot makes nested faults read as a full field path, such as
            // "textures._Mask.width". An inline texture without a name takes the material's name,
            // having no path of its own.
            Texture2D? inline = ReadTexture(file, field + ".", material.Name, json);
            if (inline is not null)
            {
                material.SetTexture(property, inline);
            }

            return;
        }

        if (json.ValueKind != JsonValueKind.String)
        {
            Fault(file, field, "expected a texture resource path or a texture object");
            return;
        }

        string texturePath = Normalise(json.GetString()!);
        // Example: material A names B as a texture, and B is itself a material naming A. Loading B
        // runs ReadMaterial again while A is in the set, so B's reference is refused here, with
        // B's file and field in the message. Back in A, B then turns out not to be a texture.
        if (loading.Contains(texturePath))
        {
            Fault(file, field, "'" + texturePath + "' leads back to a material being read");
            return;
        }

        // Asked before loading so that the message can name the material's file and field; the
        // registry's own message for a missing resource names only the path.
        if (!registry.Exists(texturePath))
        {
            Fault(file, field, "no texture resource '" + texturePath + "'");
            return;
        }

        // A resource of another kind is one line from the registry.
        Texture2D? texture = registry.Load<Texture2D>(texturePath);
        // No fault is needed for null, as the failure was logged during the load. The registry
        // caches a failed read as null, so a second material naming the same broken texture gets
        // none without a new line.
        if (texture is not null)
        {
            material.SetTexture(property, texture);
        }
    }

    /// <summary>
    /// Serves both texture files and textures inlined in a material; prefix is empty for the first.
    /// A bad size gives null, while other faults leave the texture usable with its default sampling
    /// or without pixels.
    /// </summary>
    private static Texture2D? ReadTexture(string file, string prefix, string defaultName, JsonElement root)
    {
        CheckKeys(root, s_textureKeys, file, prefix);
        // The single | runs both checks, so a file with two bad sizes gets two lines. This must
        // precede the constructor, which throws for sizes below 1.
        if (!TryReadSize(root, "width", file, prefix, out int width) | !TryReadSize(root, "height", file, prefix, out int height))
        {
            return null;
        }

        var texture = new Texture2D(width, height) { Name = ReadString(root, "name", file) ?? defaultName };
        if (root.TryGetProperty("filterMode", out JsonElement filter))
        {
            if (filter.ValueKind == JsonValueKind.String && Enum.TryParse(filter.GetString(), ignoreCase: false, out FilterMode mode) && Enum.IsDefined(mode))
            {
                texture.FilterMode = mode;
            }
            else
            {
                Fault(file, prefix + "filterMode", "expected Point, Bilinear or Trilinear");
            }
        }

        if (root.TryGetProperty("wrapMode", out JsonElement wrap))
        {
            // TryParse also accepts digits in a string, so IsDefined is needed: "7" parses but is
            // refused, while "1" is Clamp. Case counts, so "clamp" is a fault.
            if (wrap.ValueKind == JsonValueKind.String && Enum.TryParse(wrap.GetString(), ignoreCase: false, out TextureWrapMode mode) && Enum.IsDefined(mode))
            {
                texture.WrapMode = mode;
            }
            else
            {
                Fault(file, prefix + "wrapMode", "expected Repeat, Clamp or Mirror");
            }
        }

        if (root.TryGetProperty("pixels", out JsonElement pixels))
        {
            ReadPixels(texture, pixels, file, prefix + "pixels");
        }

        return texture;
    }

    /// <summary>
    /// All or nothing: one bad entry leaves the texture without pixels, and it then reads as white
    /// everywhere.
    /// </summary>
    private static void ReadPixels(Texture2D texture, JsonElement pixels, string file, string field)
    {
        int count = texture.Width * texture.Height;
        // The length is compared before anything is allocated, and only for a list, because
        // GetArrayLength throws on other kinds. A 64 by 64 texture needs exactly 4096 entries.
        if (pixels.ValueKind != JsonValueKind.Array || pixels.GetArrayLength() != count)
        {
            Fault(file, field, "expected " + count + " colours, rows from the bottom");
            return;
        }

        var colors = new Color[count];
        int i = 0;
        foreach (JsonElement item in pixels.EnumerateArray())
        {
            if (!TryReadColor(item, out colors[i]))
            {
                // The index counts along rows from the bottom: in a texture 4 wide, entry 5 is the
                // pixel at x 1, y 1.
                Fault(file, field + "[" + i + "]", "expected [r, g, b] or [r, g, b, a]");
                return;
            }

            i++;
        }

        // SetPixels throws unless the length is width times height, which the check above ensures.
        // Apply then raises ApplyCount, the sign for a drawer that the pixels changed.
        texture.SetPixels(colors);
        texture.Apply();
    }

    /// <summary>
    /// Returns a mesh whatever the faults; a refused list is simply not assigned.
    /// </summary>
    private static Mesh ReadMesh(string path, JsonElement root)
    {
        string file = FileName(path);
        CheckKeys(root, s_meshKeys, file, "");
        var mesh = new Mesh { Name = ReadString(root, "name", file) ?? LastPart(path) };
        if (ReadArray(root, "vertices", file, 3, out List<Vector4>? vertices))
        {
            var array = new Vector3[vertices.Count];
            for (int i = 0; i < array.Length; i++)
            {
                array[i] = new Vector3(vertices[i].X, vertices[i].Y, vertices[i].Z);
            }

            mesh.Vertices = array;
        }

        if (ReadArray(root, "uv", file, 2, out List<Vector4>? uv))
        {
            var array = new Vector2[uv.Count];
            for (int i = 0; i < array.Length; i++)
            {
                array[i] = new Vector2(uv[i].X, uv[i].Y);
            }

            mesh.Uv = array;
        }

        if (root.TryGetProperty("colors", out JsonElement colors))
        {
            var array = new Color[colors.ValueKind == JsonValueKind.Array ? colors.GetArrayLength() : 0];
            bool ok = colors.ValueKind == JsonValueKind.Array;
            int i = 0;
            if (ok)
            {
                foreach (JsonElement item in colors.EnumerateArray())
                {
                    // No early exit: the list is walked to its end, and one bad colour refuses all
                    // of it with a single fault that gives no index.
                    ok &= TryReadColor(item, out array[i++]);
                }
            }

            if (ok)
            {
                mesh.Colors = array;
            }
            else
            {
                Fault(file, "colors", "expected a list of [r, g, b] or [r, g, b, a]");
            }
        }

        if (root.TryGetProperty("triangles", out JsonElement triangles))
        {
            var array = new int[triangles.ValueKind == JsonValueKind.Array ? triangles.GetArrayLength() : 0];
            bool ok = triangles.ValueKind == JsonValueKind.Array;
            int i = 0;
            if (ok)
            {
                foreach (JsonElement item in triangles.EnumerateArray())
                {
                    // For an item that is not a number the && stops before i++, so later values
                    // land one slot early. That does no harm, since ok is already false and the
                    // array is dropped.
                    ok &= item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out array[i++]);
                }
            }

            if (ok)
            {
                mesh.Triangles = array;
            }
            else
            {
                Fault(file, "triangles", "expected a list of whole numbers");
            }
        }

        // Placed after the vertices are assigned, and run even when they were missing or refused.
        // SkinnedMeshRenderer falls back on these bounds when it has none of its own.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Reads a list of entries with exactly size numbers each. An absent field gives false
    /// silently, a malformed one gives false with a fault, and an empty list gives true with no
    /// entries. Vector4 serves as a carrier for either size; its unused parts are 0.
    /// </summary>
    private static bool ReadArray(JsonElement root, string field, string file, int size, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out List<Vector4>? values)
    {
        values = null;
        if (!root.TryGetProperty(field, out JsonElement json))
        {
            return false;
        }

        var list = new List<Vector4>();
        if (json.ValueKind == JsonValueKind.Array)
        {
            // Allocated once outside the loop, as stackalloc memory is freed only when the method
            // returns.
            Span<float> n = stackalloc float[4];
            foreach (JsonElement item in json.EnumerateArray())
            {
                if (ReadNumbers(item, n) != size)
                {
                    // Each good entry adds one item, so the count so far is the index of the bad
                    // one.
                    Fault(file, field + "[" + list.Count + "]", "expected " + size + " numbers");
                    return false;
                }

                list.Add(new Vector4(n[0], n[1], n[2], n[3]));
            }

            values = list;
            return true;
        }

        Fault(file, field, "expected a list");
        return false;
    }

    /// <summary>
    /// Both sizes are required, so a missing field is a fault here, unlike in the other helpers.
    /// After false, value may still hold the refused number, such as -3.
    /// </summary>
    private static bool TryReadSize(JsonElement root, string field, string file, string prefix, out int value)
    {
        value = 0;
        if (root.TryGetProperty(field, out JsonElement json) && json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out value) && value > 0)
        {
            return true;
        }

        Fault(file, prefix + field, "expected a whole number of pixels above 0");
        return false;
    }

    /// <summary>
    /// Three numbers get alpha 1. The range is not checked here, so [2, 0, 0] passes.
    /// </summary>
    private static bool TryReadColor(JsonElement json, out Color color)
    {
        Span<float> n = stackalloc float[4];
        int count = ReadNumbers(json, n);
        color = count switch
        {
            3 => new Color(n[0], n[1], n[2], 1f),
            4 => new Color(n[0], n[1], n[2], n[3]),
            _ => default,
        };
        return count is 3 or 4;
    }

    private static bool TryReadVector2(JsonElement json, out Vector2 value)
    {
        Span<float> n = stackalloc float[4];
        bool ok = ReadNumbers(json, n) == 2;
        // Filled in even on failure: [1, 2, 3] gives (1, 2) and false, so use the value only after
        // true.
        value = new Vector2(n[0], n[1]);
        return ok;
    }

    // Up to four numbers of a JSON list into n; -1 when it is not such a list.
    private static int ReadNumbers(JsonElement json, Span<float> n)
    {
        // Clears what an earlier item left, since ReadArray passes the same span for each entry.
        n.Clear();
        if (json.ValueKind != JsonValueKind.Array)
        {
            return -1;
        }

        int count = 0;
        foreach (JsonElement item in json.EnumerateArray())
        {
            // The length test comes before the write, so a fifth number gives -1 instead of
            // running past the span. An empty list gives 0, a count no caller accepts.
            if (count == n.Length || item.ValueKind != JsonValueKind.Number)
            {
                return -1;
            }

            n[count++] = item.GetSingle();
        }

        return count;
    }

    /// <summary>
    /// An absent field is silent, but a null value is a fault, unlike null for a single texture.
    /// </summary>
    private static bool TryGetObject(JsonElement root, string field, string file, out JsonElement value)
    {
        if (!root.TryGetProperty(field, out value))
        {
            return false;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            return true;
        }

        Fault(file, field, "expected an object of named values");
        return false;
    }

    private static string? ReadString(JsonElement root, string field, string file)
    {
        if (!root.TryGetProperty(field, out JsonElement json))
        {
            return null;
        }

        if (json.ValueKind == JsonValueKind.String)
        {
            return json.GetString();
        }

        Fault(file, field, "expected a string");
        return null;
    }

    /// <summary>
    /// Only reports; the unknown field is then ignored. The root must be an object, or
    /// EnumerateObject throws.
    /// </summary>
    private static void CheckKeys(JsonElement root, HashSet<string> known, string file, string prefix)
    {
        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (!known.Contains(property.Name))
            {
                Fault(file, prefix + property.Name, "unknown field");
            }
        }
    }

    private static void Fault(string file, string field, string message) => Log.Error(file + ": field '" + field + "': " + message);

    private static string FileName(string path) => "resources/" + path + ".json";

    private static string LastPart(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Must give the same form as the registry's own normalising, or the cycle check would miss a
    /// match. Example: " Gui\Atlas.JSON " becomes "Gui/Atlas".
    /// </summary>
    private static string Normalise(string path)
    {
        string p = path.Trim().Replace('\\', '/');
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? p[..^5] : p;
    }
}
