/*
 * Checks the timing records of frames and the clamping of resolution factors. Steps run real
 * frames whose length is set by sleeping, then a capture copies the finished frames for
 * GetLatestTimings to hand out. The bounds are wide upwards because a sleep may last longer than
 * asked on a loaded machine.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Timing;

/// <summary>Frame times measured on the machine's clock, captured and read newest first; the resolution factors.</summary>
public sealed class FrameTimingTests : EngineTestBase
{
    private sealed class Busy : ScriptBehaviour
    {
        public int SleepMs;

        /// <summary>
        /// Sleeping inside Update puts the delay within the frame's main thread time.
        /// </summary>
        private void Update() => Thread.Sleep(SleepMs);
    }

    [Fact]
    public void Each_frame_is_timed_from_its_start_to_its_end_and_the_present_counts_when_the_player_shows_it()
    {
        Busy busy = new GameObject("busy").AddComponent<Busy>();
        busy.SleepMs = 20;
        Runtime.Step(0.1f);
        busy.SleepMs = 2;
        Runtime.Step(0.1f);
        // The stamp is taken before the sleep, so about 15 ms lie between it and the
        // FramePresented call; that span becomes the present wait of the last finished frame.
        long present = System.Diagnostics.Stopwatch.GetTimestamp();
        Thread.Sleep(15);
        FrameTimingManager.FramePresented(present);
        Runtime.Step(0.1f);

        var timings = new FrameTiming[8];
        // Without a capture there is nothing to read, although frames have run.
        Assert.Equal(0u, FrameTimingManager.GetLatestTimings(8, timings));
        FrameTimingManager.CaptureFrameTimings();
        // The third frame is still open: two are finished.
        Assert.Equal(2u, FrameTimingManager.GetLatestTimings(8, timings));
        Assert.Equal(1u, FrameTimingManager.GetLatestTimings(1, timings));
        FrameTimingManager.GetLatestTimings(8, timings);
        FrameTiming shown = timings[0], first = timings[1];

        Assert.InRange(first.cpuMainThreadFrameTime, 19.0, 500.0);
        Assert.Equal(0.0, first.cpuMainThreadPresentWaitTime);
        Assert.True(first.frameStartTimestamp < shown.frameStartTimestamp);
        // The upper bound of 15 ms holds only if the sleep after the step is left out of the main
        // thread time and counted as present wait.
        Assert.InRange(shown.cpuMainThreadFrameTime, 1.5, 15.0);
        Assert.InRange(shown.cpuMainThreadPresentWaitTime, 14.0, 500.0);
        Assert.True(shown.cpuFrameTime >= shown.cpuMainThreadFrameTime + shown.cpuMainThreadPresentWaitTime - 0.01);
        Assert.True(shown.cpuTimeFrameComplete > shown.cpuTimePresentCalled);
        Assert.Equal((ulong)System.Diagnostics.Stopwatch.Frequency, FrameTimingManager.GetCpuTimerFrequency());
        Assert.Equal((1f, 1f), (shown.widthScale, shown.heightScale));
    }

    [Fact]
    public void The_resolution_factors_stay_within_their_range_and_frames_report_them()
    {
        ScalableBufferManager.ResizeBuffers(0.5f, 2f);
        Assert.Equal((0.5f, 1f), (ScalableBufferManager.widthScaleFactor, ScalableBufferManager.heightScaleFactor));
        // A value below the range becomes 0.05, and NaN becomes 1.
        ScalableBufferManager.ResizeBuffers(-1f, float.NaN);
        Assert.Equal((0.05f, 1f), (ScalableBufferManager.widthScaleFactor, ScalableBufferManager.heightScaleFactor));
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        FrameTimingManager.CaptureFrameTimings();
        var t = new FrameTiming[1];
        // Two steps leave one finished frame and the array has one place, so a request for 4
        // returns 1.
        Assert.Equal(1u, FrameTimingManager.GetLatestTimings(4, t));
        Assert.Equal(0.05f, t[0].widthScale);
    }
}
