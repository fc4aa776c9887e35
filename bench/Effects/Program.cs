using Engine;
using Raylib_cs;

namespace Effects;

/// <summary>
/// The frame time of the sample showcase with the display camera's image-effect chain at each effect level,
/// against the same scene with no chain, in one window; prints the times and their ratios. Needs a display
/// (Xvfb will do). Usage: Effects [width height, default 640 360] [frames measured, default 90]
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
        int frames = args.Length > 2 && int.TryParse(args[2], out int f) ? f : 90;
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
            double plain = Measure(showcase, -1, frames);
            Console.WriteLine($"showcase {width} x {height}, {frames} frames each; no chain: {plain:F2} ms a frame");
            for (int level = 0; level < 4; level++)
            {
                double ms = Measure(showcase, level, frames);
                Console.WriteLine($"  L{level + 1}: {ms,7:F2} ms a frame, ratio to no chain {ms / plain:F2}");
            }
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
