namespace Engine;

/// <summary>The loop has no fixed-step phase; a routine that yields this resumes on the next frame.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
