namespace Client;

/// <summary>
/// Keeps a list's passes on a stable view while they call into scripts: a structural change (a new count, an
/// insert, a removal, unbinding) asked for from inside a pass or a click is queued and runs, in order, as soon as
/// the outermost pass has finished. Outside a pass it runs at once.
/// </summary>
internal sealed class ListCallGuard
{
    private readonly Queue<Action> _pending = new();
    private int _depth;

    public bool Busy => _depth > 0;

    public void Enter() => _depth++;

    public void Exit()
    {
        if (_depth > 0) _depth--;
        while (_depth == 0 && _pending.Count > 0) _pending.Dequeue()();
    }

    /// <summary>Queues <paramref name="change"/> when a pass is running and answers true; otherwise false (run it now).</summary>
    public bool Defer(Action change)
    {
        if (_depth == 0) return false;
        _pending.Enqueue(change);
        return true;
    }

    /// <summary>Forgets queued changes (a list initialised again).</summary>
    public void Clear() => _pending.Clear();
}
