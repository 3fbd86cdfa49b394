/*
 * Proves that the AI pools and world states reach a steady state in which they allocate no managed
 * memory. One test runs Round a number of times to fill the pools and grow the buffers, then runs
 * it a thousand times more and compares the thread's allocation counter. Round works only on
 * objects held in fields, so the test itself adds no allocations to the measurement. Anything
 * added to Round must be free of allocation too, or the test fails for the wrong reason.
 */
using System;
using Engine;
using Xunit;
using E_OrderType = Talvane.AgentOrder.E_OrderType;
using E_Type = Talvane.AgentActionFactory.E_Type;

namespace Talvane.Tests.Ai;

public sealed class PoolAllocationTests : IDisposable
{
    private readonly GameHost _game = new();
    private readonly WorldState _state = new();
    private readonly WorldState _goal = new();
    private readonly WorldState _copy = new();
    private readonly Memory _memory = new();
    private readonly Fact _query = new(Fact.E_FactType.E_EVENT) { EventType = E_EventTypes.Hit };
    /// <summary>
    /// One slot per action kind, allocated once so that Round can hold an action of each kind at
    /// the same time without making a list.
    /// </summary>
    private readonly AgentAction?[] _held = new AgentAction?[(int)E_Type.E_COUNT];
    private Agent? _agent;

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Pools_and_world_states_allocate_nothing_once_warmed_up()
    {
        _agent = new GameObject("Hero").AddComponent<Agent>();
        // Fifty rounds also cover the branch at multiples of 7, so the Reset path is warmed up
        // before measuring.
        for (int i = 0; i < 50; i++)
        {
            Round(i);
        }

        // The counter covers the current thread only, so allocations by other threads do not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            Round(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // What a fight does to the pools in one step: actions of every kind, an order, a recorded and a
    // forgotten fact, and world-state writes, copies and comparisons of every value type.
    private void Round(int i)
    {
        for (E_Type kind = 0; kind < E_Type.E_COUNT; kind++)
        {
            // This kind has no class to create, so its slot stays null and the loop below must
            // cope with that.
            if (kind != E_Type.E_ATTACK_JUMP)
            {
                _held[(int)kind] = AgentActionFactory.Create(kind);
            }
        }

        // Returning starts only after all kinds are taken, so the actions are out of their pools
        // together.
        for (int k = 0; k < _held.Length; k++)
        {
            _held[k]?.SetSuccess();
            AgentActionFactory.Return(_held[k]);
        }

        AgentOrder order = AgentOrderFactory.Create(E_OrderType.E_ATTACK);
        AgentOrderFactory.Return(order);

        Fact fact = FactsFactory.Create(Fact.E_FactType.E_EVENT);
        fact.Belief = 1f;
        fact.EventType = E_EventTypes.Hit;
        _memory.AddFact(fact);
        _memory.Update();
        _memory.GetFact(_query);
        _memory.RemoveFact(fact);

        // The value flips with the parity of i, so successive rounds write a changed value.
        _state.SetWSProperty(E_PropKey.E_IDLING, (i & 1) == 0);
        _state.SetWSProperty(E_PropKey.E_ORDER, E_OrderType.E_ATTACK);
        _state.SetWSProperty(E_PropKey.E_EVENT, E_EventTypes.Hit);
        _state.SetWSProperty(E_PropKey.E_AT_TARGET_POS, new Vector3(i, 0f, 1f));
        _state.SetWSProperty(E_PropKey.E_IN_BLOCK, i);
        _state.SetWSProperty(E_PropKey.E_IN_DODGE, i * 0.5f);
        _state.SetWSProperty(E_PropKey.E_ATTACK_TARGET, _agent);
        _goal.SetWSProperty(E_PropKey.E_ORDER, E_OrderType.E_NONE);
        // Passes a whole property taken from the other state, which exercises a different overload
        // from the typed writes.
        _goal.SetWSProperty(_state.GetWSProperty(E_PropKey.E_EVENT));
        _copy.CopyWorldState(_state);
        _state.GetNumWorldStateDifferences(_goal);
        _goal.GetNumUnsatisfiedWorldStateProps(_copy);
        if (i % 7 == 0)
        {
            _copy.Reset();
        }
    }
}
