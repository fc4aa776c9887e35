namespace Engine;

/// <summary>
/// Suspends a routine for a span of unscaled time (<see cref="Time.realtimeSinceStartup"/>), unaffected by the
/// time scale; it resumes in the routine phase of the first later frame whose real time reaches the target.
/// </summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double _until = -1;

    public WaitForSecondsRealtime(float time) => waitTime = time;

    public float waitTime { get; set; }

    /// <summary>Counting starts the first time the wait is asked (the frame loop starts it when yielded).</summary>
    public override bool keepWaiting
    {
        get
        {
            if (_until < 0) _until = Time.RealtimeDouble + waitTime;
            if (Time.RealtimeDouble >= _until - RoutineScheduler.TimeEpsilon)
            {
                _until = -1;
                return false;
            }
            return true;
        }
    }

    public override void Reset() => _until = -1;
}
