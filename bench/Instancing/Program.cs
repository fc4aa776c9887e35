using System.Diagnostics;
using Engine;
using Raylib_cs;

namespace Instancing;

/// <summary>
/// A field of a few thousand static props drawn through the instancing manager (trackers, batches of 500, one
/// instanced draw each) against the same props drawn one by one by their own renderers, in the same window and
/// run. Prints the mean frame time of each (best of several rounds) and their ratio. Needs a display (Xvfb will do).
/// Usage: Instancing [props, default 4000] [frames per round, default 60] [folder for a picture of each field]
/// </summary>
public static class Program
{
    private const int Rounds = 5;
    private const float Step = 1f / 30f;

    public static int Main(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 4000;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        string? shots = args.Length > 2 ? args[2] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("Instancing needs a display (run it under xvfb-run).");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(640, 360, "static instancing bench");
        if (!Raylib.IsWindowReady() || RenderSystem.InitWindowed() == null)
        {
            Console.Error.WriteLine("Instancing: no OpenGL window.");
            return 2;
        }
        Screen.SetResolution(640, 360, false);

        var field = new PropField(File.ReadAllText(Path.Combine(FindRepository(), "content", "shaders", "sample_model_effect.shader")));
        double instanced = Measure(field, count, true, frames, shots);
        int batches = field.Batches;
        double oneByOne = Measure(field, count, false, frames, shots);
        field.Clear();

        Console.WriteLine($"props:                          {count}");
        Console.WriteLine($"through the instancing manager: {instanced:F2} ms a frame ({batches} instanced draws)");
        Console.WriteLine($"one by one by their renderers:  {oneByOne:F2} ms a frame ({count} draws)");
        Console.WriteLine($"ratio one by one / instanced:   {oneByOne / instanced:F2}");
        Raylib.CloseWindow();
        return 0;
    }

    private static double Measure(PropField field, int count, bool instanced, int frames, string? shots)
    {
        field.Build(count, instanced);
        for (int i = 0; i < 5; i++)
            Frame();
        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            Raylib_cs.Image image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, Path.Combine(shots, instanced ? "instanced.png" : "one_by_one.png"));
            Raylib.UnloadImage(image);
        }
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
                Frame();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
        }
        return best;
    }

    private static void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Runtime.Step(Step);
        Raylib.EndDrawing();
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
                return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }
}
