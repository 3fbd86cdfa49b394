/*
 * Turns parsed JSON into clip objects. ReadTable and ReadSingle are the entry points, and both
 * pass each clip through ReadClip, which passes each event to ReadEvent. A null result means the
 * item was rejected and its error already logged, so callers just skip it. The checks here cover
 * what the AnimationClip and AnimationEvent constructors demand, so bad data ends as a log line
 * rather than an exception; keep the two in step. No state is held between calls.
 */
using System;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the clip resource kinds: "clips", a table <c>{ "kind": "clips", "clips": [ clip, ... ] }</c>,
/// and "clip", one clip per file (so that data fields can name a single clip). A clip is
/// <c>{ "name": "idle", "length": 1.2, "wrap": "Loop", "frameRate": 30, "events": [ { "time": 0.4,
/// "function": "OnStep", "int": 2 } ] }</c>; an event passes at most one of "string", "float" or "int".
/// A fault is one error line naming the file, clip and field; a faulty clip or event is left out and
/// the rest of the file still loads.
/// </summary>
internal static class AnimationClipReader
{
    private static readonly string[] s_clipKeys = ["name", "length", "wrap", "frameRate", "events"];
    private static readonly string[] s_eventKeys = ["time", "function", "string", "float", "int"];

    /// <summary>
    /// Null comes back only when the "clips" list itself is missing or not an array. An empty list,
    /// or one whose clips all fail, still gives a table with no clips.
    /// </summary>
    public static EngineObject? ReadTable(string path, JsonElement root)
    {
        string file = FileName(path);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("clips", out JsonElement clips) || clips.ValueKind != JsonValueKind.Array)
        {
            Error(file + ": no \"clips\" list");
            return null;
        }

        ReportUnknownKeys(root, ["kind", "clips"], file, "the table");
        var table = new AnimationClipTable();
        int index = 0;
        foreach (JsonElement json in clips.EnumerateArray())
        {
            // Counted before reading, so faulty entries keep their number: "clip 3" is the third
            // entry in the list.
            index++;
            AnimationClip? clip = ReadClip(json, file, "clip " + index, defaultName: null);
            // TryAdd keeps the first clip of a name, so order in the list decides which duplicate
            // survives.
            if (clip is not null && !table.TryAdd(clip))
            {
                Error(file + ": clip '" + clip.Name + "': a second clip of that name (left out)");
            }
        }

        return table;
    }

    public static EngineObject? ReadSingle(string path, JsonElement root)
    {
        string file = FileName(path);
        int slash = path.LastIndexOf('/');
        // The last path segment serves as the name when the clip has none: "hero/idle" gives
        // "idle".
        return ReadClip(root, file, "the clip", slash < 0 ? path : path[(slash + 1)..]);
    }

    /// <summary>
    /// A null defaultName marks a clip inside a table: it must carry its own name, and "kind" is
    /// then reported as an unknown field.
    /// </summary>
    private static AnimationClip? ReadClip(JsonElement json, string file, string label, string? defaultName)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(file + ": " + label + " is not an object");
            return null;
        }

        string? name = defaultName;
        if (json.TryGetProperty("name", out JsonElement nameJson))
        {
            // A "name" that is present but not a string gives null rather than the default, so the
            // clip is rejected instead of being silently renamed.
            name = nameJson.ValueKind == JsonValueKind.String ? nameJson.GetString() : null;
        }

        if (string.IsNullOrEmpty(name))
        {
            Error(file + ": " + label + ": field 'name': expected a name");
            return null;
        }

        string where = file + ": clip '" + name + "'";
        ReportUnknownKeys(json, defaultName is null ? s_clipKeys : ["kind", .. s_clipKeys], file, "clip '" + name + "'");
        // Length has no fallback, unlike wrap and frame rate, because event times are checked
        // against it below.
        if (!json.TryGetProperty("length", out JsonElement lengthJson) || !TryReadFloat(lengthJson, out float length) || length < 0f)
        {
            Error(where + ", field 'length': expected seconds, 0 or more (clip left out)");
            return null;
        }

        WrapMode wrap = WrapMode.Default;
        if (json.TryGetProperty("wrap", out JsonElement wrapJson) && !TryReadWrap(wrapJson, out wrap))
        {
            Error(where + ", field 'wrap': no wrap mode " + wrapJson.GetRawText() + " (Default used)");
            // A failed read can leave an undefined value here, such as 99 from a bare number, so
            // it is reset.
            wrap = WrapMode.Default;
        }

        float frameRate = AnimationClip.DefaultFrameRate;
        if (json.TryGetProperty("frameRate", out JsonElement rateJson) && (!TryReadFloat(rateJson, out frameRate) || frameRate <= 0f))
        {
            Error(where + ", field 'frameRate': expected a number more than 0 (" + AnimationClip.DefaultFrameRate + " used)");
            // The failed read has overwritten the default with 0 or the bad number, which the
            // constructor would refuse.
            frameRate = AnimationClip.DefaultFrameRate;
        }

        var clip = new AnimationClip(name, length, wrap, frameRate);
        if (json.TryGetProperty("events", out JsonElement events))
        {
            if (events.ValueKind != JsonValueKind.Array)
            {
                Error(where + ", field 'events': expected a list");
            }
            else
            {
                int index = 0;
                foreach (JsonElement e in events.EnumerateArray())
                {
                    index++;
                    AnimationEvent? read = ReadEvent(e, where + ", event " + index, length);
                    if (read is not null)
                    {
                        // AddEvent sorts by time, so the events may stand in any order in the
                        // JSON.
                        clip.AddEvent(read);
                    }
                }
            }
        }

        return clip;
    }

    private static AnimationEvent? ReadEvent(JsonElement json, string where, float length)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(where + ": not an object (left out)");
            return null;
        }

        // Unknown fields are only reported; the event still loads. Names match by exact case, so
        // "Time" is reported here and then fails below as a missing "time".
        foreach (JsonProperty property in json.EnumerateObject())
        {
            if (Array.IndexOf(s_eventKeys, property.Name) < 0)
            {
                Error(where + ": unknown field '" + property.Name + "'");
            }
        }

        // Both ends are allowed: with length 1.2, events at 0 and at 1.2 are kept, and one at 1.3
        // is left out.
        if (!json.TryGetProperty("time", out JsonElement timeJson) || !TryReadFloat(timeJson, out float time) || time < 0f || time > length)
        {
            Error(where + ", field 'time': expected seconds from 0 to the clip's length (left out)");
            return null;
        }

        if (!json.TryGetProperty("function", out JsonElement functionJson) || functionJson.ValueKind != JsonValueKind.String
            || string.IsNullOrEmpty(functionJson.GetString()))
        {
            Error(where + ", field 'function': expected a method name (left out)");
            return null;
        }

        string function = functionJson.GetString()!;
        bool hasString = json.TryGetProperty("string", out JsonElement stringJson);
        bool hasFloat = json.TryGetProperty("float", out JsonElement floatJson);
        bool hasInt = json.TryGetProperty("int", out JsonElement intJson);
        // Presence is what counts, not the value: "string": null next to "int": 2 is already two.
        if ((hasString ? 1 : 0) + (hasFloat ? 1 : 0) + (hasInt ? 1 : 0) > 1)
        {
            Error(where + ": more than one of 'string', 'float' and 'int' (left out)");
            return null;
        }

        if (hasString)
        {
            if (stringJson.ValueKind != JsonValueKind.String)
            {
                Error(where + ", field 'string': expected a string (left out)");
                return null;
            }

            return new AnimationEvent(time, function, stringJson.GetString()!);
        }

        if (hasFloat)
        {
            if (!TryReadFloat(floatJson, out float value))
            {
                Error(where + ", field 'float': expected a number (left out)");
                return null;
            }

            // The static type of value picks the constructor, and with it the event's
            // ParameterType: "float": 2 passes a float, "int": 2 an int.
            return new AnimationEvent(time, function, value);
        }

        if (hasInt)
        {
            // TryGetInt32 also refuses fractions and numbers outside the int range, such as 2.5 or
            // 3000000000.
            if (intJson.ValueKind != JsonValueKind.Number || !intJson.TryGetInt32(out int value))
            {
                Error(where + ", field 'int': expected a whole number (left out)");
                return null;
            }

            return new AnimationEvent(time, function, value);
        }

        return new AnimationEvent(time, function);
    }

    private static bool TryReadFloat(JsonElement json, out float value)
    {
        value = 0f;
        // TryGetDouble throws on anything but a number, so the kind is tested first.
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out double d))
        {
            return false;
        }

        value = (float)d;
        // Narrowing can overflow: 1e300 is a finite double but an infinite float, so the test
        // comes after the cast.
        return float.IsFinite(value);
    }

    private static bool TryReadWrap(JsonElement json, out WrapMode wrap)
    {
        wrap = WrapMode.Default;
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out int number))
        {
            wrap = (WrapMode)number;
        }
        else if (json.ValueKind != JsonValueKind.String || !Enum.TryParse(json.GetString(), ignoreCase: true, out wrap)
            || char.IsAsciiDigit(json.GetString()![0]))
        {
            return false;
        }

        // Casting or parsing can yield a number that no wrap mode has; this rejects it.
        return Enum.IsDefined(wrap);
    }

    /// <summary>
    /// EnumerateObject throws on other kinds, so callers check that json is an object first.
    /// </summary>
    private static void ReportUnknownKeys(JsonElement json, string[] known, string file, string label)
    {
        foreach (JsonProperty property in json.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                Error(file + ": " + label + ": unknown field '" + property.Name + "'");
            }
        }
    }

    private static string FileName(string path) => "resources/" + path + ".json";

    // Clip names and field names come from the file: the line escapes what would break it.
    private static void Error(string line) => Log.Error(LineText.Escape(line));
}
