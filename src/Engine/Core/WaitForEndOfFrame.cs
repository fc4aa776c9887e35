namespace Engine;

/// <summary>Suspends a routine until the end of the current frame, after rendering and the UI, before destruction.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
