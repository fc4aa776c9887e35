using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Player.Tests;

/// <summary>
/// Runs the sample game in a 1280 × 720 window with scripted fingers: a tap on the map's ground walks the hero
/// there along the nav mesh, and the stick at the bottom left walks it while held. The hero starts at (600, 1000)
/// on the west bank; the stick's base sits 150 pixels from the window's left and bottom edges.
/// </summary>
public sealed class PlayerWalkTests : IDisposable
{
    private const int StickX = 150, StickY = 570;

    private readonly string _dir = Directory.CreateTempSubdirectory("player-walk-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string RunSample(int frames, string shot, params string[] touches)
    {
        string outDir = PlayerProcess.BuildSampleContent(_dir);
        var args = new List<string>
        {
            "--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot,
        };
        foreach (string t in touches) args.AddRange(["--touch", t]);
        var (code, output) = PlayerProcess.Run(args.ToArray());
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[error]", output);
        Assert.Contains("demo.walk: hero ready at (600, 1000)", output);
        return output;
    }

    private static (int X, int Z) Point(string output, string after)
    {
        Match m = Regex.Match(output, Regex.Escape(after) + @" \((-?\d+), (-?\d+)\)");
        Assert.True(m.Success, $"no '{after} (x, z)' in:\n{output}");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [WindowFact]
    public void ATapOnTheGroundWalksTheHeroToTheTappedPoint()
    {
        string output = RunSample(70, Path.Combine(_dir, "tap.png"), "20:300,250");

        // Left of and above the middle of the view: west and further north on the map.
        var clicked = Point(output, "ground clicked at");
        Assert.True(clicked.X < 450 && clicked.Z > 1100, $"clicked at {clicked}");
        var arrived = Point(output, "walked to the click, hero at");
        Assert.True(Math.Abs(arrived.X - clicked.X) <= 6 && Math.Abs(arrived.Z - clicked.Z) <= 6,
            $"clicked at {clicked}, arrived at {arrived}");
        Assert.DoesNotContain("(cut off)", output);
        Assert.DoesNotContain("stick pressed", output);
    }

    [WindowTheory]
    [InlineData(0, -90, 0, 1)]
    [InlineData(0, 90, 0, -1)]
    [InlineData(90, 0, 1, 0)]
    [InlineData(-90, 0, -1, 0)]
    public void HoldingTheStickWalksTheHeroAlongItUntilItIsLetGo(int dx, int dy, int signX, int signZ)
    {
        string shot = Path.Combine(_dir, "stick.png");
        string output = RunSample(80, shot, $"20-50:{StickX},{StickY}:{StickX + dx},{StickY + dy}");

        PlayerProcess.AssertInOrder(output, "stick pressed", "stick direction", "stick released");
        Assert.DoesNotContain("ground clicked", output);
        var from = Point(output, "stick pressed, hero at");
        var to = Point(output, "stick released, hero at");
        int movedX = to.X - from.X, movedZ = to.Z - from.Z;
        // A second of walking at 320 a second, less the frames before the finger leaves the dead zone; east, the
        // river bank stops it first.
        Assert.True(signX == 0 ? Math.Abs(movedX) < 5 : movedX * signX > 200, $"moved ({movedX}, {movedZ})");
        Assert.True(signZ == 0 ? Math.Abs(movedZ) < 5 : movedZ * signZ > 200, $"moved ({movedX}, {movedZ})");

        // Let go, the knob is back on its base (light, where the base alone is dark).
        var image = Raylib.LoadImage(shot);
        try
        {
            var knob = Raylib.GetImageColor(image, StickX, StickY);
            Assert.True(knob.R > 180 && knob.G > 180 && knob.B > 180, $"knob {knob.R} {knob.G} {knob.B}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
