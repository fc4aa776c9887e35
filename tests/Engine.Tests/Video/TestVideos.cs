using System.Diagnostics;

namespace Engine.Tests.Video;

/// <summary>Tiny video files made once per test run with ffmpeg's built-in test sources. The tests that use them are
/// video facts, skipped when ffmpeg is missing.</summary>
internal static class TestVideos
{
    private static readonly string s_dir = Path.Combine(Path.GetTempPath(), "engine-video-tests-" + Environment.ProcessId);
    private static readonly Dictionary<string, string> s_made = new();

    public static bool HaveDecoder => VideoDecoderProbe.Installed;

    /// <summary>A 64 × 48 test pattern of half a second at 10 frames a second.</summary>
    public static string Pattern => Make("pattern.mp4", "testsrc=size=64x48:rate=10:duration=0.5");

    /// <summary>A 64 × 32 picture, red on the left half and blue on the right, one second at 10 frames a second.</summary>
    public static string Halves => Make("halves.mp4", "color=c=red:size=64x32:rate=10:duration=1", "drawbox=x=32:y=0:w=32:h=32:color=blue:t=fill");

    private static string Make(string name, string source, string? filter = null)
    {
        lock (s_made)
        {
            if (s_made.TryGetValue(name, out string? made))
                return made;
            Assert.True(HaveDecoder, "ffmpeg is not installed (a video test ran without the video fact's check)");
            Directory.CreateDirectory(s_dir);
            string path = Path.Combine(s_dir, name);
            var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in new[] { "-v", "error", "-y", "-f", "lavfi", "-i", source })
                psi.ArgumentList.Add(a);
            if (filter != null)
            {
                psi.ArgumentList.Add("-vf");
                psi.ArgumentList.Add(filter);
            }
            foreach (string a in new[] { "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p", path })
                psi.ArgumentList.Add(a);
            using Process p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "ffmpeg could not make " + name + ": " + err);
            s_made[name] = path;
            return path;
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> (with a short real pause for the decoder) until the condition holds or 10 s pass.</summary>
    public static bool StepUntil(Func<bool> done, float dt = 0.05f)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            Runtime.Step(dt);
            Thread.Sleep(5);
        }
        return true;
    }
}
