using System.Collections.Generic;

namespace Talvane;

/// <summary>
/// A character's short-term memory: one list of facts per kind, oldest first, each fading and
/// forgotten once its belief reaches 0.
/// </summary>
public sealed class Memory
{
    private const int KindCount = (int)Fact.E_FactType.E_COUNT;

    // PERF: room for a burst of blows within a fact's short life, so a memory never grows mid-fight.
    private const int FactsPerKind = 16;

    // Every kind's list is made with the memory, so the first fact of a kind mid-fight makes none.
    private readonly List<Fact>?[] m_Facts = MakeLists();

    /// <summary>Adds a fact as the newest of its kind.</summary>
    public void AddFact(Fact fact)
    {
        List<Fact>? list = ListOf(fact.FactType, create: true);
        if (list is null)
        {
            return;
        }

        fact.Deleted = false;

        // Twice in one list, it would go back to the pool once per copy.
        if (!Contains(list, fact))
        {
            list.Add(fact);
        }
    }

    /// <summary>The newest fact of the query's kind that matches it, or none.</summary>
    public Fact? GetFact(Fact query)
    {
        List<Fact>? list = ListOf(query.FactType, create: false);
        if (list is null)
        {
            return null;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].MatchesQuery(query))
            {
                return list[i];
            }
        }

        return null;
    }

    /// <summary>Forgets a fact and gives it back to the pool; a fact not held here is left alone.</summary>
    public void RemoveFact(Fact fact)
    {
        List<Fact>? list = ListOf(fact.FactType, create: false);
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], fact))
            {
                RemoveAt(list, i);
                return;
            }
        }
    }

    /// <summary>Fades every fact by one step, newest first, and forgets those whose belief reached 0.</summary>
    public void Update()
    {
        for (int kind = 0; kind < KindCount; kind++)
        {
            List<Fact>? list = m_Facts[kind];
            if (list is null)
            {
                continue;
            }

            for (int i = list.Count - 1; i >= 0; i--)
            {
                Fact fact = list[i];
                fact.DecreaseBelief();
                if (fact.Belief == 0f)
                {
                    RemoveAt(list, i);
                }
            }
        }
    }

    /// <summary>Forgets every fact.</summary>
    public void Reset()
    {
        for (int kind = 0; kind < KindCount; kind++)
        {
            List<Fact>? list = m_Facts[kind];
            while (list is not null && list.Count > 0)
            {
                RemoveAt(list, 0);
            }
        }
    }

    /// <summary>Does nothing: facts are forgotten by <see cref="Update"/>.</summary>
    public void CleanupFacts()
    {
    }

    private static List<Fact>?[] MakeLists()
    {
        var lists = new List<Fact>?[KindCount];
        for (int i = 0; i < KindCount; i++)
        {
            lists[i] = new List<Fact>(FactsPerKind);
        }

        return lists;
    }

    private static bool Contains(List<Fact> list, Fact fact)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], fact))
            {
                return true;
            }
        }

        return false;
    }

    private static void RemoveAt(List<Fact> list, int index)
    {
        Fact fact = list[index];
        list.RemoveAt(index);
        fact.Deleted = true;
        FactsFactory.Return(fact);
    }

    private List<Fact>? ListOf(Fact.E_FactType kind, bool create)
    {
        if (kind is < 0 or >= Fact.E_FactType.E_COUNT)
        {
            return null;
        }

        List<Fact>? list = m_Facts[(int)kind];
        if (list is null && create)
        {
            list = new List<Fact>(FactsPerKind);
            m_Facts[(int)kind] = list;
        }

        return list;
    }
}
