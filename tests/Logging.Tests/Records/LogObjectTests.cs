/*
 * Pins down how a LogObject is written as text and read back. The socket form has blanks between
 * the fields and no try count; the file form uses PARAM_TOKEN, carries the try count and puts a
 * separator before the call stack. Tests fill a record, write it with ToString, whose flags choose
 * the file form and the closing line end, and compare it with literal text or with Written, a
 * plain second implementation of the same rules. Round-trip tests give a file line to the reading
 * constructor and expect the same fields and a stable line, because stored lines are written again
 * at later starts.
 */
using System.Globalization;
using System.Text;
using Quellbrook.Logging;
using Xunit;
using static Quellbrook.Logging.LoggerUtility;

namespace Quellbrook.Logging.Tests.Records;

/// <summary>
/// The tests share only constants and read-only data. The one outside setting they touch, the
/// current culture, is put back by the test that changes it.
/// </summary>
public sealed class LogObjectTests
{
    /// <summary>
    /// The blanks inside the identifier are kept as they are in both forms, unlike blanks in a
    /// group, which become dots.
    /// </summary>
    private const string Session = "3f2a-b1 Android Game 1.0.2 Ann Release";

    /// <summary>
    /// The default of 3 tries is also what a cleared record has and what a line without a usable
    /// count reads as. A test that must tell a count that was read from the default therefore
    /// passes another number.
    /// </summary>
    private static LogObject Make(E_LogType type, string? group, float time, object? message, object? stack = null, int tries = 3)
    {
        var record = new LogObject();
        record.Fill(Session, type, group, time, message, stack, null, tries);
        return record;
    }

    [Fact]
    public void Socket_form_is_blank_separated_without_try_count_and_ends_with_token_and_line_end()
    {
        LogObject record = Make(E_LogType.Error, "Net", 12.5f, "connection lost");

        // The first flag adds the try count and the separator before the stack, the second only
        // the real line end. The %#NL# token closes the message whatever the flags are.
        string line = record.ToString(new StringBuilder(), " ", false, true);

        Assert.Equal("3f2a-b1 Android Game 1.0.2 Ann Release Error Net 12.5 connection lost%#NL#\n", line);
    }

    [Fact]
    public void File_form_carries_try_count_and_a_separator_before_the_call_stack()
    {
        // The carriage return of "first\r\nsecond" vanishes and the line feed becomes a token. A
        // token also closes the message, while the call stack gets none of its own.
        LogObject record = Make(E_LogType.Warning, "AI", 3.25f, "first\r\nsecond", "at A()\nat B()", tries: 2);

        string line = record.ToString(new StringBuilder(), PARAM_TOKEN, true, false);

        Assert.Equal(
            "3f2a-b1 Android Game 1.0.2 Ann Release%#PRM#Warning%#PRM#AI%#PRM#3.25%#PRM#2%#PRM#first%#NL#second%#NL#%#PRM#at A()%#NL#at B()",
            line);
    }

    [Fact]
    public void Socket_form_puts_the_call_stack_right_after_the_message_token()
    {
        LogObject record = Make(E_LogType.Exception, "G", 1f, "boom", "at X()\n");

        // The second token comes from the line feed at the end of the stack text. In this form
        // nothing but the message's closing token stands between message and stack.
        Assert.Equal(Session + " Exception G 1 boom%#NL#at X()%#NL#\n", record.ToString(new StringBuilder(), " ", false, true));
    }

    /// <summary>
    /// Every blank becomes a dot of its own, so two blanks give two dots and the group stays one
    /// word in a line separated by blanks. A null or empty group is written as NoGroup, and a null
    /// message as a fixed text.
    /// </summary>
    [Theory]
    [InlineData("a b", "a.b")]
    [InlineData("", "NoGroup")]
    [InlineData(null, "NoGroup")]
    [InlineData("x  y z", "x..y.z")]
    public void Missing_message_and_group_blanks_are_written_as_the_format_says(string? group, string written)
    {
        LogObject record = Make(E_LogType.Info, group, 0f, null);

        Assert.Equal(Session + " Info " + written + " 0 !!! Message is null%#NL#", record.ToString(new StringBuilder(), " ", false, false));
    }

    [Fact]
    public void Line_breaks_anywhere_become_tokens_and_carriage_returns_vanish()
    {
        var record = new LogObject();
        // The session id goes through the same clean-up as the message. In "a\r\nb\rc\n" the lone
        // carriage return between b and c leaves nothing behind, and the final line feed gives a
        // token in front of the closing one.
        record.Fill("s\r\n1", E_LogType.Info, "g", 2f, "a\r\nb\rc\n", null, null, 3);

        Assert.Equal("s%#NL#1 Info g 2 a%#NL#bc%#NL#%#NL#\n", record.ToString(new StringBuilder(), " ", false, true));
    }

    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1234.5677f, "1234.5677")]
    [InlineData(-2f, "-2")]
    [InlineData(1e-7f, "1E-07")]
    public void Time_uses_the_invariant_culture_whatever_the_current_culture(float time, string written)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // A comma as decimal separator and a tilde as minus sign would both show up in the line if
        // any number were formatted with the current culture.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = comma;
        try
        {
            // The try count of -12 makes the sign of the whole number part of the check, beside
            // that of the time.
            LogObject record = Make(E_LogType.Info, "g", time, "m", tries: -12);

            Assert.Equal("S%#PRM#Info%#PRM#g%#PRM#" + written + "%#PRM#-12%#PRM#m%#NL#%#PRM#",
                record.ToString(new StringBuilder(), PARAM_TOKEN, true, false).Replace(Session, "S"));
        }
        finally
        {
            // The culture belongs to the thread, which goes on to run other tests, so it is
            // restored even when the assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The casts 5 and -1 must come out as "Disabled" and not as an index error, since a level may
    /// be any integer cast to the enum.
    /// </summary>
    [Theory]
    [InlineData(E_LogType.Disabled, "Disabled")]
    [InlineData((E_LogType)5, "Disabled")]
    [InlineData((E_LogType)(-1), "Disabled")]
    [InlineData(E_LogType.Assert, "Assert")]
    public void Type_names_never_index_outside_the_table(E_LogType type, string name)
    {
        Assert.Equal(name, GetLogTypeName(type));
        Assert.StartsWith(Session + " " + name + " ", Make(type, "g", 0f, "m").ToString());
    }

    /// <summary>
    /// Comparing the encoded bytes of the whole line shows that the non-ASCII characters pass
    /// through the writer unchanged.
    /// </summary>
    [Fact]
    public void Utf8_bytes_of_a_non_ascii_message_are_the_encoded_text()
    {
        LogObject record = Make(E_LogType.Info, "g", 0f, "Grüße ✓");

        byte[] bytes = Encoding.UTF8.GetBytes(record.ToString(new StringBuilder(), " ", false, true));

        Assert.Equal(Encoding.UTF8.GetBytes(Session + " Info g 0 Grüße ✓%#NL#\n"), bytes);
    }

    [Fact]
    public void File_form_reads_back_with_the_same_fields_and_writes_the_same_line_again()
    {
        LogObject original = Make(E_LogType.Assert, "Cam Rig", 98.125f, "x\ny", "at Z()", tries: 1);
        string line = original.ToString(new StringBuilder(), PARAM_TOKEN, true, false);

        // Reading does not undo the writer's clean-up: the group keeps its dot, and line breaks
        // stay tokens inside the message.
        var back = new LogObject(line, PARAM_TOKEN);

        Assert.Equal(Session, back.SessionId);
        Assert.Equal(E_LogType.Assert, back.Type);
        Assert.Equal("Cam.Rig", back.Group);
        Assert.Equal(98.125f, back.TimeSinceStartup);
        Assert.Equal(1, back.SendTryCount);
        // The closing token is part of the message once it has been read. Writing the record again
        // must not add another, or the line would grow at every start.
        Assert.Equal("x%#NL#y%#NL#", back.Message);
        Assert.Equal("at Z()", back.CallStack);
        Assert.Equal(line, back.ToString(new StringBuilder(), PARAM_TOKEN, true, false));
        Assert.Equal(Session + " Assert Cam.Rig 98.125 x%#NL#y%#NL#at Z()\n", back.ToString(new StringBuilder(), " ", false, true));
    }

    /// <summary>
    /// A field that cannot be read keeps its default and does not stop the ones after it:
    /// "Nonsense" gives Info, "12,5" gives 0 and "many" gives 3, yet message and stack are still
    /// read. Level names match in any case, but the number 2 is not accepted as a level. Where the
    /// line ends early, the message is null and the stack empty.
    /// </summary>
    public static TheoryData<string, E_LogType, string, float, int, string?, string> BadLines => new()
    {
        { "S%#PRM#Nonsense%#PRM#G%#PRM#12,5%#PRM#many%#PRM#m%#NL#%#PRM#st", E_LogType.Info, "G", 0f, 3, "m%#NL#", "st" },
        { "S%#PRM#eXcEpTiOn%#PRM#G%#PRM#7%#PRM#0%#PRM#m%#NL#%#PRM#", E_LogType.Exception, "G", 7f, 0, "m%#NL#", "" },
        { "S%#PRM#2%#PRM#G", E_LogType.Info, "G", 0f, 3, null, "" },
        { "S%#PRM#Warning", E_LogType.Warning, "", 0f, 3, null, "" },
        { "S", E_LogType.Info, "", 0f, 3, null, "" },
        { "S%#PRM#Error%#PRM#G%#PRM#1.5", E_LogType.Error, "G", 1.5f, 3, null, "" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Reading_back_keeps_defaults_for_bad_or_missing_fields(string line, E_LogType type, string group, float time, int tries, string? message, string stack)
    {
        var record = new LogObject(line, PARAM_TOKEN);

        Assert.Equal("S", record.SessionId);
        Assert.Equal(type, record.Type);
        Assert.Equal(group, record.Group);
        Assert.Equal(time, record.TimeSinceStartup);
        Assert.Equal(tries, record.SendTryCount);
        Assert.Equal(message, record.Message);
        Assert.Equal(stack, record.CallStack);
    }

    /// <summary>
    /// The texts hold whole tokens, tokens that appear only once a carriage return is removed, as
    /// in "%#PR\rM#", and text that already looks escaped, such as "%#ESC#PRM#". Message, stack,
    /// group and session id each get a turn, because any of them can break the line apart.
    /// </summary>
    public static TheoryData<string, string?, string, string?> TextsHoldingTokens => new()
    {
        { Session, "G", "a %#PRM# b", "at A()" },
        { Session, "G", "%#PRM#", null },
        { Session, "G", "%#PRM#%#PRM#%#PRM#", "%#PRM#" },
        { Session, "G", "ends with %#PRM#", "%#PRM#starts" },
        { Session, "G", "%#PR\rM# joined by a removed carriage return", "at A()\n" },
        { Session, "G", "%#ESC# alone", "" },
        { Session, "G", "%#ESC#PRM# looks escaped", "%#ESC#ESC#" },
        { Session, "G", "%#ESC%#PRM#ESC#PRM#", "%%#PRM#%" },
        { Session, "G", "two\nlines %#PRM# and %#NL# tokens%#NL#", "x" },
        { Session, "A %#PRM# B", "m", "at B()" },
        { "%#ESC#", "G", "m", null },
        { "id %#PRM# x", "G", "m", null },
    };

    [Theory]
    [MemberData(nameof(TextsHoldingTokens))]
    public void A_file_line_whose_texts_hold_the_separator_or_the_escape_reads_back_as_the_same_record(string session, string? group, string message, string? stack)
    {
        var original = new LogObject();
        original.Fill(session, E_LogType.Error, group, 4.5f, message, stack, null, 2);
        string line = original.ToString(new StringBuilder(), PARAM_TOKEN, true, false);

        var back = new LogObject(line, PARAM_TOKEN);

        Assert.Null(back.ReadProblem);
        // A file line has seven fields. The leading escape token, which marks an escaped line, is
        // cut off first; any separator left unescaped in a text would then raise the count.
        Assert.Equal(7, line[ESCAPE_TOKEN.Length..].Split(PARAM_TOKEN).Length);
        Assert.Equal(session, back.SessionId);
        Assert.Equal(E_LogType.Error, back.Type);
        Assert.Equal(group?.Replace(' ', '.'), back.Group);
        Assert.Equal(4.5f, back.TimeSinceStartup);
        Assert.Equal(2, back.SendTryCount);
        // The message comes back as the clean-up left it, without carriage returns, with tokens
        // for line feeds and with the closing token, but with no trace of the escaping.
        Assert.Equal(message.Replace("\r", string.Empty).Replace("\n", NEW_LINE_TOKEN) + NEW_LINE_TOKEN, back.Message);
        Assert.Equal(stack?.Replace("\n", NEW_LINE_TOKEN) ?? string.Empty, back.CallStack);

        // Stored again at every start: the line must not change.
        string again = back.ToString(new StringBuilder(), PARAM_TOKEN, true, false);
        Assert.Equal(line, again);
        Assert.Equal(line, new LogObject(again, PARAM_TOKEN).ToString(new StringBuilder(), PARAM_TOKEN, true, false));
        // The socket form has no escapes, so it can match only if reading took them all out again.
        Assert.Equal(original.ToString(new StringBuilder(), " ", false, true), back.ToString(new StringBuilder(), " ", false, true));
    }

    [Fact]
    public void Only_the_file_form_escapes_a_separator_in_the_text()
    {
        // In the file form the message's %#PRM# becomes %#ESC#PRM# and the stack's %#ESC# becomes
        // %#ESC#ESC#. One more %#ESC# in front of the session id tells the reader to undo this.
        LogObject record = Make(E_LogType.Info, "g", 1f, "a%#PRM#b", "%#ESC#");

        Assert.Equal(Session + " Info g 1 a%#PRM#b%#NL#%#ESC#\n", record.ToString(new StringBuilder(), " ", false, true));
        Assert.Equal(
            "%#ESC#" + Session + "%#PRM#Info%#PRM#g%#PRM#1%#PRM#3%#PRM#a%#ESC#PRM#b%#NL#%#PRM#%#ESC#ESC#",
            record.ToString(new StringBuilder(), PARAM_TOKEN, true, false));
    }

    // Lines as files written before escaping existed hold them: none has a separator inside a text, some hold text that
    // looks like the escape. Each must read into the fields it always gave and be written back byte for byte.
    public static TheoryData<string, string, E_LogType, string, float, int, string, string> OldFileLines => new()
    {
        { "S A%#PRM#Error%#PRM#G%#PRM#1.5%#PRM#3%#PRM#boom%#NL#%#PRM#at A()%#NL#at B()", "S A", E_LogType.Error, "G", 1.5f, 3, "boom%#NL#", "at A()%#NL#at B()" },
        { "S%#PRM#Exception%#PRM#CorvaneCrashReport%#PRM#0%#PRM#1%#PRM#System.Exception: x%#NL#%#PRM#", "S", E_LogType.Exception, "CorvaneCrashReport", 0f, 1, "System.Exception: x%#NL#", "" },
        { "S%#PRM#Error%#PRM#G%#PRM#2%#PRM#3%#PRM#text with %#ESC#PRM# in it%#NL#%#PRM#%#ESC#ESC#", "S", E_LogType.Error, "G", 2f, 3, "text with %#ESC#PRM# in it%#NL#", "%#ESC#ESC#" },
        { "S%#PRM#Error%#PRM#G%#PRM#2%#PRM#3%#PRM#%#ESC# and %#PRM and PRM#%#NL#%#PRM#", "S", E_LogType.Error, "G", 2f, 3, "%#ESC# and %#PRM and PRM#%#NL#", "" },
        { "%#PRM#Assert%#PRM#NoGroup%#PRM#-3E-05%#PRM#0%#PRM#!!! Message is null%#NL#%#PRM#st", "", E_LogType.Assert, "NoGroup", -3e-5f, 0, "!!! Message is null%#NL#", "st" },
    };

    [Theory]
    [MemberData(nameof(OldFileLines))]
    public void Old_file_lines_read_as_they_always_did_and_are_written_back_unchanged(string line, string session, E_LogType type, string group, float time, int tries, string message, string stack)
    {
        // None of these lines starts with the escape token, so what looks like an escape inside
        // them is plain text and must be read literally.
        var record = new LogObject(line, PARAM_TOKEN);

        Assert.Equal((session, type, group, time, tries), (record.SessionId, record.Type, record.Group, record.TimeSinceStartup, record.SendTryCount));
        Assert.Equal(message, record.Message);
        Assert.Equal(stack, record.CallStack);
        Assert.Null(record.ReadProblem);
        // A text holding %#ESC# is escaped when written, so that line changes and only its message
        // and stack can be compared. The other lines must come back byte for byte.
        if (!message.Contains(ESCAPE_TOKEN, System.StringComparison.Ordinal) && !stack.Contains(ESCAPE_TOKEN, System.StringComparison.Ordinal))
        {
            Assert.Equal(line, record.ToString(new StringBuilder(), PARAM_TOKEN, true, false));
        }
        else
        {
            // Written escaped from now on, as the same record.
            string again = record.ToString(new StringBuilder(), PARAM_TOKEN, true, false);
            Assert.Equal((message, stack), ((string?)new LogObject(again, PARAM_TOKEN).Message, (string?)new LogObject(again, PARAM_TOKEN).CallStack));
        }
    }

    [Fact]
    public void An_old_line_whose_message_held_the_separator_keeps_all_its_text_and_is_stable_from_then_on()
    {
        // Two separators inside the message give nine pieces where seven are expected. The pieces
        // a, b and c are joined with their separators into the message, and the text behind the
        // last separator is the stack.
        const string old = "S%#PRM#Error%#PRM#G%#PRM#1%#PRM#3%#PRM#a%#PRM#b%#PRM#c%#NL#%#PRM#at A()";

        var record = new LogObject(old, PARAM_TOKEN);

        Assert.Equal("a%#PRM#b%#PRM#c%#NL#", record.Message);
        Assert.Equal("at A()", record.CallStack);
        // The problem is reported even though no text was lost. Written again, the message is
        // escaped, so the next reading finds nothing wrong.
        Assert.Contains("separator", record.ReadProblem, System.StringComparison.Ordinal);
        string stored = record.ToString(new StringBuilder(), PARAM_TOKEN, true, false);
        var back = new LogObject(stored, PARAM_TOKEN);
        Assert.Null(back.ReadProblem);
        Assert.Equal(stored, back.ToString(new StringBuilder(), PARAM_TOKEN, true, false));
        Assert.Equal("S Error G 1 a%#PRM#b%#PRM#c%#NL#at A()", back.ToString(new StringBuilder(), " ", false, false));
    }

    /// <summary>
    /// The last row starts with the escape token, so its texts are unescaped, and "%#ESC#X" is
    /// neither of the two known escapes. The other rows show a line that ends early or one field
    /// that does not parse, with the offending text quoted.
    /// </summary>
    [Theory]
    [InlineData("S%#PRM#Error%#PRM#G", "it ends after the group")]
    [InlineData("S", "it ends after the session id")]
    [InlineData("S%#PRM#Eror%#PRM#G%#PRM#1%#PRM#3%#PRM#m%#NL#%#PRM#", "the level 'Eror' is no level")]
    [InlineData("S%#PRM#Error%#PRM#G%#PRM#1,5%#PRM#3%#PRM#m%#NL#%#PRM#", "the time '1,5' is not a number")]
    [InlineData("S%#PRM#Error%#PRM#G%#PRM#1%#PRM#x%#PRM#m%#NL#%#PRM#", "the try count 'x' is not a number")]
    [InlineData("%#ESC#S%#PRM#Error%#PRM#G%#PRM#1%#PRM#3%#PRM#m%#ESC#X%#NL#%#PRM#", "a broken escape in the message")]
    public void A_damaged_file_line_says_what_is_wrong_with_it(string line, string problem)
    {
        Assert.Equal(problem, new LogObject(line, PARAM_TOKEN).ReadProblem);
    }

    [Fact]
    public void Clear_keeps_only_the_session_id()
    {
        LogObject record = Make(E_LogType.Error, "G", 5f, "m", "s", tries: 0);

        // Apart from the session id, the values after clearing are the ones a line with missing
        // fields reads as: a null message, an empty stack and 3 tries.
        record.Clear();

        Assert.Equal(Session, record.SessionId);
        Assert.Equal(E_LogType.Info, record.Type);
        Assert.Equal(string.Empty, record.Group);
        Assert.Equal(0f, record.TimeSinceStartup);
        Assert.Null(record.Message);
        Assert.Equal(string.Empty, record.CallStack);
        Assert.Equal(3, record.SendTryCount);
    }

    /// <summary>
    /// Case and surrounding blanks do not matter, but numbers and comma lists, which Enum.TryParse
    /// would accept, give the fallback passed in, here Assert. So do empty and null text.
    /// </summary>
    [Theory]
    [InlineData("warning", E_LogType.Warning)]
    [InlineData(" ERROR ", E_LogType.Error)]
    [InlineData("Disabled", E_LogType.Disabled)]
    [InlineData("2", E_LogType.Assert)]
    [InlineData("666", E_LogType.Assert)]
    [InlineData("Info, Warning", E_LogType.Assert)]
    [InlineData("", E_LogType.Assert)]
    [InlineData(null, E_LogType.Assert)]
    public void EnumTryParse_accepts_member_names_only(string? text, E_LogType expected)
    {
        Assert.Equal(expected, EnumTryParse(text, E_LogType.Assert));
    }
    // Texts where writing them goes wrong most easily: long ones, many tokens, tokens joined by a removed carriage return,
    // broken and doubled tokens, and every kind of line end. Named, so that a case reads as its name in the results.
    private static readonly (string Name, string Message, string? Stack)[] s_trickyTexts =
    [
        ("long", LongText(300_000), "at A()\r\nat B()"),
        ("many escapes", string.Concat(System.Linq.Enumerable.Repeat("%#PRM#%#ESC#\n", 2_000)), "%#ESC#PRM#"),
        ("joined by carriage returns", "%#PR\rM# and %\r#ESC# and %#\r\nPRM#", "%\r#\rP\rR\rM\r#"),
        ("broken and doubled", "%%#PRM#% %#PRM %#ESC %#ESC#ESC# %#NL# %", "%#"),
        ("line ends", "\r\n\r\n\n\r\ra\r", "\n"),
        ("plain", "nothing to write differently", null),
        ("empty", string.Empty, string.Empty),
        ("not ascii", "Grüße %#PRM# 日本\n語", "ß\r"),
    ];

    /// <summary>
    /// Only the name goes into the theory data; the test looks the texts up by it, so each name
    /// must be unique.
    /// </summary>
    public static TheoryData<string> TrickyTexts => new(System.Linq.Enumerable.Select(s_trickyTexts, t => t.Name));

    private static string LongText(int length)
    {
        // A piece is added only while the text is shorter than asked, and the longest piece has 10
        // characters. The builder therefore ends at most 9 over the length and fits the 16 spare
        // characters.
        var text = new StringBuilder(length + 16);
        for (int i = 0; text.Length < length; i++)
        {
            // The first condition wins: i = 0, 7 and 77 give a separator token, i = 11 a line end,
            // and the rest ten letters.
            text.Append(i % 7 == 0 ? "%#PRM#" : i % 11 == 0 ? "\r\n" : "abcdefghij");
        }

        // The cut gives exactly the length asked for and may fall in the middle of a token.
        return text.ToString(0, length);
    }

    // The text form as its rules state it, built the plain way: the pieces joined, then line breaks and carriage returns
    // over the whole text; a file line whose texts hold a token escapes each text on its own.
    private static string Written(LogObject record, string separator, bool toFile, bool addLineEnd)
    {
        string group = string.IsNullOrEmpty(record.Group) ? "NoGroup" : record.Group.Replace(' ', '.');
        string message = record.Message?.ToString() ?? "!!! Message is null";
        string? stack = record.CallStack?.ToString();
        string time = record.TimeSinceStartup.ToString(CultureInfo.InvariantCulture);
        string tries = record.SendTryCount.ToString(CultureInfo.InvariantCulture);
        string lineEnd = addLineEnd ? "\n" : string.Empty;
        // Carriage returns are removed before the search, because "%#PR\rM#" turns into a
        // separator once it is written. A line feed becomes a token instead and so cannot join two
        // halves.
        static bool Holds(string? text) => text is not null && (text.Replace("\r", string.Empty).Contains(PARAM_TOKEN) || text.Replace("\r", string.Empty).Contains(ESCAPE_TOKEN));
        // Line breaks go first, since removing carriage returns can create tokens. %#ESC# must be
        // escaped before %#PRM#: the other way round, %#PRM# would become %#ESC#PRM# and then
        // %#ESC#ESC#PRM#, which reads back as a different text.
        static string Escaped(string? text) => (text ?? string.Empty).Replace("\n", NEW_LINE_TOKEN).Replace("\r", string.Empty)
            .Replace(ESCAPE_TOKEN, ESCAPE_TOKEN + "ESC#").Replace(PARAM_TOKEN, ESCAPE_TOKEN + "PRM#");

        // Escaping needs both the file flag and PARAM_TOKEN as separator. One text holding a token
        // is enough to have all four escaped, as the mark at the front counts for the whole line.
        if (toFile && separator == PARAM_TOKEN && (Holds(record.SessionId) || Holds(group) || Holds(message) || Holds(stack)))
        {
            // Level, time and try count go in as they are; a level name or a formatted number
            // cannot hold a token.
            return ESCAPE_TOKEN + Escaped(record.SessionId) + PARAM_TOKEN + GetLogTypeName(record.Type) + PARAM_TOKEN + Escaped(group) + PARAM_TOKEN
                + time + PARAM_TOKEN + tries + PARAM_TOKEN + Escaped(message) + NEW_LINE_TOKEN + PARAM_TOKEN + Escaped(stack) + lineEnd;
        }

        string text = record.SessionId + separator + GetLogTypeName(record.Type) + separator + group + separator + time + separator
            + (toFile ? tries + separator : string.Empty) + message + NEW_LINE_TOKEN + (toFile ? separator : string.Empty) + stack;
        // The replacement covers the separators too, so "\r|\n" ends up as "|%#NL#". The line end
        // is added afterwards and stays a real one.
        return text.Replace("\n", NEW_LINE_TOKEN).Replace("\r", string.Empty) + lineEnd;
    }

    /// <summary>
    /// The tricky text takes the place of the message, the group and the session id in turn. The
    /// third record also swaps message and stack, so a case without a stack tests a null message.
    /// </summary>
    private static LogObject[] TrickyRecords(string message, string? stack) =>
    [
        Make(E_LogType.Error, "G", 1.5f, message, stack),
        Make(E_LogType.Warning, message, 2f, "m", stack, tries: 1),
        WithSession(message, Make(E_LogType.Exception, "G x", 0f, stack, message)),
    ];

    /// <summary>
    /// Make has a fixed session id, so the record is filled a second time with its own values and
    /// only the id replaced.
    /// </summary>
    private static LogObject WithSession(string session, LogObject record)
    {
        record.Fill(session, record.Type, record.Group, record.TimeSinceStartup, record.Message, record.CallStack, null, record.SendTryCount);
        return record;
    }

    [Theory]
    [MemberData(nameof(TrickyTexts))]
    public void Tricky_texts_are_written_exactly_as_the_rules_say_in_every_form(string name)
    {
        (_, string message, string? stack) = System.Array.Find(s_trickyTexts, t => t.Name == name);
        foreach (LogObject record in TrickyRecords(message, stack))
        {
            // A blank with the file flag gives the try count but no escaping, and the last
            // separator contains line-break characters itself.
            foreach ((string separator, bool toFile) in new[] { (PARAM_TOKEN, true), (" ", false), (" ", true), ("\r|\n", false) })
            {
                foreach (bool end in new[] { false, true })
                {
                    // Comparing inside Assert.True makes a failure show the name of the case,
                    // where Assert.Equal would show excerpts of very long strings.
                    Assert.True(Written(record, separator, toFile, end) == record.ToString(new StringBuilder(), separator, toFile, end), name);
                }
            }
        }
    }

    [Fact]
    public void One_builder_kept_for_many_records_after_a_very_long_one_writes_each_as_a_fresh_builder_does()
    {
        // The case of 300,000 characters comes first in the list, so the later records are written
        // into a builder that has grown far beyond its 2048.
        var kept = new StringBuilder(2048);
        foreach ((_, string message, string? stack) in s_trickyTexts)
        {
            foreach (LogObject record in TrickyRecords(message, stack))
            {
                string line = record.ToString(kept, PARAM_TOKEN, true, true);
                // Text left in the kept builder by the record before would show up here, because
                // the fresh builder has nothing left over.
                Assert.Equal(record.ToString(new StringBuilder(), PARAM_TOKEN, true, true), line);
                // The added line end is the only real line feed in the line and is trimmed, since
                // it is not part of what the reading constructor is given elsewhere. Writing the
                // read record with the same builder must give the same line once more.
                Assert.Equal(line, new LogObject(line.TrimEnd('\n'), PARAM_TOKEN).ToString(kept, PARAM_TOKEN, true, true));
            }
        }
    }
}
