/*
 * Pins the difference between two JSON parsers: ParseOutside refuses text that Parse, used for
 * data files, lets through. Refusals must be a JsonException that IsBadData recognises, with a
 * message saying what is wrong and where. Units and its regex build the inputs that an attribute
 * cannot hold.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Engine.Tests.Serialization;

/// <summary>The stricter parse for text from outside the game: what it refuses, and that it says what and where.</summary>
public sealed partial class JsonDataTests
{
    // "<D800>" stands for that single UTF-16 unit (a lone surrogate cannot sit in an attribute).
    [Theory]
    [InlineData("<DFFF>", "text that is not valid UTF-16 at character 0")]
    [InlineData("{\"a\":\"x<D800>\"}", "text that is not valid UTF-16 at character 7")]
    [InlineData("\"\\uDFFF\"", "a string that is not text (a lone surrogate or invalid UTF-8) at the top")]
    [InlineData("{\"a\":[1,\"\\uD800\"]}", "a string that is not text (a lone surrogate or invalid UTF-8) at a[1]")]
    [InlineData("{\"a\":{\"\\uDC00\":1}}", @"a field name that is not text (a lone surrogate or invalid UTF-8) at a.\uDC00")]
    [InlineData("{\"\":\"\\uDC00\",\"\":4}", "a string that is not text (a lone surrogate or invalid UTF-8) at the top")]
    [InlineData("[{\"ID\":\"a\",\"ID\":\"a\",\"State\":0}]", "a field named twice at [0].ID")]
    [InlineData("{\"a\":{\"x\":1,\"\\u0078\":2}}", @"a field named twice at a.\u0078")]
    [InlineData("{\"a\":1,}", "trailing comma")]
    [InlineData("{\"a\":1 /* note */}", "'/' is invalid")]
    public void Outside_text_that_is_not_plain_JSON_of_text_with_unique_names_is_refused(string text, string said)
    {
        // ThrowsAny also accepts types derived from JsonException, which System.Text.Json throws
        // for syntax errors. Dispose matters only if the text is wrongly accepted.
        JsonException e = Assert.ThrowsAny<JsonException>(() => JsonData.ParseOutside(Units(text)).Dispose());

        Assert.True(JsonData.IsBadData(e));
        Assert.Contains(said, e.Message, System.StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"a\":{\"x\":1},\"b\":{\"x\":2},\"c\":[{\"x\":3},{\"x\":4}]}")] // one name in several objects
    [InlineData("{\"\\uD83D\\uDE00\":\"\\u00e9\"}")] // an escaped pair is text
    [InlineData("[]")]
    public void Outside_text_that_is_sound_parses(string text)
    {
        using JsonDocument doc = JsonData.ParseOutside(text);

        // Parsing without an exception is the real check; reading the kind merely uses the result.
        Assert.NotEqual(JsonValueKind.Undefined, doc.RootElement.ValueKind);
    }

    [Fact]
    public void Data_files_keep_their_comments_trailing_commas_and_repeated_names()
    {
        using JsonDocument doc = JsonData.Parse("{\"a\":1, \"a\":2, /* note */}");

        // The same comment, trailing comma and repeated name are refused by ParseOutside above.
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
    }

    /// <summary>
    /// Replaces each marker by one char, so positions count from the result: in
    /// {"a":"x&lt;D800&gt;"} the surrogate lands at index 7.
    /// </summary>
    private static string Units(string text) => Unit().Replace(text, m => ((char)System.Convert.ToInt32(m.Groups[1].Value, 16)).ToString());

    /// <summary>
    /// Matches exactly four upper-case hex digits; any other text in angle brackets stays as
    /// written.
    /// </summary>
    [GeneratedRegex("<([0-9A-F]{4})>")]
    private static partial Regex Unit();
}
