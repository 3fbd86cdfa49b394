using System;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Talvane.Host;

/// <summary>
/// What happened in a run, one entry per event with its frame and game time, in the order seen.
/// Entries are not kept (an hour's soak makes tens of thousands): each is handed on as it is added, as a text line ("[12.34 s] kill Peasant (kills 3)") and
/// as a JSON object ({"frame":741,"time":12.34,"event":"kill","text":"kill Peasant (…)","kind":"Peasant",…}).
/// </summary>
internal sealed class Timeline
{
    /// <summary>Called with each entry as it is added.</summary>
    public event Action<Entry>? Added;

    /// <summary>Adds an event: its kind (a word), the line a reader sees, and named values (text, whole numbers or decimals).</summary>
    public void Add(long frame, double time, string kind, string text, params Field[] fields)
    {
        Added?.Invoke(new Entry(frame, time, kind, text, fields));
    }

    /// <summary>Time as the lines show it: seconds with two decimals.</summary>
    public static string Seconds(double time) => time.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A named value of an entry.</summary>
    public readonly record struct Field(string Name, object Value)
    {
        public static implicit operator Field((string Name, string Value) pair) => new(pair.Name, pair.Value);

        public static implicit operator Field((string Name, int Value) pair) => new(pair.Name, (long)pair.Value);

        public static implicit operator Field((string Name, long Value) pair) => new(pair.Name, pair.Value);

        public static implicit operator Field((string Name, double Value) pair) => new(pair.Name, pair.Value);
    }

    /// <summary>One event of the run.</summary>
    public sealed record Entry(long Frame, double Time, string Kind, string Text, Field[] Fields)
    {
        /// <summary>The line on standard output.</summary>
        public string Line => "[" + Seconds(Time) + " s] " + Text;

        /// <summary>The entry as one JSON object without spaces; times to the millisecond, names in the order given.</summary>
        public string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteNumber("frame", Frame);
                json.WriteNumber("time", Math.Round(Time, 3));
                json.WriteString("event", Kind);
                json.WriteString("text", Text);
                foreach (Field field in Fields)
                {
                    switch (field.Value)
                    {
                        case long whole:
                            json.WriteNumber(field.Name, whole);
                            break;
                        case double number:
                            json.WriteNumber(field.Name, Math.Round(number, 3));
                            break;
                        default:
                            json.WriteString(field.Name, Convert.ToString(field.Value, CultureInfo.InvariantCulture));
                            break;
                    }
                }

                json.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
    }
}
