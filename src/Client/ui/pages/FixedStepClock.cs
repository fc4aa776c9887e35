using Engine;

namespace Client;

/// <summary>
/// Turns frame time into whole fixed steps of <see cref="Time.fixedDeltaTime"/>: each frame adds its time and
/// reports how many steps are due (at most a few, so a long stall does not run a burst of steps).
/// </summary>
internal sealed class FixedStepClock
{
    private const int MaxStepsPerFrame = 5;
    private float _pending;

    public int Advance(float dt)
    {
        float step = Time.fixedDeltaTime;
        if (step <= 0f) return 0;
        _pending += dt;
        int steps = 0;
        // A small tolerance so that a frame of exactly one step counts as one despite rounding.
        while (_pending >= step - 1e-6f && steps < MaxStepsPerFrame)
        {
            _pending -= step;
            steps++;
        }
        if (steps == MaxStepsPerFrame) _pending = 0f;
        if (_pending < 0f) _pending = 0f;
        return steps;
    }
}
