using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Quellbrook.Logging;

public static partial class LoggerUtility
{
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>
    /// The whole text of a file the library wrote (or a crash reporter wrote for it), read as the plain readers do (UTF-8,
    /// byte order marks honoured, bad bytes replaced). <paramref name="damage"/> says what is wrong with it, or is null:
    /// bytes that are not UTF-8, or NUL characters (what a write cut off by a power loss leaves). I/O errors are thrown.
    /// </summary>
    internal static string ReadLogFile(string path, out string? damage)
    {
        damage = null;
        string text;
        try
        {
            using var reader = new StreamReader(path, s_strictUtf8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
        }
        catch (DecoderFallbackException)
        {
            damage = "it is not UTF-8 text";
            text = File.ReadAllText(path, Encoding.UTF8);
        }

        if (damage is null && text.Contains('\0', StringComparison.Ordinal))
        {
            damage = "it holds NUL characters";
        }

        return text;
    }

    /// <summary>The lines of a text, cut as <see cref="File.ReadAllLines(string)"/> cuts them.</summary>
    internal static string[] SplitLines(string text)
    {
        var lines = new List<string>();
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines.ToArray();
    }
}
