using System.Globalization;

namespace Player;

/// <summary>
/// One finger press the player plays into the game on fixed frames, for runs that must click or drag without a
/// person at the window. Written "N:X,Y" (pressed on frame N, lifted on frame N + 1: a tap) or "N-M:X,Y:X2,Y2"
/// (pressed on frame N at the first point, moved evenly to the second, lifted on frame M). Frames count from 1;
/// points are window pixels with the origin at the top left, as a screenshot is read.
/// </summary>
public sealed class ScriptedTouch
{
    public int PressFrame { get; }
    public int LiftFrame { get; }
    public (float X, float Y) From { get; }
    public (float X, float Y) To { get; }

    private ScriptedTouch(int press, int lift, (float, float) from, (float, float) to)
    {
        PressFrame = press;
        LiftFrame = lift;
        From = from;
        To = to;
    }

    /// <summary>Reads one press; null with the reason in <paramref name="error"/> on bad text.</summary>
    public static ScriptedTouch? Parse(string text, out string error)
    {
        error = "";
        string[] parts = text.Split(':');
        if (parts.Length is < 2 or > 3) return Fail(text, out error);
        string[] frames = parts[0].Split('-');
        if (frames.Length > 2 || !TryFrame(frames[0], out int press)) return Fail(text, out error);
        int lift = press + 1;
        if (frames.Length == 2 && (!TryFrame(frames[1], out lift) || lift <= press)) return Fail(text, out error);
        if (!TryPoint(parts[1], out var from)) return Fail(text, out error);
        var to = from;
        if (parts.Length == 3 && !TryPoint(parts[2], out to)) return Fail(text, out error);
        return new ScriptedTouch(press, lift, from, to);
    }

    /// <summary>Whether the finger is down on <paramref name="frame"/>.</summary>
    public bool IsDownOn(int frame) => frame >= PressFrame && frame < LiftFrame;

    /// <summary>Where the finger is on <paramref name="frame"/> (from the press to the last frame it is down).</summary>
    public (float X, float Y) PositionOn(int frame)
    {
        int last = LiftFrame - 1;
        float t = last > PressFrame ? Math.Clamp((frame - PressFrame) / (float)(last - PressFrame), 0f, 1f) : 0f;
        return (From.X + (To.X - From.X) * t, From.Y + (To.Y - From.Y) * t);
    }

    private static ScriptedTouch? Fail(string text, out string error)
    {
        error = $"--touch needs N:X,Y or N-M:X,Y:X2,Y2, not '{text}'";
        return null;
    }

    private static bool TryFrame(string s, out int frame) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame > 0;

    private static bool TryPoint(string s, out (float X, float Y) point)
    {
        point = default;
        string[] xy = s.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            return false;
        point = (x, y);
        return true;
    }
}
