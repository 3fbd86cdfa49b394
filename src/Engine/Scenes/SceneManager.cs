using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>How a scene load treats the scene already running.</summary>
public enum LoadSceneMode
{
    /// <summary>Every object not kept across loads goes; the new scene becomes the active one.</summary>
    Single = 0,

    /// <summary>The new scene's objects join the running ones.</summary>
    Additive = 1,
}

/// <summary>
/// Scenes of one runtime: the build list of data/scenes/build.json and loads by name or index.
/// Loads asked for during a frame run at its end, in order; names are keys of the build list only.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<string> _buildList = new();
    private readonly List<(string Name, LoadSceneMode Mode)> _queue = new();
    private readonly List<string> _history = new();
    private readonly Dictionary<string, string> _inline = new(StringComparer.Ordinal);

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        string? dataPath = runtime.Options.DataPath;
        if (dataPath is not null)
        {
            ReadBuildList(Path.Combine(dataPath, "scenes", "build.json"));
        }
    }

    /// <summary>The scene last loaded with <see cref="LoadSceneMode.Single"/> ("" before any).</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Build index of the active scene; -1 when it is not in the build list.</summary>
    public int ActiveSceneIndex => _buildList.IndexOf(ActiveSceneName);

    /// <summary>The scene names of the build list, in order.</summary>
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>
    /// What is wrong with the build list's file, as its first error line says after the file's name
    /// ("no \"scenes\" list", "not valid JSON: ..."); null when it read well or there is none.
    /// </summary>
    public string? BuildListProblem { get; private set; }

    /// <summary>Every scene loaded so far, in order ("name" or "name (additive)"); empty when the runtime keeps no records.</summary>
    public IReadOnlyList<string> LoadHistory => _history;

    /// <summary>Raised after a scene's objects were made and woken.</summary>
    public event Action<string, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Raised when a scene asked for by name does not load (after its error line): it is not in the build
    /// list (raised at the ask), or its file cannot be read or is not valid JSON. Nothing of it loaded.
    /// </summary>
    public event Action<string, LoadSceneMode>? SceneLoadFailed;

    /// <summary>
    /// Raised when a replacing load has destroyed the running scene's objects, before the new scene
    /// is read; with the name of the scene that went. Holders of objects that outlive scenes (shared
    /// pools, caches) let go of that scene's objects here.
    /// </summary>
    public event Action<string>? SceneUnloaded;

    /// <summary>Queues a load by name for the end of the frame; an unknown name is one log line.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_buildList.Contains(name) && !_inline.ContainsKey(name))
        {
            NotInBuildList(name, mode);
            return;
        }

        _queue.Add((name, mode));
    }

    /// <summary>Queues a load by build index for the end of the frame.</summary>
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            Log.Error("Scene index " + buildIndex + " is not in the build list (" + _buildList.Count + " scenes)");
            return;
        }

        _queue.Add((_buildList[buildIndex], mode));
    }

    /// <summary>Adds a scene given as JSON text under a name (tests and tools); it can then be loaded like a file scene.</summary>
    public void AddInlineScene(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        _inline[name] = json;
    }

    /// <summary>Loads a scene now, outside the frame (start-up and tests).</summary>
    public void LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_buildList.Contains(name) && !_inline.ContainsKey(name))
        {
            NotInBuildList(name, mode);
            return;
        }

        Load(name, mode);
    }

    private void NotInBuildList(string name, LoadSceneMode mode)
    {
        Log.Error("Scene '" + LineText.Escape(name) + "' is not in the build list");
        SceneLoadFailed?.Invoke(name, mode);
    }

    internal void RunQueuedLoads()
    {
        // Index loop: a scene's Awake may queue another load, which runs after it.
        for (int i = 0; i < _queue.Count; i++)
        {
            Load(_queue[i].Name, _queue[i].Mode);
        }

        _queue.Clear();
    }

    private void Load(string name, LoadSceneMode mode)
    {
        string file = _inline.ContainsKey(name) ? "inline scene '" + name + "'" : "scenes/" + name + ".json";
        JsonDocument? doc = Parse(name, file);
        if (doc is null)
        {
            SceneLoadFailed?.Invoke(name, mode);
            return;
        }

        using (doc)
        {
            if (mode == LoadSceneMode.Single)
            {
                _runtime.Objects.DestroyAllNotKept();
                _runtime.NotifySceneUnloaded();
                SceneUnloaded?.Invoke(ActiveSceneName);
                ActiveSceneName = name;
                _runtime.Clock.LevelLoadTime = _runtime.Clock.FrameGameTime;
            }

            if (_runtime.Options.KeepsRecords)
            {
                _history.Add(mode == LoadSceneMode.Single ? name : name + " (additive)");
            }

            try
            {
                ObjectReader.Read(doc.RootElement, file, _runtime, _runtime.Resources, name);
            }
            catch (Exception e) when (JsonData.IsBadData(e))
            {
                // What was read before the fault stays loaded.
                Log.Error(file + ": " + JsonData.Describe(e));
            }
        }

        SceneLoaded?.Invoke(name, mode);
    }

    private JsonDocument? Parse(string name, string file)
    {
        try
        {
            if (_inline.TryGetValue(name, out string? json))
            {
                return JsonData.Parse(json);
            }

            string path = Path.Combine(_runtime.Options.DataPath!, "scenes", name + ".json");
            return JsonData.Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            Log.Error(file + ": " + JsonData.Describe(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(file + ": cannot be read: " + e.Message);
        }

        return null;
    }

    private void ReadBuildList(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            using JsonDocument doc = JsonData.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out JsonElement scenes)
                || scenes.ValueKind != JsonValueKind.Array)
            {
                BuildListError("no \"scenes\" list");
                return;
            }

            foreach (JsonElement s in scenes.EnumerateArray())
            {
                string? name = s.ValueKind == JsonValueKind.String ? s.GetString() : null;
                if (!IsPlainName(name))
                {
                    // Scene names become file names: keep them plain.
                    BuildListError("bad scene name " + LineText.Escape(s.GetRawText()), " (left out)");
                    continue;
                }

                _buildList.Add(name);
            }
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            BuildListError(JsonData.Describe(e));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BuildListError("cannot be read: " + e.Message);
        }
    }

    private void BuildListError(string problem, string done = "")
    {
        BuildListProblem ??= problem;
        Log.Error("scenes/build.json: " + problem + done);
    }

    // The same characters are refused on every system, so a build list that loads here loads everywhere.
    private static bool IsPlainName([NotNullWhen(true)] string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || Encoding.UTF8.GetByteCount(name) > 200 || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or '.' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        return true;
    }
}
