/*
 * Appends one JSON value at a time to the caller's StringBuilder, adding no separators or
 * surrounding structure. AppendValue picks the JSON form from the value's runtime type, and each
 * branch that yields text ends in AppendString, where quoting and escaping are done. Nothing is
 * kept between calls except what the builder holds.
 */
using System;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Writes the small JSON of platform records by hand, so the bytes never depend on a culture or an encoder's options.</summary>
internal static class JsonText
{
    public static void AppendValue(StringBuilder text, object? value)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                break;
            case bool b:
                text.Append(b ? "true" : "false");
                break;
            case string s:
                AppendString(text, s);
                break;
            case char c:
                AppendString(text, c.ToString());
                break;
            // Enums are IFormattable too, so this case stands before the general one; a value with
            // no named member comes out as its number in quotes, such as "7".
            case Enum e:
                AppendString(text, e.ToString());
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                text.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            // Kept apart from double so the value is formatted as a float: 0.1f gives 0.1, where
            // widening it first would give 0.10000000149011612.
            case float f:
                AppendReal(text, f, float.IsFinite(f));
                break;
            case double d:
                AppendReal(text, d, double.IsFinite(d));
                break;
            // Must follow the numeric cases, which would otherwise match here and be written in
            // quotes.
            case IFormattable formattable:
                AppendString(text, formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                AppendString(text, value.ToString() ?? string.Empty);
                break;
        }
    }

    public static void AppendString(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (char c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        text.Append('"');
    }

    // JSON has no NaN or infinities: those are written as text.
    private static void AppendReal(StringBuilder text, IFormattable value, bool finite)
    {
        // "R" gives text that parses back to the same value; an exponent form such as 1E+20 is
        // still a valid JSON number.
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        if (finite)
        {
            text.Append(s);
        }
        else
        {
            AppendString(text, s);
        }
    }
}
