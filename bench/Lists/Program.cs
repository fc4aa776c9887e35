using System.Diagnostics;

namespace Lists;

/// <summary>
/// The per-frame cost of scrolling an extended list of 100 entries against one of 100,000, headless on a fixed
/// step. Two ways of scrolling: a steady drag (a few entries enter and leave each frame) and jumps to far places
/// (every frame rebinds the whole window). Each frame runs the engine's whole frame; the best of several rounds
/// is kept. Each round measures the small list and then the large one; prints the cost per frame of each (the
/// median over the rounds) and the median of the per-round ratios, which should stay near 1, and the same with
/// the cost of a frame that does not scroll taken off (what scrolling itself costs).
/// Usage: Lists [frames per round, default 2000]
/// </summary>
public static class Program
{
    public const float Dt = 0.02f;
    private const int Rounds = 5;
    private const int Small = 100;
    private const int Large = 100_000;
    private const float DragPerFrame = 13f;

    private static (double Small, double Large) s_idle;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 2000;
        Console.WriteLine($"frames per round: {frames}");
        (double idleSmall, double idleLarge, _, _, _) = Interleaved(frames, Still);
        Console.WriteLine($"not scrolling: {idleSmall / 1000.0:F1} us/frame ({Small}), {idleLarge / 1000.0:F1} us/frame ({Large})");
        s_idle = (idleSmall, idleLarge);
        bool sound = true;
        sound &= Report("steady drag", frames, Drag);
        sound &= Report("jumps", frames, Jump);
        TreeRefresh.Report(15, 2000);
        return sound ? 0 : 1;
    }

    private static bool Report(string how, int frames, Func<ScrolledList, int, float> position)
    {
        (double small, double large, double ratio, int smallObjects, int largeObjects) = Interleaved(frames, position);
        double netSmall = small - s_idle.Small, netLarge = large - s_idle.Large;
        // Scrolling's own share is only told apart from the frame's noise when it is a tenth of the frame or more.
        double noise = 0.1 * Math.Min(s_idle.Small, s_idle.Large);
        string alone = netSmall > noise && netLarge > noise ? $"{netLarge / netSmall:F2}" : "within the frame's noise";
        Console.WriteLine($"{how}:");
        Console.WriteLine($"  {Small,7} entries: {small / 1000.0,8:F1} us/frame ({netSmall / 1000.0:F1} more than not scrolling), {smallObjects} entry objects");
        Console.WriteLine($"  {Large,7} entries: {large / 1000.0,8:F1} us/frame ({netLarge / 1000.0:F1} more than not scrolling), {largeObjects} entry objects");
        Console.WriteLine($"  median ratio {Large} / {Small}: {ratio:F2} (scrolling alone: {alone})");
        // The window needs the same objects whatever the number of entries: what the viewport shows plus one
        // entry cut at each edge, and the template.
        int most = ScrolledList.MostObjects;
        if (smallObjects > most || largeObjects > most)
            Console.WriteLine($"  more entry objects than the window needs ({most})");
        return smallObjects <= most && largeObjects <= most;
    }

    /// <summary>
    /// Rounds of the small list then the large one after a warm-up of each, in nanoseconds per frame: the median of
    /// each side and the median of the per-round ratios large / small.
    /// </summary>
    private static (double Small, double Large, double Ratio, int SmallObjects, int LargeObjects) Interleaved(int frames,
        Func<ScrolledList, int, float> position)
    {
        Measure(Small, frames / 4, position, out _);
        Measure(Large, frames / 4, position, out _);
        var small = new List<double>();
        var large = new List<double>();
        var ratios = new List<double>();
        int smallObjects = 0, largeObjects = 0;
        for (int r = 0; r < Rounds; r++)
        {
            double s = Measure(Small, frames, position, out smallObjects);
            double l = Measure(Large, frames, position, out largeObjects);
            small.Add(s);
            large.Add(l);
            ratios.Add(l / s);
        }
        return (Median(small), Median(large), Median(ratios), smallObjects, largeObjects);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Nanoseconds per frame over <paramref name="frames"/> frames.</summary>
    private static double Measure(int entries, int frames, Func<ScrolledList, int, float> position, out int objects)
    {
        var list = new ScrolledList(entries);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) list.Frame(position(list, f));
        long end = Stopwatch.GetTimestamp();
        objects = list.ObjectsMade;
        return (end - start) * 1e9 / Stopwatch.Frequency / frames;
    }

    /// <summary>Held in one place in the middle of the list.</summary>
    private static float Still(ScrolledList list, int frame) => list.Range * 0.5f;

    /// <summary>Down and back up over the small list's range, in the middle of a large one.</summary>
    private static float Drag(ScrolledList list, int frame)
    {
        float span = Small * 40f - 400f;
        float travelled = frame * DragPerFrame % (2f * span);
        float within = travelled <= span ? travelled : 2f * span - travelled;
        float start = (list.Range - span) * 0.5f;
        return start + within;
    }

    /// <summary>A fixed pseudo-random walk over the whole range.</summary>
    private static float Jump(ScrolledList list, int frame)
    {
        uint h = (uint)frame * 2654435761u;
        return h % 10_000 / 10_000f * list.Range;
    }
}
