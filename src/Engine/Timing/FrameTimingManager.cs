using System.Diagnostics;

namespace Engine;

/// <summary>
/// Measured frame times. Every frame the engine runs is timed on the machine's high-resolution clock: its work on
/// the main thread and, in the windowed player, the handing of its picture to the window. The last
/// <see cref="Capacity"/> finished frames are kept; <see cref="CaptureFrameTimings"/> takes a snapshot of them,
/// which <see cref="GetLatestTimings"/> then reads, newest first.
/// </summary>
public static class FrameTimingManager
{
    public const int Capacity = 64;

    private static readonly FrameTiming[] s_ring = new FrameTiming[Capacity];
    private static int s_count;
    private static int s_next;
    private static FrameTiming[] s_captured = [];
    private static FrameTiming s_pending;
    private static bool s_open;
    private static long s_stepEnd;

    static FrameTimingManager() => Runtime.Resetting += Clear;

    /// <summary>Takes a snapshot of the finished frames for <see cref="GetLatestTimings"/>.</summary>
    public static void CaptureFrameTimings()
    {
        var list = new FrameTiming[s_count];
        for (int i = 0; i < s_count; i++)
            list[i] = s_ring[(s_next - 1 - i + Capacity) % Capacity];
        s_captured = list;
    }

    /// <summary>
    /// Copies up to <paramref name="numFrames"/> frames of the last snapshot, newest first, into
    /// <paramref name="timings"/> (as many as it holds); the number copied. With no array, the number there is.
    /// </summary>
    public static uint GetLatestTimings(uint numFrames, FrameTiming[]? timings)
    {
        if (timings == null) return (uint)Math.Min(numFrames, (uint)s_captured.Length);
        int n = (int)Math.Min(Math.Min(numFrames, (uint)s_captured.Length), (uint)timings.Length);
        Array.Copy(s_captured, timings, n);
        return (uint)n;
    }

    /// <summary>Ticks a second of the clock the timestamps are in.</summary>
    public static ulong GetCpuTimerFrequency() => (ulong)Stopwatch.Frequency;

    /// <summary>The main display's refresh rate, 0 when it is unknown (headless).</summary>
    public static uint GetVSyncsPerSecond() => (uint)Math.Max(0, Display.main.refreshRate);

    /// <summary>The frame loop starts a frame; a frame still open (nothing showed it) ends here.</summary>
    internal static void FrameStarted()
    {
        long now = Stopwatch.GetTimestamp();
        if (s_open) Finish(s_stepEnd, s_stepEnd);
        s_pending = new FrameTiming
        {
            frameStartTimestamp = (ulong)now,
            widthScale = ScalableBufferManager.widthScaleFactor,
            heightScale = ScalableBufferManager.heightScaleFactor,
        };
        s_open = true;
        s_stepEnd = now;
    }

    /// <summary>The frame loop has run the frame's work.</summary>
    internal static void FrameWorkDone()
    {
        if (!s_open) return;
        s_stepEnd = Stopwatch.GetTimestamp();
        s_pending.cpuMainThreadFrameTime = Milliseconds(s_stepEnd - (long)s_pending.frameStartTimestamp);
    }

    /// <summary>The player has handed the frame's picture to the window: from <paramref name="presentCalled"/> until now.</summary>
    internal static void FramePresented(long presentCalled)
    {
        if (!s_open) return;
        Finish(presentCalled, Stopwatch.GetTimestamp());
    }

    private static void Finish(long presentCalled, long complete)
    {
        s_pending.cpuTimePresentCalled = (ulong)presentCalled;
        s_pending.cpuTimeFrameComplete = (ulong)complete;
        s_pending.cpuMainThreadPresentWaitTime = Milliseconds(complete - presentCalled);
        s_pending.cpuFrameTime = Milliseconds(complete - (long)s_pending.frameStartTimestamp);
        s_ring[s_next] = s_pending;
        s_next = (s_next + 1) % Capacity;
        s_count = Math.Min(Capacity, s_count + 1);
        s_open = false;
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Clear()
    {
        s_count = 0;
        s_next = 0;
        s_captured = [];
        s_open = false;
    }
}
