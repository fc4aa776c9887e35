using System.Diagnostics;
using Debug = Engine.Debug;
using Engine;
using Player;
using Raylib_cs;

namespace MapFrame;

/// <summary>
/// The sample game's map screen in the window, as the player runs it: the content is built, the player starts
/// the first scene in a window of the given size and steps frames on the fixed 30-a-second clock with no frame
/// pacing, until the map has been up for the warm-up frames. Then it measures the frames: the managed bytes the
/// main thread allocates over them (with the types the runtime's allocation ticks name, and how many frames allocated
/// anything: the sample's scripts make garbage only on the frames where they spawn, reload or relabel), and the time of each frame
/// (the engine's step and the swap), printing the median and the 95th percentile against the 16.7 ms of 60 fps.
/// Needs a display (Xvfb will do).
/// Usage: MapFrame [frames measured, default 300] [warm-up frames, default 300] [width height, default 1280 720]
/// </summary>
public static class Program
{
    private const double BudgetMs = 1000.0 / 60.0;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 300;
        int warm = args.Length > 1 && int.TryParse(args[1], out int w) && w >= 0 ? w : 300;
        int width = args.Length > 3 && int.TryParse(args[2], out int x) ? x : 1280;
        int height = args.Length > 3 && int.TryParse(args[3], out int y) ? y : 720;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("MapFrame needs a display (run it under xvfb-run).");
            return 2;
        }

        string dir = Directory.CreateTempSubdirectory("map-frame-").FullName;
        try
        {
            var built = new Content.ContentBuilder(Path.Combine(FindRepository(), "content"), Path.Combine(dir, "out")).Build();
            if (!built.Success)
            {
                Console.Error.WriteLine("content: " + string.Join("\n", built.Errors));
                return 1;
            }
            PlayerOptions? options = PlayerOptions.Parse(
            [
                "--packaged", Path.Combine(dir, "out", "packaged"), "--builtin", Path.Combine(dir, "out", "builtin"),
                "--data", Path.Combine(dir, "data"), "--width", width.ToString(), "--height", height.ToString(),
                "--frames", (warm + frames).ToString(),
            ], out string error);
            if (options == null)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            return Run(options, warm, frames, width, height);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static int Run(PlayerOptions options, int warm, int frames, int width, int height)
    {
        int errors = 0;
        bool mapShown = false;
        Debug.LogWritten += entry =>
        {
            if (entry.Type is LogType.Error or LogType.Exception) errors++;
            if (entry.Text.Contains("hero ready", StringComparison.Ordinal)) mapShown = true;
        };
        PlayerSetup.Configure(options);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "map frame bench");
        if (!Raylib.IsWindowReady() || RenderSystem.InitWindowed() == null)
        {
            Console.Error.WriteLine("MapFrame: no OpenGL window.");
            return 2;
        }
        Raylib.SetTargetFPS(0);
        using var sampler = new AllocationSampler();
        try
        {
            PlayerSetup.StartFirstScene(options);
            for (int i = 0; i < warm && !Runtime.IsQuitting; i++)
                Frame();
            if (!mapShown)
            {
                Console.Error.WriteLine($"MapFrame: the map screen did not come up in {warm} frames.");
                return 1;
            }

            var times = new double[frames];
            var frameBytes = new long[frames];
            GC.Collect();
            GC.WaitForPendingFinalizers();
            sampler.Counting = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int gcs = GC.CollectionCount(0);
            for (int i = 0; i < frames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                Frame();
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            gcs = GC.CollectionCount(0) - gcs;
            sampler.Counting = false;

            Array.Sort(times);
            double median = times[frames / 2], p95 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.95) - 1)];
            Console.WriteLine($"map screen {width} x {height}, {frames} frames after {warm}; errors logged: {errors}");
            Console.WriteLine($"frame time: median {median:F2} ms, p95 {p95:F2} ms, worst {times[^1]:F2} ms (60 fps budget {BudgetMs:F1} ms: {(p95 <= BudgetMs ? "held" : "missed")})");
            Console.WriteLine($"allocated on the main thread: {allocated} bytes ({allocated / (double)frames:F0} a frame), {gcs} gen-0 collections");
            int allocating = frameBytes.Count(b => b > 0);
            Console.WriteLine($"frames that allocated: {allocating} of {frames} (most in one frame: {frameBytes.Max()} bytes)");
            foreach (var (type, bytes) in sampler.Types.Take(15))
                Console.WriteLine($"  ~{bytes / 1024,8} KB  {type}");
            return 0;
        }
        finally
        {
            Runtime.Quit();
            Raylib.CloseWindow();
        }
    }

    private static void Frame()
    {
        Input.FeedFromWindow();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(DesktopPlayer.ClearColor);
        Runtime.Step(1f / 30f);
        Raylib.EndDrawing();
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("the repository (Client.sln) above " + AppContext.BaseDirectory);
    }
}
