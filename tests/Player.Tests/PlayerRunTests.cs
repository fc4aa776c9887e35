/*
 * Starts the player as a separate process with a fixed frame count and checks its exit code, its
 * printed lines and the screenshot it saves. RunPlayer launches it and collects the output, while
 * WriteScene or the content builder prepares what it loads. Everything is written below one
 * temporary folder per test instance, removed in Dispose. Screenshots are read back through Raylib
 * and compared by pixel.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Player.Tests;

/// <summary>Runs the real player in a window (under Xvfb in the test command) and checks what it leaves behind.</summary>
public sealed class PlayerRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("player-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int code, string output) RunPlayer(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Player.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the player runs; if they were left until after the wait, a
        // full pipe would block the player and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the player did not exit by itself");
        }
        // Standard error is appended after all of standard output, so the text does not show how
        // lines of the two streams interleaved. Ordered checks mean something only within one
        // stream.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Returns the builtin folder, not the scene file, because that is what --builtin takes; the
    /// scene is then chosen by name without ".json".
    /// </summary>
    private string WriteScene(string name, string json)
    {
        string scenes = Path.Combine(_dir, "builtin", "scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, name + ".json"), json);
        return Path.Combine(_dir, "builtin");
    }

    [WindowFact]
    public void AFixedFrameRunStartsTheFirstSceneExitsByItselfAndLeavesTheLastFrameAsPng()
    {
        string builtin = WriteScene("First", """{"objects":[{"name":"Root","components":[]}]}""");
        // The "shots" folder is not created here, so the run also shows that the player makes it.
        string shot = Path.Combine(_dir, "shots", "last.png");

        var (code, output) = RunPlayer("--builtin", builtin, "--packaged", Path.Combine(_dir, "packaged"),
            "--data", Path.Combine(_dir, "data"), "--scene", "First", "--frames", "4", "--screenshot", shot,
            "--width", "320", "--height", "200");

        Assert.True(code == 0, output);
        Assert.Contains("scene First started", output);
        Assert.Contains("frames: 4", output);
        Assert.True(Directory.Exists(Path.Combine(_dir, "data")));

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((320, 200), (image.Width, image.Height));
            // The only object has no components, so nothing covers the centre of the 320 by 200
            // picture and it must show the clear colour. Alpha is left out of the comparison.
            var c = Raylib.GetImageColor(image, 160, 100);
            var want = DesktopPlayer.ClearColor;
            Assert.Equal((want.R, want.G, want.B), (c.R, c.G, c.B));
        }
        finally
        {
            // The pixels are in native memory that the garbage collector does not free, hence the
            // finally even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void TheSampleContentBootsIntoStartRunsTheScriptsAndDrawsItsMarker()
    {
        // Climbs from the test output folder to the one holding Client.sln; GetDirectoryName gives
        // null above the root, which ends the loop with an exception.
        string repo = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(repo, "Client.sln")))
            repo = Path.GetDirectoryName(repo) ?? throw new InvalidOperationException("no repository above the tests");
        string outDir = Path.Combine(_dir, "out");
        var built = new Content.ContentBuilder(Path.Combine(repo, "content"), outDir).Build();
        Assert.True(built.Success, string.Join("\n", built.Errors));
        string shot = Path.Combine(_dir, "sample.png");

        var (code, output) = RunPlayer("--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--frames", "12", "--screenshot", shot, "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        string[] order = ["scene Launch started", "Agent: start",
            "Test: start", "Update: start", "Update: no resource server, skipped", "scene Start started", "Main: start",
            "net: no game server, skipped"];
        int at = -1;
        foreach (string step in order)
        {
            // Searching from at + 1 makes each step come later than the one before. A missing step
            // gives -1, which is never greater than at, even on the first pass where at is -1.
            int next = output.IndexOf(step, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{step}' missing or out of order in:\n{output}");
            at = next;
        }
        Assert.DoesNotContain("[error]", output);

        var image = Raylib.LoadImage(shot);
        try
        {
            // The start scene's map camera follows the hero, a lit character in the middle of the view; the corner
            // is the map behind it. The figure is slim at this size, so look for it in a small box.
            var corner = Raylib.GetImageColor(image, 2, 2);
            int brightest = 0;
            for (int y = 80; y <= 100; y++)
                for (int x = 150; x <= 170; x++)
                    brightest = Math.Max(brightest, Raylib.GetImageColor(image, x, y).R);
            // Takes the highest red value of the 21 by 21 pixel box, so one lit pixel is enough.
            // With a corner of 40, for example, it has to reach 101.
            Assert.True(brightest > corner.R + 60, $"middle {brightest} against corner {corner.R}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void AMissingFirstSceneIsReportedAndTheWindowStillRuns()
    {
        // No --scene is given, so the default "Launch" is looked for in a folder that was never
        // created. The error is only printed: both frames still run and the exit code stays 0.
        var (code, output) = RunPlayer("--builtin", Path.Combine(_dir, "nothing"), "--data", Path.Combine(_dir, "data"),
            "--frames", "2", "--width", "160", "--height", "120");

        Assert.True(code == 0, output);
        Assert.Contains("[error] the first scene 'Launch' is not in", output);
        Assert.Contains("frames: 2", output);
    }

    /// <summary>
    /// A plain Fact, since the run ends at its refused options: exit code 2, with the reason and
    /// the usage text both printed.
    /// </summary>
    [Fact]
    public void BadOptionsExitWithUsage()
    {
        var (code, output) = RunPlayer("--frames", "none");
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a positive number", output);
        Assert.Contains("usage: Player", output);
    }
}
