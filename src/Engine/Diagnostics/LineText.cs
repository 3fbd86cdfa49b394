using System;
using System.Buffers;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Text from outside the program (a file's bad bytes, a name read from data, an argument) put into a
/// line of the log or of the host: its control characters are written as escapes (\n, \r, \t, else
/// \u0001), so a line read back is the one line it was written as. Everything else is kept as it is.
/// </summary>
public static class LineText
{
    private static readonly SearchValues<char> s_controls = SearchValues.Create(ControlCharacters());

    /// <summary><paramref name="text"/> with every character below U+0020, and U+007F, escaped; the same string when it holds none.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int first = text.AsSpan().IndexOfAny(s_controls);
        if (first < 0)
        {
            return text;
        }

        var line = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    line.Append("\\n");
                    break;
                case '\r':
                    line.Append("\\r");
                    break;
                case '\t':
                    line.Append("\\t");
                    break;
                case < ' ' or '\u007f':
                    line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    line.Append(c);
                    break;
            }
        }

        return line.ToString();
    }

    private static string ControlCharacters()
    {
        var all = new StringBuilder();
        for (char c = '\0'; c < ' '; c++)
        {
            all.Append(c);
        }

        return all.Append('\u007f').ToString();
    }
}
