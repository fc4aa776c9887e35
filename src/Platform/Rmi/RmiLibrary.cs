/*
 * Carries calls, replies and messages between a caller that polls and connections that run on
 * their own threads. A call goes from Prepare through InvokeObject or InvokeNumbered to Send,
 * which writes a frame and, when a reply is wanted, files the call under its id in the session.
 * Whatever comes back, and failures found on the way out, wait as events until Pump hands them to
 * Deliver, which loads Stream and then runs the callback. Pump ends with CheckDeadlines, which
 * times out connections and calls. Callbacks may re-enter the entries, so the loops check the
 * generation and whether a session is still current after calling out. CreateServer has to come
 * before CreateSession, and a session has to be open before a call can go out.
 */
namespace Platform.Rmi;

/// <summary>
/// The library's state and its main-thread logic behind <see cref="Mistrabel"/>: the server, the sessions, the
/// prepared and pending calls, the message handlers, the shared stream and the pump. Everything here runs on the
/// thread that calls the entries (the main thread); the connections' threads only add to <see cref="_queue"/>.
/// No callback is made anywhere but in <see cref="Pump"/>.
/// </summary>
internal sealed class RmiLibrary
{
    private readonly RmiEventQueue _queue = new();
    /// <summary>
    /// Keyed by session type, so a type has at most one session. A closed session stays here until
    /// it is removed, replaced or cleared.
    /// </summary>
    private readonly Dictionary<int, RmiSession> _sessions = new();
    /// <summary>
    /// Command to handler. Handler 0 is never stored, because registering 0 removes the entry.
    /// </summary>
    private readonly Dictionary<int, int> _messageHandlers = new();
    /// <summary>
    /// Scratch list of CheckDeadlines, kept between pumps to save an allocation. Pump's re-entry
    /// guard keeps it from being used twice at once.
    /// </summary>
    private readonly List<RmiSession> _due = new();
    private RmiPreparedCall? _prepared;
    /// <summary>
    /// Read when a session is created or a call is sent, so a change leaves deadlines that are
    /// already set as they were.
    /// </summary>
    private RmiServerInfo _info;
    private IntPtr _server;
    /// <summary>
    /// Not reset by StopServer or Destroy, so handles are not reused: after server 1 stops, the
    /// next is 2, and stopping 1 again is refused.
    /// </summary>
    private long _lastServer;
    /// <summary>
    /// Raised whenever all registrations are dropped. Loops that run callbacks compare it with the
    /// value they started with and stop on a difference.
    /// </summary>
    private int _generation;
    private bool _pumping;
    private Action<string>? _log;

    public static RmiLibrary Instance { get; } = new();

    public RmiCallbacks Callbacks { get; } = new();

    public RmiSharedStream Stream { get; } = new();

    public RmiOwnedText ReadStringText { get; } = new();

    public RmiOwnedText Md5Text { get; } = new();

    /// <summary>Events waiting for the next pump.</summary>
    public int QueuedEvents => _queue.Count;

    public void SetLog(Action<string>? log)
    {
        _log = log;
        Callbacks.Log = log;
    }

    public void Log(string text) => _log?.Invoke("rmi: " + text);

    // ---- server ----

    public IntPtr CreateServer()
    {
        // A second call while a server exists returns the same handle.
        if (_server == IntPtr.Zero)
            _server = (IntPtr)(++_lastServer);
        return _server;
    }

    /// <summary>
    /// Pending calls get their exceptions through the queue, so they are still reported by the next
    /// pump. The prepared call, message handlers and settings are kept.
    /// </summary>
    public void StopServer(IntPtr server)
    {
        if (server == IntPtr.Zero || server != _server)
        {
            Log("stop_rmiserver: not the running server");
            return;
        }
        foreach (var session in _sessions.Values.ToList())
            Abandon(session);
        _sessions.Clear();
        _server = IntPtr.Zero;
    }

    /// <summary>Back to a library that nothing was ever asked of: nothing more is delivered.</summary>
    public void Destroy()
    {
        // Tells a pump that is running now, if a callback led here, to stop once that callback
        // returns.
        _generation++;
        // Closes the connections directly rather than through the private Abandon, which would
        // queue an exception for each pending call.
        foreach (var session in _sessions.Values)
            session.Connection.Abandon(ByeFrame());
        _sessions.Clear();
        _server = IntPtr.Zero;
        // An event that a connection's thread still adds after this is harmless to the new state:
        // its session is gone from the table, so SessionOf gives null and Deliver drops it.
        _queue.Clear();
        _messageHandlers.Clear();
        _prepared = null;
        _info = default;
        Callbacks.Clear();
        Stream.Marks = false;
        Stream.Reset();
    }

    /// <summary>
    /// Forgets every handler that scripts gave: sessions are closed without events, message handlers, prepared and
    /// pending calls and queued callbacks dropped. The callbacks, the server and its settings stay.
    /// </summary>
    public void DropRegistrations()
    {
        // Same order as in Destroy, and again without exceptions for pending or prepared calls.
        // Stream.Marks keeps its value here.
        _generation++;
        foreach (var session in _sessions.Values)
            session.Connection.Abandon(ByeFrame());
        _sessions.Clear();
        _queue.Clear();
        _messageHandlers.Clear();
        _prepared = null;
        Stream.Reset();
    }

    public void SetInfo(int a1, int a2, int a3, int a4) => _info = new RmiServerInfo(a1, a2, a3, a4);

    // ---- sessions ----

    public bool CreateSession(int handler, int sessionType, string? url)
    {
        if (_server == IntPtr.Zero)
        {
            Log("session_create: no server");
            return false;
        }
        if (handler == 0)
        {
            Log("session_create: no handler");
            return false;
        }
        // Checked before the old session is touched, so a refused request leaves the existing
        // session of this type running.
        if (!RmiUrl.TryParse(url, out string host, out int port))
        {
            Log("session_create: not a server address: " + url);
            return false;
        }
        // The old session gets no session event, but its pending calls are queued as abandoned.
        // Its table entry is overwritten below.
        if (_sessions.TryGetValue(sessionType, out var old))
            Abandon(old);
        // The hello frame is built now, so it carries the settings and the marks flag as they
        // stand at this moment.
        var connection = new RmiConnection(sessionType, host, port, HelloFrame(sessionType), _queue);
        // An absolute time on the tick clock: created at tick 50000 with a timeout of 10000 ms,
        // the session fails in the first pump whose deadline check runs at 60000 or later while it
        // is still connecting.
        var session = new RmiSession(sessionType, handler, url!, connection, Environment.TickCount64 + _info.ConnectTimeoutMs);
        _sessions[sessionType] = session;
        connection.Start();
        return true;
    }

    /// <summary>
    /// The closed session stays in the table, so its byte counts can still be read, while calls to
    /// it fail as not connected.
    /// </summary>
    public void AbandonSession(int sessionType)
    {
        if (_sessions.TryGetValue(sessionType, out var session))
            Abandon(session);
    }

    /// <summary>
    /// Unlike AbandonSession this also forgets the session, after which its byte counts read 0.
    /// </summary>
    public void RemoveSession(int sessionType)
    {
        if (_sessions.Remove(sessionType, out var session))
            Abandon(session);
    }

    public double SendSize(int sessionType) => _sessions.TryGetValue(sessionType, out var s) ? s.Connection.SentBytes : 0;

    public double ReceiveSize(int sessionType) => _sessions.TryGetValue(sessionType, out var s) ? s.Connection.ReceivedBytes : 0;

    /// <summary>Closes the session from this side without a session event; its pending calls fail in the next pump.</summary>
    private void Abandon(RmiSession session)
    {
        session.Connection.Abandon(ByeFrame());
        // Closed at once, so a call sent before the next pump is already refused by Send.
        session.State = RmiSessionState.Closed;
        foreach (var call in session.TakePending())
            QueueLocalException(call.ExceptionHandler, RmiExceptionCode.Abandoned, "the session was abandoned");
    }

    // ---- outgoing calls ----

    public void Prepare(int responseHandler, int exceptionHandler, int sessionType, ushort identity)
    {
        // There is one slot for a prepared call, so the earlier one is reported as cancelled
        // rather than lost silently. Arguments already written to the stream are left alone.
        if (_prepared != null)
            QueueLocalException(_prepared.ExceptionHandler, RmiExceptionCode.Cancelled, "the call was replaced before it was sent");
        _prepared = new RmiPreparedCall(responseHandler, exceptionHandler, sessionType, identity);
    }

    public void ClearPrepared()
    {
        if (_prepared != null)
            QueueLocalException(_prepared.ExceptionHandler, RmiExceptionCode.Cancelled, "the call was cleared before it was sent");
        _prepared = null;
        // Otherwise the arguments written for the cleared call would go out with the next one.
        Stream.DropArguments();
    }

    /// <summary>Sends the prepared call (or, with none prepared, a one-way call) addressed by object and operation.</summary>
    public void InvokeObject(int backObject, int sessionType, string identity, string operation)
    {
        // The slot is emptied before sending, so a call that fails is not sent again or reported a
        // second time as cancelled by the next Prepare. The session type passed in is used, not
        // the prepared one.
        var prepared = _prepared;
        _prepared = null;
        Send(sessionType, prepared, numbered: false, prepared?.Identity ?? 0, backObject, identity, operation);
    }

    /// <summary>Sends the prepared call addressed by its call identity number.</summary>
    public void InvokeNumbered()
    {
        var prepared = _prepared;
        _prepared = null;
        if (prepared == null)
        {
            // With no prepared call there is no exception handler to tell, so the invoke error
            // alone is queued.
            Log("outgoing_invokeasyncinamif: no call prepared");
            _queue.Add(new RmiEvent { Kind = RmiEventKind.InvokeError });
            Stream.DropArguments();
            return;
        }
        Send(prepared.SessionType, prepared, numbered: true, prepared.Identity, 0, "", "");
    }

    private void Send(int sessionType, RmiPreparedCall? call, bool numbered, ushort identity, int backObject, string objectName, string operation)
    {
        // A session that is still connecting is refused too; calls are not held back until it
        // opens.
        if (!_sessions.TryGetValue(sessionType, out var session) || session.State != RmiSessionState.Open)
        {
            FailInvoke(call, RmiExceptionCode.NotConnected, "session " + sessionType + " is not open");
            return;
        }
        // Without a prepared call, or with one that wants no reply, the frame is marked one-way
        // and nothing is filed as pending.
        bool wantsReply = call != null && call.WantsReply;
        byte flags = 0;
        if (Stream.Marks)
            flags |= RmiFrameFlags.Marks;
        if (!wantsReply)
            flags |= RmiFrameFlags.OneWay;
        if (numbered)
            flags |= RmiFrameFlags.Numbered;

        // Taken before the frame is known to fit or to be accepted, so a failed send uses up an id
        // as well.
        uint callId = session.NextCallId();
        var arguments = Stream.Arguments;
        var frame = RmiFrames.Begin(RmiFrameKind.Call, arguments.Length + objectName.Length + operation.Length + 24);
        // The order of the fields is the wire format: id, identity, object number, flags, object
        // name, operation, then the arguments to the end. A change here has to be matched by the
        // receiver.
        frame.WriteRawUInt32(callId);
        frame.WriteRawUInt16(identity);
        frame.WriteRawInt32(backObject);
        frame.WriteRawByte(flags);
        frame.WriteRawString(objectName);
        frame.WriteRawString(operation);
        frame.WriteRawBytes(arguments);
        byte[]? bytes = RmiFrames.End(frame);
        // Dropped only after the frame has been finished with them, and before the result is
        // checked, so no outcome leaves them for the next call.
        Stream.DropArguments();
        if (bytes == null)
        {
            FailInvoke(call, RmiExceptionCode.TooLarge, "the call's arguments are too large");
            return;
        }
        // The state changes only in the pump, so a session can still read as open here although
        // its connection has ended.
        if (!session.Connection.Send(bytes))
        {
            FailInvoke(call, RmiExceptionCode.NotConnected, "session " + sessionType + " has ended");
            return;
        }
        // Filing the call after sending loses no reply, however fast: replies are matched in Pump,
        // which runs on this same thread.
        if (wantsReply)
        {
            int timeout = _info.CallTimeoutMs;
            // Deadline 0 means no time limit. With a timeout of 30000 ms at tick 100000 the call
            // is overdue from 130000 on.
            long deadline = timeout > 0 ? Environment.TickCount64 + timeout : 0;
            session.Pending[callId] = new RmiPendingCall(callId, call!.ResponseHandler, call.ExceptionHandler, deadline);
        }
    }

    /// <summary>A call that could not go out: the invoke error, then the call's own exception, both in the next pump.</summary>
    private void FailInvoke(RmiPreparedCall? call, int code, string text)
    {
        Log("invoke failed: " + text);
        // Needed for the session that is not open, where Send gives up before its own drop.
        Stream.DropArguments();
        _queue.Add(new RmiEvent { Kind = RmiEventKind.InvokeError });
        if (call != null)
            QueueLocalException(call.ExceptionHandler, code, text);
    }

    /// <summary>
    /// Handler 0 means nobody asked to be told, so nothing is queued. The event names no
    /// connection, and so is still delivered after its session has gone.
    /// </summary>
    private void QueueLocalException(int handler, int code, string text)
    {
        if (handler != 0)
            _queue.Add(new RmiEvent { Kind = RmiEventKind.LocalException, Handler = handler, Code = code, Text = text });
    }

    // ---- messages ----

    public void RegisterMessageHandler(int handler, int command)
    {
        if (handler == 0)
            _messageHandlers.Remove(command);
        else
            _messageHandlers[command] = handler;
    }

    // ---- the pump ----

    /// <summary>The most events one pump delivers.</summary>
    public const int MaxEventsPerPump = 1000;

    /// <summary>The most time one pump spends delivering, in milliseconds (the event running then still finishes).</summary>
    public const int MaxPumpMilliseconds = 4;

    /// <summary>
    /// Delivers the events queued before this call, in order, within a budget of <see cref="MaxEventsPerPump"/>
    /// events and <see cref="MaxPumpMilliseconds"/> ms, then the timeouts that are due; the events past the budget
    /// wait, in order, for the next pump (and while they wait the readers hold the server back, see
    /// <see cref="RmiEventQueue"/>). Entries may be called from the callbacks; events they cause wait for the next
    /// pump. A pump from inside a callback does nothing.
    /// </summary>
    public void Pump()
    {
        if (_pumping)
            return;
        _pumping = true;
        try
        {
            int generation = _generation;
            // Counted once, so events added by callbacks are not taken in this round. With 1500
            // waiting, 1000 are tried and 500 stay. TryTake also ends the loop if a callback
            // empties the queue.
            int available = Math.Min(_queue.Count, MaxEventsPerPump);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < available && _queue.TryTake(out var e); i++)
            {
                Deliver(e);
                // Leaves without the deadline check as well, since the sessions this pump started
                // with are gone.
                if (generation != _generation)
                    return;
                // Checked after a delivery, so even a slow callback lets every pump with waiting
                // events make progress by at least one.
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= MaxPumpMilliseconds)
                    break;
            }
            // Runs after the deliveries, so a reply handed out in this pump takes its call off the
            // pending list before the deadline is looked at.
            CheckDeadlines(generation);
        }
        finally
        {
            // Reset even when a callback throws; otherwise every later pump would return at once.
            _pumping = false;
        }
    }

    private void Deliver(RmiEvent e)
    {
        // These two kinds are queued without a connection, so they must be handled before the
        // session lookup, which would drop them.
        switch (e.Kind)
        {
            case RmiEventKind.InvokeError:
                Callbacks.InvokeError();
                return;
            case RmiEventKind.LocalException:
                // The stream is loaded before the callback, here and below, so that the handler
                // can read from it while it runs.
                Stream.LoadException(e.Code, e.Text, ReadOnlySpan<byte>.Empty, Stream.Marks);
                Callbacks.Exception(e.Handler, e.Code, e.Text);
                return;
        }

        // Null for events of a connection that was abandoned or replaced after they were queued.
        var session = SessionOf(e.Connection);
        if (session == null)
            return;
        switch (e.Kind)
        {
            case RmiEventKind.Connected:
                if (session.State != RmiSessionState.Connecting)
                    return;
                session.State = RmiSessionState.Open;
                Callbacks.SessionEvent(session.Handler, session.Type, RmiEventType.Connect, RmiEventCode.Ok, session.Url);
                return;

            case RmiEventKind.ConnectFailed:
            // Both kinds are handled alike: Ended goes by the session's state to tell a failed
            // connect from a close.
            case RmiEventKind.Closed:
                Ended(session, e);
                return;

            case RmiEventKind.Reply:
            {
                // The call is taken off the pending list before its handler is checked, so a reply
                // without a handler still settles it and it cannot time out later.
                if (!TakePending(session, e.CallId, out var call))
                    return;
                if (call.ResponseHandler == 0)
                    return;
                Stream.Load(e.Payload, e.Marks);
                Callbacks.Response(call.ResponseHandler);
                return;
            }

            case RmiEventKind.Exception:
            {
                if (!TakePending(session, e.CallId, out var call))
                    return;
                if (call.ExceptionHandler == 0)
                    return;
                Stream.LoadException(e.Code, e.Text, e.Payload, e.Marks);
                Callbacks.Exception(call.ExceptionHandler, e.Code, e.Text);
                return;
            }

            case RmiEventKind.Message:
                // Looked up at delivery, so a handler registered after the message arrived but
                // before this pump still gets it.
                if (!_messageHandlers.TryGetValue(e.Command, out int handler))
                {
                    Log("message " + e.Command + " has no handler");
                    return;
                }
                Stream.Load(e.Payload, e.Marks);
                Callbacks.Message(handler, e.Command);
                return;
        }
    }

    private void Ended(RmiSession session, RmiEvent e)
    {
        Log("session " + session.Type + ": " + e.Text);
        bool wasOpen = session.State == RmiSessionState.Open;
        // Set before any callback, so a call made from inside one is refused instead of being
        // filed on a dead session.
        session.State = RmiSessionState.Closed;
        if (!wasOpen)
        {
            Callbacks.SessionEvent(session.Handler, session.Type, RmiEventType.ConnectError, e.Code, session.Url);
            return;
        }
        int generation = _generation;
        // Pending calls fail first and the close event follows, so the session's handler hears of
        // it after the calls are settled.
        foreach (var call in session.TakePending())
        {
            FailCall(call, RmiExceptionCode.ConnectionClosed, "the connection closed before the reply");
            if (generation != _generation)
                return;
        }
        // One of those callbacks may have removed, abandoned or replaced the session, and then its
        // close event is left out.
        if (IsCurrent(session))
            Callbacks.SessionEvent(session.Handler, session.Type, RmiEventType.Close, e.Code, session.Url);
    }

    /// <summary>
    /// False when the id is not pending, for instance because the call timed out earlier; the reply
    /// is then logged and dropped. The call is null in that case and must not be used.
    /// </summary>
    private bool TakePending(RmiSession session, uint callId, out RmiPendingCall call)
    {
        if (session.State == RmiSessionState.Open && session.Pending.Remove(callId, out call!))
            return true;
        Log("session " + session.Type + ": reply for call " + callId + ", which waits no more");
        call = null!;
        return false;
    }

    private void CheckDeadlines(int generation)
    {
        if (_sessions.Count == 0)
            return;
        // One reading serves the whole pass, so time spent in callbacks does not make further
        // calls overdue until the next pump.
        long now = Environment.TickCount64;
        _due.Clear();
        // Due sessions are collected first, because a callback may add or remove sessions, and
        // changing the dictionary while it is being enumerated can throw.
        foreach (var session in _sessions.Values)
        {
            if (session.State == RmiSessionState.Connecting && now >= session.ConnectDeadline)
                _due.Add(session);
            else if (session.State == RmiSessionState.Open && session.HasPendingDueBy(now))
                _due.Add(session);
        }
        foreach (var session in _due)
        {
            // A callback for an earlier session in the list may have closed or replaced this one.
            if (!IsCurrent(session))
                continue;
            if (session.State == RmiSessionState.Connecting)
            {
                // No bye frame is given, since the session never opened. The state is set before
                // the callback, which may create a new session of the same type.
                session.Connection.Abandon(null);
                session.State = RmiSessionState.Closed;
                Log("session " + session.Type + ": no connection within the connect timeout");
                Callbacks.SessionEvent(session.Handler, session.Type, RmiEventType.ConnectError, RmiEventCode.Timeout, session.Url);
            }
            else if (session.State == RmiSessionState.Open)
            {
                FailOverdueCalls(session, now, generation);
            }
            if (generation != _generation)
                break;
        }
        // Keeps the list from holding on to ended sessions until the next pass.
        _due.Clear();
    }

    // Its own method, so the frames on which no session is due make no list.
    private void FailOverdueCalls(RmiSession session, long now, int generation)
    {
        // Copied out first, as callbacks may change the pending calls. Calls with deadline 0 are
        // passed over.
        var overdue = new List<RmiPendingCall>();
        foreach (var call in session.Pending.Values)
            if (call.Deadline != 0 && now >= call.Deadline)
                overdue.Add(call);
        foreach (var call in overdue)
        {
            // Removing the call before its callback makes sure it fails once. If an earlier
            // callback abandoned the session or settled the call, it is skipped.
            if (!IsCurrent(session) || !session.Pending.Remove(call.CallId))
                continue;
            FailCall(call, RmiExceptionCode.Timeout, "no reply within the call timeout");
            if (generation != _generation)
                break;
        }
    }

    /// <summary>
    /// Runs the callback directly instead of queuing it, so it may be used only from within the
    /// pump.
    /// </summary>
    private void FailCall(RmiPendingCall call, int code, string text)
    {
        if (call.ExceptionHandler == 0)
            return;
        Stream.LoadException(code, text, ReadOnlySpan<byte>.Empty, Stream.Marks);
        Callbacks.Exception(call.ExceptionHandler, code, text);
    }

    private RmiSession? SessionOf(RmiConnection? connection)
    {
        if (connection == null || connection.Abandoned)
            return null;
        // The type alone is not enough: when type 3 has been created anew, a late event of the old
        // connection finds the new session, but the connections differ and the event is dropped.
        return _sessions.TryGetValue(connection.SessionType, out var session) && session.Connection == connection ? session : null;
    }

    /// <summary>
    /// Compares the session object itself, so a newer session of the same type does not count as
    /// this one.
    /// </summary>
    private bool IsCurrent(RmiSession session)
        => _sessions.TryGetValue(session.Type, out var current) && current == session && !session.Connection.Abandoned;

    // ---- frames ----

    private byte[] HelloFrame(int sessionType)
    {
        // The receiver has to read these fields in this order. Both timeouts go out as the Setting
        // values, while the deadlines here use the Ms ones.
        var frame = RmiFrames.Begin(RmiFrameKind.Hello, 32);
        frame.WriteRawBytes(RmiProtocol.Magic);
        frame.WriteRawUInt16(RmiProtocol.Version);
        frame.WriteRawInt32(sessionType);
        frame.WriteRawInt32(_info.Client1);
        frame.WriteRawInt32(_info.Client2);
        frame.WriteRawInt32(_info.ConnectTimeoutSetting);
        frame.WriteRawInt32(_info.CallTimeoutSetting);
        frame.WriteRawByte(Stream.Marks ? RmiFrameFlags.Marks : (byte)0);
        return RmiFrames.End(frame)!;
    }

    /// <summary>
    /// Handed to a connection when it is abandoned, except on a connect timeout, where null is
    /// passed instead.
    /// </summary>
    private static byte[] ByeFrame()
    {
        var frame = RmiFrames.Begin(RmiFrameKind.Bye, 16);
        frame.WriteRawInt32(0);
        frame.WriteRawString("abandoned by the client");
        return RmiFrames.End(frame)!;
    }
}
