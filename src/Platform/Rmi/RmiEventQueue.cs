namespace Platform.Rmi;

/// <summary>
/// The events waiting for the pump. Worker threads and entries add; the pump takes.
/// <para>
/// The queue is bounded: while it holds <see cref="MaxEvents"/> events or <see cref="MaxPayloadBytes"/> bytes of
/// payload, a connection's reader waits in <see cref="WaitForRoom"/> before it reads the next frame, so the socket's
/// buffers fill and TCP holds the server back. Nothing is dropped: an event is only ever added, and taken by the
/// pump. Events the main thread adds (entries, failures) and the one event that ends a connection never wait, so the
/// queue may go past its bound by those.
/// </para>
/// </summary>
internal sealed class RmiEventQueue
{
    /// <summary>The most events a reader lets wait before it stops reading.</summary>
    public const int MaxEvents = 4096;

    /// <summary>The most payload bytes a reader lets wait before it stops reading.</summary>
    public const long MaxPayloadBytes = 8L << 20;

    private readonly object _lock = new();
    private readonly Queue<RmiEvent> _events = new();
    private long _payloadBytes;

    public void Add(RmiEvent e)
    {
        lock (_lock)
        {
            _events.Enqueue(e);
            _payloadBytes += e.Payload?.Length ?? 0;
        }
    }

    /// <summary>Whether a reader may add now.</summary>
    public bool HasRoom
    {
        get
        {
            lock (_lock)
                return _events.Count < MaxEvents && _payloadBytes < MaxPayloadBytes;
        }
    }

    /// <summary>
    /// Waits (on a reader's thread) until the queue has room; false, at once, when <paramref name="cancelled"/> says
    /// the reader is done.
    /// </summary>
    public bool WaitForRoom(Func<bool> cancelled)
    {
        lock (_lock)
        {
            while (_events.Count >= MaxEvents || _payloadBytes >= MaxPayloadBytes)
            {
                if (cancelled())
                    return false;
                Monitor.Wait(_lock, 50);
            }
        }
        return !cancelled();
    }

    /// <summary>Takes the oldest event; false when none waits.</summary>
    public bool TryTake(out RmiEvent e)
    {
        lock (_lock)
        {
            if (!_events.TryDequeue(out e!))
                return false;
            _payloadBytes -= e.Payload?.Length ?? 0;
            Monitor.PulseAll(_lock);
            return true;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _events.Clear();
            _payloadBytes = 0;
            Monitor.PulseAll(_lock);
        }
    }

    public int Count
    {
        get
        {
            lock (_lock)
                return _events.Count;
        }
    }
}
