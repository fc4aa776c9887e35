namespace Engine;

/// <summary>
/// The measured times of one finished frame (<see cref="FrameTimingManager.GetLatestTimings"/>). Timestamps are
/// in ticks of <see cref="FrameTimingManager.GetCpuTimerFrequency"/>; durations in milliseconds.
/// </summary>
public struct FrameTiming
{
    /// <summary>When the frame started.</summary>
    public ulong frameStartTimestamp;

    /// <summary>When the frame's picture was handed to the window to show (the frame's end when it showed none).</summary>
    public ulong cpuTimePresentCalled;

    /// <summary>When the window took the picture and the frame was over.</summary>
    public ulong cpuTimeFrameComplete;

    /// <summary>From the frame's start to its end, showing the picture included.</summary>
    public double cpuFrameTime;

    /// <summary>The frame's work on the main thread: updates, rendering and UI.</summary>
    public double cpuMainThreadFrameTime;

    /// <summary>The time spent handing the picture to the window (waiting for the display included).</summary>
    public double cpuMainThreadPresentWaitTime;

    /// <summary>The dynamic-resolution factors the frame ran with (<see cref="ScalableBufferManager"/>).</summary>
    public float widthScale;

    public float heightScale;
}
