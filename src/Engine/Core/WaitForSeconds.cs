namespace Engine;

/// <summary>
/// Suspends a routine for a span of scaled time: it resumes in the routine phase of the first frame (after the one
/// it yielded in) whose <see cref="Time.time"/> reaches the time of the yield plus <see cref="seconds"/>
/// (within 1e-6 s). A zero wait resumes on the next frame.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public float seconds { get; }
}
