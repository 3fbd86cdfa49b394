using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads resource files of kind "audio": <c>{ "kind": "audio", "length": 2.5 }</c>, with optional
/// "name" (else the file's name), "channels" and "frequency". One clip per file.
/// </summary>
internal static class AudioClipLoader
{
    public static EngineObject? Load(string path, JsonElement root)
    {
        string file = "resources/" + path + ".json";
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error(file + ": an audio clip is an object");
            return null;
        }

        if (!root.TryGetProperty("length", out JsonElement lengthJson) || lengthJson.ValueKind != JsonValueKind.Number || !lengthJson.TryGetDouble(out double length)
            || !(length >= 0) || !float.IsFinite((float)length))
        {
            // A clip keeps its length as a float: 1e308 is a number, but not a length it can hold.
            Log.Error(file + ": an audio clip needs a \"length\" of 0 seconds or more that fits a float");
            return null;
        }

        int channels = 1;
        if (root.TryGetProperty("channels", out JsonElement channelsJson) && (channelsJson.ValueKind != JsonValueKind.Number || !channelsJson.TryGetInt32(out channels) || channels < 1))
        {
            Log.Error(file + ": \"channels\" is a whole number of 1 or more");
            return null;
        }

        int frequency = 44100;
        if (root.TryGetProperty("frequency", out JsonElement frequencyJson) && (frequencyJson.ValueKind != JsonValueKind.Number || !frequencyJson.TryGetInt32(out frequency) || frequency < 1))
        {
            Log.Error(file + ": \"frequency\" is a whole number of 1 Hz or more");
            return null;
        }

        string name = string.Empty;
        if (root.TryGetProperty("name", out JsonElement nameJson))
        {
            if (nameJson.ValueKind != JsonValueKind.String)
            {
                Log.Error(file + ": \"name\" is a string");
                return null;
            }

            name = nameJson.GetString()!;
        }

        // An empty name is filled in with the file's name by the registry.
        return new AudioClip(name, (float)length, channels, frequency);
    }
}
