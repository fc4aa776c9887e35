/*
 * Checks that callbacks are delivered only while update_rmiframe runs, on the thread that calls
 * it, and what happens to queued events when the library is destroyed or its registrations are
 * dropped. Network work goes on in the background and queues events; a pump then hands them to the
 * recorder, which notes the thread and whether a harness pump was active. Many tests therefore
 * wait without pumping first, to be sure that something is queued, and then pump and look at the
 * records.
 */
using System.Runtime.InteropServices;
using Platform.Rmi;
using static Platform.Tests.Rmi.RmiHarness;

namespace Platform.Tests.Rmi;

[Collection(RmiCollection.Name)]
public class PumpTests
{
    [Fact]
    public void NoCallbackIsEverDeliveredOutsideThePump()
    {
        using var h = new RmiHarness();
        Mistrabel.message_register_handler(MessageHandler, 3);
        Mistrabel.session_create(SessionHandler, 1, h.Address);
        // The server sees the session although the client has not pumped, so the handshake does
        // not depend on the pump. Only the delivery of the connect event does.
        Assert.True(h.Server!.WaitForSessions(1, TimeSpan.FromSeconds(5)));
        Thread.Sleep(100);
        Assert.Empty(h.Records);
        h.WaitFor(r => IsEvent(r, RmiEventType.Connect), "connect");

        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.Call("fail", () => { Mistrabel.serialize_stream_writeint(5); Mistrabel.serialize_stream_writestring("x"); });
        h.Call("push", () => { Mistrabel.serialize_stream_writeint(3); Mistrabel.serialize_stream_writestring("m"); });
        // No session of type 8 exists, so this call fails locally with an invoke error and an
        // exception. That is why the server counts three calls and not four.
        h.Call("add", () => { }, sessionType: 8);
        SpinUntil(() => h.Server.CallCount == 3);
        Thread.Sleep(150);
        Assert.Single(h.Records);
        // Seven is the connect event plus the response to add, the exception of fail, the response
        // and the message of push, and the invoke error and exception of the call without a
        // session.
        h.PumpUntil(() => h.Records.Count == 7, "response, exception, response, message, invoke error, exception");

        h.Server.DropSessions();
        Thread.Sleep(150);
        Assert.Equal(7, h.Records.Count);
        h.WaitFor(r => IsEvent(r, RmiEventType.Close), "close");

        Assert.All(h.Records, r => Assert.True(r.InPump, r + " came outside the pump"));
        Assert.All(h.Records, r => Assert.Equal(Environment.CurrentManagedThreadId, r.ThreadId));
    }

    [Fact]
    public void CallbacksRunOnTheThreadThatPumps()
    {
        using var h = new RmiHarness();
        Mistrabel.session_create(SessionHandler, 1, h.Address);
        int pumpThread = 0;
        var thread = new Thread(() =>
        {
            pumpThread = Environment.CurrentManagedThreadId;
            // The loop is bounded so that a connect event that never comes ends the thread instead
            // of keeping it pumping.
            for (int i = 0; i < 2000 && h.Records.Count == 0; i++)
            {
                h.Pump();
                Thread.Sleep(2);
            }
        });
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        // The records are read after the join, so the two threads do not use the list at the same
        // time.
        var connect = Assert.Single(h.Records);
        Assert.Equal(pumpThread, connect.ThreadId);
        Assert.NotEqual(Environment.CurrentManagedThreadId, connect.ThreadId);
    }

    [Fact]
    public void EventsCausedInsideACallback_WaitForTheNextPump_AndANestedPumpDoesNothing()
    {
        using var h = new RmiHarness();
        h.Connect();
        // The start value of -1 tells a callback that never ran from a nested pump that delivered
        // 0 records.
        int recordsSeenByNestedPump = -1;
        h.OnCallback(ResponseHandler, _ =>
        {
            h.Call("add", () => { }, sessionType: 9, exception: ExceptionHandler + 1);
            int before = h.Records.Count;
            // Calls the library directly because the harness's Pump would clear InPump on its way
            // out while the outer pump is still running.
            Mistrabel.update_rmiframe();
            recordsSeenByNestedPump = h.Records.Count - before;
        });
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.WaitFor(r => r.Kind == RmiCallbackKind.Response, "response");

        Assert.Equal(0, recordsSeenByNestedPump);
        // The failures queued inside the callback must not be delivered by the same pump, so the
        // response is still the last record. The next pump brings both.
        Assert.Equal(RmiCallbackKind.Response, h.Records.Last().Kind);
        h.Pump();
        Assert.Equal(new[] { RmiCallbackKind.InvokeError, RmiCallbackKind.Exception }, h.Records.TakeLast(2).Select(r => r.Kind));
    }

    [Fact]
    public void Destroy_DropsWhatIsQueued_AndForgetsTheCallbacks()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 1);
        h.Server!.PushMessage(1, null);
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        // Waits without pumping until the message and the reply are both queued, so that destroy
        // has something to drop.
        SpinUntil(() => RmiLibrary.Instance.QueuedEvents >= 2);

        Mistrabel.destroy_rmimanager();
        h.Pump();
        Assert.Single(h.Records);

        // Destroy forgot the callbacks. They are installed again because otherwise the silence
        // that follows would not show that the queue was emptied.
        RmiRecorder.Install();
        Mistrabel.create_rmiserver();
        h.PumpFor(100);
        Assert.Single(h.Records);
        h.PumpUntil(() => h.Server.Sessions.Count == 0, "the server to see the session closed");
    }

    [Fact]
    public void DestroyInsideACallback_StopsTheRestOfThePump()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 4);
        h.OnCallback(ResponseHandler, _ => Mistrabel.destroy_rmimanager());
        h.Call("push", () => { Mistrabel.serialize_stream_writeint(4); Mistrabel.serialize_stream_writestring("late"); });
        // The reply is queued ahead of the message, so destroying the library in the reply's
        // callback happens while the message still waits in the same pump.
        SpinUntil(() => RmiLibrary.Instance.QueuedEvents >= 2);

        h.Pump();
        RmiRecorder.Install();
        h.PumpFor(100);
        Assert.Equal(RmiCallbackKind.Response, h.Records.Last().Kind);
        Assert.DoesNotContain(h.Records, r => r.Kind == RmiCallbackKind.Message);
    }

    [Fact]
    public void DropRegistrations_ForgetsSessionsCallsAndMessageHandlers_ButKeepsTheServerAndCallbacks()
    {
        using var h = new RmiHarness();
        h.Connect();
        Mistrabel.message_register_handler(MessageHandler, 1);
        h.Call("delay", () => Mistrabel.serialize_stream_writeint(50));
        // Leaves a call prepared but not sent, next to the delay call that is still waiting for
        // its reply.
        Mistrabel.outgoing_perpareinvoke(ResponseHandler + 1, ExceptionHandler + 1, 1, 0);

        Mistrabel.DropRegistrations();
        // 200 ms outlasts the 50 ms delay, so a reply to the forgotten call would show up here.
        // Not even an exception may come for it.
        h.PumpFor(200);
        Assert.Single(h.Records);

        h.Records.Clear();
        h.Connect(handler: SessionHandler + 1);
        h.Server!.PushMessage(1, null);
        // The prepared call is gone, so invoking gives a bare invoke error with no exception after
        // it. The event and the error arrive without a new Install or server handle, and the
        // pushed message finds no handler.
        Mistrabel.outgoing_invokeasyncinamif();
        h.PumpFor(100);
        Assert.Equal(new[] { RmiCallbackKind.Event, RmiCallbackKind.InvokeError }, h.Records.Select(r => r.Kind));
    }

    [Fact]
    public void ManagedCallbacks_AreCalledInThePump_AndTheirFailuresAreLogged()
    {
        using var h = new RmiHarness();
        var seen = new List<string>();
        Mistrabel.register_event_backcall((handler, type, kind, code, url) => seen.Add($"event {handler} {type} {kind} {code} {url}"));
        // The failure must stay inside the pump: it is logged, and the exception of the next call
        // is still delivered.
        Mistrabel.register_response_backcall(handler => throw new InvalidOperationException("handler broke"));
        Mistrabel.register_exception_backcall((handler, code, text) => seen.Add($"exception {handler} {code} {text}"));

        Mistrabel.session_create(SessionHandler, 1, h.Address);
        h.PumpUntil(() => seen.Count == 1, "connect");
        h.Call("add", () => { Mistrabel.serialize_stream_writeint(1); Mistrabel.serialize_stream_writeint(2); });
        h.Call("fail", () => { Mistrabel.serialize_stream_writeint(3); Mistrabel.serialize_stream_writestring("no"); });
        h.PumpUntil(() => seen.Count == 2, "exception");

        Assert.Equal(new[] { $"event {SessionHandler} 1 1 0 {h.Address}", $"exception {ExceptionHandler} 3 no" }, seen);
        Assert.Contains(h.Log, l => l.Contains("handler broke"));
        Assert.Empty(h.Records);
    }

    [Fact]
    public void DelegateMarshalledFunctionPointer_GetsTheUrlAsUtf8()
    {
        using var h = new RmiHarness();
        string? url = null;
        NativeSessionEvent callback = (handler, type, kind, code, text) => url = Marshal.PtrToStringUTF8(text);
        Mistrabel.register_event_backcall(Marshal.GetFunctionPointerForDelegate(callback));
        Mistrabel.session_create(SessionHandler, 1, "tcp://" + h.Address + "/区");
        h.PumpUntil(() => url != null, "connect");
        Assert.Equal("tcp://" + h.Address + "/区", url);
        // The native pointer does not keep the delegate alive, so without this the collector could
        // free it while the library may still call it.
        GC.KeepAlive(callback);
    }

    /// <summary>
    /// Waits without pumping, so that events pile up in the queue and are not delivered.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
        => Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(5)), "condition not reached");
}
