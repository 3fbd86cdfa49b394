/*
 * On hooks a new recorder to the agent's blackboard, HandleAction then appends to Posted in order
 * of arrival, and Last and Count look through that list by type.
 */
using System.Collections.Generic;

namespace Talvane.Tests.Ai.Planner;

/// <summary>Stands in for a character's animation side: keeps every agent action posted on it.</summary>
internal sealed class ActionRecorder : IActionHandler
{
    public List<AgentAction> Posted { get; } = [];

    public static ActionRecorder On(Agent agent)
    {
        var recorder = new ActionRecorder();
        agent.BlackBoard.ActionHandlerAdd(recorder);
        return recorder;
    }

    public void HandleAction(AgentAction action) => Posted.Add(action);

    public T Last<T>()
        where T : AgentAction
    {
        // Goes backwards so that the newest match wins; a subclass of T matches too.
        for (int i = Posted.Count - 1; i >= 0; i--)
        {
            if (Posted[i] is T action)
            {
                return action;
            }
        }

        // Throwing with the type's name makes a missing action fail at the read, not later on a
        // null.
        throw new KeyNotFoundException(typeof(T).Name);
    }

    public int Count<T>()
        where T : AgentAction
    {
        int count = 0;
        foreach (AgentAction action in Posted)
        {
            count += action is T ? 1 : 0;
        }

        return count;
    }
}
