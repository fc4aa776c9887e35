using Engine;
using Raylib_cs;

namespace Effects;

/// <summary>
/// The frame time of the sample showcase with the display camera's image-effect chain at the effect levels that
/// turn effects on (levels 2 to 4: level 1 turns none on, so it would compare the scene with itself), against the
/// same scene with no chain, in one window. Each round times the scene without the chain and then at each of those
/// levels (after letting the level's glide, zoom and fade settle); the median of the per-round ratios to the
/// round's no-chain time is printed. Needs a display (Xvfb will do).
/// Usage: Effects [width height, default 640 360] [frames measured, default 60] [rounds, default 5]
/// </summary>
public static class Program
{
    private const float Step = 1f / 30f;

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Client.sln) above " + AppContext.BaseDirectory);
    }

    private static double Measure(Showcase showcase, int level, int frames)
    {
        showcase.Use(level);
        for (int i = 0; i < 75; i++) // the glide, the zoom and the fade settle in 2.5 s of game time
            Frame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            Frame();
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Runtime.Step(Step);
        Raylib.EndDrawing();
    }

    public static int Main(string[] args)
    {
        int width = args.Length > 1 && int.TryParse(args[0], out int w) ? w : 640;
        int height = args.Length > 1 && int.TryParse(args[1], out int h) ? h : 360;
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 60;
        int rounds = args.Length > 3 && int.TryParse(args[3], out int r) && r > 0 ? r : 5;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("Effects needs a display (run it under xvfb-run).");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTargetFPS(0);
        Raylib.InitWindow(width, height, "effects bench");
        if (!Raylib.IsWindowReady() || RenderSystem.InitWindowed() == null)
        {
            Console.Error.WriteLine("Effects: no OpenGL window.");
            return 2;
        }
        Screen.SetResolution(width, height, false);
        try
        {
            var showcase = new Showcase(FindRepository());
            int[] levels = { 1, 2, 3 }; // levels 2, 3 and 4 (0-based 1 to 3)
            var ratios = levels.Select(_ => new List<double>()).ToArray();
            var times = levels.Select(_ => new List<double>()).ToArray();
            var plain = new List<double>();
            Measure(showcase, -1, frames); // warms up
            for (int round = 0; round < rounds; round++)
            {
                double none = Measure(showcase, -1, frames);
                plain.Add(none);
                for (int i = 0; i < levels.Length; i++)
                {
                    double ms = Measure(showcase, levels[i], frames);
                    times[i].Add(ms);
                    ratios[i].Add(ms / none);
                }
            }
            Console.WriteLine($"showcase {width} x {height}, {rounds} rounds of {frames} frames each side; no chain: {Median(plain):F2} ms a frame (median)");
            Console.WriteLine("  L1: turns no effect on (not compared)");
            for (int i = 0; i < levels.Length; i++)
                Console.WriteLine($"  L{levels[i] + 1}: {Median(times[i]),7:F2} ms a frame, median ratio to no chain {Median(ratios[i]):F2}");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
