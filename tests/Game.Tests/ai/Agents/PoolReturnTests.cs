/*
 * Checks that giving the same object back twice puts it in its pool only once. A single theory
 * covers four factories: Pool maps a name to a create and a give-back delegate, and the test runs
 * the same steps through them. The warning text is compared in full, so rewording a factory's
 * message means changing its row here.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Talvane.Tests.Ai;

/// <summary>What every AI pool does with an object given back twice.</summary>
public sealed class PoolReturnTests : IDisposable
{
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData("actions", "AgentActionFactory: E_INJURY returned twice; kept once")]
    [InlineData("orders", "AgentOrderFactory: order returned twice; kept once")]
    [InlineData("facts", "FactsFactory: fact returned twice; kept once")]
    [InlineData("properties", "WorldStatePropFactory: property returned twice; kept once")]
    public void A_second_return_is_ignored_with_one_warning_so_the_object_is_handed_out_once(string pool, string warning)
    {
        (Func<object> create, Action<object> giveBack) = Pool(pool);
        object first = create();

        // The first return is legitimate and must stay silent; only the second one may log.
        giveBack(first);
        giveBack(first);

        // Queued once: the next take gets it, the one after a new object.
        Assert.Same(first, create());
        // Had the object been queued twice, this take would yield it again and two owners would
        // share one instance.
        Assert.NotSame(first, create());
        // Single requires exactly one log entry of any type, so creation and the first return must
        // log nothing either.
        LogEntry line = Assert.Single(_game.Host.Logs);
        Assert.Equal(LogType.Warning, line.Type);
        Assert.Equal(warning, line.Message);
    }

    /// <summary>
    /// Hides the factories' different types behind object, with a cast on the way back. An unknown
    /// name throws, so a mistyped row cannot pass unnoticed.
    /// </summary>
    private static (Func<object> Create, Action<object> GiveBack) Pool(string pool) => pool switch
    {
        "actions" => (() => AgentActionFactory.Create(AgentActionFactory.E_Type.E_INJURY)!, o => AgentActionFactory.Return((AgentAction)o)),
        "orders" => (() => AgentOrderFactory.Create(AgentOrder.E_OrderType.E_ATTACK), o => AgentOrderFactory.Return((AgentOrder)o)),
        "facts" => (() => FactsFactory.Create(Fact.E_FactType.E_EVENT), o => FactsFactory.Return((Fact)o)),
        "properties" => (() => WorldStatePropFactory.Create(E_PropKey.E_IDLING, true), o => WorldStatePropFactory.Return((WorldStateProp)o)),
        _ => throw new ArgumentOutOfRangeException(nameof(pool), pool, null),
    };
}
