/*
 * Covers how an agent's memory stores, finds, ages and forgets facts, and how those facts travel
 * to and from their shared pool. A fact is taken from FactsFactory, filled in, added to a Memory,
 * queried by a pattern fact and finally given back when it fades, is removed or the memory is
 * reset. The pool and its counters are static, so they are reset before and after each test. The
 * nested Recorder replays the life of one fact inside a running game.
 */
using System;
using Engine;
using Xunit;

namespace Talvane.Tests.Ai;

public sealed class MemoryTests : IDisposable
{
    /// <summary>
    /// Without this reset, facts left in the static pool by another test would upset the checks on
    /// identity and counts.
    /// </summary>
    public MemoryTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void A_recorded_hit_is_found_in_its_step_and_fades_out_of_memory_over_ten_fixed_steps()
    {
        using var game = new GameHost();
        Recorder recorder = new GameObject("Hero").AddComponent<Recorder>();

        // GoneAfterSteps stays 0 until the fact is gone, so it serves as the finished signal; the
        // limit ends a run in which the fact does not fade.
        Assert.True(game.Host.StepUntil(() => recorder.GoneAfterSteps > 0, limitSeconds: 2f));

        Assert.True(recorder.FoundWhenRecorded);
        // Belief starts at 1 and loses 0.1 in the first update; at that rate it is used up on the
        // tenth, as the next check confirms.
        Assert.Equal(0.9f, recorder.BeliefAfterFirstStep, 4);
        Assert.Equal(10, recorder.GoneAfterSteps);
        Assert.True(recorder.Fact!.Deleted);
        Assert.Empty(FactsFactory.InAction);
        // Getting the same instance back proves that fading returned the fact to the pool and did
        // not merely drop it.
        Assert.Same(recorder.Fact, FactsFactory.Create(Fact.E_FactType.E_EVENT));
    }

    [Fact]
    public void A_query_without_an_event_matches_every_undeleted_fact_of_its_kind_and_gives_the_newest()
    {
        var memory = new Memory();
        Fact oldest = Record(memory, E_EventTypes.Hit);
        Fact newest = Record(memory, E_EventTypes.EnemyLost);
        // Added last but of another kind, so a search that ignored the kind would wrongly give
        // this one.
        Record(memory, E_EventTypes.Hit, Fact.E_FactType.E_ENEMY);

        Assert.Same(newest, memory.GetFact(new Fact(Fact.E_FactType.E_EVENT)));
        memory.RemoveFact(newest);
        Assert.Same(oldest, memory.GetFact(new Fact(Fact.E_FactType.E_EVENT)));
    }

    [Theory]
    [InlineData(E_EventTypes.Hit, true)]
    [InlineData(E_EventTypes.EnemyLost, false)]
    [InlineData(E_EventTypes.None, false)]
    public void A_query_with_an_event_finds_only_facts_of_that_event(E_EventTypes asked, bool found)
    {
        var memory = new Memory();
        Record(memory, E_EventTypes.Hit);
        Fact newest = Record(memory, E_EventTypes.Hit);
        // Setting EventType makes the event part of the query, even when it is None. That is why
        // None finds nothing here, while a query that leaves it unset matches any event.
        var query = new Fact(Fact.E_FactType.E_EVENT) { EventType = asked };

        Fact? answer = memory.GetFact(query);

        Assert.Equal(found, answer is not null);
        Assert.True(answer is null || ReferenceEquals(answer, newest));
    }

    [Fact]
    public void Only_the_event_takes_part_in_a_match_and_a_deleted_fact_matches_nothing()
    {
        var fact = new Fact(Fact.E_FactType.E_EVENT) { EventType = E_EventTypes.Hit, Position = new Vector3(1f, 0f, 0f) };
        // Position and direction differ from the fact's on purpose, to show that they do not count
        // in a match.
        var query = new Fact(Fact.E_FactType.E_EVENT) { EventType = E_EventTypes.Hit, Position = new Vector3(9f, 9f, 9f), Direction = Vector3.Zero };

        Assert.True(fact.MatchesQuery(query));
        fact.Deleted = true;
        Assert.False(fact.MatchesQuery(query));
        Assert.False(fact.MatchesQuery(new Fact(Fact.E_FactType.E_EVENT)));
    }

    [Fact]
    public void A_memory_without_facts_answers_none_and_updates_and_resets_quietly()
    {
        var memory = new Memory();

        memory.Update();
        memory.Reset();
        memory.CleanupFacts();

        Assert.Null(memory.GetFact(new Fact(Fact.E_FactType.E_EVENT)));
        Assert.Null(memory.GetFact(new Fact(Fact.E_FactType.E_FACT_INVALID)));
    }

    [Fact]
    public void Reset_forgets_every_fact_and_gives_each_back_once()
    {
        var memory = new Memory();
        Fact a = Record(memory, E_EventTypes.Hit);
        Fact b = Record(memory, E_EventTypes.Died, Fact.E_FactType.E_ENEMY);
        // The same fact is added a second time, so Reset could meet it twice and must still give
        // it back once.
        memory.AddFact(a);

        memory.Reset();

        Assert.True(a.Deleted && b.Deleted);
        Assert.Null(memory.GetFact(new Fact(Fact.E_FactType.E_EVENT)));
        Assert.Empty(FactsFactory.InAction);
        // The pool hands facts out in the order they came back: a, then b. The third take must be
        // a new object; a second a would mean a double return.
        Assert.Same(a, FactsFactory.Create(Fact.E_FactType.E_EVENT));
        Assert.Same(b, FactsFactory.Create(Fact.E_FactType.E_EVENT));
        Assert.NotSame(a, FactsFactory.Create(Fact.E_FactType.E_EVENT));
    }

    [Fact]
    public void A_fact_from_the_pool_keeps_its_belief_and_data_and_reads_deleted_until_it_is_added_again()
    {
        var memory = new Memory();
        Fact fact = Record(memory, E_EventTypes.Hit);
        fact.Belief = 0.4f;
        memory.RemoveFact(fact);

        // Asks for a different kind and still gets the same object, so one pool serves the kinds
        // and only the kind is rewritten on reuse.
        Fact again = FactsFactory.Create(Fact.E_FactType.E_ENEMY);

        Assert.Same(fact, again);
        Assert.Equal(Fact.E_FactType.E_ENEMY, again.FactType);
        // Old data survives the pool, so whoever takes a fact must set belief and event itself, as
        // Record does.
        Assert.Equal(0.4f, again.Belief);
        Assert.True(again.IsDataSet(Fact.E_DataTypes.E_EVENT));
        Assert.True(again.Deleted);
        // AddFact is what clears the deleted mark; until then the reused fact would match no
        // query.
        memory.AddFact(again);
        Assert.False(again.Deleted);
        Assert.Equal(1, Fact.TotalNumberOfFacts);
    }

    [Fact]
    public void Reset_makes_a_fact_new_of_a_kind_and_the_text_names_its_kind_and_event()
    {
        var fact = new Fact(Fact.E_FactType.E_EVENT) { EventType = E_EventTypes.Hit, Belief = 1f, Deleted = true };
        Assert.Equal("Talvane.Fact : E_EVENT Hit", fact.ToString());

        // Unlike a trip through the pool, Reset clears belief, the deleted mark and the data
        // flags, so the text no longer names an event.
        fact.Reset(Fact.E_FactType.E_ENEMY);

        Assert.Equal("Talvane.Fact : E_ENEMY", fact.ToString());
        Assert.Equal(0f, fact.Belief);
        Assert.False(fact.Deleted);
        Assert.All(new[] { Fact.E_DataTypes.E_EVENT, Fact.E_DataTypes.E_POS, Fact.E_DataTypes.E_DIR, Fact.E_DataTypes.E_AGENT }, d => Assert.False(fact.IsDataSet(d)));
    }

    /// <summary>
    /// Follows the order real callers need: take the fact, overwrite belief and event, and only
    /// then add it. The fact is returned so tests can check identity.
    /// </summary>
    private static Fact Record(Memory memory, E_EventTypes type, Fact.E_FactType kind = Fact.E_FactType.E_EVENT)
    {
        Fact fact = FactsFactory.Create(kind);
        fact.Belief = 1f;
        fact.EventType = type;
        memory.AddFact(fact);
        return fact;
    }

    // Records one hit at its first fixed step, as a damage entry point does, and updates its memory
    // once per fixed step after that, as the agent's AI update does.
    private sealed class Recorder : Behaviour, IFixedUpdate
    {
        private readonly Memory _memory = new();
        private readonly Fact _query = new(Fact.E_FactType.E_EVENT) { EventType = E_EventTypes.Hit };
        private int _steps;

        public Fact? Fact { get; private set; }

        public bool FoundWhenRecorded { get; private set; }

        public float BeliefAfterFirstStep { get; private set; }

        public int GoneAfterSteps { get; private set; }

        public void FixedUpdate()
        {
            // The first step records the fact and then carries on to the update below, so
            // recording and the first fade share a step and the count starts at 1.
            if (Fact is null)
            {
                Fact = FactsFactory.Create(Talvane.Fact.E_FactType.E_EVENT);
                Fact.Belief = 1f;
                Fact.EventType = E_EventTypes.Hit;
                _memory.AddFact(Fact);
                FoundWhenRecorded = ReferenceEquals(_memory.GetFact(_query), Fact);
            }

            // Stops the work once the fact is gone, so later steps cannot overwrite the recorded
            // number.
            if (GoneAfterSteps > 0)
            {
                return;
            }

            _memory.Update();
            _steps++;
            if (_steps == 1)
            {
                BeliefAfterFirstStep = Fact.Belief;
            }

            // Checked after the update, so the stored number includes the update that removed the
            // fact.
            if (_memory.GetFact(_query) is null)
            {
                GoneAfterSteps = _steps;
            }
        }
    }
}
