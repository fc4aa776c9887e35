using System.Collections;

namespace Engine;

/// <summary>
/// A wait that a routine can yield: the routine stays suspended, and <see cref="keepWaiting"/> is asked once per
/// frame in the routine phase (after Update), until it answers false; the routine then resumes in that same phase.
/// It is also an enumerator (MoveNext = keepWaiting) so that it can be driven by hand.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    /// <summary>True while the routine that yielded this must stay suspended.</summary>
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset()
    {
    }
}
