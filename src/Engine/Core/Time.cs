namespace Engine;

/// <summary>
/// The clocks of the frame loop, advanced by <see cref="Runtime.Step"/> at the start of each frame. All clocks are
/// virtual: they add up the step times the caller passes (the player passes real elapsed time, tests fixed steps), so
/// a run with the same steps gives the same times. The sums are kept as doubles, so repeated float steps do not
/// drift; the float properties are views of them.
/// Per frame: unscaledDeltaTime = the step; deltaTime = min(step, maximumDeltaTime) × timeScale; time adds
/// deltaTime; unscaledTime and realtimeSinceStartup add the step. frameCount is the number of frames completed: 0
/// during the first frame, advanced as the last thing of each frame.
/// </summary>
public static class Time
{
    private static float s_timeScale = 1f;

    internal static double TimeDouble;
    internal static double UnscaledTimeDouble;
    internal static double RealtimeDouble;
    internal static double LevelLoadTime;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float smoothDeltaTime { get; internal set; }

    public static float time => (float)TimeDouble;
    public static double timeAsDouble => TimeDouble;
    public static float unscaledTime => (float)UnscaledTimeDouble;
    public static double unscaledTimeAsDouble => UnscaledTimeDouble;
    public static float realtimeSinceStartup => (float)RealtimeDouble;
    public static double realtimeSinceStartupAsDouble => RealtimeDouble;

    /// <summary>Scaled time since the last scene load finished.</summary>
    public static float timeSinceLevelLoad => (float)(TimeDouble - LevelLoadTime);

    public static int frameCount { get; internal set; }

    /// <summary>Factor of the scaled clock; negative values are taken as 0.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>The step of a fixed update; kept for scripts that read it (the loop has no fixed-step phase).</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    public static float fixedTime => time;

    /// <summary>The longest step the scaled clock takes in one frame.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Advances the clocks for a new frame of <paramref name="step"/> seconds.</summary>
    internal static void Advance(float step)
    {
        if (!(step >= 0f) || float.IsInfinity(step)) step = 0f;
        unscaledDeltaTime = step;
        deltaTime = MathF.Min(step, maximumDeltaTime) * s_timeScale;
        smoothDeltaTime = frameCount == 0 ? deltaTime : smoothDeltaTime + (deltaTime - smoothDeltaTime) * 0.2f;
        TimeDouble += deltaTime;
        UnscaledTimeDouble += step;
        RealtimeDouble += step;
    }

    internal static void Reset()
    {
        s_timeScale = 1f;
        TimeDouble = 0;
        UnscaledTimeDouble = 0;
        RealtimeDouble = 0;
        LevelLoadTime = 0;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        smoothDeltaTime = 0f;
        frameCount = 0;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
    }
}
