using System.Diagnostics;
using Client.Tests.Core;
using Raylib_cs;

namespace Client.Tests.Sample;

/// <summary>
/// The real player on the sample content: the crowd of GPU-skinned heroes is drawn with one instanced draw for its
/// one package, and its coloured figures stand in every column of the grid on the last frame's screenshot. The
/// sample's components come from its own code, found both ways: by full name from the scene file (the hero's model,
/// the townsfolk) and by short name from its scripts (the crowd, the effects row).
/// </summary>
public sealed class CrowdPlayerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crowd-player-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [WindowFact]
    public void The_sample_crowd_is_drawn_by_one_instanced_draw_and_fills_its_grid()
    {
        // The player is built next to this project's output (same configuration).
        string player = Path.GetFullPath(Path.Combine(RepositoryContent.Folder, "..", "src", "Player", "bin",
            Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd('/', '\\'))!), "net10.0", "Player.dll"));
        Assert.True(File.Exists(player), "the player is not built: " + player);
        var built = new Content.ContentBuilder(RepositoryContent.Folder, Path.Combine(_dir, "out")).Build();
        Assert.True(built.Success, string.Join("\n", built.Errors));
        string shot = Path.Combine(_dir, "crowd.png");

        (int code, string output) = Run(player, "--packaged", Path.Combine(_dir, "out", "packaged"), "--builtin",
            Path.Combine(_dir, "out", "builtin"), "--data", Path.Combine(_dir, "data"), "--frames", "60", "--screenshot", shot,
            "--width", "320", "--height", "180");

        Assert.True(code == 0, output);
        Assert.Contains("GPUSkinningCrowd: 24 characters drawn in 1 package(s) with 1 instanced draw(s) a frame", output);
        Assert.Contains("GPUSkinningCrowd: hero 1 cross-fades", output);
        Assert.DoesNotContain("[error]", output);
        Assert.DoesNotContain("unknown component type", output);
        // The scene's hero model and townsfolk, the scripts' crowd and the effects row of four.
        Assert.Contains("GPUSkinningCrowd: 1 characters of ", output);
        Assert.Equal(2, output.Split("GPUSkinningCrowd: 4 characters of ").Length - 1);
        Assert.Contains("GPUSkinningCrowd: 24 characters of ", output);
        Assert.Contains("EffectsDemo: 4 heroes change action by state", output);
        Assert.Contains("EffectsDemo: 536 props in 2 instanced package(s)", output);

        Image image = Raylib.LoadImage(shot);
        try
        {
            // The six columns of the grid sit about 25 pixels apart around the middle; a figure's pixels are coloured
            // (the cube in the middle is grey, the background a dark grey-blue).
            int[] columns = [97, 122, 147, 172, 197, 222];
            foreach (int x in columns)
            {
                int coloured = 0;
                for (int y = 20; y < 160; y++)
                    for (int dx = -6; dx <= 6; dx++)
                    {
                        Color c = Raylib.GetImageColor(image, x + dx, y);
                        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
                        if (max - min > 25 && max > 70)
                            coloured++;
                    }
                Assert.True(coloured > 60, $"column at x {x}: {coloured} coloured pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static (int Code, string Output) Run(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(true);
            Assert.Fail("the player did not exit by itself");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
