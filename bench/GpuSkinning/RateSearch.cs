/*
 * Largest measures each candidate count through FrameMs, which resizes the crowd with setCount and
 * then calls frame repeatedly, and passes each result to report. The crowd is left at the last
 * count tried, which may be over budget.
 */
using System.Diagnostics;

namespace GpuSkinning;

/// <summary>The largest crowd whose frames take no more than a budget: doubling, then halving the gap.</summary>
public static class RateSearch
{
    public const int WarmFrames = 4;
    public const int TimedFrames = 12;

    /// <summary>The mean wall-clock time of one frame with <paramref name="n"/> characters, in milliseconds.</summary>
    public static double FrameMs(Action<int> setCount, Action frame, int n)
    {
        setCount(n);
        // Untimed, so one-off costs after the resize stay out of the mean.
        for (int i = 0; i < WarmFrames; i++)
            frame();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < TimedFrames; i++)
            frame();
        return watch.Elapsed.TotalMilliseconds / TimedFrames;
    }

    public static (int Count, double Ms) Largest(Action<int> setCount, Action frame, double budgetMs, int cap, Action<int, double> report)
    {
        int good = 0;
        double goodMs = 0;
        int n = 4;
        int bad = -1;
        while (n <= cap)
        {
            double ms = FrameMs(setCount, frame, n);
            report(n, ms);
            if (ms > budgetMs)
            {
                bad = n;
                break;
            }
            (good, goodMs) = (n, ms);
            n *= 2;
        }
        // Nothing tried went over budget: with cap 100 this returns 64, the last doubling.
        if (bad < 0)
            return (good, goodMs);
        int lo = good, hi = bad;
        // lo met the budget (or is 0, unmeasured) and hi exceeded it; the search stops within
        // about 6% of lo, so 120 and 128 go on (8 > 7), 124 and 128 stop.
        while (hi - lo > Math.Max(1, lo / 16))
        {
            int mid = (lo + hi) / 2;
            double ms = FrameMs(setCount, frame, mid);
            report(mid, ms);
            if (ms > budgetMs)
                hi = mid;
            else
                (lo, goodMs) = (mid, ms);
        }
        return (lo, goodMs);
    }
}
