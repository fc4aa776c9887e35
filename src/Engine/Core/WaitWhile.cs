namespace Engine;

/// <summary>Suspends a routine while the condition is true; it is asked once per frame in the routine phase.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => _predicate();
}
