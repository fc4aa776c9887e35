namespace Engine;

/// <summary>
/// A piece of work that finishes in a later frame (a scene load, a bundle or asset request). A routine that yields
/// it resumes in the routine phase of the first frame in which <see cref="isDone"/> is true.
/// Subclasses report progress through <see cref="progress"/> and finish with <see cref="Complete"/>, which sets
/// progress to 1 and raises <see cref="completed"/> once; a subclass may instead override <see cref="isDone"/> to
/// poll its own state (it should still call <see cref="Complete"/> when it sees the end, so listeners hear of it).
/// A listener added after the end is called at once.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;
    private bool _done;
    private bool _completedRaised;

    /// <summary>True once the work has finished.</summary>
    public virtual bool isDone => _done;

    /// <summary>How far the work has come, from 0 to 1.</summary>
    public virtual float progress { get; protected set; }

    /// <summary>A hint for ordering work; the engine does not reorder by it.</summary>
    public int priority { get; set; }

    /// <summary>
    /// For scene loads: while false the load stops at progress 0.9 and the new scene is not built. Other operations
    /// ignore it.
    /// </summary>
    public virtual bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation completes; a listener added later is called immediately.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (_completedRaised)
            {
                InvokeListener(value);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Sets the progress from engine code (through the subclass's setter, if it has one).</summary>
    internal void ReportProgress(float value) => progress = value;

    /// <summary>Marks the operation done (progress 1) and raises <see cref="completed"/> the first time.</summary>
    protected internal void Complete()
    {
        _done = true;
        progress = 1f;
        if (_completedRaised) return;
        _completedRaised = true;
        Action<AsyncOperation>? listeners = _completed;
        _completed = null;
        if (listeners == null) return;
        foreach (Delegate d in listeners.GetInvocationList()) InvokeListener((Action<AsyncOperation>)d);
    }

    private void InvokeListener(Action<AsyncOperation> listener)
    {
        try
        {
            listener(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
