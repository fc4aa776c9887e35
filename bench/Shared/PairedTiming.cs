using System.Diagnostics;

namespace Bench;

/// <summary>
/// Times the two sides of a comparison over the same stretch of time: short runs of frames in turn (A then B,
/// then B then A, and so on), so that a change of the machine's load reaches both sides alike instead of the one
/// that happened to run then.
/// </summary>
internal static class PairedTiming
{
    /// <summary>Milliseconds a frame of each side over <paramref name="frames"/> frames each, in runs of
    /// <paramref name="run"/> frames.</summary>
    public static (double A, double B) Time(Action a, Action b, int frames, int run = 5)
    {
        double ta = 0, tb = 0;
        bool aFirst = true;
        for (int done = 0; done < frames; done += run)
        {
            int n = Math.Min(run, frames - done);
            if (aFirst)
            {
                ta += Run(a, n);
                tb += Run(b, n);
            }
            else
            {
                tb += Run(b, n);
                ta += Run(a, n);
            }
            aFirst = !aFirst;
        }
        return (ta / frames, tb / frames);
    }

    private static double Run(Action frame, int n)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
            frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
}
