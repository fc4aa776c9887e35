using System.Globalization;
using Raylib_cs;

namespace Player.Tests;

/// <summary>Reading the player's screenshots: boxes of pixels counted by a test, colours at a point, and the bar's
/// buttons found in the log.</summary>
internal static class Shots
{
    public static double ChangedShare(string a, string b, int x0, int y0, int x1, int y1) =>
        ReadShot(a, ia => ReadShot(b, ib => Share(Count(x0, y0, x1, y1, 4, (x, y) =>
        {
            Color ca = Raylib.GetImageColor(ia, x, y), cb = Raylib.GetImageColor(ib, x, y);
            return Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 60;
        }))));

    public static double MatchingShare(string shot, int x0, int y0, int x1, int y1, Func<Color, bool> match) =>
        ReadShot(shot, image => Share(Count(x0, y0, x1, y1, 2, (x, y) => match(Raylib.GetImageColor(image, x, y)))));

    // The pixels of a box that show the commonest colour of the reference box darkened to the given share of it.
    public static int ShadedPixels(string shot, (int X0, int Y0, int X1, int Y1) box, (int X0, int Y0, int X1, int Y1) lit, float share) =>
        ReadShot(shot, image =>
        {
            var counts = new Dictionary<(int, int, int), int>();
            for (int y = lit.Y0; y < lit.Y1; y++)
                for (int x = lit.X0; x < lit.X1; x++)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    counts[(c.R, c.G, c.B)] = counts.GetValueOrDefault((c.R, c.G, c.B)) + 1;
                }
            var (r, g, b) = counts.MaxBy(kv => kv.Value).Key;
            bool Near(int value, int of) => Math.Abs(value - of * share) <= 8;
            return Count(box.X0, box.Y0, box.X1, box.Y1, 1, (x, y) =>
            {
                Color c = Raylib.GetImageColor(image, x, y);
                return Near(c.R, r) && Near(c.G, g) && Near(c.B, b);
            }).Matching;
        });

    public static int LightPixels(string shot, int x0, int y0, int x1, int y1) =>
        ReadShot(shot, image => Count(x0, y0, x1, y1, 1, (x, y) =>
        {
            Color c = Raylib.GetImageColor(image, x, y);
            return c.R + c.G + c.B > 450;
        }).Matching);

    // A screenshot read by one function and unloaded after.
    public static T ReadShot<T>(string shot, Func<Image, T> read)
    {
        Image image = Raylib.LoadImage(shot);
        try
        {
            return read(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // How many of the pixels of a box looked at (every step-th of every step-th row) match, and how many were looked at.
    public static (int Matching, int All) Count(int x0, int y0, int x1, int y1, int step, Func<int, int, bool> match)
    {
        int matching = 0, all = 0;
        for (int y = y0; y < y1; y += step)
            for (int x = x0; x < x1; x += step)
            {
                all++;
                if (match(x, y))
                    matching++;
            }
        return (matching, all);
    }

    public static double Share((int Matching, int All) count) => (double)count.Matching / count.All;

    public static int ButtonX(string output, string screen)
    {
        var m = System.Text.RegularExpressions.Regex.Match(output, $@"screens: button {screen} at (\d+), (\d+)");
        Assert.True(m.Success, $"no button for {screen} in:\n{output}");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    public static void AssertColour(string shot, int x, int y, Func<Color, bool> ok, string what)
    {
        Color c = ReadShot(shot, image => Raylib.GetImageColor(image, x, y));
        Assert.True(ok(c), $"{what}: ({c.R}, {c.G}, {c.B}) at {x}, {y}");
    }
}
