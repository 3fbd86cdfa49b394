using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// Where every JSON reader, of the engine and of the game, meets System.Text.Json. The parses give
/// only documents whose every string and field name decodes to text, so no later <c>GetString</c>,
/// property name or comparison can throw; bad syntax and text that does not decode (a lone
/// surrogate, invalid UTF-8) are both a <see cref="JsonException"/>. Data files go through
/// <see cref="Parse(ReadOnlyMemory{byte})"/>; text from outside the game (a device's answer, a cloud
/// copy, a recording) through <see cref="ParseOutside(string)"/>, which is stricter. A reader catches
/// <see cref="IsBadData"/> around its parse and its walk of the document, which also takes in what
/// System.Text.Json throws when the data has a shape the reader did not check (an element read as the
/// wrong kind, a number read as a whole number), and logs one line in its own terms (data files name
/// the file and use <see cref="Describe"/>). Exceptions of the reader's own code are not bad data and
/// still surface.
/// </summary>
public static class JsonData
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Data files may hold comments and trailing commas.</summary>
    public static JsonDocumentOptions Options => new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses UTF-8 (a byte order mark is skipped); a <see cref="JsonException"/> for anything that is not a document of text.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.Span.StartsWith("\uFEFF"u8))
        {
            // Editors may add a byte order mark; the parser does not take one.
            utf8 = utf8[3..];
        }

        CheckText(utf8.Span, DataReaderOptions, uniqueNames: false);
        return JsonDocument.Parse(utf8, Options);
    }

    /// <summary>Parses text given as a string (inline scenes); a lone surrogate in it is a <see cref="JsonException"/> too.</summary>
    public static JsonDocument Parse(string text) => Parse(ToUtf8(text));

    /// <summary>
    /// Parses text from outside the game's data, such as a device's answer or a cloud copy: plain JSON
    /// (no comments, no trailing commas, no byte order mark) whose every string and field name is text
    /// and in which no object names a field twice. Anything else is a <see cref="JsonException"/>
    /// saying what and where.
    /// </summary>
    public static JsonDocument ParseOutside(string text)
    {
        byte[] utf8 = ToUtf8(text);
        CheckText(utf8, default, uniqueNames: true);
        return JsonDocument.Parse(utf8);
    }

    /// <summary><see cref="ParseOutside(string)"/> of UTF-8 read from a file (a recording's line); bytes that are not UTF-8 are a <see cref="JsonException"/> too.</summary>
    public static JsonDocument ParseOutside(ReadOnlyMemory<byte> utf8)
    {
        CheckText(utf8.Span, default, uniqueNames: true);
        return JsonDocument.Parse(utf8);
    }

    /// <summary>
    /// True when <paramref name="e"/> is the data's fault: a <see cref="JsonException"/>, or a failure
    /// System.Text.Json itself raised while a document was read.
    /// </summary>
    public static bool IsBadData(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e is JsonException)
        {
            return true;
        }

        // A disposed document is the reader's own mistake, not the file's.
        return e is InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException
            && e is not ObjectDisposedException
            && e.TargetSite?.Module.Assembly == typeof(JsonDocument).Assembly;
    }

    /// <summary>
    /// The text of the one log line for bad data (after the file's name). The parser's message quotes
    /// the text where it broke, line ends and all: those are escaped, so the line stays one.
    /// </summary>
    public static string Describe(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return LineText.Escape(e is JsonException ? "not valid JSON: " + e.Message : "cannot be read as data: " + e.Message);
    }

    /// <summary>
    /// <see cref="Describe"/> for data of one line of a file: the column where the text breaks, without
    /// the parser's own position, which counts lines of the line alone.
    /// </summary>
    public static string DescribeLine(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e is not JsonException json)
        {
            return Describe(e);
        }

        string message = json.Message;
        int position = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (position >= 0)
        {
            message = message[..position];
        }

        return LineText.Escape(json.BytePositionInLine is long column
            ? "not valid JSON at byte " + (column + 1).ToString(CultureInfo.InvariantCulture) + " of the line: " + message
            : "not valid JSON: " + message);
    }

    private static JsonReaderOptions DataReaderOptions => new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static byte[] ToUtf8(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        try
        {
            return s_strictUtf8.GetBytes(text);
        }
        catch (EncoderFallbackException e)
        {
            throw new JsonException("text that is not valid UTF-16 at character " + e.Index.ToString(CultureInfo.InvariantCulture), e);
        }
    }

    // One pass of the reader over the whole text: every string and field name must decode (and, for
    // outside text, be the only one of its name in its object). The reader also checks the syntax, so
    // its JsonException says where the text breaks.
    private static void CheckText(ReadOnlySpan<byte> utf8, JsonReaderOptions options, bool uniqueNames)
    {
        var reader = new Utf8JsonReader(utf8, options);
        var path = new List<PathStep>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    Advance(path);
                    path.Add(new PathStep(false) { Names = uniqueNames ? new HashSet<string>(StringComparer.Ordinal) : null });
                    break;
                case JsonTokenType.StartArray:
                    Advance(path);
                    path.Add(new PathStep(true));
                    break;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    path.RemoveAt(path.Count - 1);
                    break;
                case JsonTokenType.PropertyName:
                    // The raw name sits just after its opening quote.
                    path[^1] = path[^1] with { NameStart = (int)reader.TokenStartIndex + 1, NameLength = reader.ValueSpan.Length };
                    if (!Decodes(ref reader))
                    {
                        throw new JsonException("a field name that is not text (a lone surrogate or invalid UTF-8) at " + Format(path, utf8));
                    }

                    // Names compare as text: "a" and "\u0061" are one name.
                    if (path[^1].Names is { } names && !names.Add(reader.GetString()!))
                    {
                        throw new JsonException("a field named twice at " + Format(path, utf8));
                    }

                    break;
                case JsonTokenType.String:
                    Advance(path);
                    if (!Decodes(ref reader))
                    {
                        throw new JsonException("a string that is not text (a lone surrogate or invalid UTF-8) at " + Format(path, utf8));
                    }

                    break;
                default:
                    Advance(path);
                    break;
            }
        }
    }

    // A value inside an array moves the array's index on.
    private static void Advance(List<PathStep> path)
    {
        if (path.Count > 0 && path[^1].IsArray)
        {
            path[^1] = path[^1] with { Index = path[^1].Index + 1 };
        }
    }

    private static bool Decodes(ref Utf8JsonReader reader)
    {
        ReadOnlySpan<byte> raw = reader.ValueSpan;
        if (!reader.ValueIsEscaped)
        {
            return Utf8.IsValid(raw);
        }

        // Unescaped text is never longer in chars than its escaped form is in bytes.
        char[] buffer = ArrayPool<char>.Shared.Rent(Math.Max(raw.Length, 1));
        try
        {
            reader.CopyString(buffer);
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    // "objects[0].name", field names as the file writes them.
    private static string Format(List<PathStep> path, ReadOnlySpan<byte> utf8)
    {
        var text = new StringBuilder();
        foreach (PathStep step in path)
        {
            if (step.IsArray)
            {
                if (step.Index >= 0)
                {
                    text.Append('[').Append(step.Index.ToString(CultureInfo.InvariantCulture)).Append(']');
                }
            }
            else if (step.NameLength >= 0)
            {
                if (text.Length > 0)
                {
                    text.Append('.');
                }

                text.Append(Encoding.UTF8.GetString(utf8.Slice(step.NameStart, step.NameLength)));
            }
        }

        return text.Length == 0 ? "the top" : text.ToString();
    }

    private readonly record struct PathStep(bool IsArray)
    {
        public int Index { get; init; } = -1;

        public int NameStart { get; init; }

        public int NameLength { get; init; } = -1;

        // The names met so far in this object, when they must be unique.
        public HashSet<string>? Names { get; init; }
    }
}
