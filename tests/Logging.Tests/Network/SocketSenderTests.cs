/*
 * Checks a SocketSender against real sockets on the loopback interface: connecting, sending,
 * disconnecting and quitting. LoopbackServer shows which bytes arrived, and SilentServer makes a
 * send block by never reading. Results are checked both through return values and through the
 * lines the sender writes to the fake engine log.
 */
using System.Net;
using System.Text;
using System.Threading;
using Quellbrook.Logging;
using Quellbrook.Logging.Tests.Fakes;
using Xunit;

namespace Quellbrook.Logging.Tests.Network;

public sealed class SocketSenderTests : System.IDisposable
{
    private readonly TestEnvironment _test = new();
    private readonly LoopbackServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _test.Dispose();
    }

    [Fact]
    public void Connects_to_the_first_reachable_server_and_sends_the_bytes_as_given()
    {
        // The closed port comes first, so the sender must fail there, log the failure and move on
        // to the listening server.
        var list = new ServerList(["127.0.0.1:" + LoopbackServer.ClosedPort(), _server.Address], _test.Environment);
        var sender = new SocketSender(_test.Environment);
        // The "é" takes two bytes in UTF-8, so Send has to return 7 although the text has 6
        // characters.
        byte[] data = Encoding.UTF8.GetBytes("héllo\n");

        Assert.True(sender.Connect(list));
        Assert.True(sender.Connected);
        Assert.Equal("127.0.0.1", sender.Address);
        Assert.Equal(data.Length, sender.Send(data));
        sender.Disconnect();

        // The bytes arrive on the server's reader thread, so the test waits for the closing
        // newline before it compares them.
        Assert.True(_server.WaitForLines(1));
        Assert.Equal(data, _server.Bytes);
        Assert.False(sender.Connected);
        Assert.Equal(string.Empty, sender.Address);
        Assert.True(_test.Log.Contains("Socket connected: Quellbrook.Logging.SocketSender"));
        Assert.True(_test.Log.ContainsStart("QBKLogger: crash during connect. Exception: "));
        Assert.True(_test.Log.Contains("Socket closed:Quellbrook.Logging.SocketSender"));
    }

    [Fact]
    public void A_refused_connection_fails_with_its_message()
    {
        var sender = new SocketSender(_test.Environment);

        Assert.False(sender.Connect(new IPEndPoint(IPAddress.Loopback, LoopbackServer.ClosedPort())));

        Assert.False(sender.Connected);
        Assert.Equal(0, sender.Send([1, 2, 3]));
        Assert.True(_test.Log.ContainsStart("QBKLogger: crash during connect. Exception: "));
    }

    [Fact]
    public void A_quitting_sender_neither_connects_nor_sends()
    {
        var sender = new SocketSender(_test.Environment);
        var list = new ServerList([_server.Address], _test.Environment);
        Assert.True(sender.Connect(list));

        sender.Quit();

        Assert.True(sender.IsTerminating);
        Assert.Equal(0, sender.Send([1]));
        // Even after a Disconnect the sender refuses the same server it reached before, so
        // quitting is final.
        sender.Disconnect();
        Assert.False(sender.Connect(list));
    }
    [Fact]
    public void Quitting_ends_a_send_that_waits_for_a_server_that_does_not_read()
    {
        using var server = new SilentServer();
        var sender = new SocketSender(_test.Environment);
        Assert.True(sender.Connect(new ServerList([server.Address], _test.Environment)));

        // Far more than the socket buffers hold: the send waits until the server reads, which it never does.
        byte[] data = new byte[16 * 1024 * 1024];
        // Starts at -1 so that the 0 expected below can only come from a Send that returned.
        int sent = -1;
        var sending = new Thread(() => sent = sender.Send(data));
        sending.Start();
        // Unread bytes at the server show that the send is under way; quitting earlier would test
        // a send that had not begun.
        Assert.True(Poll.Until(() => server.WaitingBytes > 0));

        sender.Quit();

        // The join must come before reading sent: it bounds the wait and makes the other thread's
        // write visible here.
        Assert.True(sending.Join(Poll.DefaultTimeout));
        Assert.Equal(0, sent);
        Assert.False(_test.Log.Contains("Socket send timeout!"), "the send waited out its time-out instead of ending at the quit");
        sender.Disconnect();
    }
}
