/*
 * Runs calls through the Mistrabel entry points against a live game server that RmiHarness
 * provides. A call is prepared with its handlers, its arguments are written to the shared stream,
 * and an invoke sends it; h.Call is the short way for named operations. Callbacks arrive only
 * while the harness pumps, and are kept in h.Records, where the connect event comes first. During
 * a callback the same stream holds the reply payload, so handlers registered with OnCallback must
 * read it there. The library state is static, so the tests share one xUnit collection, which keeps
 * them from running in parallel.
 */
using Platform.Rmi;
using Servers.Game;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class CallTests
{
    /// <summary>
    /// Appends the values to the shared stream in order, so it belongs between preparing a call and
    /// invoking it.
    /// </summary>
    private static void WriteInts(params int[] values)
    {
        foreach (int v in values)
            Mistrabel.serialize_stream_writeint(v);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Add_InBothCallForms_RespondsWithTheSumReadFromTheStream(bool numbered)
    {
        using var h = new RmiHarness();
        h.Connect();
        int sum = 0;
        h.OnCallback(ResponseHandler, _ => sum = Mistrabel.serialize_stream_readint());

        if (numbered)
        {
            // The last argument is the operation's number, here 2 for add. This form sends no
            // object or operation name, so the server must find the operation by that number
            // alone.
            Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 1, 2);
            WriteInts(40, 2);
            Mistrabel.outgoing_invokeasyncinamif();
        }
        else
            h.Call("add", () => WriteInts(40, 2));

        var response = h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");
        Assert.Equal(ResponseHandler, response.Handler);
        Assert.Equal(42, sum);
        // Pumps a little longer so that a duplicate or stray callback would show up; the two
        // records are the connect event and the response.
        h.PumpFor(30);
        Assert.Equal(2, h.Records.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Echo_RoundTripsEveryKindOfValue_WithAndWithoutMarks(bool marks)
    {
        using var h = new RmiHarness();
        Mistrabel.serialize_stream_setusebitmark(marks ? 1 : 0);
        h.Connect();
        var read = new List<object?>();
        bool failedAfter = false;
        h.OnCallback(ResponseHandler, _ =>
        {
            // The reads must follow the order of the writes below, since each one takes the next
            // bytes of the payload. Three sizes are read to cover a small value, a larger one and
            // -1.
            read.Add(Mistrabel.serialize_stream_readsize());
            read.Add(Mistrabel.serialize_stream_readsize());
            read.Add(Mistrabel.serialize_stream_readsize());
            read.Add(Mistrabel.serialize_stream_readbyte());
            read.Add(Mistrabel.serialize_stream_readbool());
            read.Add(Mistrabel.serialize_stream_readshort());
            read.Add(Mistrabel.serialize_stream_readint());
            read.Add(Mistrabel.serialize_stream_readlong64());
            read.Add(Mistrabel.serialize_stream_readfloat());
            read.Add(Mistrabel.serialize_stream_readdouble());
            read.Add(ReadString());
            read.Add(ReadString());
            read.Add(Mistrabel.serialize_stream_readdate());
            Mistrabel.serialize_stream_readexception(out string what, out int code);
            read.Add(what);
            read.Add(code);
            // The payload is used up here, so this read has nothing left and must set the buffer's
            // Failed flag. The flag is copied inside the callback, while the stream still belongs
            // to this reply.
            Mistrabel.serialize_stream_readint();
            failedAfter = RmiLibrary.Instance.Stream.Buffer.Failed;
        });

        h.Call("echo", () =>
        {
            Mistrabel.serialize_stream_writesize(7);
            Mistrabel.serialize_stream_writesize(300);
            Mistrabel.serialize_stream_writesize(-1);
            Mistrabel.serialize_stream_writebyte(200);
            Mistrabel.serialize_stream_writebool(5);
            Mistrabel.serialize_stream_writeshort(-12345);
            Mistrabel.serialize_stream_writeint(int.MinValue);
            Mistrabel.serialize_stream_writelong64(1234567890123.0);
            Mistrabel.serialize_stream_writefloat(1.5f);
            Mistrabel.serialize_stream_writedouble(Math.PI);
            Mistrabel.serialize_stream_writestring("你好, world");
            Mistrabel.serialize_stream_writestring((string?)null);
            Mistrabel.serialize_stream_writedate(1_700_000_000);
            Mistrabel.serialize_stream_writeexception("bad thing", 17);
        });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "echo");

        // Some values change on the way: the byte 200 comes back as a positive short, the bool
        // written as 5 comes back as 1, and the null string comes back empty.
        Assert.Equal(new object?[] { 7, 300, -1, (short)200, 1, (short)-12345, int.MinValue, 1234567890123.0, 1.5f, Math.PI, "你好, world", "", 1_700_000_000, "bad thing", 17 }, read);
        Assert.True(failedAfter, "reading past the payload must fail");
    }

    [Fact]
    public void CallIdentity_BackObject_AndClientNumbers_ReachTheServer()
    {
        using var h = new RmiHarness();
        // The first two numbers, 3 and 4, come back from the server as the second and third values
        // of the reply.
        Mistrabel.set_rmiserver_info(3, 4, 0, 0);
        h.Connect(sessionType: 2);
        var values = new List<int>();
        h.OnCallback(ResponseHandler, _ =>
        {
            for (int i = 0; i < 8; i++)
                values.Add(Mistrabel.serialize_stream_readint());
        });

        h.Call("info", sessionType: 2, identity: 65535, backObject: 77);
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "info");
        // The reply starts with the session type 2, and further on carries the back object 77, the
        // identity 65535 and the server's own id for the session, which ties the reply to the one
        // open session.
        Assert.Equal(new[] { 2, 3, 4, 0, 0, 77, 65535, h.Server!.Sessions.Single().Id }, values);
    }

    [Fact]
    public void ServerException_ReachesTheExceptionHandler_WithCodeAndText_AndTheStreamHoldsIt()
    {
        using var h = new RmiHarness();
        h.Connect();
        string? streamText = null;
        int streamCode = 0;
        // Reads the exception from the stream as well, because the callback's own code and text
        // and the stream's copy are two separate ways to get it and must agree.
        h.OnCallback(ExceptionHandler, _ => Mistrabel.serialize_stream_readexception(out streamText, out streamCode));

        h.Call("fail", () =>
        {
            Mistrabel.serialize_stream_writeint(1234);
            Mistrabel.serialize_stream_writestring("配置错误: missing");
        });
        var exception = h.WaitFor(r => r.Kind == RmiCallbackKind.Exception, "exception");

        Assert.Equal((ExceptionHandler, 1234, "配置错误: missing"), (exception.Handler, exception.Code, exception.Text));
        Assert.Equal(("配置错误: missing", 1234), (streamText, streamCode));
        // An exception replaces the response, so the extra pumping gives a wrong second callback
        // time to appear.
        h.PumpFor(30);
        Assert.DoesNotContain(h.Records, r => r.Kind == RmiCallbackKind.Response);
    }

    [Theory]
    [InlineData("sample", "nope", GameServerCodes.OperationNotFound)]
    [InlineData("nobody", "add", GameServerCodes.ObjectNotFound)]
    [InlineData("sample", "add", GameServerCodes.BadArguments)]
    public void ServerSideFailures_ComeBackAsExceptions(string objectName, string operation, int code)
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 1, 0);
        // Only one integer is written although add needs two, which is what makes the last case
        // fail on its arguments. In the other two cases the lookup of the object or operation
        // fails instead.
        Mistrabel.serialize_stream_writeint(1);
        Mistrabel.outgoing_invokeasyncinamio(0, 1, objectName, operation);

        var exception = h.WaitFor(r => r.Kind == RmiCallbackKind.Exception, "exception");
        Assert.Equal(code, exception.Code);
        Assert.False(string.IsNullOrEmpty(exception.Text));
    }

    [Fact]
    public void NumberedCallWithAnUnknownIdentity_ComesBackAsAnException()
    {
        using var h = new RmiHarness();
        h.Connect();
        // No operation has the number 999, and the server answers with the same code as for an
        // unknown name.
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 1, 999);
        Mistrabel.outgoing_invokeasyncinamif();
        Assert.Equal(GameServerCodes.OperationNotFound, h.WaitFor(r => r.Kind == RmiCallbackKind.Exception, "exception").Code);
    }

    [Fact]
    public void ObjectCallWithoutPreparing_GoesOutOneWay_AndNothingComesBack()
    {
        using var h = new RmiHarness();
        h.Connect();
        // With nothing prepared there are no handlers to call back, so the named form sends the
        // call without expecting a reply. Compare the numbered form, which raises an invoke error
        // when nothing is prepared.
        Mistrabel.serialize_stream_writeint(1);
        Mistrabel.serialize_stream_writeint(2);
        Mistrabel.outgoing_invokeasyncinamio(0, 1, "sample", "add");

        // Waits for the server's own count first, so the silence that follows is known to come
        // after the call was received and not from a call that was never sent.
        h.PumpUntil(() => h.Server!.CallCount == 1, "the server to get the call");
        h.PumpFor(50);
        Assert.Single(h.Records);
    }

    [Fact]
    public void CallTimeout_FailsTheCall_AndTheLateReplyIsDropped()
    {
        using var h = new RmiHarness();
        // The last argument is the call timeout. At 100 it runs out well before the server's delay
        // of 600, while pumping for 800 afterwards leaves time for the late reply to arrive and be
        // dropped.
        Mistrabel.set_rmiserver_info(0, 0, 0, 100);
        h.Connect();
        h.Call("delay", () => WriteInts(600));

        var timeout = h.WaitFor(r => r.Kind == RmiCallbackKind.Exception, "timeout");
        Assert.Equal(RmiExceptionCode.Timeout, timeout.Code);
        h.PumpFor(800);
        Assert.DoesNotContain(h.Records, r => r.Kind == RmiCallbackKind.Response);
        Assert.Contains(h.Log, line => line.Contains("waits no more"));

        // The new handler number keeps this response apart from a late one, and its arrival shows
        // that the timeout did not close the session.
        h.Call("add", () => WriteInts(1, 1), response: ResponseHandler + 1);
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response && r.Handler == ResponseHandler + 1, "a quick call after it");
    }

    [Fact]
    public void CallOnASessionThatIsNotOpen_RaisesTheInvokeError_ThenTheCallsException_InTheNextPump()
    {
        using var h = new RmiHarness();
        // Session type 9 was never created, while type 1 below has been created but not yet pumped
        // to open. Both count as not connected.
        h.Call("add", () => WriteInts(1, 2), sessionType: 9);
        Mistrabel.session_create(SessionHandler, 1, h.Address);
        h.Call("add", () => WriteInts(1, 2), exception: ExceptionHandler + 1);   // still connecting
        // The failures are queued rather than raised inside the invoke, so a caller never gets a
        // callback in the middle of its own call.
        Assert.Empty(h.Records);

        h.Pump();
        // Each failed call gives a pair, the invoke error and then its own exception, in the order
        // of the calls. Events are filtered out because session 1 may report its connection in the
        // same pump.
        Assert.Equal(
            new[] { (RmiCallbackKind.InvokeError, 0, 0), (RmiCallbackKind.Exception, ExceptionHandler, RmiExceptionCode.NotConnected),
                    (RmiCallbackKind.InvokeError, 0, 0), (RmiCallbackKind.Exception, ExceptionHandler + 1, RmiExceptionCode.NotConnected) },
            h.Records.Where(r => r.Kind != RmiCallbackKind.Event).Select(r => (r.Kind, r.Handler, r.Code)));
    }

    [Fact]
    public void NumberedCallWithNothingPrepared_RaisesOnlyTheInvokeError()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.outgoing_invokeasyncinamif();
        h.PumpFor(30);
        // There is no prepared call whose exception handler could be told, so the invoke error
        // stands alone after the connect event.
        Assert.Equal(RmiCallbackKind.InvokeError, Assert.Single(h.Records.Skip(1)).Kind);
    }

    [Fact]
    public void Clear_CancelsThePreparedCall_AndDropsItsArguments()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 1, 2);
        WriteInts(1000, 2000);
        // Clearing drops both the call and the 1000 and 2000 already written. The invoke after it
        // therefore finds nothing prepared and raises an invoke error.
        Mistrabel.outgoing_clear();
        Mistrabel.outgoing_invokeasyncinamif();

        int sum = 0;
        h.OnCallback(ResponseHandler + 1, _ => sum = Mistrabel.serialize_stream_readint());
        h.Call("add", () => WriteInts(3, 4), response: ResponseHandler + 1);
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");

        var rest = h.Records.Skip(1).Select(r => (r.Kind, r.Handler, r.Code)).ToList();
        Assert.Equal((RmiCallbackKind.Exception, ExceptionHandler, RmiExceptionCode.Cancelled), rest[0]);
        Assert.Equal(RmiCallbackKind.InvokeError, rest[1].Kind);
        // 3 + 4 proves that the dropped arguments did not stay in the stream ahead of the new
        // ones.
        Assert.Equal(7, sum);
    }

    [Fact]
    public void PreparingAgainBeforeSending_CancelsTheFirstCall()
    {
        using var h = new RmiHarness();
        h.Connect();
        // This call is never invoked. The h.Call below prepares another, which cancels this one
        // through its own exception handler, and the second call still gets its response.
        Mistrabel.outgoing_perpareinvoke(ResponseHandler, ExceptionHandler, 1, 0);
        h.Call("add", () => WriteInts(1, 2), response: ResponseHandler + 1, exception: ExceptionHandler + 1);
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");
        var cancelled = Assert.Single(h.Records, r => r.Kind == RmiCallbackKind.Exception);
        Assert.Equal((ExceptionHandler, RmiExceptionCode.Cancelled), (cancelled.Handler, cancelled.Code));
        Assert.Equal(ResponseHandler + 1, h.Records.Last().Handler);
    }

    [Fact]
    public void AHandlerCanStartACallHalfwayThroughItsPayload_AndGoOnReading()
    {
        using var h = new RmiHarness();
        h.Connect();
        var firstRead = new List<int>();
        int nestedSum = 0;
        h.OnCallback(ResponseHandler, _ =>
        {
            firstRead.Add(Mistrabel.serialize_stream_readint());
            // The nested call writes 10 and 20 to the same stream that is being read. Its
            // arguments must neither move the read position nor overwrite the 2 and "end" still
            // waiting, and the unread rest must not be sent with it.
            h.Call("add", () => WriteInts(10, 20), response: ResponseHandler + 1);
            firstRead.Add(Mistrabel.serialize_stream_readint());
            firstRead.Add(ReadString() == "end" ? 1 : 0);
        });
        h.OnCallback(ResponseHandler + 1, _ => nestedSum = Mistrabel.serialize_stream_readint());

        h.Call("echo", () =>
        {
            WriteInts(1, 2);
            Mistrabel.serialize_stream_writestring("end");
        });
        h.WaitFor(r => r.Handler == ResponseHandler + 1, "the nested call's response");
        Assert.Equal(new[] { 1, 2, 1 }, firstRead);
        Assert.Equal(30, nestedSum);
    }

    [Fact]
    public void ArgumentsAreOnlyWhatWasWrittenAfterTheLastPayload()
    {
        using var h = new RmiHarness();
        h.Connect();
        // This reply is never read, so its three integers are still in the stream when the next
        // call's arguments are written.
        h.Call("echo", () => WriteInts(5, 6, 7));
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "first echo");

        int length = -1;
        h.OnCallback(ResponseHandler + 1, _ => length = RmiLibrary.Instance.Stream.Buffer.Remaining);
        h.Call("echo", () => WriteInts(8), response: ResponseHandler + 1);
        h.WaitFor(r => r.Handler == ResponseHandler + 1, "second echo");
        // One integer is 4 bytes; had the 12 unread bytes been sent along, the echo would be 16
        // long.
        Assert.Equal(4, length);
    }

    [Fact]
    public void ManyCallsInFlight_EachReachItsOwnHandler()
    {
        using var h = new RmiHarness();
        h.Connect();
        var sums = new Dictionary<int, int>();
        for (int i = 0; i < 30; i++)
        {
            int handler = ResponseHandler + 1000 + i;
            h.OnCallback(handler, r => sums[r.Handler] = Mistrabel.serialize_stream_readint());
            // A for loop has one variable shared by all its lambdas, so the copy gives each call's
            // lambda its own number.
            int n = i;
            h.Call("add", () => WriteInts(n, 1000), response: handler, exception: ExceptionHandler + 1000 + i);
        }
        h.PumpUntil(() => sums.Count == 30, "30 responses");
        // Call i sends i and 1000 and has its own handler, so a reply sent to the wrong handler
        // would show a wrong sum.
        for (int i = 0; i < 30; i++)
            Assert.Equal(i + 1000, sums[ResponseHandler + 1000 + i]);
    }

    /// <summary>
    /// Copies the text into a managed string at once; a null pointer would give null, which is how
    /// a caller can tell it from an empty string.
    /// </summary>
    private static string? ReadString()
        => System.Runtime.InteropServices.Marshal.PtrToStringUTF8(Mistrabel.serialize_stream_readstring());
}
