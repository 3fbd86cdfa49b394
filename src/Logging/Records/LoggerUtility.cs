using System;
using System.Collections.Generic;
using System.Text;

namespace Quellbrook.Logging;

/// <summary>Shared constants of the logging library, its log record (<see cref="LogObject"/>) and its log queue (<see cref="LogQueue"/>).</summary>
public static partial class LoggerUtility
{
    /// <summary>The line end of every stored or sent line.</summary>
    public const string LINE_END = "\n";

    /// <summary>Removed from every record's text.</summary>
    public const string CARRIAGE_RET = "\r";

    /// <summary>Stands for a line break inside a record's text.</summary>
    public const string NEW_LINE_TOKEN = "%#NL#";

    /// <summary>Separates the fields of a record in files.</summary>
    public const string PARAM_TOKEN = "%#PRM#";

    /// <summary>
    /// Opens a file line whose texts hold <see cref="PARAM_TOKEN"/> or this token; inside such a line each of them is
    /// written as this token followed by "PRM#" or "ESC#". A line without it reads as every file line always has.
    /// </summary>
    public const string ESCAPE_TOKEN = "%#ESC#";

    /// <summary>The crash file, under the persistent data path.</summary>
    public const string FILE_CRASH = "/session_crash.log";

    // A worker's builder that once took a very long record would keep its size for good: past this it is let go.
    private const int KeptBuilderCapacity = 16 * 1024;

    /// <summary>The names of <see cref="E_LogType"/> in value order.</summary>
    public static IReadOnlyList<string> LogTypeNames { get; } = ["Info", "Warning", "Error", "Assert", "Exception", "Disabled"];

    /// <summary>The name of a level; every value outside <see cref="E_LogType.Info"/> to <see cref="E_LogType.Exception"/> is named "Disabled".</summary>
    public static string GetLogTypeName(E_LogType type) =>
        type is >= E_LogType.Info and <= E_LogType.Exception ? LogTypeNames[(int)type] : LogTypeNames[^1];

    /// <summary>
    /// Reads the text form of <paramref name="value"/> as a member name of <typeparamref name="T"/>, ignoring case and
    /// surrounding blanks; numbers, lists and anything else give <paramref name="defaultValue"/>.
    /// </summary>
    public static T EnumTryParse<T>(object? value, T defaultValue)
        where T : struct, Enum
    {
        string? text = value?.ToString()?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        string[] names = Enum.GetNames<T>();
        T[] values = Enum.GetValues<T>();
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], text, StringComparison.OrdinalIgnoreCase))
            {
                return values[i];
            }
        }

        return defaultValue;
    }

    /// <summary><paramref name="builder"/>, or a new builder of capacity 2048 in its place once it has grown past 16 Ki characters.</summary>
    internal static StringBuilder Bounded(StringBuilder builder) => builder.Capacity > KeptBuilderCapacity ? new StringBuilder(2048) : builder;
}
