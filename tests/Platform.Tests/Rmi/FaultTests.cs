/*
 * Checks how a session copes with malformed, unknown and late frames. In most tests the harness's
 * server is asked for the trouble, through its garbage operation or its reply delay; the welcome
 * test uses a RawServer instead, because there the bad bytes must come before the session opens.
 * Each test then pumps until the expected callback arrives.
 */
using Platform.Rmi;
using Servers.Game;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class FaultTests
{
    [Theory]
    [InlineData(GarbageKind.BadLength, RmiEventCode.Protocol)]
    [InlineData(GarbageKind.ZeroLength, RmiEventCode.Protocol)]
    [InlineData(GarbageKind.ShortReply, RmiEventCode.Protocol)]
    [InlineData(GarbageKind.ClientKind, RmiEventCode.Protocol)]
    [InlineData(GarbageKind.CutFrame, RmiEventCode.Lost)]
    public void BadFrame_ClosesTheSessionWithItsCode_FailsItsCalls_AndTheLibraryGoesOn(GarbageKind kind, int code)
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Call("garbage", () => Mistrabel.serialize_stream_writeint((int)kind));

        // Four kinds break the framing rules and close with Protocol, whereas a frame that simply
        // ends early closes with Lost. Either way the waiting call fails exactly once, with
        // ConnectionClosed.
        var close = h.WaitFor(r => IsEvent(r, RmiEventType.Close), "close");
        Assert.Equal(code, close.Code);
        Assert.Equal(RmiExceptionCode.ConnectionClosed, h.Records.Single(r => r.Kind == RmiCallbackKind.Exception).Code);

        // Emptied so that the records below belong to the new session only, which reuses the same
        // library instance after the fault.
        h.Records.Clear();
        h.Connect();
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "a call on a new session");
    }

    [Fact]
    public void FrameOfAnUnknownKind_IsSkipped_AndTheSessionStaysOpen()
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Call("garbage", () => Mistrabel.serialize_stream_writeint((int)GarbageKind.UnknownKind));
        // The garbage call itself gets a normal response after the unknown frame, which shows that
        // the reader skipped the frame and found the start of the next one.
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "the reply after the unknown frame");
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); }, response: ResponseHandler + 1);
        h.WaitFor(r => r.Handler == ResponseHandler + 1, "another call");
        Assert.DoesNotContain(h.Records, r => IsEvent(r, RmiEventType.Close));
    }

    [Fact]
    public void GarbageBeforeTheWelcome_IsAConnectError()
    {
        using var raw = new RawServer();
        using var h = new RmiHarness(startServer: false);
        Mistrabel.session_create(SessionHandler, 1, raw.Address);
        using var peer = raw.Accept();
        // The client speaks first, so its opening frame is read before the bad bytes are sent. No
        // welcome has been given, so the failure is a ConnectError and not a Close.
        peer.ReadFrame();
        peer.Write(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F, 1, 2, 3 });

        var error = h.WaitFor(r => r.Kind == RmiCallbackKind.Event, "connect error");
        Assert.Equal((RmiEventType.ConnectError, RmiEventCode.Protocol), (error.EventType, error.Code));
    }

    [Fact]
    public void DelayedReplies_AllArrive_AfterTheDelay()
    {
        using var h = new RmiHarness();
        h.Connect();
        h.Server!.ReplyDelayMs = 150;
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int handler = ResponseHandler + i;
            h.OnCallback(handler, r => seen.Add(r.Handler));
            h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); }, response: handler);
        }
        // 50 ms is well inside the 150 ms delay, so any reply seen by now would have skipped it.
        h.PumpFor(50);
        Assert.Empty(seen);
        h.PumpUntil(() => seen.Count == 3, "three delayed replies");
        // Sorted before comparing, so the test asks that all three replies arrive but not in which
        // order.
        Assert.Equal(new[] { ResponseHandler, ResponseHandler + 1, ResponseHandler + 2 }, seen.Order());
    }
}
