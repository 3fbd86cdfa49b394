using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;

namespace Talvane;

/// <summary>
/// The JSON document that mirrors the preferences: a time stamp, then the float, int and string
/// values. The writer names the members; the reader takes them by position, so a back end that
/// renames them still reads.
/// </summary>
internal static class PreferencesDocument
{
    public const string VersionMember = "VESRSION";
    public const string FloatMember = "FloatPreferences";
    public const string IntMember = "IntPreferances";
    public const string StringMember = "StringPreferences";

    private const int MemberCount = 4;

    /// <summary>The current local date and time as the device writes it by default.</summary>
    public static string TimeStamp() => Engine.Calendar.Now.ToString(Engine.Calendar.DeviceCulture);

    /// <summary>
    /// The document text. Keys are written in ordinal order so the same values always give the same
    /// bytes; a float that is not finite is left out (JSON has no text for it).
    /// </summary>
    public static string Write(string version, IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, string> strings)
    {
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(floats);
        ArgumentNullException.ThrowIfNull(ints);
        ArgumentNullException.ThrowIfNull(strings);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString(VersionMember, version);
            writer.WriteStartObject(FloatMember);
            foreach (string key in SortedKeys(floats.Keys))
            {
                float value = floats[key];
                if (float.IsFinite(value))
                {
                    writer.WriteNumber(key, value);
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject(IntMember);
            foreach (string key in SortedKeys(ints.Keys))
            {
                writer.WriteNumber(key, ints[key]);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringMember);
            foreach (string key in SortedKeys(strings.Keys))
            {
                writer.WriteString(key, strings[key]);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Reads a document into <paramref name="read"/>, keeping every entry that parses. False when
    /// anything was wrong, with <paramref name="problem"/> saying what (the first fault and how
    /// many entries were dropped). Text that is not a document (bad JSON, text that does not decode,
    /// an object naming a field twice) leaves <see cref="Contents.Parsed"/> false.
    /// </summary>
    public static bool TryRead(string json, Contents read, out string problem)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(read);
        problem = string.Empty;
        JsonDocument doc;
        try
        {
            doc = JsonData.ParseOutside(json);
        }
        catch (Exception e) when (JsonData.IsBadData(e))
        {
            problem = e.Message;
            read.Parsed = false;
            return false;
        }

        read.Parsed = true;
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the document is " + root.ValueKind.ToString() + ", not an object";
                read.Parsed = false;
                return false;
            }

            var faults = new Faults();
            int position = 0;
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (position)
                {
                    case 0:
                        if (member.Value.ValueKind == JsonValueKind.String)
                        {
                            read.Version = member.Value.GetString()!;
                            read.HasVersion = true;
                        }
                        else
                        {
                            faults.Add("the time stamp '" + member.Name + "' is " + member.Value.ValueKind.ToString() + ", not text");
                        }

                        break;
                    case 1:
                        ReadEntries(member, read, faults, E_Kind.Float);
                        break;
                    case 2:
                        ReadEntries(member, read, faults, E_Kind.Int);
                        break;
                    case 3:
                        ReadEntries(member, read, faults, E_Kind.String);
                        break;
                    default:
                        break;
                }

                position++;
            }

            if (position < MemberCount)
            {
                faults.Add("it has " + position.ToString(CultureInfo.InvariantCulture) + " of its " + MemberCount.ToString(CultureInfo.InvariantCulture) + " members");
            }

            problem = faults.Describe();
            return faults.Count == 0;
        }
    }

    private static void ReadEntries(JsonProperty member, Contents read, Faults faults, E_Kind kind)
    {
        if (member.Value.ValueKind != JsonValueKind.Object)
        {
            faults.Add("member '" + member.Name + "' is " + member.Value.ValueKind.ToString() + ", not an object");
            return;
        }

        foreach (JsonProperty entry in member.Value.EnumerateObject())
        {
            string key = entry.Name;
            JsonElement value = entry.Value;

            // A key lives in one dictionary only: the first member that names it keeps it.
            bool taken = (kind != E_Kind.Float && read.Floats.ContainsKey(key)) || (kind == E_Kind.String && read.Ints.ContainsKey(key));
            if (taken)
            {
                faults.Add("'" + key + "' appears in more than one member");
                continue;
            }

            switch (kind)
            {
                case E_Kind.Float when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                    read.Floats[key] = f;
                    break;
                case E_Kind.Int when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                    read.Ints[key] = i;
                    break;
                case E_Kind.String when value.ValueKind == JsonValueKind.String:
                    read.Strings[key] = value.GetString()!;
                    break;
                default:
                    faults.Add("'" + key + "' in '" + member.Name + "' is not " + (kind == E_Kind.Int ? "a 32-bit integer" : kind == E_Kind.Float ? "a float" : "text"));
                    break;
            }
        }
    }

    private static List<string> SortedKeys(IEnumerable<string> keys)
    {
        var sorted = new List<string>(keys);
        sorted.Sort(StringComparer.Ordinal);
        return sorted;
    }

    private enum E_Kind
    {
        Float,
        Int,
        String,
    }

    /// <summary>What a read found: the time stamp and the three sets of values.</summary>
    public sealed class Contents
    {
        /// <summary>The text was JSON holding an object.</summary>
        public bool Parsed { get; set; }

        public bool HasVersion { get; set; }

        public string Version { get; set; } = string.Empty;

        public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, string> Strings { get; } = new(StringComparer.Ordinal);
    }

    // The first fault says what is wrong; the count says how much was dropped.
    private sealed class Faults
    {
        private string _first = string.Empty;

        public int Count { get; private set; }

        public void Add(string fault)
        {
            if (Count == 0)
            {
                _first = fault;
            }

            Count++;
        }

        public string Describe() => Count switch
        {
            0 => string.Empty,
            1 => _first,
            _ => _first + " (and " + (Count - 1).ToString(CultureInfo.InvariantCulture) + " more)",
        };
    }
}
