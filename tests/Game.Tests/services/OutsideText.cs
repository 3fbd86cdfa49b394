using System;
using System.Text;

namespace Talvane.Tests.Services;

/// <summary>Writing text a device or a cloud might send, which an attribute cannot hold.</summary>
internal static class OutsideText
{
    /// <summary>Each "&lt;D800&gt;" (four hex digits) becomes that single UTF-16 unit, so a lone surrogate can be written in a test row.</summary>
    public static string Units(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && i + 5 < text.Length && text[i + 5] == '>'
                && ushort.TryParse(text.AsSpan(i + 1, 4), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out ushort unit))
            {
                result.Append((char)unit);
                i += 5;
            }
            else
            {
                result.Append(text[i]);
            }
        }

        return result.ToString();
    }
}
