/*
 * Checks how a scripted press is read from text and where its finger is on a given frame.
 * ScriptedTouch.Parse yields frames and points, or null with an error, and PlayerOptions.Parse
 * gathers such presses from repeated arguments.
 */
namespace Player.Tests;

public class ScriptedTouchTests
{
    /// <summary>
    /// A lone frame N lifts at N + 1 and ends where it began: "5:10,20" gives frames 5 and 6.
    /// </summary>
    [Theory]
    [InlineData("5:10,20", 5, 6, 10f, 20f, 10f, 20f)]
    [InlineData("3-9:0,100:60,40", 3, 9, 0f, 100f, 60f, 40f)]
    [InlineData("1-2:1.5,-2:3,4", 1, 2, 1.5f, -2f, 3f, 4f)]
    public void PressesAreRead(string text, int press, int lift, float x, float y, float x2, float y2)
    {
        ScriptedTouch t = ScriptedTouch.Parse(text, out string error)!;
        Assert.Equal("", error);
        Assert.Equal((press, lift), (t.PressFrame, t.LiftFrame));
        Assert.Equal((x, y), t.From);
        Assert.Equal((x2, y2), t.To);
    }

    /// <summary>
    /// "6-4" has the full shape but lifts before it presses; NaN is refused although it can parse
    /// as a float.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5")]
    [InlineData("0:1,1")]
    [InlineData("5-5:1,1")]
    [InlineData("6-4:1,1:2,2")]
    [InlineData("5:1")]
    [InlineData("5:1,2,3")]
    [InlineData("x:1,2")]
    [InlineData("5:NaN,2")]
    [InlineData("5:1,2:3,4:5,6")]
    public void BadPressesAreRefusedWithTheShapeToUse(string text)
    {
        Assert.Null(ScriptedTouch.Parse(text, out string error));
        Assert.Contains("N:X,Y or N-M:X,Y:X2,Y2", error);
    }

    [Fact]
    public void ADragIsDownFromItsPressUntilBeforeItsLiftAndMovesEvenlyToItsEnd()
    {
        ScriptedTouch t = ScriptedTouch.Parse("10-14:0,0:30,-60", out _)!;
        Assert.Equal([false, true, true, true, true, false], Enumerable.Range(9, 6).Select(t.IsDownOn));
        Assert.Equal((0f, 0f), t.PositionOn(10));
        // Down on frames 10 to 13 makes three steps of (30, -60) / 3 = (10, -20), so the end is
        // reached on the last frame down and held afterwards.
        Assert.Equal((10f, -20f), t.PositionOn(11));
        Assert.Equal((30f, -60f), t.PositionOn(13));
        Assert.Equal((30f, -60f), t.PositionOn(20));
    }

    [Fact]
    public void TheCommandLineCollectsEveryPressAndReportsABadOne()
    {
        var o = PlayerOptions.Parse(["--touch", "4:1,2", "--frames", "9", "--touch", "5-8:1,2:3,4"], out _)!;
        Assert.Equal([4, 5], o.Touches.Select(t => t.PressFrame));

        // One press without its Y fails the whole command line.
        Assert.Null(PlayerOptions.Parse(["--touch", "4:1"], out string error));
        Assert.Contains("--touch needs", error);
    }
}
