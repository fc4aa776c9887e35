using Raylib_cs;

namespace Player.Tests;

/// <summary>
/// The showcase's depth of field, in the real player: the showcase zoomed in by a turn of the mouse wheel, once at
/// an effect level without the depth of field and once at one with it, the same camera pose in both shots.
/// </summary>
public sealed class PlayerShowcaseTests : IClassFixture<SampleContentFixture>
{
    private const int BarY = 32;
    private readonly SampleContentFixture _content;

    public PlayerShowcaseTests(SampleContentFixture content) => _content = content;

    private static string[] Problems(string output) =>
        output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[exception]", StringComparison.Ordinal)).ToArray();

    // The demo steps the effect level every four seconds (120 frames): level 2 (bloom, no depth of field) from frame
    // 125, level 3 (depth of field, turned on at the end of the zoom-in and faded in over a second) from frame 245.
    // The zoom takes a second; each shot is taken after the zoom (and the fade) ended, before the next level.
    private (string Shot, string Output) ZoomedIn(string name, int wheelFrame, int frames)
    {
        string shot = Path.Combine(_content.Dir, name + ".png");
        int x = Shots.ButtonX(_content.BarLog(), "showcase");
        var (code, output) = PlayerProcess.Run([.. _content.Args(name, frames), "--touch", $"80:{x},{BarY}",
            "--wheel", $"{wheelFrame}:1", "--screenshot", shot]);
        Assert.True(code == 0, output);
        Assert.True(Problems(output).Length == 0, output);
        return (shot, output);
    }

    // The props far behind the crowd (on the floor, between the two columns of characters) lie well beyond the focus
    // distance; the props at the bottom of the view stand at it. On the props' hard edges a missing blur shows as
    // the same sharpness in both shots.
    [WindowFact]
    public void The_showcase_depth_of_field_blurs_the_far_props_and_keeps_the_near_ones_sharp()
    {
        var (sharp, sharpLog) = ZoomedIn("showcase-nodof", 150, 235);
        PlayerProcess.AssertInOrder(sharpLog, "screens: opened showcase", "demo.effects: effect level 2");
        Assert.DoesNotContain("demo.effects: effect level 3", sharpLog);
        var (blurred, blurredLog) = ZoomedIn("showcase-dof", 255, 330);
        PlayerProcess.AssertInOrder(blurredLog, "screens: opened showcase", "demo.effects: effect level 3");
        Assert.DoesNotContain("demo.effects: effect level 4", blurredLog);

        (int, int, int, int) far = (555, 160, 720, 340), near = (500, 450, 780, 700);
        double farSharp = Sharpness(sharp, far), farBlurred = Sharpness(blurred, far);
        double nearSharp = Sharpness(sharp, near), nearBlurred = Sharpness(blurred, near);
        string figures = $"far {farBlurred:F2} with, {farSharp:F2} without; near {nearBlurred:F2} with, {nearSharp:F2} without";
        Assert.True(farSharp > 10, "the far props show no edges to blur: " + figures);
        Assert.True(farBlurred < farSharp * 0.6, "the far props are not blurred: " + figures);
        Assert.True(nearBlurred > nearSharp * 0.8, "the props in focus are blurred: " + figures);
    }

    // The mean change of brightness from a pixel to its right and lower neighbours over a box, over the spread of the
    // box's brightness (so that a brighter or darker frame measures the same): a blur lowers it.
    private static double Sharpness(string shot, (int X0, int Y0, int X1, int Y1) box) =>
        Shots.ReadShot(shot, image =>
        {
            int Luma(int x, int y)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                return c.R + c.G + c.B;
            }
            double change = 0, sum = 0, squares = 0;
            int n = 0;
            for (int y = box.Y0; y < box.Y1; y++)
                for (int x = box.X0; x < box.X1; x++)
                {
                    int here = Luma(x, y);
                    change += Math.Abs(Luma(x + 1, y) - here) + Math.Abs(Luma(x, y + 1) - here);
                    sum += here;
                    squares += (double)here * here;
                    n++;
                }
            double mean = sum / n, spread = Math.Sqrt(Math.Max(squares / n - mean * mean, 1));
            return 100 * change / n / spread;
        });
}
