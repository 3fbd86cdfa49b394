using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine;

/// <summary>Turns the JSON of one resource file into its object; none after logging a fault.</summary>
/// <param name="path">The resource path (for messages and names).</param>
/// <param name="root">The whole file.</param>
public delegate EngineObject? ResourceLoader(string path, JsonElement root);

/// <summary>
/// Resources by path ("Enemies/EnemySwordsMan") from the data folder's resources/. The folder is
/// listed once; a path is only ever a key into that list, never a file name, so no name can reach
/// a file outside it. Each file says its "kind" (template when absent); loaded resources are cached.
/// A resource that refers, directly or through others, to one still being read gets none for that
/// reference, with one error line; reading it goes on, so no data can recurse without end.
/// </summary>
public sealed class ResourceRegistry
{
    /// <summary>How many resources may be in the middle of being read at once (each reading the next).</summary>
    public const int MaxLoadDepth = 64;

    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ResourceLoader> _kinds = new(StringComparer.Ordinal);

    // The resources being read now, outermost first: the chain a cycle message shows.
    private readonly List<string> _reading = new();

    /// <summary>Lists the resources under <paramref name="dataPath"/>/resources (none when the path is none).</summary>
    public ResourceRegistry(string? dataPath)
    {
        DataPath = dataPath;
        _kinds["template"] = (path, root) => ReadTemplate(path, root);
        _kinds["text"] = static (path, root) => new TextAsset(LastPart(path), root.TryGetProperty("data", out JsonElement d) ? d.GetRawText() : root.GetRawText());
        if (dataPath is null)
        {
            return;
        }

        string folder = Path.Combine(dataPath, "resources");
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            _files[relative[..^".json".Length]] = file;
        }
    }

    /// <summary>The data folder, if any.</summary>
    public string? DataPath { get; }

    /// <summary>Every resource path, sorted.</summary>
    public IEnumerable<string> Paths
    {
        get
        {
            var paths = new List<string>(_files.Keys);
            paths.Sort(StringComparer.Ordinal);
            return paths;
        }
    }

    /// <summary>Teaches the registry a kind of resource file.</summary>
    public void RegisterKind(string kind, ResourceLoader loader)
    {
        ArgumentNullException.ThrowIfNull(kind);
        ArgumentNullException.ThrowIfNull(loader);
        _kinds[kind] = loader;
    }

    /// <summary>How many times unused resources were released.</summary>
    public int UnloadCount { get; private set; }

    // True while a resource file is being read: what is made now belongs to the cache.
    internal bool IsReading => _reading.Count > 0;

    // Told after each release, so what only the cache held can go (the rendering's texture list).
    internal Action? Released { get; set; }

    /// <summary>
    /// Forgets the loaded resources, so that the next load reads them again. Objects that still hold
    /// a resource keep it; nothing is destroyed. A texture read with them leaves the engine's list of
    /// loaded textures unless a live scene uses it.
    /// </summary>
    public void UnloadUnused()
    {
        _loaded.Clear();
        UnloadCount++;
        Released?.Invoke();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the resources loaded and not yet released, in path order.</summary>
    public void GetLoaded(List<EngineObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var paths = new List<string>(_loaded.Count);
        foreach (KeyValuePair<string, EngineObject?> pair in _loaded)
        {
            if (pair.Value is not null && !pair.Value.IsDestroyed)
            {
                paths.Add(pair.Key);
            }
        }

        paths.Sort(StringComparer.Ordinal);
        foreach (string path in paths)
        {
            results.Add(_loaded[path]!);
        }
    }

    /// <summary>True when a resource file has that path.</summary>
    public bool Exists(string path) => _files.ContainsKey(Normalise(path));

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>; none (with one log line) otherwise.</summary>
    public T? Load<T>(string path)
        where T : EngineObject
        => (T?)Load(path, typeof(T));

    /// <summary>The resource at <paramref name="path"/> if it is of <paramref name="type"/>.</summary>
    public EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        string key = Normalise(path);
        if (!_loaded.TryGetValue(key, out EngineObject? resource))
        {
            // A resource still being read is not read again inside itself; nor do reads nest past the limit.
            string? refusal = RefusalReason(key);
            if (refusal is not null)
            {
                Log.Error(LineText.Escape(RelativeName(_reading[^1]) + ": " + refusal + "; the reference is left empty"));
                return null;
            }

            _reading.Add(key);
            try
            {
                resource = LoadFile(key);
            }
            finally
            {
                _reading.RemoveAt(_reading.Count - 1);
            }

            _loaded[key] = resource;
        }

        if (resource is null)
        {
            return null;
        }

        if (type.IsInstanceOfType(resource))
        {
            return resource;
        }

        // A component type asks for the template's root component of that type.
        if (resource is GameObject template && typeof(Component).IsAssignableFrom(type))
        {
            Component? c = template.GetComponent(type);
            if (c is not null)
            {
                return c;
            }
        }

        Log.Error("Resources: '" + LineText.Escape(key) + "' is a " + resource.GetType().Name + ", not a " + type.Name);
        return null;
    }

    /// <summary>
    /// Why the resource at <paramref name="path"/> cannot be read now: it leads back to a resource still
    /// being read (the chain, "A -> B -> A"), or reads would nest past <see cref="MaxLoadDepth"/>. None
    /// when it can be read (or is already loaded).
    /// </summary>
    public string? RefusalReason(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string key = Normalise(path);
        if (_reading.Count == 0 || _loaded.ContainsKey(key))
        {
            return null;
        }

        int start = _reading.IndexOf(key);
        if (start >= 0)
        {
            return "'" + key + "' leads back to a resource being read (" + string.Join(" -> ", _reading.GetRange(start, _reading.Count - start)) + " -> " + key + ")";
        }

        return _reading.Count < MaxLoadDepth
            ? null
            : "'" + key + "' would nest resources deeper than " + MaxLoadDepth.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (from '" + _reading[0] + "')";
    }

    private EngineObject? LoadFile(string key)
    {
        if (!_files.TryGetValue(key, out string? file))
        {
            Log.Error("Resources: no resource '" + LineText.Escape(key) + "'");
            return null;
        }

        try
        {
            using JsonDocument doc = JsonData.Parse(File.ReadAllBytes(file));
            JsonElement root = doc.RootElement;
            string kind = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("kind", out JsonElement k) && k.ValueKind == JsonValueKind.String
                ? k.GetString()!
                : "template";
            if (!_kinds.TryGetValue(kind, out ResourceLoader? loader))
            {
                Log.Error(RelativeName(key) + ": unknown kind '" + LineText.Escape(kind) + "'");
                return null;
            }

            EngineObject? loaded = loader(key, root);
            if (loaded is not null && loaded.Name.Length == 0)
            {
                loaded.Name = LastPart(key);
            }

            return loaded;
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            Log.Error(RelativeName(key) + ": " + JsonData.Describe(e));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(RelativeName(key) + ": cannot be read: " + e.Message);
            return null;
        }
    }

    private EngineObject? ReadTemplate(string key, JsonElement root)
    {
        List<GameObject> objects = ObjectReader.Read(root, RelativeName(key), null, this, null);
        foreach (GameObject go in objects)
        {
            if (go.Transform.Parent is null)
            {
                return go;
            }
        }

        Log.Error(RelativeName(key) + ": a template without objects");
        return null;
    }

    private static string RelativeName(string key) => "resources/" + key + ".json";

    private static string LastPart(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    private static string Normalise(string path)
    {
        string p = path.Trim().Replace('\\', '/');
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? p[..^5] : p;
    }
}
