using System;
using System.Globalization;
using System.Text;

namespace Quellbrook.Logging;

public static partial class LoggerUtility
{
    /// <summary>
    /// One log record. Its one text form (<see cref="ToString(StringBuilder, string, bool, bool)"/>) is the line format
    /// of the socket protocol and of the exception appender's files.
    /// </summary>
    public sealed class LogObject
    {
        /// <summary>Tries given to a record when it is made, filled or cleared.</summary>
        public const int DefaultSendTryCount = 3;

        private const string NullMessage = "!!! Message is null";
        private const string NoGroup = "NoGroup";
        private const int FileFieldCount = 7;
        private const string EscapedParam = ESCAPE_TOKEN + "PRM#";
        private const string EscapedEscape = ESCAPE_TOKEN + "ESC#";

        private static readonly string[] s_fieldNames = ["session id", "level", "group", "time", "try count", "message", "call stack"];

        /// <summary>The record's level.</summary>
        public E_LogType Type;

        /// <summary>The session identifier the record belongs to.</summary>
        public string SessionId = string.Empty;

        /// <summary>The group name; "NoGroup" is written when empty.</summary>
        public string? Group = string.Empty;

        /// <summary>The message; its text form is written.</summary>
        public object? Message;

        /// <summary>A captured call stack or a text; its text form is written.</summary>
        public object? CallStack = string.Empty;

        /// <summary>Seconds since start-up when the record was made.</summary>
        public float TimeSinceStartup;

        /// <summary>How many more times sending may be tried.</summary>
        public int SendTryCount = DefaultSendTryCount;

        // Where the record sits in its queue, and which write put it there: lets a reader tell whether
        // the slot still holds the record it looked at.
        internal int Slot = -1;
        internal long Sequence = -1;

        // Set when the message was read back from a line, where it keeps its closing line token.
        private bool _messageHasLineToken;

        /// <summary>
        /// For a record read back from a file line: what made the line differ from a whole record written by this library
        /// (the first thing found), or null when it read cleanly.
        /// </summary>
        internal string? ReadProblem { get; private set; }

        /// <summary>An empty record.</summary>
        public LogObject()
        {
        }

        /// <summary>
        /// Reads a record back from a line cut by <paramref name="separators"/> (<see cref="PARAM_TOKEN"/> when none are given):
        /// session id, type (by name, <see cref="E_LogType.Info"/> when unknown), group, time (0 when not a number),
        /// try count (3 when not a number), message, call stack. Fields missing at the end keep their defaults.
        /// The message keeps the line token that closes it in the file form. A file line opened by <see cref="ESCAPE_TOKEN"/>
        /// has its texts unescaped; a file line with more fields than a record keeps the extra ones in the message.
        /// </summary>
        public LogObject(string line, params string[] separators)
        {
            string text = line ?? string.Empty;
            bool fileForm = separators is not { Length: > 0 } || separators is [PARAM_TOKEN];
            bool escaped = fileForm && text.StartsWith(ESCAPE_TOKEN, StringComparison.Ordinal);
            if (escaped)
            {
                text = text[ESCAPE_TOKEN.Length..];
            }

            string[] fields = text.Split(fileForm ? [PARAM_TOKEN] : separators, StringSplitOptions.None);
            string? problem = null;
            if (fileForm && fields.Length > FileFieldCount)
            {
                // Before texts were escaped, a message holding the separator was cut apart: its pieces go back together,
                // and the stack, which practically never holds the separator, is the last piece.
                problem = escaped
                    ? "more fields than a record has"
                    : "its text holds the field separator (written before such texts were escaped)";
                fields = [.. fields[..5], string.Join(PARAM_TOKEN, fields, 5, fields.Length - 6), fields[^1]];
            }
            else if (fileForm && fields.Length < FileFieldCount)
            {
                problem = "it ends after the " + s_fieldNames[fields.Length - 1];
            }

            SessionId = escaped ? Unescape(fields[0], s_fieldNames[0], ref problem) : fields[0];
            if (fields.Length > 1)
            {
                Type = EnumTryParse(fields[1], (E_LogType)int.MinValue);
                if (Type == (E_LogType)int.MinValue)
                {
                    problem ??= "the level '" + Quote(fields[1]) + "' is no level";
                    Type = E_LogType.Info;
                }
            }

            if (fields.Length > 2)
            {
                Group = escaped ? Unescape(fields[2], s_fieldNames[2], ref problem) : fields[2];
            }

            if (fields.Length > 3)
            {
                if (float.TryParse(fields[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
                {
                    TimeSinceStartup = time;
                }
                else
                {
                    problem ??= "the time '" + Quote(fields[3]) + "' is not a number";
                }
            }

            if (fields.Length > 4)
            {
                if (int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int tries))
                {
                    SendTryCount = tries;
                }
                else
                {
                    problem ??= "the try count '" + Quote(fields[4]) + "' is not a number";
                }
            }

            if (fields.Length > 5)
            {
                string message = escaped ? Unescape(fields[5], s_fieldNames[5], ref problem) : fields[5];
                Message = message;
                _messageHasLineToken = message.EndsWith(NEW_LINE_TOKEN, StringComparison.Ordinal);
            }

            if (fields.Length > 6)
            {
                CallStack = escaped ? Unescape(fields[6], s_fieldNames[6], ref problem) : fields[6];
            }

            ReadProblem = fileForm ? problem : null;
        }

        /// <summary>Sets every field; the context object is not kept.</summary>
        public void Fill(string sessionId, E_LogType type, string? group, float timeSinceStartup, object? message, object? callStack, object? uObject, int sendTryCount)
        {
            SessionId = sessionId ?? string.Empty;
            Type = type;
            Group = group;
            TimeSinceStartup = timeSinceStartup;
            Message = message;
            CallStack = callStack;
            SendTryCount = sendTryCount;
            _messageHasLineToken = false;
            ReadProblem = null;
        }

        /// <summary>Back to an empty record, keeping the session id.</summary>
        public void Clear()
        {
            Type = E_LogType.Info;
            TimeSinceStartup = 0f;
            Group = string.Empty;
            Message = null;
            CallStack = string.Empty;
            SendTryCount = DefaultSendTryCount;
            _messageHasLineToken = false;
            ReadProblem = null;
        }

        /// <summary>
        /// The record's text in <paramref name="stringBuilder"/> (cleared first): session id, type name, group (blanks as "."),
        /// time, the try count only when <paramref name="toFile"/>, each followed by <paramref name="separator"/>; then the message,
        /// "%#NL#", the separator only when <paramref name="toFile"/>, and the call stack. Line breaks become "%#NL#",
        /// carriage returns are removed, and one "\n" ends the text when <paramref name="addLineEnd"/> is set.
        /// Numbers use the invariant culture. In the file form a record whose texts hold <see cref="PARAM_TOKEN"/> or
        /// <see cref="ESCAPE_TOKEN"/> is written escaped, so that it reads back as the same record.
        /// </summary>
        public string ToString(StringBuilder stringBuilder, string separator, bool toFile, bool addLineEnd)
        {
            ArgumentNullException.ThrowIfNull(stringBuilder);
            string group = string.IsNullOrEmpty(Group) ? NoGroup : Group.Replace(' ', '.');
            string message = Message is null ? NullMessage : Message.ToString() ?? string.Empty;
            string? stack = CallStack?.ToString();

            // A message read back from a file already carries its closing token; a second one would grow at every store.
            bool closeMessage = !_messageHasLineToken || !message.EndsWith(NEW_LINE_TOKEN, StringComparison.Ordinal);

            if (toFile && separator == PARAM_TOKEN && (HoldsToken(SessionId) || HoldsToken(group) || HoldsToken(message) || HoldsToken(stack)))
            {
                return ToEscapedFileLine(stringBuilder, group, message, closeMessage, stack, addLineEnd);
            }

            // Each piece is appended with its line breaks already written as tokens: a lengthening Replace over the
            // builder splits it into chunks, and every later Clear of a split builder allocates its whole capacity again.
            StringBuilder text = stringBuilder.Clear();
            AppendWritten(text, SessionId);
            AppendWritten(text, separator);
            text.Append(GetLogTypeName(Type));
            AppendWritten(text, separator);
            AppendWritten(text, group);
            AppendWritten(text, separator);
            text.Append(TimeSinceStartup.ToString(CultureInfo.InvariantCulture));
            AppendWritten(text, separator);
            if (toFile)
            {
                text.Append(SendTryCount.ToString(CultureInfo.InvariantCulture));
                AppendWritten(text, separator);
            }

            AppendWritten(text, message);
            if (closeMessage)
            {
                text.Append(NEW_LINE_TOKEN);
            }

            if (toFile)
            {
                AppendWritten(text, separator);
            }

            AppendWritten(text, stack);
            if (addLineEnd)
            {
                text.Append(LINE_END);
            }

            return text.ToString();
        }

        /// <summary>The socket form without line end.</summary>
        public override string ToString() => ToString(new StringBuilder(256), " ", false, false);

        internal void CopyFrom(LogObject other)
        {
            Type = other.Type;
            SessionId = other.SessionId;
            Group = other.Group;
            Message = other.Message;
            CallStack = other.CallStack;
            TimeSinceStartup = other.TimeSinceStartup;
            SendTryCount = other.SendTryCount;
            Slot = other.Slot;
            Sequence = other.Sequence;
            _messageHasLineToken = other._messageHasLineToken;
            ReadProblem = other.ReadProblem;
        }

        // Whether a text, once its carriage returns are gone, would hold a token that makes the line escaped.
        private static bool HoldsToken(string? text)
        {
            if (text is null || !text.Contains('%', StringComparison.Ordinal))
            {
                return false;
            }

            string written = text.Contains('\r', StringComparison.Ordinal) ? text.Replace(CARRIAGE_RET, string.Empty, StringComparison.Ordinal) : text;
            return written.Contains(PARAM_TOKEN, StringComparison.Ordinal) || written.Contains(ESCAPE_TOKEN, StringComparison.Ordinal);
        }

        private string ToEscapedFileLine(StringBuilder stringBuilder, string group, string message, bool closeMessage, string? stack, bool addLineEnd)
        {
            StringBuilder text = stringBuilder.Clear();
            text.Append(ESCAPE_TOKEN);
            AppendEscaped(text, SessionId).Append(PARAM_TOKEN);
            text.Append(GetLogTypeName(Type)).Append(PARAM_TOKEN);
            AppendEscaped(text, group).Append(PARAM_TOKEN);
            text.Append(TimeSinceStartup.ToString(CultureInfo.InvariantCulture)).Append(PARAM_TOKEN);
            text.Append(SendTryCount.ToString(CultureInfo.InvariantCulture)).Append(PARAM_TOKEN);
            AppendEscaped(text, message);
            if (closeMessage)
            {
                text.Append(NEW_LINE_TOKEN);
            }

            text.Append(PARAM_TOKEN);
            AppendEscaped(text, stack);
            if (addLineEnd)
            {
                text.Append(LINE_END);
            }

            return text.ToString();
        }

        // A text as the plain form writes it: each line break as the line token, carriage returns left out.
        private static void AppendWritten(StringBuilder text, string? value)
        {
            ReadOnlySpan<char> rest = value;
            int at;
            while ((at = rest.IndexOfAny('\n', '\r')) >= 0)
            {
                text.Append(rest[..at]);
                if (rest[at] == '\n')
                {
                    text.Append(NEW_LINE_TOKEN);
                }

                rest = rest[(at + 1)..];
            }

            text.Append(rest);
        }

        // Carriage returns go first, per text, so that a token their removal joins is escaped like any other and
        // removing one can never join a token across the escape. The line token never forms or breaks a token.
        private static StringBuilder AppendEscaped(StringBuilder text, string? value)
        {
            if (value is null)
            {
                return text;
            }

            ReadOnlySpan<char> rest = value.Contains('\r', StringComparison.Ordinal) ? value.Replace(CARRIAGE_RET, string.Empty, StringComparison.Ordinal) : value;
            int at;
            while ((at = rest.IndexOfAny('\n', '%')) >= 0)
            {
                text.Append(rest[..at]);
                rest = rest[at..];
                if (rest[0] == '\n')
                {
                    text.Append(NEW_LINE_TOKEN);
                    rest = rest[1..];
                }
                else if (rest.StartsWith(ESCAPE_TOKEN, StringComparison.Ordinal))
                {
                    text.Append(EscapedEscape);
                    rest = rest[ESCAPE_TOKEN.Length..];
                }
                else if (rest.StartsWith(PARAM_TOKEN, StringComparison.Ordinal))
                {
                    text.Append(EscapedParam);
                    rest = rest[PARAM_TOKEN.Length..];
                }
                else
                {
                    text.Append('%');
                    rest = rest[1..];
                }
            }

            return text.Append(rest);
        }

        // Junk can be long: a report shows its start.
        private static string Quote(string field) => field.Length <= 40 ? field : field[..40] + "...";

        private static string Unescape(string field, string name, ref string? problem)
        {
            int at = field.IndexOf(ESCAPE_TOKEN, StringComparison.Ordinal);
            if (at < 0)
            {
                return field;
            }

            var text = new StringBuilder(field.Length);
            int from = 0;
            while (at >= 0)
            {
                text.Append(field, from, at - from);
                ReadOnlySpan<char> after = field.AsSpan(at + ESCAPE_TOKEN.Length);
                if (after.StartsWith("PRM#", StringComparison.Ordinal))
                {
                    text.Append(PARAM_TOKEN);
                    from = at + EscapedParam.Length;
                }
                else if (after.StartsWith("ESC#", StringComparison.Ordinal))
                {
                    text.Append(ESCAPE_TOKEN);
                    from = at + EscapedEscape.Length;
                }
                else
                {
                    problem ??= "a broken escape in the " + name;
                    text.Append(ESCAPE_TOKEN);
                    from = at + ESCAPE_TOKEN.Length;
                }

                at = field.IndexOf(ESCAPE_TOKEN, from, StringComparison.Ordinal);
            }

            text.Append(field, from, field.Length - from);
            return text.ToString();
        }
    }
}
