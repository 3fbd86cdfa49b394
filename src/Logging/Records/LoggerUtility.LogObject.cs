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

        /// <summary>An empty record.</summary>
        public LogObject()
        {
        }

        /// <summary>
        /// Reads a record back from a line cut by <paramref name="separators"/> (<see cref="PARAM_TOKEN"/> when none are given):
        /// session id, type (by name, <see cref="E_LogType.Info"/> when unknown), group, time (0 when not a number),
        /// try count (3 when not a number), message, call stack. Fields missing at the end keep their defaults.
        /// The message keeps the line token that closes it in the file form.
        /// </summary>
        public LogObject(string line, params string[] separators)
        {
            string[] fields = (line ?? string.Empty).Split(separators is { Length: > 0 } ? separators : [PARAM_TOKEN], StringSplitOptions.None);
            SessionId = fields[0];
            if (fields.Length > 1)
            {
                Type = EnumTryParse(fields[1], E_LogType.Info);
            }

            if (fields.Length > 2)
            {
                Group = fields[2];
            }

            if (fields.Length > 3 && float.TryParse(fields[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
            {
                TimeSinceStartup = time;
            }

            if (fields.Length > 4 && int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int tries))
            {
                SendTryCount = tries;
            }

            if (fields.Length > 5)
            {
                Message = fields[5];
                _messageHasLineToken = fields[5].EndsWith(NEW_LINE_TOKEN, StringComparison.Ordinal);
            }

            if (fields.Length > 6)
            {
                CallStack = fields[6];
            }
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
        }

        /// <summary>
        /// The record's text in <paramref name="stringBuilder"/> (cleared first): session id, type name, group (blanks as "."),
        /// time, the try count only when <paramref name="toFile"/>, each followed by <paramref name="separator"/>; then the message,
        /// "%#NL#", the separator only when <paramref name="toFile"/>, and the call stack. Line breaks become "%#NL#",
        /// carriage returns are removed, and one "\n" ends the text when <paramref name="addLineEnd"/> is set.
        /// Numbers use the invariant culture.
        /// </summary>
        public string ToString(StringBuilder stringBuilder, string separator, bool toFile, bool addLineEnd)
        {
            ArgumentNullException.ThrowIfNull(stringBuilder);
            StringBuilder text = stringBuilder.Clear();
            text.Append(SessionId).Append(separator);
            text.Append(GetLogTypeName(Type)).Append(separator);
            text.Append(string.IsNullOrEmpty(Group) ? NoGroup : Group.Replace(' ', '.')).Append(separator);
            text.Append(TimeSinceStartup.ToString(CultureInfo.InvariantCulture)).Append(separator);
            if (toFile)
            {
                text.Append(SendTryCount.ToString(CultureInfo.InvariantCulture)).Append(separator);
            }

            string message = Message is null ? NullMessage : Message.ToString() ?? string.Empty;
            text.Append(message);

            // A message read back from a file already carries its closing token; a second one would grow at every store.
            if (!_messageHasLineToken || !message.EndsWith(NEW_LINE_TOKEN, StringComparison.Ordinal))
            {
                text.Append(NEW_LINE_TOKEN);
            }

            if (toFile)
            {
                text.Append(separator);
            }

            if (CallStack is not null)
            {
                text.Append(CallStack.ToString());
            }

            text.Replace(LINE_END, NEW_LINE_TOKEN).Replace(CARRIAGE_RET, string.Empty);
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
        }
    }
}
