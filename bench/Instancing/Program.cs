using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Instancing;

/// <summary>
/// A field of a few thousand static props drawn through the instancing manager (trackers, batches of 500, one
/// instanced draw each), against two others in the same window and run: the very instanced draws of that field
/// (same mesh, program and instance data, captured from an engine frame) drawn with bare GL calls and nothing
/// else, and the same props drawn one by one by their own renderers. Each round times the manager and the bare
/// draws in alternating runs of a few frames (so that both see the same load), then the one-by-one field; the
/// median of the per-round ratios is printed (goal: the manager within 1.15x of the bare draws). Needs a display
/// (Xvfb will do). Usage: Instancing [props, default 4000] [frames per round, default 60] [rounds, default 7]
/// [folder for a picture of each field]
/// </summary>
public static class Program
{
    private const float Step = 1f / 30f;

    public static int Main(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 4000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        int rounds = args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : 7;
        string? shots = args.Length > 3 ? args[3] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("Instancing needs a display (run it under xvfb-run).");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "static instancing bench");
        RaylibRenderDevice? windowed = Raylib.IsWindowReady() ? RenderSystem.InitWindowed() : null;
        if (windowed == null)
        {
            Console.Error.WriteLine("Instancing: no OpenGL window.");
            return 2;
        }
        Raylib.SetTargetFPS(0);
        var bare = new Bench.BareInstancedReplay(windowed);
        RenderSystem.Use(bare);
        Screen.SetResolution(640, 360, false);

        var field = new PropField(File.ReadAllText(Path.Combine(FindRepository(), "content", "shaders", "sample_model_effect.shader")));
        var managerToBare = new List<double>();
        var oneByOneToManager = new List<double>();
        double managerSum = 0, bareSum = 0, oneSum = 0;
        int batches = 0;
        for (int round = 0; round <= rounds; round++)
        {
            field.Build(count, instanced: true);
            Warm(shots, round == 0 ? "instanced" : null);
            batches = field.Batches;
            bare.ClearCapture();
            bare.Capturing = true;
            Frame();
            bare.Capturing = false;
            if (round == 0 && shots != null)
            {
                BareFrame(bare)();
                Picture(shots, "bare");
            }
            (double manager, double bareMs) = Bench.PairedTiming.Time(Frame, BareFrame(bare), frames);
            field.Build(count, instanced: false);
            Warm(shots, round == 0 ? "one_by_one" : null);
            double oneByOne = Time(frames, Frame);
            if (round == 0)
                continue; // the first round warms everything up
            managerSum += manager;
            bareSum += bareMs;
            oneSum += oneByOne;
            managerToBare.Add(manager / bareMs);
            oneByOneToManager.Add(oneByOne / manager);
        }
        field.Clear();

        Console.WriteLine($"props: {count}, {rounds} rounds of {frames} frames each side");
        Console.WriteLine($"through the instancing manager:   {managerSum / rounds:F2} ms a frame ({batches} instanced draws)");
        Console.WriteLine($"the same draws with bare GL calls: {bareSum / rounds:F2} ms a frame ({bare.Captured} instanced draws)");
        Console.WriteLine($"one by one by their renderers:    {oneSum / rounds:F2} ms a frame ({count} draws)");
        Console.WriteLine($"median ratio manager / bare:       {Median(managerToBare):F3} (goal 1.15 or less)");
        Console.WriteLine($"median ratio one by one / manager: {Median(oneByOneToManager):F2}");
        if (!Bench.BareInstancedReplay.ReplaysUniforms)
            Console.WriteLine("note: no uniform getters in this GL; the bare side set no uniforms, so it did less than the frame");
        Raylib.CloseWindow();
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Warm(string? shots, string? picture)
    {
        for (int i = 0; i < 5; i++)
            Frame();
        if (shots == null || picture == null)
            return;
        Picture(shots, picture);
    }

    private static void Picture(string shots, string picture)
    {
        Directory.CreateDirectory(shots);
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(shots, picture + ".png"));
        Raylib.UnloadImage(image);
    }

    /// <summary>Milliseconds a frame over <paramref name="frames"/> frames.</summary>
    private static double Time(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Runtime.Step(Step);
        Raylib.EndDrawing();
    }

    private static Action BareFrame(Bench.BareInstancedReplay bare) => () =>
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        bare.Replay();
        Raylib.EndDrawing();
    };

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
