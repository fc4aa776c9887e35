using Engine;
using Raylib_cs;

namespace GpuSkinning;

/// <summary>
/// A crowd of sample heroes in the window, three ways, in the same run: through the game's GPU skinning (one
/// instanced draw for the package, bones fetched from the bone texture in the vertex stage); the very instanced
/// draw of that frame (same mesh, program and instance data, captured from an engine frame) drawn with bare GL
/// calls and nothing else; and the same heroes skinned on the CPU and drawn one by one through raylib's own model
/// animation. Each round times the game's path and the bare draw in alternating runs of a few frames (so that
/// both see the same load), then the CPU crowd; the median of the per-round ratios is printed (goal: the game's
/// path within 1.15x of the bare draw). Needs a display (Xvfb will do).
/// Usage: GpuSkinning [heroes, default 256] [frames per round, default 30] [rounds, default 7] [width height,
/// default 640 360] [folder for a picture of each path]
/// </summary>
public static class Program
{
    private const float Step = 1f / 30f;

    public static int Main(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out int c) && c > 0 ? c : 256;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 30;
        int rounds = args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : 7;
        int width = args.Length > 4 && int.TryParse(args[3], out int w) ? w : 640;
        int height = args.Length > 4 && int.TryParse(args[4], out int h) ? h : 360;
        string? shots = args.Length > 5 ? args[5] : null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OperatingSystem.IsWindows())
        {
            Console.Error.WriteLine("GpuSkinning needs a display (run it under xvfb-run).");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "GPU skinning bench");
        RaylibRenderDevice? windowed = Raylib.IsWindowReady() ? RenderSystem.InitWindowed() : null;
        if (windowed == null)
        {
            Console.Error.WriteLine("GpuSkinning: no OpenGL window.");
            return 2;
        }
        Raylib.SetTargetFPS(0);
        var bare = new Bench.BareInstancedReplay(windowed);
        RenderSystem.Use(bare);
        Screen.SetResolution(width, height, false);
        try
        {
            var hero = new HeroSource(HeroSource.FindRepository());
            Console.WriteLine($"hero: {hero.Mesh.vertexCount} vertices, {hero.Mesh.triangles.Length / 3} triangles, {hero.Rig.Bones.Count} bones, " +
                              $"{hero.Rig.Clips.Count} clips; {count} heroes; window {width} x {height}; {rounds} rounds of {frames} frames each side");
            var gpu = new GpuCrowd(hero);
            gpu.SetCount(count);
            var cpu = new CpuCrowd(hero) { Count = count };
            void GpuFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                gpu.Frame(Step);
                Raylib.EndDrawing();
            }
            void BareFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                bare.Replay();
                Raylib.EndDrawing();
            }
            void CpuFrame()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                cpu.Frame();
                Raylib.EndDrawing();
            }
            for (int i = 0; i < 5; i++)
                GpuFrame();
            Shot(shots, "gpu");
            bare.Capturing = true;
            GpuFrame();
            bare.Capturing = false;
            int draws = gpu.DrawCalls;
            if (shots != null)
            {
                BareFrame();
                Shot(shots, "bare");
            }

            var gpuToBare = new List<double>();
            var cpuToGpu = new List<double>();
            double gpuSum = 0, bareSum = 0, cpuSum = 0;
            for (int round = 0; round <= rounds; round++)
            {
                (double g, double b) = Bench.PairedTiming.Time(GpuFrame, BareFrame, frames);
                double k = Time(frames, CpuFrame);
                if (round == 0)
                {
                    Shot(shots, "cpu");
                    continue; // the first round warms everything up
                }
                gpuSum += g;
                bareSum += b;
                cpuSum += k;
                gpuToBare.Add(g / b);
                cpuToGpu.Add(k / g);
            }
            Console.WriteLine($"GPU skinning through the game, {draws} instanced draw(s): {gpuSum / rounds:F2} ms a frame");
            Console.WriteLine($"the same draw(s) with bare GL calls ({bare.Captured}):        {bareSum / rounds:F2} ms a frame");
            Console.WriteLine($"CPU skinning, raylib model animation one by one:  {cpuSum / rounds:F2} ms a frame");
            Console.WriteLine($"median ratio game / bare: {Median(gpuToBare):F3} (goal 1.15 or less)");
            Console.WriteLine($"median ratio CPU / GPU:   {Median(cpuToGpu):F2} (above 1: the GPU path is the cheaper)");
            if (!Bench.BareInstancedReplay.ReplaysUniforms)
                Console.WriteLine("note: no uniform getters in this GL; the bare side set no uniforms, so it did less than the frame");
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

    /// <summary>Milliseconds a frame over <paramref name="frames"/> frames.</summary>
    private static double Time(int frames, Action frame)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            frame();
        return sw.Elapsed.TotalMilliseconds / frames;
    }

    private static void Shot(string? folder, string name)
    {
        if (folder == null)
            return;
        Directory.CreateDirectory(folder);
        Raylib_cs.Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(folder, name + ".png"));
        Raylib.UnloadImage(image);
    }
}
