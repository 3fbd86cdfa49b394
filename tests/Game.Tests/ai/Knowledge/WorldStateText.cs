using System;
using System.Globalization;
using Engine;

namespace Talvane.Tests.Ai;

/// <summary>
/// World states written as text for tables: "E_IDLING=b:true E_ORDER=o:E_ATTACK", with b, i, f, v,
/// e and o for bool, int, float, vector ("1,2,3"), event and order values.
/// </summary>
internal static class WorldStateText
{
    public static WorldState State(string text)
    {
        var state = new WorldState();
        foreach (string entry in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split('=');
            Set(state, Enum.Parse<E_PropKey>(parts[0]), parts[1]);
        }

        return state;
    }

    /// <summary>A property made through a world state, so it comes from the pool as in play.</summary>
    public static WorldStateProp Prop(string value) => State("E_EVENT=" + value).GetWSProperty(E_PropKey.E_EVENT)!;

    private static void Set(WorldState state, E_PropKey key, string value)
    {
        string data = value[2..];
        switch (value[0])
        {
            case 'b':
                state.SetWSProperty(key, bool.Parse(data));
                break;
            case 'i':
                state.SetWSProperty(key, int.Parse(data, CultureInfo.InvariantCulture));
                break;
            case 'f':
                state.SetWSProperty(key, float.Parse(data, CultureInfo.InvariantCulture));
                break;
            case 'v':
                float[] xyz = Array.ConvertAll(data.Split(','), s => float.Parse(s, CultureInfo.InvariantCulture));
                state.SetWSProperty(key, new Vector3(xyz[0], xyz[1], xyz[2]));
                break;
            case 'e':
                state.SetWSProperty(key, Enum.Parse<E_EventTypes>(data));
                break;
            case 'o':
                state.SetWSProperty(key, Enum.Parse<AgentOrder.E_OrderType>(data));
                break;
            default:
                throw new ArgumentException("Unknown value kind: " + value);
        }
    }
}
