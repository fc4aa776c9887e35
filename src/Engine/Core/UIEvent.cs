namespace Engine;

/// <summary>
/// An event of a UI control (a click, an edit) with listeners added at run time. <see cref="Invoke"/> calls them
/// in the order they were added, on a snapshot (a listener may add or remove listeners); a listener that throws
/// is logged and the others still run. Listeners are not saved: a copy of the control starts with none.
/// </summary>
[Serializable]
public class UIEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        if (call != null) _listeners.Add(call);
    }

    /// <summary>Removes one registration of the listener (the last one added).</summary>
    public void RemoveListener(Action call)
    {
        int i = _listeners.LastIndexOf(call);
        if (i >= 0) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (Action listener in _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
