using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>
/// One pool of agent actions per kind, shared by every character for the whole run. Pools grow on
/// demand, never shrink, and hand actions out first in, first out.
/// </summary>
public static class AgentActionFactory
{
    private static readonly Queue<AgentAction>[] m_UnusedActions = MakeQueues();
    private static readonly List<AgentAction> m_ActionsInAction = new();
    private static readonly int[] m_Made = new int[(int)E_Type.E_COUNT];
    private static int m_MadeTotal;

    /// <summary>The kinds of agent action.</summary>
    public enum E_Type
    {
        E_IDLE = 0,
        E_MOVE = 1,
        E_GOTO = 2,
        E_COMBAT_MOVE = 3,
        E_ATTACK = 4,
        E_ATTACK_ROLL = 5,
        E_ATTACK_JUMP = 6,
        E_ATTACK_WHIRL = 7,
        E_INJURY = 8,
        E_DAMAGE_BLOCKED = 9,
        E_BLOCK = 10,
        E_ROLL = 11,
        E_INCOMMING_ATTACK = 12,
        E_WEAPON_SHOW = 13,
        Rotate = 14,
        E_USE_LEVER = 15,
        E_PLAY_ANIM = 16,
        E_PLAY_IDLE_ANIM = 17,
        E_DEATH = 18,
        E_KNOCKDOWN = 19,
        Teleport = 20,
        E_COUNT = 21,
    }

    /// <summary>The actions handed out and not returned, oldest first.</summary>
    internal static IReadOnlyList<AgentAction> ActionsInAction => m_ActionsInAction;

    /// <summary>
    /// An active, freshly reset action of the kind: the oldest pooled one, else a new one. A kind
    /// without a class gives none and one error line.
    /// </summary>
    public static AgentAction? Create(E_Type kind)
    {
        AgentAction? action = kind is >= 0 and < E_Type.E_COUNT ? m_UnusedActions[(int)kind].Dequeue() : null;
        action ??= Make(kind);
        if (action is null)
        {
            Log.Error("no AgentAction to create");
            return null;
        }

        action.Reset();
        action.SetActive();
        m_ActionsInAction.Add(action);
        return action;
    }

    /// <summary>Gives a finished action back to the tail of its kind's pool.</summary>
    public static void Return(AgentAction? action)
    {
        if (action is null)
        {
            return;
        }

        // A second return would hand the same object to two posters.
        if (action.IsUnused())
        {
            Log.Warning("AgentActionFactory: " + action.Type + " returned twice; kept once");
            return;
        }

        action.SetUnused();
        m_UnusedActions[(int)action.Type].Enqueue(action);
        PoolList.RemoveByReference(m_ActionsInAction, action);
    }

    /// <summary>
    /// Forgets an action that an executor may still hold: it leaves the handed-out list without going
    /// back to its pool, so it can never be handed out while in use. A later <see cref="Return"/> pools it.
    /// </summary>
    public static void Abandon(AgentAction action) => PoolList.RemoveByReference(m_ActionsInAction, action);

    /// <summary>Number of actions of the kind made in this run, pooled or handed out.</summary>
    internal static int MadeCount(E_Type kind) => kind is >= 0 and < E_Type.E_COUNT ? m_Made[(int)kind] : 0;

    /// <summary>
    /// Makes actions of the kind, pooled, until the run holds at least <paramref name="count"/> of
    /// them, and room in the handed-out list for every action made, so that a fight reaching its peak
    /// takes from the pool instead of growing it.
    /// </summary>
    public static void Reserve(E_Type kind, int count)
    {
        if (kind is < 0 or >= E_Type.E_COUNT)
        {
            return;
        }

        while (m_Made[(int)kind] < count && Make(kind) is { } action)
        {
            action.SetUnused();
            m_UnusedActions[(int)kind].Enqueue(action);
        }

        if (m_ActionsInAction.Capacity < m_MadeTotal)
        {
            m_ActionsInAction.Capacity = m_MadeTotal;
        }
    }

    /// <summary>
    /// After a scene has gone: the pooled actions let go of the characters and other scene objects of
    /// their last use, which would otherwise keep that scene in memory, and through the actions its
    /// characters held, the scenes before it. Order and values stay for the next use.
    /// </summary>
    public static void ForgetScene()
    {
        foreach (Queue<AgentAction> queue in m_UnusedActions)
        {
            // Once round the queue: each action comes back to where it was.
            for (uint i = queue.Count; i > 0; i--)
            {
                AgentAction action = queue.Dequeue()!;
                action.ForgetScene();
                queue.Enqueue(action);
            }
        }
    }

    /// <summary>Number of actions handed out and not returned.</summary>
    public static int InActionCount => m_ActionsInAction.Count;

    /// <summary>Logs the number of handed-out actions, then the kind of each.</summary>
    public static void Report()
    {
        Log.Info("Action Factory m_ActionsInAction " + m_ActionsInAction.Count.ToString(CultureInfo.InvariantCulture));
        foreach (AgentAction action in m_ActionsInAction)
        {
            Log.Info(action.Type.ToString());
        }
    }

    /// <summary>Empties every pool and forgets the handed-out actions, for a new run.</summary>
    internal static void ResetStatics()
    {
        foreach (Queue<AgentAction> queue in m_UnusedActions)
        {
            queue.Reset();
        }

        m_ActionsInAction.Clear();
        System.Array.Clear(m_Made);
        m_MadeTotal = 0;
    }

    private static AgentAction? Make(E_Type kind)
    {
        AgentAction? action = New(kind);
        if (action is not null)
        {
            m_Made[(int)kind]++;
            m_MadeTotal++;
        }

        return action;
    }

    private static AgentAction? New(E_Type kind) => kind switch
    {
        E_Type.E_IDLE => new AgentActionIdle(),
        E_Type.E_MOVE => new AgentActionMove(),
        E_Type.E_GOTO => new AgentActionGoTo(),
        E_Type.E_COMBAT_MOVE => new AgentActioCombatMove(),
        E_Type.E_ATTACK => new AgentActionAttack(),
        E_Type.E_ATTACK_ROLL => new AgentActionAttackRoll(),
        E_Type.E_ATTACK_WHIRL => new AgentActionAttackWhirl(),
        E_Type.E_INJURY => new AgentActionInjury(),
        E_Type.E_DAMAGE_BLOCKED => new AgentActionDamageBlocked(),
        E_Type.E_BLOCK => new AgentActionBlock(),
        E_Type.E_ROLL => new AgentActionRoll(),
        E_Type.E_INCOMMING_ATTACK => new AgentActionIncommingAttack(),
        E_Type.E_WEAPON_SHOW => new AgentActionWeaponShow(),
        E_Type.Rotate => new AgentActionRotate(),
        E_Type.E_USE_LEVER => new AgentActionUseLever(),
        E_Type.E_PLAY_ANIM => new AgentActionPlayAnim(),
        E_Type.E_PLAY_IDLE_ANIM => new AgentActionPlayIdleAnim(),
        E_Type.E_DEATH => new AgentActionDeath(),
        E_Type.E_KNOCKDOWN => new AgentActionKnockdown(),
        E_Type.Teleport => new AgentActionTeleport(),
        _ => null,
    };

    private static Queue<AgentAction>[] MakeQueues()
    {
        var queues = new Queue<AgentAction>[(int)E_Type.E_COUNT];
        for (int i = 0; i < queues.Length; i++)
        {
            queues[i] = new Queue<AgentAction>();
        }

        return queues;
    }
}
