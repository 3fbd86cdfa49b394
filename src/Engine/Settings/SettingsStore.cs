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
/// A missing file gives an empty store. A file that cannot be loaded (not JSON, wrong shape, a name twice, unreadable)
/// is logged once as an error, renamed aside to <c>&lt;file&gt;.damaged</c> (or <c>.damaged.1</c>, <c>.damaged.2</c>, …)
/// and the store starts empty; if it cannot even be renamed, <see cref="Save"/> refuses to replace it.
/// </para>
/// <para>
/// <see cref="Save"/> writes the file in place (links followed), so it stays the player's file with its
/// mode, owner and other names. First the whole content goes into <c>&lt;file&gt;.tmp</c> beside it,
/// flushed to disk; then the file is written and flushed; then the temporary file is deleted. A save cut
/// short (a crash, a full disk) leaves either the file as it was or a temporary file that holds the
/// whole save: a load that finds the file damaged and a temporary file that reads well takes the values
/// from it, writes them into the file and logs one warning. Any other leftover temporary file is
/// deleted at load and never read.
/// </para>
/// <para>
/// All members are thread-safe. Disk writes in <see cref="Save"/> happen outside the lock that guards
/// the values, so reads on the main thread are not held up by a save on another thread.
/// Use one store per file.
/// </para>
/// </remarks>
public sealed class SettingsStore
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

    private readonly string _filePath;
    private readonly string _tempPath;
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
        _tempPath = _filePath + ".tmp";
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
    /// on failure one error is logged, the values stay in memory for a later try, and the file is as it
    /// was or, failing part-way, its temporary file holds the whole save for the next load.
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

            error ??= WriteAtomically(content);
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

    // Called under _gate; returns the line to log, if any.
    private (LogType Type, string Message)? Load()
    {
        if (!File.Exists(_filePath))
        {
            DeleteLeftoverTempFile();
            return null;
        }

        string problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(_filePath);
            if (TryParse(bytes, _values, out problem))
            {
                DeleteLeftoverTempFile();
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        _values.Clear();
        if (Recover() is { } recovered)
        {
            return recovered;
        }

        DeleteLeftoverTempFile();
        string? asidePath = MoveAside(out string? moveError);
        if (asidePath is null)
        {
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + problem + " and could not be kept aside ("
                + moveError + "); starting with empty settings and leaving the file in place.");
        }

        // Nothing is left at the path, so the first save writes a good file even without changes.
        _changeCount++;
        // An error, not a warning: the player's progress is gone from play until someone restores it.
        return (LogType.Error, "Settings file '" + _filePath + "' " + problem + "; kept as '" + asidePath
            + "', starting with empty settings.");
    }

    // Called under _gate with the file damaged: a save cut short while the file was written leaves the
    // whole save in the temporary file, flushed before the file was touched. Its values are taken and the
    // save finished; a temporary file that does not read well is no save and is not used.
    private (LogType Type, string Message)? Recover()
    {
        byte[] saved;
        try
        {
            if (!File.Exists(_tempPath))
            {
                return null;
            }

            saved = File.ReadAllBytes(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        if (!TryParse(saved, _values, out _))
        {
            _values.Clear();
            return null;
        }

        try
        {
            WholeFile.WriteInPlace(_filePath, saved);
            DeleteLeftoverTempFile();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Both stay as they are: the next save writes the file, or the next load recovers again.
            _changeCount++;
        }

        return (LogType.Warning, "Settings file '" + _filePath + "' was cut short by a save that did not finish; its values are taken from '" + _tempPath + "'.");
    }

    private void DeleteLeftoverTempFile()
    {
        try
        {
            if (File.Exists(_tempPath))
            {
                File.Delete(_tempPath);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A save will report the path if it is still in the way.
        }
    }

    private string? MoveAside(out string? error)
    {
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                string asidePath = attempt == 0
                    ? _filePath + ".damaged"
                    : _filePath + ".damaged." + attempt.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(asidePath) || Directory.Exists(asidePath))
                {
                    continue;
                }

                File.Move(_filePath, asidePath, overwrite: false);
                error = null;
                return asidePath;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static bool TryParse(byte[] bytes, Dictionary<string, Value> values, out string problem)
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

    // Returns the error to log, or null once the file is written. The temporary file holds the whole save
    // before the file is touched, so a save cut short anywhere leaves one of the two whole.
    private string? WriteAtomically(byte[] content)
    {
        bool tempCreated = false;
        bool fileTouched = false;
        try
        {
            string? folder = Path.GetDirectoryName(_filePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // No more readable than the save it holds.
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows() && File.Exists(_filePath))
            {
                options.UnixCreateMode = File.GetUnixFileMode(_filePath);
            }

            DeleteLeftoverTempFile();
            using (var stream = new FileStream(_tempPath, options))
            {
                tempCreated = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            // In place: the file keeps its mode, owner and other names, and a link stays a link.
            using (var file = new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0))
            {
                fileTouched = true;
                file.Write(content);
                file.Flush(flushToDisk: true);
            }

            TryDeleteTemp();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once the file is touched the temporary file is the save: it stays for the next load.
            if (tempCreated && !fileTouched)
            {
                TryDeleteTemp();
            }

            return "Settings not saved to '" + _filePath + "': " + e.Message;
        }
    }

    private void TryDeleteTemp()
    {
        try
        {
            File.Delete(_tempPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Deleted at the next load instead.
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
