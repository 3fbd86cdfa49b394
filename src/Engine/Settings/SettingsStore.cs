using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Typed key-value store kept in one JSON file: the game's progress and options.
/// </summary>
/// <remarks>
/// <para>
/// The file is read lazily, on the first call of any member, so constructing a store does no I/O.
/// A missing file gives an empty store. A file that cannot be loaded (not JSON, wrong shape, a name twice, unreadable,
/// larger than any save) is logged once as an error, renamed aside to <c>&lt;file&gt;.damaged</c> (or <c>.damaged.1</c>,
/// <c>.damaged.2</c>, …) and the store starts empty; if it cannot even be renamed, <see cref="Save"/> refuses to replace
/// it. A folder, a device, a pipe or a socket at the path (or a link to one) is never opened: one error, and it is never
/// replaced either.
/// </para>
/// <para>
/// The file is the one a link at the path leads to, and its temporary file <c>&lt;file&gt;.tmp</c> lies beside it.
/// <see cref="Save"/> replaces a plain file with one name (or a missing one) whole: the save goes into the temporary
/// file, made with the file's mode (and owner where allowed), flushed to disk and renamed over the file. A file with
/// other names (hard links) is written in place so that every name sees the save, after the whole save went into the
/// temporary file, flushed; that copy is deleted once the file is written and flushed. From the first save on, the file
/// or its temporary file holds the last whole save at every moment, whatever fails or is cut short: a temporary file
/// is deleted only while the file reads well or is not there yet. A load that finds the file damaged and the
/// temporary file whole takes the values from it, makes the file whole again and logs one warning. A temporary file
/// that is not a plain file is never read.
/// </para>
/// <para>
/// Loads and saves of every process on one folder take turns through a <see cref="FolderLock"/> on the file's folder,
/// held only while the files are read or written, so a load never sees part of a save and the last save wins. A save
/// waits a few seconds for the lock, then logs one error and keeps its values for a later save; a load that waited
/// as long reads anyway but changes nothing on disk.
/// </para>
/// <para>
/// All members are thread-safe. Disk writes in <see cref="Save"/> happen outside the lock that guards
/// the values, so reads on the main thread are not held up by a save on another thread.
/// Use one store per file.
/// </para>
/// </remarks>
public sealed partial class SettingsStore
{
    private const int FormatVersion = 1;
    private const string VersionProperty = "version";
    private const string ValuesProperty = "values";
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        // Non-ASCII text stays readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The most bytes a save may take; a file larger than that is damaged, and is read no further.</summary>
    internal const int MostBytes = 4 * 1024 * 1024;

    // Long enough for another run's save (a few flushes), short enough that a stuck run holds up no one for long.
    private static readonly TimeSpan s_folderWait = TimeSpan.FromSeconds(5);

    private readonly string _filePath;
    private readonly TimeSpan _folderWait;
    private readonly object _gate = new();
    private readonly object _saveGate = new();

    // PERF: the values are held unboxed and the table has room for a game's keys, so a write during
    // play (an achievement's progress in a fight) allocates nothing.
    private const int ReservedKeys = 64;

    private readonly Dictionary<string, Value> _values = new(ReservedKeys, StringComparer.Ordinal);

    private volatile bool _loaded;
    private bool _protectFile;
    private long _changeCount;
    private long _savedChangeCount;

    /// <summary>Creates a store kept in <paramref name="filePath"/>; the file is read on first use.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="filePath"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="filePath"/> is empty or not a valid path.</exception>
    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        _filePath = Path.GetFullPath(filePath);
        _folderWait = s_folderWait;
    }

    /// <summary>
    /// Creates a store kept in the file at the end of <paramref name="walk"/>, a walk its caller made and
    /// checked: the store works in the folder that walk holds, so the file checked is the file used. The
    /// walk may be disposed after; the file is read on first use.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="walk"/> is null.</exception>
    public SettingsStore(PathWalk walk)
    {
        ArgumentNullException.ThrowIfNull(walk);
        _filePath = FullPath(walk.Given);
        _folderWait = s_folderWait;
        if (walk.Problem is { } problem)
        {
            _walkProblem = problem;
        }
        else
        {
            _walk = walk;
            Attach();
        }
    }

    // The path as given, made full for messages; as given where the current folder is gone.
    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return path;
        }
    }

    // Tests wait less for a folder another run holds.
    internal SettingsStore(string filePath, TimeSpan folderWait)
        : this(filePath)
    {
        _folderWait = folderWait;
    }

    /// <summary>The full path of the store's file.</summary>
    public string FilePath => _filePath;

    /// <summary>Returns the int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        return TryGet(key, out Value value) && value.Kind == ValueKind.Int ? value.Int : defaultValue;
    }

    /// <summary>Returns the float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        return TryGet(key, out Value value) && value.Kind == ValueKind.Float ? value.Float : defaultValue;
    }

    /// <summary>Returns the string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it has another type.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        return TryGet(key, out Value value) && value.Kind == ValueKind.String ? value.Text! : defaultValue;
    }

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value of any type.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="key"/> has an unpaired surrogate.</exception>
    public void SetInt(string key, int value)
    {
        Set(key, Value.Of(value));
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value of any type. The value is kept exactly, -0 and infinities included (any NaN reads back as NaN).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="key"/> has an unpaired surrogate.</exception>
    public void SetFloat(string key, float value)
    {
        Set(key, Value.Of(value));
    }

    /// <summary>
    /// Stores a string under <paramref name="key"/>, replacing any value of any type.
    /// Null is stored as an empty string; an unpaired surrogate is stored as U+FFFD, as the file cannot hold it.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="key"/> has an unpaired surrogate.</exception>
    public void SetString(string key, string? value)
    {
        Set(key, Value.Of(ReplaceUnpairedSurrogates(value ?? string.Empty)));
    }

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public bool HasKey(string key)
    {
        return TryGet(key, out _);
    }

    /// <summary>Removes the value stored under <paramref name="key"/>, if any.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="key"/> is null.</exception>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _changeCount++;
            }
        }
    }

    /// <summary>Removes every value.</summary>
    public void DeleteAll()
    {
        EnsureLoaded();
        lock (_gate)
        {
            if (_values.Count > 0)
            {
                _values.Clear();
                _changeCount++;
            }
        }
    }

    /// <summary>
    /// Writes the values to the file if they changed since the last load or save. Never throws for I/O:
    /// on failure one error is logged, the values stay in memory for a later try, and the file or its
    /// temporary file still holds the last whole save (the next load takes it from whichever is whole).
    /// </summary>
    public void Save()
    {
        EnsureLoaded();
        string? error;

        // Saves run one at a time so a later snapshot can never be overwritten by an earlier one.
        lock (_saveGate)
        {
            byte[] content;
            long changeCount;
            lock (_gate)
            {
                if (_changeCount == _savedChangeCount)
                {
                    return;
                }

                if (_protectFile)
                {
                    error = "Settings not saved: '" + _filePath + "' could not be loaded or kept aside, so it is not replaced.";
                    content = [];
                    changeCount = 0;
                }
                else
                {
                    error = null;
                    content = Serialize();
                    changeCount = _changeCount;
                }
            }

            error ??= WriteKeepingAWholeCopy(content);
            if (error is null)
            {
                lock (_gate)
                {
                    _savedChangeCount = changeCount;
                }
            }
        }

        // Logged outside the locks: a log subscriber may call back into the store.
        if (error is not null)
        {
            Log.Error(error);
        }
    }

    private bool TryGet(string key, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        lock (_gate)
        {
            return _values.TryGetValue(key, out value);
        }
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasUnpairedSurrogate(key))
        {
            // The file would store it as U+FFFD, which could merge two keys into one.
            throw new ArgumentException("The key has an unpaired surrogate and cannot be stored.", nameof(key));
        }

        EnsureLoaded();
        lock (_gate)
        {
            if (_values.TryGetValue(key, out Value old) && old.IsSame(value))
            {
                return;
            }

            _values[key] = value;
            _changeCount++;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }

        (LogType Type, string Message)? report;
        lock (_gate)
        {
            if (_loaded)
            {
                return;
            }

            report = Load();
            _loaded = true;
        }

        // Logged outside the lock: a log subscriber may call back into the store.
        if (report is { } line)
        {
            Log.Write(line.Type, line.Message);
        }
    }

    private static bool TryParse(ReadOnlyMemory<byte> bytes, Dictionary<string, Value> values, out string problem)
    {
        try
        {
            using JsonDocument document = JsonData.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return false;
            }

            // A name given twice would keep one of its values and lose the other at the next save.
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (!names.Add(property.Name))
                {
                    problem = "has '" + property.Name + "' twice";
                    return false;
                }
            }

            if (!root.TryGetProperty(VersionProperty, out JsonElement version)
                || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int versionNumber) || versionNumber != FormatVersion)
            {
                problem = "has no version " + FormatVersion.ToString(CultureInfo.InvariantCulture);
                return false;
            }

            if (!root.TryGetProperty(ValuesProperty, out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
            {
                problem = "has no '" + ValuesProperty + "' object";
                return false;
            }

            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out Value value))
                {
                    problem = "has a bad value for key '" + entry.Name + "'";
                    return false;
                }

                if (!values.TryAdd(entry.Name, value))
                {
                    problem = "has key '" + entry.Name + "' twice";
                    return false;
                }
            }

            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            problem = "holds bad data: " + JsonData.Describe(e);
            return false;
        }
    }

    private static bool TryReadValue(JsonElement element, out Value value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        using JsonElement.ObjectEnumerator properties = element.EnumerateObject();
        if (!properties.MoveNext())
        {
            return false;
        }

        JsonProperty typed = properties.Current;
        if (properties.MoveNext())
        {
            return false;
        }

        JsonElement data = typed.Value;
        switch (typed.Name)
        {
            case IntKind when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out int intValue):
                value = Value.Of(intValue);
                return true;
            case FloatKind when TryReadFloat(data, out float floatValue):
                value = Value.Of(floatValue);
                return true;
            case StringKind when data.ValueKind == JsonValueKind.String:
                value = Value.Of(data.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement data, out float value)
    {
        switch (data.ValueKind)
        {
            case JsonValueKind.Number:
                return float.TryParse(data.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
            case JsonValueKind.String when data.ValueEquals("NaN"):
                value = float.NaN;
                return true;
            case JsonValueKind.String when data.ValueEquals("Infinity"):
                value = float.PositiveInfinity;
                return true;
            case JsonValueKind.String when data.ValueEquals("-Infinity"):
                value = float.NegativeInfinity;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    // Called under _gate.
    private byte[] Serialize()
    {
        string[] keys = new string[_values.Count];
        _values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionProperty, FormatVersion);
            writer.WriteStartObject(ValuesProperty);
            foreach (string key in keys)
            {
                writer.WriteStartObject(key);
                Value value = _values[key];
                switch (value.Kind)
                {
                    case ValueKind.Int:
                        writer.WriteNumber(IntKind, value.Int);
                        break;
                    case ValueKind.Float:
                        WriteFloat(writer, value.Float);
                        break;
                    case ValueKind.String:
                        writer.WriteString(StringKind, value.Text);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        writer.WritePropertyName(FloatKind);
        if (float.IsNaN(value))
        {
            writer.WriteStringValue("NaN");
        }
        else if (float.IsInfinity(value))
        {
            writer.WriteStringValue(value > 0f ? "Infinity" : "-Infinity");
        }
        else
        {
            // "R" is the shortest text that parses back to the same bits, -0 included.
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
        }
    }


    private static bool HasUnpairedSurrogate(string text)
    {
        // PERF: a plain loop; the span search for a range allocated on every call, and keys are short.
        int index = 0;
        while (index < text.Length && !char.IsSurrogate(text[index]))
        {
            index++;
        }

        if (index == text.Length)
        {
            return false;
        }

        for (int i = index; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static string ReplaceUnpairedSurrogates(string text)
    {
        if (!HasUnpairedSurrogate(text))
        {
            return text;
        }

        char[] chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(chars[i]))
            {
                chars[i] = '\uFFFD';
            }
        }

        return new string(chars);
    }

    private enum ValueKind : byte
    {
        Int,
        Float,
        String,
    }

    // An int, a float or a string: the kind says which field holds it.
    private readonly struct Value
    {
        private Value(ValueKind kind, int intValue, float floatValue, string? text)
        {
            Kind = kind;
            Int = intValue;
            Float = floatValue;
            Text = text;
        }

        public ValueKind Kind { get; }

        public int Int { get; }

        public float Float { get; }

        public string? Text { get; }

        public static Value Of(int value) => new(ValueKind.Int, value, 0f, null);

        public static Value Of(float value) => new(ValueKind.Float, 0, value, null);

        public static Value Of(string value) => new(ValueKind.String, 0, 0f, value);

        // Floats by their bits: -0 and each NaN are kept as they were stored.
        public bool IsSame(Value other) => Kind == other.Kind && Kind switch
        {
            ValueKind.Int => Int == other.Int,
            ValueKind.Float => Mathf.SameBits(Float, other.Float),
            _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
        };
    }
}
