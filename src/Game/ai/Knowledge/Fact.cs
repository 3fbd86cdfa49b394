using System;
using Engine;

namespace Talvane;

/// <summary>
/// Something a character remembers, with a belief that fades from 1 to 0 within <see cref="LiveTime"/>.
/// Also used as a query: the data it has set are the ones a fact must match.
/// </summary>
public sealed class Fact
{
    private static int m_TotalNumberOfFacts;

    // Bit k is set once datum k (Fact.E_DataTypes) has been written.
    private int m_DataTypesSet;

    /// <summary>Who caused it; nothing writes it.</summary>
    public Agent? Causer;

    /// <summary>The kind, which picks the memory's list.</summary>
    public E_FactType FactType;

    /// <summary>How sure the character still is, 0 to 1.</summary>
    public float Belief;

    private E_EventTypes _Event;
    private Vector3 _Pos;
    private Vector3 _Dir;
    private Agent? _Agent;

    /// <summary>True once removed from a memory; false again when added to one.</summary>
    public bool Deleted;

    private static readonly Fact s_lostEnemyQuery = new(E_FactType.E_EVENT, E_EventTypes.EnemyLost);

    /// <summary>Makes a fact of a kind with no data set.</summary>
    public Fact(E_FactType kind)
    {
        FactType = kind;
        m_TotalNumberOfFacts++;
    }

    // A query only: never remembered, so not counted among the facts.
    private Fact(E_FactType kind, E_EventTypes eventType)
    {
        FactType = kind;
        EventType = eventType;
    }

    /// <summary>The kinds of fact.</summary>
    public enum E_FactType
    {
        E_FACT_INVALID = -1,
        E_EVENT = 0,
        E_ENEMY = 1,
        E_COUNT = 2,
    }

    /// <summary>The data a fact can carry, as bit numbers of its set of present data.</summary>
    public enum E_DataTypes
    {
        E_EVENT = 0,
        E_POS = 1,
        E_DIR = 2,
        E_AGENT = 3,
        E_COUNT = 4,
    }

    /// <summary>Seconds in which the belief falls from 1 to 0.</summary>
    public static float LiveTime { get; set; } = 0.2f;

    /// <summary>
    /// The query for an enemy lost from sight, one for every character: a query is only read, and each
    /// character making its own made new facts with every scene.
    /// </summary>
    internal static Fact LostEnemyQuery => s_lostEnemyQuery;

    /// <summary>Facts ever constructed.</summary>
    public static int TotalNumberOfFacts => m_TotalNumberOfFacts;

    /// <summary>What happened.</summary>
    public E_EventTypes EventType
    {
        get => _Event;
        set
        {
            _Event = value;
            Mark(E_DataTypes.E_EVENT);
        }
    }

    /// <summary>Where.</summary>
    public Vector3 Position
    {
        get => _Pos;
        set
        {
            _Pos = value;
            Mark(E_DataTypes.E_POS);
        }
    }

    /// <summary>Which way.</summary>
    public Vector3 Direction
    {
        get => _Dir;
        set
        {
            _Dir = value;
            Mark(E_DataTypes.E_DIR);
        }
    }

    /// <summary>Who.</summary>
    public Agent? Agent
    {
        get => _Agent;
        set
        {
            _Agent = value;
            Mark(E_DataTypes.E_AGENT);
        }
    }

    // Set while pooled, so that a second return cannot queue it twice.
    internal bool InPool { get; set; }

    /// <summary>True when the datum has been written.</summary>
    public bool IsDataSet(E_DataTypes type) => (m_DataTypesSet & (1 << (int)type)) != 0;

    /// <summary>False for a deleted fact, or when the query sets an event that differs; only the event takes part.</summary>
    public bool MatchesQuery(Fact query)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (Deleted)
        {
            return false;
        }

        return !query.IsDataSet(E_DataTypes.E_EVENT) || query.EventType == EventType;
    }

    /// <summary>Lowers the belief by one frame step's share of <see cref="LiveTime"/>, not below 0.</summary>
    public void DecreaseBelief()
    {
        if (Belief > 0f)
        {
            Belief = MathF.Max(0f, Belief - (Time.DeltaTime / LiveTime));
        }
    }

    /// <summary>Makes the fact a new one of the kind: no belief, no data, not deleted.</summary>
    public void Reset(E_FactType kind)
    {
        FactType = kind;
        Belief = 0f;
        _Pos = Vector3.Zero;
        _Dir = Vector3.Zero;
        _Agent = null;
        Deleted = false;
        m_DataTypesSet = 0;
    }

    /// <summary>The default text, " : ", the kind and, when set, the event.</summary>
    public override string ToString()
    {
        string text = base.ToString() + " : " + FactType;
        return IsDataSet(E_DataTypes.E_EVENT) ? text + " " + EventType : text;
    }

    /// <summary>Puts the static settings and the count back, for a new run.</summary>
    internal static void ResetStatics()
    {
        LiveTime = 0.2f;
        m_TotalNumberOfFacts = 0;
    }

    private void Mark(E_DataTypes type) => m_DataTypesSet |= 1 << (int)type;
}
