/*
 * Checks how a ServerList parses its "host:port" texts, orders the servers by ping and picks one
 * at random. Names and ping times come from the fake network's tables, which each test fills
 * before it builds the list. Ordering happens only when FindBest_Coroutine is run to its end, so
 * until then a list keeps the given order.
 */
using System.Collections.Generic;
using System.Linq;
using System.Net;
using Quellbrook.Logging;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;

namespace Quellbrook.Logging.Tests.Network;

public sealed class ServerListTests : System.IDisposable
{
    private readonly TestEnvironment _test = new();

    public void Dispose() => _test.Dispose();

    private void Host(string name, params string[] addresses) => _test.Network.Hosts[name] = addresses.Select(IPAddress.Parse).ToArray();

    [Fact]
    public void Bad_texts_are_refused_with_their_message_and_the_rest_stay_in_order()
    {
        Host("alpha", "10.0.0.1");
        Host("gamma", "10.0.0.3", "10.0.0.4");

        // Two of the six texts survive. "nocolon" and "d:3:4" do not have exactly one colon, and
        // "beta:port" has no numeric port, so each is reported. "unknown:9002" is well formed but
        // its name does not resolve, and it is dropped without a line in the log.
        var list = new ServerList(["alpha:9000", "nocolon", "beta:port", "gamma:9001", "d:3:4", "unknown:9002"], _test.Environment);

        Assert.Equal(new[] { "alpha:9000", "gamma:9001" }, list.Select(s => s.ToString()));
        Assert.Equal(new[] { IPAddress.Parse("10.0.0.3"), IPAddress.Parse("10.0.0.4") }, list[1].IPAddress);
        Assert.Equal(
            new[] { "QBKLogger: Wrong server address nocolon", "QBKLogger: Port is not number beta:port", "QBKLogger: Wrong server address d:3:4" },
            _test.Log.Texts);
        // Written on the calling thread, so a logger captures them like any other engine line.
        Assert.All(_test.Log.Lines, l => Assert.False(l.Marked));
        Assert.False(list.IsOptimal);
    }

    [Fact]
    public void Servers_are_ordered_by_ping_with_unfinished_pings_last()
    {
        Host("s30", "10.0.0.30");
        Host("slow", "10.0.0.99");
        Host("s10", "10.0.0.10");
        _test.Network.PingTimes[IPAddress.Parse("10.0.0.30")] = 30;
        _test.Network.PingTimes[IPAddress.Parse("10.0.0.10")] = 10;
        var list = new ServerList(["s30:1", "slow:2", "s10:3"], _test.Environment);

        // The ping to "slow" never finishes, so only the fake clock can end the wait: 4 frames of
        // 0.25 s make 1 s.
        int frames = Servers.Run(list.FindBest_Coroutine(), _test, step: 0.25f);

        Assert.True(list.IsOptimal);
        Assert.Equal(new[] { "s10", "s30", "slow" }, list.Select(s => s.DomainAddress));
        Assert.Equal(new[] { 10, 30, -1 }, list.Select(s => s.Ping));
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_server_without_an_ipv4_address_is_not_pinged_and_sorts_like_an_unmeasured_one()
    {
        Host("v6", "::1");
        // The IPv6 address comes first on purpose: the ping has to go to the IPv4 one behind it.
        Host("v4", "fe80::1", "10.0.0.20");
        _test.Network.PingTimes[IPAddress.Parse("10.0.0.20")] = 20;
        var list = new ServerList(["v6:1", "v4:2"], _test.Environment);

        Servers.Run(list.FindBest_Coroutine(), _test);

        Assert.Equal(new[] { "v4", "v6" }, list.Select(s => s.DomainAddress));
        Assert.Equal(-1, list[1].Ping);
        Assert.Equal(new[] { IPAddress.Parse("10.0.0.20") }, _test.Network.Pinged);
    }

    /// <summary>
    /// A ping of -1 means unmeasured and sorts last, so -1 against 5 gives 1 although -1 is the
    /// smaller number. Only the sign is compared, as a comparison may return any magnitude.
    /// </summary>
    [Theory]
    [InlineData(10, 30, -1)]
    [InlineData(30, 10, 1)]
    [InlineData(-1, 5, 1)]
    [InlineData(5, -1, -1)]
    [InlineData(-1, -1, 0)]
    [InlineData(0, 0, 0)]
    public void Compare_orders_by_ping_with_minus_one_last(int a, int b, int sign)
    {
        int result = ServerList.Compare(new ServerEntry("a", 1) { Ping = a }, new ServerEntry("b", 1) { Ping = b });

        Assert.Equal(sign, System.Math.Sign(result));
    }

    [Fact]
    public void Equal_pings_keep_the_given_order()
    {
        string[] names = ["a", "b", "c", "d", "e", "f"];
        foreach (string name in names)
        {
            Host(name, "10.0.1." + (name[0] - 'a' + 1));
            _test.Network.PingTimes[IPAddress.Parse("10.0.1." + (name[0] - 'a' + 1))] = 7;
        }

        var list = new ServerList(names.Select(n => n + ":1"), _test.Environment);
        // Needs no advancing clock, since each of these pings is finished as soon as it starts.
        Servers.Run(list.FindBest_Coroutine());

        Assert.Equal(names, list.Select(s => s.DomainAddress));
    }

    [Fact]
    public void FindRandom_reaches_every_server_and_gives_none_for_an_empty_list()
    {
        Host("a", "10.0.0.1");
        Host("b", "10.0.0.2");
        Host("c", "10.0.0.3");
        var list = new ServerList(["a:1", "b:1", "c:1"], _test.Environment);

        var seen = new HashSet<string>();
        // Stops once all three have been drawn. With an even choice, missing one in 500 draws has
        // a chance of about 3 × (2/3)^500, which is practically nil.
        for (int i = 0; i < 500 && seen.Count < 3; i++)
        {
            seen.Add(list.FindRandom()!.DomainAddress);
        }

        Assert.Equal(3, seen.Count);
        Assert.Null(new ServerList([], _test.Environment).FindRandom());
    }
}
