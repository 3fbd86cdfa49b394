/*
 * Converts one input event to a JSON object and back. The "type" text selects the case on both
 * sides, and each case has its own properties, so a new kind of event or a renamed property must
 * be changed in Write and TryRead together. Reading goes through small typed helpers that check a
 * property's presence, kind and range, and then through the InputEvent factories. Bad data is
 * reported by a false result with a reason: the first helper to fail sets the text, and the caller
 * returns at once.
 */
using System;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The JSON of one recorded event (see <see cref="RecordedInput"/> for the line format).
/// </summary>
internal static class InputEventJson
{
    /// <summary>
    /// Emits exactly one object and does not flush, so the writer must be at a place where a value
    /// is allowed, and flushing is left to the caller.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, in InputEvent e)
    {
        writer.WriteStartObject();
        switch (e.Type)
        {
            case InputEventType.TouchBegan:
            case InputEventType.TouchMoved:
            case InputEventType.TouchEnded:
            case InputEventType.TouchCanceled:
                writer.WriteString("type", e.Type switch
                {
                    InputEventType.TouchBegan => "touchBegan",
                    InputEventType.TouchMoved => "touchMoved",
                    InputEventType.TouchEnded => "touchEnded",
                    _ => "touchCanceled",
                });
                writer.WriteNumber("finger", e.FingerId);
                writer.WriteNumber("x", e.Position.X);
                writer.WriteNumber("y", e.Position.Y);
                // Written only when true; TryRead takes a missing property as false, which keeps
                // the common touch line short.
                if (e.Secondary)
                {
                    writer.WriteBoolean("secondary", true);
                }

                break;
            case InputEventType.KeyDown:
            case InputEventType.KeyUp:
                writer.WriteString("type", e.Type == InputEventType.KeyDown ? "keyDown" : "keyUp");
                // A key with a name is stored by that name. A code outside the enum has none, so
                // it is stored as a number, and TryKey accepts both forms.
                if (Enum.IsDefined(e.Key))
                {
                    writer.WriteString("key", e.Key.ToString());
                }
                else
                {
                    writer.WriteNumber("key", (int)e.Key);
                }

                break;
            case InputEventType.Axis:
                writer.WriteString("type", "axis");
                writer.WriteString("name", e.Name);
                writer.WriteNumber("value", e.Value);
                break;
            case InputEventType.Joysticks:
                writer.WriteString("type", "joysticks");
                writer.WriteStartArray("names");
                foreach (string name in e.Names!)
                {
                    // A null entry becomes empty text rather than being skipped, because a name's
                    // place in the list is the joystick's order.
                    writer.WriteStringValue(name ?? string.Empty);
                }

                writer.WriteEndArray();
                break;
            case InputEventType.MouseMoved:
                writer.WriteString("type", "mouse");
                writer.WriteNumber("x", e.Position.X);
                writer.WriteNumber("y", e.Position.Y);
                break;
            case InputEventType.SecondarySurface:
                writer.WriteString("type", "secondarySurface");
                // The size travels in Position; the casts write it in the whole-number form that
                // TryInt demands on reading.
                writer.WriteNumber("width", (int)e.Position.X);
                writer.WriteNumber("height", (int)e.Position.Y);
                break;
        }

        writer.WriteEndObject();
    }

    /// <summary>Reads one event; false with the reason when it is not one.</summary>
    public static bool TryRead(JsonElement json, out InputEvent e, out string error)
    {
        // Both outputs are set before any check, so a false result leaves the event at its default
        // and a true one leaves the error empty.
        e = default;
        error = string.Empty;
        if (json.ValueKind != JsonValueKind.Object)
        {
            error = "an event is an object";
            return false;
        }

        // A missing "type" and one that is not a string both give null, which no case matches, so
        // the default branch reports them.
        string? type = json.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        switch (type)
        {
            case "touchBegan":
            case "touchMoved":
            case "touchEnded":
            case "touchCanceled":
                // The || stops at the first failure: if "finger" is bad, the point is not read and
                // the error names "finger".
                if (!TryInt(json, "finger", out int finger, ref error) || !TryPoint(json, out Vector2 at, ref error))
                {
                    return false;
                }

                // Only a literal true counts; 1 or "true" reads as false without an error.
                bool secondary = json.TryGetProperty("secondary", out JsonElement s) && s.ValueKind == JsonValueKind.True;
                e = type switch
                {
                    "touchBegan" => InputEvent.TouchBegan(finger, at, secondary),
                    "touchMoved" => InputEvent.TouchMoved(finger, at, secondary),
                    "touchEnded" => InputEvent.TouchEnded(finger, at, secondary),
                    _ => InputEvent.TouchCanceled(finger, at, secondary),
                };
                return true;
            case "keyDown":
            case "keyUp":
                if (!TryKey(json, out KeyCode key, ref error))
                {
                    return false;
                }

                e = type == "keyDown" ? InputEvent.KeyDown(key) : InputEvent.KeyUp(key);
                return true;
            case "axis":
                if (!json.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String)
                {
                    error = "an axis event needs a \"name\"";
                    return false;
                }

                if (!TryFloat(json, "value", out float value, ref error))
                {
                    return false;
                }

                e = InputEvent.Axis(n.GetString()!, value);
                return true;
            case "joysticks":
                if (!json.TryGetProperty("names", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                {
                    error = "a joysticks event needs a \"names\" list";
                    return false;
                }

                string[] names = new string[list.GetArrayLength()];
                int i = 0;
                foreach (JsonElement name in list.EnumerateArray())
                {
                    // An entry that is not a string becomes empty text instead of failing the
                    // event, so ["A", 5, "B"] gives three names with "B" still third.
                    names[i++] = name.ValueKind == JsonValueKind.String ? name.GetString()! : string.Empty;
                }

                e = InputEvent.Joysticks(names);
                return true;
            case "mouse":
                if (!TryPoint(json, out Vector2 pointer, ref error))
                {
                    return false;
                }

                e = InputEvent.MouseMoved(pointer);
                return true;
            case "secondarySurface":
                if (!TryInt(json, "width", out int width, ref error) || !TryInt(json, "height", out int height, ref error))
                {
                    return false;
                }

                // Checked here because InputEvent.SecondarySurface throws on a negative size,
                // whereas bad data must end in a false result. Zero passes: it means there is no
                // such surface.
                if (width < 0 || height < 0)
                {
                    error = "a surface size is 0 or more";
                    return false;
                }

                e = InputEvent.SecondarySurface(width, height);
                return true;
            default:
                // The type text comes from the data, so it is escaped: a line break inside it
                // appears as \n and the message stays on one line.
                error = type is null ? "an event needs a \"type\"" : "unknown event type '" + LineText.Escape(type) + "'";
                return false;
        }
    }

    /// <summary>
    /// Sets the point only when both coordinates are good; with a valid "x" and a bad "y" it stays
    /// at its default.
    /// </summary>
    private static bool TryPoint(JsonElement json, out Vector2 point, ref string error)
    {
        point = default;
        if (!TryFloat(json, "x", out float x, ref error) || !TryFloat(json, "y", out float y, ref error))
        {
            return false;
        }

        point = new Vector2(x, y);
        return true;
    }

    /// <summary>
    /// Accepts JSON numbers only, so "0.5" in quotes is refused. The finite check is needed because
    /// a number too large for a float, such as 1e39, can parse as infinity. The error is touched
    /// only on failure.
    /// </summary>
    private static bool TryFloat(JsonElement json, string name, out float value, ref string error)
    {
        value = 0f;
        if (json.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value) && float.IsFinite(value))
        {
            return true;
        }

        error = "\"" + name + "\" is not a number";
        return false;
    }

    /// <summary>
    /// Refuses fractions and values outside the int range: 2.5 and 3000000000 both fail with the
    /// same message.
    /// </summary>
    private static bool TryInt(JsonElement json, string name, out int value, ref string error)
    {
        value = 0;
        if (json.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out value))
        {
            return true;
        }

        error = "\"" + name + "\" is not a whole number";
        return false;
    }

    private static bool TryKey(JsonElement json, out KeyCode key, ref string error)
    {
        key = KeyCode.None;
        if (json.TryGetProperty("key", out JsonElement k))
        {
            // Enum.TryParse also accepts digits in a string, even for a value the enum lacks, so
            // IsDefined is what limits this form to known keys. Case matters.
            if (k.ValueKind == JsonValueKind.String && Enum.TryParse(k.GetString(), ignoreCase: false, out key) && Enum.IsDefined(key))
            {
                return true;
            }

            // A plain number is taken without an IsDefined check, since this is the form Write
            // uses for codes that have no name; checking it would make those events unreadable.
            if (k.ValueKind == JsonValueKind.Number && k.TryGetInt32(out int code))
            {
                key = (KeyCode)code;
                return true;
            }
        }

        // Reached for a missing key, an unknown name or a number that does not fit an int. The key
        // may then hold a rejected value, so callers must use it only on true.
        error = "\"key\" is not a key name";
        return false;
    }
}
