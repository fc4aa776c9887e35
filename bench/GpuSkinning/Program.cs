using Engine;
using Raylib_cs;

namespace GpuSkinning;

/// <summary>
/// How many sample heroes can be drawn at 30 frames a second in the window: through the game's GPU skinning (one
/// instanced draw for the package, bones fetched from the bone texture in the vertex stage) against the same heroes
/// skinned on the CPU and drawn one by one through raylib's own model animation. Both are measured in this run, in
/// the same window; prints both counts and their ratio. Needs a display (Xvfb will do).
/// Usage: GpuSkinning [width height, default 640 360] [largest count tried, default 8192] [folder for a picture of
/// 64 heroes of each path]
/// </summary>
public static class Program
{
    private const double BudgetMs = 1000.0 / 30.0;
    private const float Step = 1f / 30f;

    private static void Shot(string? folder, string name, Action setUp, Action frame)
    {
        if (folder == null)
            return;
        setUp();
        for (int i = 0; i < 3; i++)
            frame();
        Directory.CreateDirectory(folder);
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
        Raylib.UnloadImage(image);
    }

    public static int Main(string[] args)
    {
        int width = args.Length > 1 && int.TryParse(args[0], out int w) ? w : 640;
        int height = args.Length > 1 && int.TryParse(args[1], out int h) ? h : 360;
        int cap = args.Length > 2 && int.TryParse(args[2], out int c) ? c : 8192;
        string? shots = args.Length > 3 ? args[3] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("GpuSkinning needs a display (run it under xvfb-run).");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "GPU skinning bench");
        if (!Raylib.IsWindowReady() || RenderSystem.InitWindowed() == null)
        {
            Console.Error.WriteLine("GpuSkinning: no OpenGL window.");
            return 2;
        }
        Screen.SetResolution(width, height, false);
        try
        {
            var hero = new HeroSource(HeroSource.FindRepository());
            Console.WriteLine($"hero: {hero.Mesh.vertexCount} vertices, {hero.Mesh.triangles.Length / 3} triangles, {hero.Rig.Bones.Count} bones, " +
                              $"{hero.Rig.Clips.Count} clips; window {width} x {height}; budget {BudgetMs:F1} ms a frame");

            var gpu = new GpuCrowd(hero);
            int draws = 0;
            void GpuFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                gpu.Frame(Step);
                Raylib.EndDrawing();
                draws = gpu.DrawCalls;
            }
            (int gpuCount, double gpuMs) = RateSearch.Largest(gpu.SetCount, GpuFrame, BudgetMs, cap,
                (n, ms) => Console.WriteLine($"  gpu  {n,6} heroes: {ms,7:F1} ms, {draws} instanced draw(s)"));
            Shot(shots, "gpu", () => gpu.SetCount(64), GpuFrame);
            gpu.SetCount(1);
            Runtime.Step(Step);

            var cpu = new CpuCrowd(hero);
            void CpuFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                cpu.Frame();
                Raylib.EndDrawing();
            }
            (int cpuCount, double cpuMs) = RateSearch.Largest(n => cpu.Count = n, CpuFrame, BudgetMs, cap,
                (n, ms) => Console.WriteLine($"  cpu  {n,6} heroes: {ms,7:F1} ms, {n} model draws"));

            Shot(shots, "cpu", () => cpu.Count = 64, CpuFrame);
            Console.WriteLine($"GPU skinning, one instanced draw per package: {gpuCount} heroes at 30 fps ({gpuMs:F1} ms a frame)");
            Console.WriteLine($"CPU skinning, raylib model animation one by one: {cpuCount} heroes at 30 fps ({cpuMs:F1} ms a frame)");
            Console.WriteLine(cpuCount > 0 ? $"ratio GPU / CPU: {gpuCount / (double)cpuCount:F2}" : "ratio GPU / CPU: CPU path reached no count");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
