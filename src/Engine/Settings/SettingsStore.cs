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

    // Called under _gate; returns the line to log, if any.
    private (LogType Type, string Message)? Load()
    {
        string? real = SystemPath.Resolve(_filePath, out string? unresolved);
        if (real is null)
        {
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + unresolved + "; starting with empty settings and leaving it in place.");
        }

        string temp = WholeFile.TempPathOf(real);

        // Without the lock (another run held it all the wait long) the files are read, never changed: a
        // save of that run may be under way.
        using FolderLock? held = TakeFolder(real);
        bool mayChange = held is not null;
        FileNode node = NodeOf(real);
        switch (node.Kind)
        {
            case FileKind.Missing:
                // No save was whole here yet (a first save cut short, or a damaged file kept aside): a leftover.
                TryDeleteLeftover(temp, mayChange);
                return null;
            case FileKind.Regular:
                break;
            default:
                // Never opened: a pipe would block the load, a device would never end.
                _protectFile = true;
                return (LogType.Error, "Settings file " + Named(real) + " is " + KindPhrase(node.Kind)
                    + ", not a plain file; starting with empty settings and leaving it in place.");
        }

        string problem;
        try
        {
            if (ReadBounded(real, out problem) is { } bytes && TryParse(bytes, _values, out problem))
            {
                TryDeleteLeftover(temp, mayChange);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read (" + e.Message + ")";
        }

        _values.Clear();
        if (Recover(real, temp, node, mayChange, problem) is { } recovered)
        {
            return recovered;
        }

        string? asidePath = null;
        string? moveError = "another run kept its folder locked for " + Seconds(_folderWait);
        if (mayChange)
        {
            WholeFile.TryDeleteEntry(temp);
            asidePath = MoveAside(real, out moveError);
        }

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

    // Called under _gate with the file damaged: a save cut short while the file was written in place leaves
    // the whole save in the temporary file, flushed before the file was touched. Its values are taken and the
    // file made whole from it; a temporary file that is not a plain file reading well is no save and is not used.
    private (LogType Type, string Message)? Recover(string real, string temp, FileNode node, bool mayChange, string problem)
    {
        if (NodeOfEntry(temp).Kind != FileKind.Regular)
        {
            return null;
        }

        byte[]? saved;
        try
        {
            saved = ReadBounded(temp, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may be the only whole save: neither file is touched until it can be read.
            _protectFile = true;
            return (LogType.Error, "Settings file '" + _filePath + "' " + problem + " and its temporary file '" + temp + "' cannot be read ("
                + e.Message + "); starting with empty settings and leaving both in place.");
        }

        if (saved is null || !TryParse(saved, _values, out _))
        {
            _values.Clear();
            return null;
        }

        if (!mayChange || !TryMakeWhole(real, temp, node, saved))
        {
            // Both stay as they are: the next save makes the file whole first, or the next load recovers again.
            _changeCount++;
        }

        return (LogType.Warning, "Settings file '" + _filePath + "' was cut short by a save that did not finish; its values are taken from '" + temp + "'.");
    }

    // The file made whole from the whole save in its temporary file, which is gone once it is no longer the only copy.
    private static bool TryMakeWhole(string real, string temp, FileNode node, byte[] saved)
    {
        try
        {
            MakeWhole(real, temp, node, saved);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void MakeWhole(string real, string temp, FileNode node, byte[] saved)
    {
        if (HasOneName(node))
        {
            WholeFile.Rename(temp, real);
            return;
        }

        // A failure here empties the file but leaves the temporary file whole.
        WholeFile.WriteInPlace(real, saved);
        WholeFile.TryDeleteEntry(temp);
    }

    private static void TryDeleteLeftover(string temp, bool mayChange)
    {
        // A save will report the path if it is still in the way.
        if (mayChange)
        {
            WholeFile.TryDeleteEntry(temp);
        }
    }

    private static string? MoveAside(string real, out string? error)
    {
        try
        {
            for (int attempt = 0; ; attempt++)
            {
                string asidePath = attempt == 0
                    ? real + ".damaged"
                    : real + ".damaged." + attempt.ToString(CultureInfo.InvariantCulture);
                if (NodeOfEntry(asidePath).Kind != FileKind.Missing)
                {
                    continue;
                }

                File.Move(real, asidePath, overwrite: false);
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

    // The whole file, or null when it is larger than any save: read no further than one byte past the bound,
    // whatever the file says of its length. Throws what reading threw.
    private static byte[]? ReadBounded(string path, out string problem)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        long length = stream.CanSeek ? stream.Length : 0;
        byte[] buffer = new byte[(int)Math.Clamp(length + 1, 4096, MostBytes + 1L)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > MostBytes)
                {
                    problem = "is larger than " + MostBytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than any save";
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MostBytes + 1L));
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        problem = string.Empty;
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    private static bool IsWholeSave(byte[]? bytes) => bytes is not null && TryParse(bytes, new Dictionary<string, Value>(StringComparer.Ordinal), out _);

    private static bool ReadsWell(string path)
    {
        try
        {
            return IsWholeSave(ReadBounded(path, out _));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // The lock of the file's folder; null when another run held it all the wait long.
    private FolderLock? TakeFolder(string real) => FolderLock.Take(Path.GetDirectoryName(real) ?? real, _folderWait);

    // Where the system cannot say what is at the path (an old C library, a filter that refuses the call), a
    // file or a folder as .NET sees it, its number of names unknown (so it is written in place, never replaced).
    private static FileNode NodeOf(string path) => Known(FileNode.Of(path), path);

    private static FileNode NodeOfEntry(string path) => Known(FileNode.OfEntry(path), path);

    private static FileNode Known(FileNode node, string path)
    {
        if (node.Kind != FileKind.Unknown)
        {
            return node;
        }

        FileKind kind = File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        return node with { Kind = kind, Links = 0 };
    }

    private static bool HasOneName(FileNode node) => node.Kind == FileKind.Regular && node.Links == 1;

    private static string KindPhrase(FileKind kind) => kind == FileKind.Folder ? "a folder" : "a device, a pipe or a socket";

    private string Named(string real) => real == _filePath ? "'" + _filePath + "'" : "'" + _filePath + "' (leading to '" + real + "')";

    private static string Seconds(TimeSpan wait) => wait.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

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

    // Returns the error to log, or null once the save is on disk. The temporary file is deleted only while
    // the file reads well (or holds no save yet), so at every step the file or the temporary file holds the
    // last whole save.
    private string? WriteKeepingAWholeCopy(byte[] content)
    {
        if (content.Length > MostBytes)
        {
            return "Settings not saved to '" + _filePath + "': the save takes " + content.Length.ToString(CultureInfo.InvariantCulture)
                + " bytes, more than the " + MostBytes.ToString(CultureInfo.InvariantCulture) + " a settings file may hold.";
        }

        string? real = SystemPath.Resolve(_filePath, out string? unresolved);
        if (real is null)
        {
            return "Settings not saved: '" + _filePath + "' " + unresolved + ".";
        }

        string temp = WholeFile.TempPathOf(real);
        try
        {
            string? folder = Path.GetDirectoryName(real);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using FolderLock? held = TakeFolder(real);
            if (held is null)
            {
                return "Settings not saved to '" + _filePath + "': another run kept its folder locked for " + Seconds(_folderWait)
                    + "; the values are kept for a later save.";
            }

            FileNode node = NodeOf(real);
            if (node.Kind is not (FileKind.Regular or FileKind.Missing))
            {
                return "Settings not saved to " + Named(real) + ": it is " + KindPhrase(node.Kind) + ", not a plain file, so it is not replaced.";
            }

            // A save cut short may have left the only whole copy in the temporary file, which this save is
            // about to reuse: the file is made whole from it first. Failing (or unreadable), both stay for the next try.
            if (node.Kind == FileKind.Regular && NodeOfEntry(temp).Kind == FileKind.Regular && !ReadsWell(real)
                && ReadBounded(temp, out _) is { } saved && IsWholeSave(saved))
            {
                MakeWhole(real, temp, node, saved);
                node = NodeOf(real);
            }

            if (node.Kind == FileKind.Missing || HasOneName(node))
            {
                // The file reads well or holds no save: its temporary file is a leftover. A failure deletes the new one.
                WholeFile.ReplaceByRename(real, content, node);
                return null;
            }

            // Other names see the file written in place, which is not whole while it is written: the whole
            // save is flushed into the temporary file first and kept there until the file is flushed too.
            WholeFile.DeleteEntry(temp);
            try
            {
                WholeFile.WriteNew(temp, content, node);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WholeFile.TryDeleteEntry(temp);
                throw;
            }

            WholeFile.WriteInPlace(real, content);
            WholeFile.TryDeleteEntry(temp);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Settings not saved to '" + _filePath + "': " + e.Message;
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
