namespace Engine;

/// <summary>Suspends a routine until the condition is true; it is asked once per frame in the routine phase.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => !_predicate();
}
