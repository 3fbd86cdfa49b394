using System;
using System.Collections.Generic;
using System.Text;

namespace Engine;

/// <summary>One analytics custom event as the game sent it.</summary>
public sealed class AnalyticsEvent
{
    private readonly KeyValuePair<string, object?>[] _values;

    internal AnalyticsEvent(string name, int frame, IDictionary<string, object>? data)
    {
        Name = name;
        Frame = frame;
        var values = new List<KeyValuePair<string, object?>>();
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (data is not null)
        {
            foreach (KeyValuePair<string, object> pair in data)
            {
                values.Add(new KeyValuePair<string, object?>(pair.Key, pair.Value));
            }

            // Ordinal key order, so the written line does not depend on the dictionary the game used.
            values.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            foreach (KeyValuePair<string, object?> pair in values)
            {
                copy[pair.Key] = pair.Value;
            }
        }

        _values = values.ToArray();
        Data = copy;
    }

    /// <summary>The event's name.</summary>
    public string Name { get; }

    /// <summary>The frame it was sent in (0 before the first frame).</summary>
    public int Frame { get; }

    /// <summary>A copy of its values, taken when it was sent.</summary>
    public IReadOnlyDictionary<string, object?> Data { get; }

    /// <summary>
    /// The event as one JSON object: <c>{"name":…,"frame":…,"data":{…}}</c>, keys of the data in
    /// ordinal order, numbers in the invariant culture, no spaces.
    /// </summary>
    public string ToJson()
    {
        var text = new StringBuilder();
        text.Append("{\"name\":");
        JsonText.AppendString(text, Name);
        text.Append(",\"frame\":");
        JsonText.AppendValue(text, Frame);
        text.Append(",\"data\":{");
        for (int i = 0; i < _values.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            JsonText.AppendString(text, _values[i].Key);
            text.Append(':');
            JsonText.AppendValue(text, _values[i].Value);
        }

        text.Append("}}");
        return text.ToString();
    }

    /// <inheritdoc/>
    public override string ToString() => ToJson();
}
