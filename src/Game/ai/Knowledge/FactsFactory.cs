using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Talvane;

/// <summary>The pool of facts shared by every memory, first in, first out.</summary>
public static class FactsFactory
{
    private static readonly Queue<Fact> m_Unused = new();
    private static readonly List<Fact> m_InAction = new();
    private static int m_Made;

    /// <summary>The facts handed out and not returned, oldest first.</summary>
    internal static IReadOnlyList<Fact> InAction => m_InAction;

    /// <summary>
    /// A fact of the kind: the oldest pooled one, with only its kind changed (belief, data and
    /// <see cref="Fact.Deleted"/> as last left), else a new one.
    /// </summary>
    public static Fact Create(Fact.E_FactType kind)
    {
        Fact? fact = m_Unused.Dequeue();
        if (fact is null)
        {
            fact = new Fact(kind);
            m_Made++;
        }
        else
        {
            fact.FactType = kind;
        }

        fact.InPool = false;
        m_InAction.Add(fact);
        return fact;
    }

    /// <summary>Gives a fact back to the tail of the pool.</summary>
    public static void Return(Fact? fact)
    {
        if (fact is null)
        {
            return;
        }

        // A second return would hand the same fact to two memories.
        if (fact.InPool)
        {
            Log.Warning("FactsFactory: fact returned twice; kept once");
            return;
        }

        fact.InPool = true;
        m_Unused.Enqueue(fact);
        PoolList.RemoveByReference(m_InAction, fact);
    }

    /// <summary>Number of facts made in this run, pooled or handed out.</summary>
    internal static int MadeCount => m_Made;

    /// <summary>
    /// Makes facts, pooled, until the run holds at least <paramref name="count"/>, and room in the
    /// handed-out list for all of them, so that memories at their peak take from the pool.
    /// </summary>
    public static void Reserve(int count)
    {
        while (m_Made < count)
        {
            m_Made++;
            m_Unused.Enqueue(new Fact(Fact.E_FactType.E_ENEMY) { InPool = true });
        }

        if (m_InAction.Capacity < m_Made)
        {
            m_InAction.Capacity = m_Made;
        }
    }

    /// <summary>Logs the number of handed-out facts.</summary>
    public static void Report() => Log.Info("Fact Factory in action " + m_InAction.Count.ToString(CultureInfo.InvariantCulture));

    /// <summary>Empties the pool and forgets the handed-out facts, for a new run.</summary>
    internal static void ResetStatics()
    {
        m_Unused.Reset();
        m_InAction.Clear();
        m_Made = 0;
    }
}
