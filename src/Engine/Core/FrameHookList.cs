namespace Engine;

/// <summary>
/// The hooks of one frame phase, run in order of their <c>order</c> value and then of addition. A hook that
/// throws is logged and the others still run. <see cref="Runtime.Reset"/> removes the hooks not added with
/// keepOnReset (engine services that wire themselves once keep theirs).
/// </summary>
public sealed class FrameHookList
{
    private sealed record Entry(Action Hook, int Order, bool KeepOnReset, long Sequence);

    private readonly List<Entry> _entries = new();
    private long _sequence;
    private Entry[]? _snapshot;

    internal FrameHookList(FramePhase phase) => Phase = phase;

    public FramePhase Phase { get; }

    public int Count => _entries.Count;

    public void Add(Action hook, int order = 0, bool keepOnReset = false)
    {
        if (hook == null) return;
        _entries.Add(new Entry(hook, order, keepOnReset, _sequence++));
        _snapshot = null;
        _entries.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>Removes the first registration of the hook; false when it was not there.</summary>
    public bool Remove(Action hook)
    {
        int i = _entries.FindIndex(e => e.Hook == hook);
        if (i < 0) return false;
        _entries.RemoveAt(i);
        _snapshot = null;
        return true;
    }

    public bool Contains(Action hook) => _entries.Exists(e => e.Hook == hook);

    internal void Run()
    {
        if (_entries.Count == 0) return;
        // The hooks as they were when the phase began (a hook may add or remove hooks); made again only after a change.
        Entry[] entries = _snapshot ??= _entries.ToArray();
        foreach (Entry e in entries)
        {
            try
            {
                e.Hook();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    internal void ClearForReset()
    {
        _entries.RemoveAll(e => !e.KeepOnReset);
        _snapshot = null;
    }
}
