/*
 * Holds an unchanging snapshot of one achievement and builds it from a JSON element. FromJson
 * tests the fields in turn and gives null at the first that fails; the constructor itself checks
 * nothing. CallbackHandler.TryDecode collects the results and counts the nulls as skipped.
 */
using System.Text.Json;

namespace Quellbrook.Plugins.GooglePlayGames;

/// <summary>One achievement's state as the service reports it.</summary>
public sealed class Achievement
{
    private readonly string m_ID;
    private readonly EState m_State;
    private readonly int m_CurrentSteps;
    private readonly int m_TotalSteps;
    private readonly EType m_Type;

    public Achievement(string id, EState state, int currentSteps, int totalSteps, EType type)
    {
        m_ID = id;
        m_State = state;
        m_CurrentSteps = currentSteps;
        m_TotalSteps = totalSteps;
        m_Type = type;
    }

    /// <summary>
    /// The numbers are those of the JSON answer, since FromJson casts the integer directly. It uses
    /// HIDDEN as the upper bound, so a member added after it is rejected until that bound moves.
    /// </summary>
    public enum EState
    {
        UNLOCKED = 0,
        REVEALED = 1,
        HIDDEN = 2,
    }

    public enum EType
    {
        STANDARD = 0,
        INCREMENTAL = 1,
    }

    public string ID => m_ID;

    public EState State => m_State;

    public int CurrentSteps => m_CurrentSteps;

    public int TotalSteps => m_TotalSteps;

    public EType Type => m_Type;

    /// <summary>
    /// Reads one element of a load answer: "ID" (text), "State" and "Type" (integers of their kinds),
    /// "CurrentSteps" and "TotalSteps" (integers, 0 when absent). None when the element is not such an object.
    /// </summary>
    public static Achievement? FromJson(JsonElement element)
    {
        // State 2 passes and becomes HIDDEN, while 3 or -1 gives null. Step counts have no range
        // check: a negative one is kept as it came.
        if (element.ValueKind != JsonValueKind.Object
            || !TryText(element, "ID", out string id)
            || !TryInt(element, "State", required: true, out int state) || state is < 0 or > (int)EState.HIDDEN
            || !TryInt(element, "Type", required: true, out int type) || type is < 0 or > (int)EType.INCREMENTAL
            || !TryInt(element, "CurrentSteps", required: false, out int current)
            || !TryInt(element, "TotalSteps", required: false, out int total))
        {
            return null;
        }

        return new Achievement(id, (EState)state, current, total, (EType)type);
    }

    private static bool TryText(JsonElement entry, string name, out string text)
    {
        text = string.Empty;
        // An empty string still counts as a text; only an absent or non-string value fails.
        if (entry.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String)
        {
            text = value.GetString()!;
            return true;
        }

        return false;
    }

    private static bool TryInt(JsonElement entry, string name, bool required, out int number)
    {
        number = 0;
        if (!entry.TryGetProperty(name, out JsonElement value))
        {
            return !required;
        }

        // Being optional excuses absence only: a present null, "5" or 2.5, or a number beyond 32
        // bits, fails and so rejects the whole achievement.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }
}
