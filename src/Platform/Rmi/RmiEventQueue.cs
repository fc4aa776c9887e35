namespace Platform.Rmi;

/// <summary>The events waiting for the pump. Worker threads and entries add; the pump takes.</summary>
internal sealed class RmiEventQueue
{
    private readonly object _lock = new();
    private readonly Queue<RmiEvent> _events = new();

    public void Add(RmiEvent e)
    {
        lock (_lock)
            _events.Enqueue(e);
    }

    /// <summary>Moves every event queued so far into <paramref name="into"/>; later ones wait for the next pump.</summary>
    public void TakeAll(List<RmiEvent> into)
    {
        lock (_lock)
        {
            while (_events.Count > 0)
                into.Add(_events.Dequeue());
        }
    }

    public void Clear()
    {
        lock (_lock)
            _events.Clear();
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
