/*
 * Checks the life of a client session: opening it, refused and timed-out connections, closing from
 * either side, replacement, and the byte counts kept for it. Sessions are known by their type
 * number, and a new one of the same type takes the place of the old. session_create only tells
 * whether the attempt was started; its outcome comes later as an event, so the tests pump through
 * the harness and then compare the records. Calls still open when a session ends show up as
 * exceptions, whose codes tell how it ended.
 */
using System.Net;
using System.Net.Sockets;
using Platform.Rmi;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class SessionTests
{
    [Fact]
    public void Connect_DeliversTheConnectEvent_WithTypeCodeAndTheUrlAsGiven_AndTheServerSeesTheHello()
    {
        using var h = new RmiHarness();
        // These values travel in the Hello, so they are set before the session is created and must
        // come out unchanged in the server's session.
        Mistrabel.set_rmiserver_info(7, 48, 0, 0);
        string url = "tcp://" + h.Address;
        Assert.Equal(1, Mistrabel.session_create(SessionHandler, 2, url));

        var connect = h.WaitFor(r => IsEvent(r, RmiEventType.Connect, 2), "connect");
        // Record equality compares the thread and pump marks too, so they are put back to their
        // defaults before comparing.
        Assert.Equal(new RmiRecord(RmiCallbackKind.Event, SessionHandler, 2, RmiEventType.Connect, RmiEventCode.Ok, url), connect with { ThreadId = 0, InPump = false });
        var session = Assert.Single(h.Server!.Sessions);
        Assert.Equal(2, session.SessionType);
        Assert.Equal(new[] { 7, 48, 0, 0 }, session.Info);
        Assert.Single(h.Records);
    }

    [Fact]
    public void ConnectionRefused_GivesAConnectErrorEvent()
    {
        using var h = new RmiHarness(startServer: false);
        int port = ClosedPort();
        // The result is 1 even though nothing listens there: the address is well formed and the
        // refusal is reported later by the event.
        Assert.Equal(1, Mistrabel.session_create(SessionHandler, 1, "127.0.0.1:" + port));

        var error = h.WaitFor(r => r.Kind == RmiCallbackKind.Event, "connect error");
        Assert.Equal(RmiEventType.ConnectError, error.EventType);
        Assert.Equal(RmiEventCode.Refused, error.Code);
        Assert.Equal("127.0.0.1:" + port, error.Text);
        // Pumping on shows that no close event follows a connection that never opened.
        h.PumpFor(50);
        Assert.Single(h.Records);
    }

    [Fact]
    public void RejectedHandshake_GivesAConnectErrorEvent()
    {
        using var h = new RmiHarness();
        h.Server!.RejectSessions = true;
        Mistrabel.session_create(SessionHandler, 1, h.Address);

        var error = h.WaitFor(r => r.Kind == RmiCallbackKind.Event, "connect error");
        Assert.Equal((RmiEventType.ConnectError, RmiEventCode.Rejected), (error.EventType, error.Code));
    }

    [Fact]
    public void UnansweredHandshake_EndsWithAConnectTimeout_AndNothingAfterIt()
    {
        using var h = new RmiHarness();
        h.Server!.SilentHandshake = true;
        Mistrabel.set_rmiserver_info(0, 0, 150, 0);
        Mistrabel.session_create(SessionHandler, 1, h.Address);

        var error = h.WaitFor(r => r.Kind == RmiCallbackKind.Event, "connect timeout");
        Assert.Equal((RmiEventType.ConnectError, RmiEventCode.Timeout), (error.EventType, error.Code));
        // The server stops being silent and pumping goes on, so anything still arriving for the
        // timed-out session would show as a second record.
        h.Server.SilentHandshake = false;
        h.PumpFor(100);
        Assert.Single(h.Records);
    }

    /// <summary>
    /// The cases are an empty address, a missing or empty port, ports just outside 1 to 65535, no
    /// host, an IPv6 address without brackets and a port with a letter in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("localhost")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:0")]
    [InlineData("127.0.0.1:65536")]
    [InlineData(":4000")]
    [InlineData("::1:4000")]
    [InlineData("127.0.0.1:40x0")]
    public void SessionCreate_RefusesAnAddressThatIsNotHostAndPort(string url)
    {
        using var h = new RmiHarness(startServer: false);
        // A malformed address is refused at once with 0 and queues no event, unlike a refused
        // connection, which gives 1 first and an event later.
        Assert.Equal(0, Mistrabel.session_create(SessionHandler, 1, url));
        h.PumpFor(20);
        Assert.Empty(h.Records);
    }

    [Fact]
    public void SessionCreate_NeedsAServerAndAHandler()
    {
        using var h = new RmiHarness();
        // Handler 0 means no handler, so the session is refused even though the server handle and
        // the address are good.
        Assert.Equal(0, Mistrabel.session_create(0, 1, h.Address));
        Mistrabel.stop_rmiserver(h.ServerHandle);
        Assert.Equal(0, Mistrabel.session_create(SessionHandler, 1, h.Address));
        IntPtr again = Mistrabel.create_rmiserver();
        Assert.NotEqual(IntPtr.Zero, again);
        // While a server handle exists, creating another gives the same one back.
        Assert.Equal(again, Mistrabel.create_rmiserver());
        Mistrabel.stop_rmiserver(h.ServerHandle);   // a stale handle stops nothing
        Assert.Equal(1, Mistrabel.session_create(SessionHandler, 1, h.Address));
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect), "connect");
    }

    [Fact]
    public void UrlForms_WithSchemePathHostNameAndIpv6_Connect()
    {
        using var h = new RmiHarness();
        int port = h.Server!.Port;
        // The three sessions have different types because a second one of the same type would
        // replace the first.
        Mistrabel.session_create(SessionHandler, 1, "localhost:" + port);
        Mistrabel.session_create(SessionHandler + 1, 2, "rmi://127.0.0.1:" + port + "/game");
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect, 1), "connect by host name");
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect, 2), "connect with scheme and path");

        // The server listens on IPv4 only: [::1] is a well-formed address that is refused.
        Mistrabel.session_create(SessionHandler + 2, 3, "[::1]:" + port);
        var v6 = h.WaitFor(r => r.Kind == RmiCallbackKind.Event && r.SessionType == 3, "IPv6 attempt");
        Assert.Equal(RmiEventType.ConnectError, v6.EventType);
    }

    [Fact]
    public void ServerDrop_FailsThePendingCallsFirst_ThenDeliversTheCloseEvent()
    {
        using var h = new RmiHarness();
        h.Connect();
        // The 5000 ms delay keeps this call waiting for its reply when the next call makes the
        // server drop the connection.
        h.Call("delay", () => Mistrabel.serialize_stream_writeint(5000));
        h.Call("drop", response: ResponseHandler + 1, exception: ExceptionHandler + 1);

        var close = h.WaitFor(r => IsEvent(r, RmiEventType.Close), "close");
        // Either code is accepted, as the drop may be seen as an orderly close or as a lost
        // connection.
        Assert.True(close.Code is RmiEventCode.ClosedByServer or RmiEventCode.Lost, "close code " + close.Code);
        var after = h.Records.SkipWhile(r => !IsEvent(r, RmiEventType.Connect)).Skip(1).ToList();
        // The pending calls must fail in the order they were made, and the close event must come
        // after both.
        Assert.Equal(new[] { ExceptionHandler, ExceptionHandler + 1 }, after.Where(r => r.Kind == RmiCallbackKind.Exception).Select(r => r.Handler));
        Assert.All(after.Where(r => r.Kind == RmiCallbackKind.Exception), r => Assert.Equal(RmiExceptionCode.ConnectionClosed, r.Code));
        Assert.Equal(RmiCallbackKind.Event, after.Last().Kind);
        Assert.DoesNotContain(h.Records, r => r.Kind == RmiCallbackKind.Response);
    }

    [Fact]
    public void ServerBye_ClosesWithClosedByServer_AndCallsFailAfterwards()
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Call("bye", () => Mistrabel.serialize_stream_writeint(9));
        var close = h.WaitFor(r => IsEvent(r, RmiEventType.Close), "close");
        Assert.Equal(RmiEventCode.ClosedByServer, close.Code);
        // The bye call gets no reply of its own. It is still pending when the session closes, so
        // it fails like any other open call.
        Assert.Equal(RmiExceptionCode.ConnectionClosed, h.Records.Single(r => r.Kind == RmiCallbackKind.Exception).Code);

        // Clears the earlier records so that the indexes below start at the failed call.
        h.Records.Clear();
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.PumpUntil(() => h.Records.Count == 2, "the failure of a call on a closed session");
        Assert.Equal(RmiCallbackKind.InvokeError, h.Records[0].Kind);
        // A call made after the close fails with NotConnected, while one already sent when the
        // session closed fails with ConnectionClosed.
        Assert.Equal((RmiCallbackKind.Exception, ExceptionHandler, RmiExceptionCode.NotConnected), (h.Records[1].Kind, h.Records[1].Handler, h.Records[1].Code));
    }

    [Fact]
    public void ServerStop_ClosesTheSession()
    {
        using var h = new RmiHarness();
        h.Connect();
        // The harness stops the server again when it is disposed, so Stop has to bear a second
        // call.
        h.Server!.Stop();
        var close = h.WaitFor(r => IsEvent(r, RmiEventType.Close), "close");
        Assert.True(close.Code is RmiEventCode.ClosedByServer or RmiEventCode.Lost);
    }

    [Fact]
    public void Abandon_ClosesWithoutAnEvent_FailsPendingCallsAsAbandoned_AndDropsWhatTheServerStillSends()
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Call("delay", () => Mistrabel.serialize_stream_writeint(100));
        Mistrabel.message_register_handler(MessageHandler, 5);
        // Pushed just before the abandon, so the message may be on its way or already queued. In
        // neither case may it be delivered.
        h.Server!.PushMessage(5, m => m.WriteInt(1));
        Mistrabel.session_abandon(1);

        // 300 ms outlasts the 100 ms delay, so a late reply would be caught.
        h.PumpFor(300);
        var after = h.Records.Skip(1).ToList();
        var failure = Assert.Single(after);
        // The pending call's exception is the one record after the connect event: no close event,
        // no message and no response.
        Assert.Equal((RmiCallbackKind.Exception, ExceptionHandler, RmiExceptionCode.Abandoned), (failure.Kind, failure.Handler, failure.Code));
        PumpUntilServerHasNoSessions(h);
    }

    [Fact]
    public void Abandon_KeepsTheByteCounts_Remove_ForgetsThem()
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");
        double sent = Mistrabel.session_getsendsize(1);
        double received = Mistrabel.session_getrecvsize(1);
        Assert.True(sent > 0 && received > 0);

        Mistrabel.session_abandon(1);
        // The last argument compares with no decimal places, that is in whole bytes.
        Assert.Equal(sent, Mistrabel.session_getsendsize(1), 0);
        Mistrabel.session_remove(1);
        Assert.Equal(0, Mistrabel.session_getsendsize(1));
        Assert.Equal(0, Mistrabel.session_getrecvsize(1));
        // A type that never had a session counts as 0 and is not an error.
        Assert.Equal(0, Mistrabel.session_getsendsize(42));
    }

    [Fact]
    public void ByteCounts_CountEveryFrameOnTheWire()
    {
        using var h = new RmiHarness();
        h.Connect();
        double sentBefore = Mistrabel.session_getsendsize(1);
        double receivedBefore = Mistrabel.session_getrecvsize(1);
        // 32 bytes in all, the same as the Hello that a hand-written client would send.
        Assert.Equal(4 + 1 + 4 + 2 + 4 + 16 + 1, sentBefore);      // the Hello
        Assert.Equal(4 + 1 + 2 + 4, receivedBefore);               // the Welcome

        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");
        // Reply: prefix, kind, id, flags, one int (counted before the reply is queued).
        Assert.Equal(4 + 1 + 4 + 1 + 4, Mistrabel.session_getrecvsize(1) - receivedBefore);
        // Call: prefix, kind, id, identity, back object, flags, "sample", "add", two ints (counted by the writer thread).
        const int call = 4 + 1 + 4 + 2 + 4 + 1 + 7 + 4 + 8;
        // The call is 35 bytes, with each string taking one byte more than its letters: 7 for
        // "sample" and 4 for "add". The reply can arrive before the writer thread has counted the
        // call, so the test waits for the total and then checks that it is exact.
        h.PumpUntil(() => Mistrabel.session_getsendsize(1) - sentBefore >= call, "the call to be counted");
        Assert.Equal(call, Mistrabel.session_getsendsize(1) - sentBefore);
    }

    [Fact]
    public void CreatingASessionOfTheSameType_ReplacesTheOld_WhoseEventsAndCallsNoLongerArrive()
    {
        using var h = new RmiHarness();
        h.Connect(handler: SessionHandler);
        h.Call("delay", () => Mistrabel.serialize_stream_writeint(100));
        // The different handler keeps Connect from taking the first session's connect event for
        // the new one.
        h.Connect(handler: SessionHandler + 1);

        // Pumps past the 100 ms delay, so that a reply to the old session's call would have had
        // time to arrive.
        h.PumpFor(300);
        Assert.DoesNotContain(h.Records, r => r.Kind == RmiCallbackKind.Response);
        var abandoned = Assert.Single(h.Records, r => r.Kind == RmiCallbackKind.Exception);
        Assert.Equal(RmiExceptionCode.Abandoned, abandoned.Code);
        // Replacing a session works like abandoning it: the pending call fails as Abandoned and no
        // close event is sent.
        Assert.DoesNotContain(h.Records, r => IsEvent(r, RmiEventType.Close));

        h.Call("add", () => { Mistrabel.serialize_stream_writeint(2); Mistrabel.serialize_stream_writeint(3); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response on the new session");
    }

    [Fact]
    public void TwoSessionTypes_AreIndependent()
    {
        using var h = new RmiHarness();
        h.Connect(1, SessionHandler);
        h.Connect(2, SessionHandler + 1);
        // Ends the first session before the call, so the sum of 20 and 22 can come only over the
        // second.
        Mistrabel.session_abandon(1);
        int sum = 0;
        h.OnCallback(ResponseHandler, _ => sum = Mistrabel.serialize_stream_readint());
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(20); Mistrabel.serialize_stream_writeint(22); }, sessionType: 2);
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response on session 2");
        Assert.Equal(42, sum);
    }

    /// <summary>
    /// Pumps while it waits, so a timeout reports the callbacks seen so far.
    /// </summary>
    private static void PumpUntilServerHasNoSessions(RmiHarness h)
        => h.PumpUntil(() => h.Server!.Sessions.Count == 0, "the server to see the session end");

    /// <summary>
    /// Gives a port where a connection should be refused: the system assigns a free one to a
    /// listener, which is stopped before the number is used.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
