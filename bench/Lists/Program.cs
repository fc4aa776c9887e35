using System.Diagnostics;

namespace Lists;

/// <summary>
/// The per-frame cost of scrolling an extended list of 100 entries against one of 100,000, headless on a fixed
/// step. Two ways of scrolling: a steady drag (a few entries enter and leave each frame) and jumps to far places
/// (every frame rebinds the whole window). Each frame runs the engine's whole frame; the best of several rounds
/// is kept. Prints the cost per frame of each list and their ratio, which should stay near 1.
/// Usage: Lists [frames per round, default 2000]
/// </summary>
public static class Program
{
    public const float Dt = 0.02f;
    private const int Rounds = 5;
    private const int Small = 100;
    private const int Large = 100_000;
    private const float DragPerFrame = 13f;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 2000;
        Console.WriteLine($"frames per round: {frames}");
        bool sound = true;
        sound &= Report("steady drag", frames, Drag);
        sound &= Report("jumps", frames, Jump);
        return sound ? 0 : 1;
    }

    private static bool Report(string how, int frames, Func<ScrolledList, int, float> position)
    {
        // Warm up both sizes once, so the first measured round pays no start-up cost.
        Measure(Small, frames / 4, position, out _);
        Measure(Large, frames / 4, position, out _);
        double small = double.MaxValue, large = double.MaxValue;
        int smallObjects = 0, largeObjects = 0;
        for (int r = 0; r < Rounds; r++)
        {
            small = Math.Min(small, Measure(Small, frames, position, out smallObjects));
            large = Math.Min(large, Measure(Large, frames, position, out largeObjects));
        }
        Console.WriteLine($"{how}:");
        Console.WriteLine($"  {Small,7} entries: {small / 1000.0,8:F1} us/frame, {smallObjects} entry objects");
        Console.WriteLine($"  {Large,7} entries: {large / 1000.0,8:F1} us/frame, {largeObjects} entry objects");
        Console.WriteLine($"  ratio {Large} / {Small}: {large / small:F2}");
        // The window needs the same objects whatever the number of entries: what the viewport shows plus one
        // entry cut at each edge, and the template.
        int most = ScrolledList.MostObjects;
        if (smallObjects > most || largeObjects > most)
            Console.WriteLine($"  more entry objects than the window needs ({most})");
        return smallObjects <= most && largeObjects <= most;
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
