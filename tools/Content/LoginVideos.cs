using System.Diagnostics;

namespace Content;

/// <summary>
/// The two videos of the log-in screen, "agent/login_show.mp4" (the intro) and "agent/login_bg.mp4" (the looping
/// background), made at build time from ffmpeg's built-in test sources: tiny, short and the same bytes every time;
/// the intro has a sound track, a steady tone.
/// Without ffmpeg they are left out with a warning; the player then skips the videos.
/// </summary>
public static class LoginVideos
{
    public const string ShowPath = "agent/login_show.mp4";
    public const string BgPath = "agent/login_bg.mp4";

    /// <summary>The ffmpeg program run; a name looked up on the PATH.</summary>
    public static string Program { get; set; } = "ffmpeg";

    /// <summary>The tone of the intro's sound track.</summary>
    public const int ShowToneHz = 660;

    private static readonly (string Path, string Source, string? Sound)[] s_videos =
    [
        (ShowPath, "testsrc2=size=320x180:rate=15:duration=2", $"sine=frequency={ShowToneHz}:duration=2:sample_rate=48000"),
        (BgPath, "smptehdbars=size=320x180:rate=15:duration=2", null),
    ];

    public static void Make(IDictionary<string, byte[]> outputs, BuildResult result)
    {
        string temp = Path.Combine(Path.GetTempPath(), "content-videos-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(temp);
            foreach (var (path, source, sound) in s_videos)
            {
                string file = Path.Combine(temp, Path.GetFileName(path));
                string? error = Encode(source, sound, file);
                if (error != null)
                {
                    result.Warnings.Add($"{path} was not made ({error}); the log-in videos are skipped");
                    return;
                }
                outputs[path] = File.ReadAllBytes(file);
            }
        }
        finally
        {
            try
            {
                Directory.Delete(temp, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a temporary folder left behind is harmless
            }
        }
    }

    /// <summary>Encodes the test source into <paramref name="file"/>; the reason when that fails.</summary>
    private static string? Encode(string source, string? sound, string file)
    {
        var psi = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        var args = new List<string> { "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", source };
        if (sound != null) args.AddRange(["-f", "lavfi", "-i", sound, "-c:a", "mp2", "-b:a", "64k", "-flags:a", "+bitexact", "-shortest"]);
        args.AddRange(["-c:v", "mpeg4", "-q:v", "6", "-threads", "1", "-pix_fmt", "yuv420p", "-fflags", "+bitexact", "-flags:v", "+bitexact",
            "-map_metadata", "-1", file]);
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        try
        {
            using Process p = Process.Start(psi)!;
            p.StandardOutput.ReadToEndAsync();
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 && File.Exists(file) ? null : "ffmpeg failed: " + err.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "ffmpeg is not installed";
        }
    }
}
