using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "Image": the fill set by small codes, the cull state, alpha and colour setters
/// that keep the other part, and colour, fade and fill tweens.
/// </summary>
public static class Lua_Engine_Image_Manual
{
    private const string Served = "Engine.Image";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Image",
        ("SetFillConfig", SetFillConfig),
        ("IsCull", IsCull),
        ("SetAlpha", SetAlpha),
        ("SetColor", SetColor),
        ("DOColor", DOColor),
        ("DOFade", DOFade),
        ("DOFillAmount", DOFillAmount));

    /// <summary>
    /// SetFillConfig(method, origin, clockwise). Method codes 1 to 5: horizontal, vertical, radial 90, 180, 360.
    /// An origin code the method does not list keeps the origin; another method code changes neither; the
    /// clockwise flag is set in every case.
    /// </summary>
    public static int SetFillConfig(IntPtr l) => Member(l, "SetFillConfig", 4, 4, (l, self) =>
    {
        checkType(l, 2, out int method);
        checkType(l, 3, out int origin);
        checkType(l, 4, out bool clockwise);
        if (method >= 1 && method <= 5)
        {
            self.fillMethod = (Image.FillMethod)(method - 1);
            int? o = FillOrigin(method, origin);
            if (o is int value)
                self.fillOrigin = value;
        }
        self.fillClockwise = clockwise;
        return 1;
    });

    /// <summary>The engine origin of a script origin code for a fill method code; null when the method does not list it.</summary>
    public static int? FillOrigin(int method, int code) => (method, code) switch
    {
        (1, 1) => (int)Image.OriginHorizontal.Left,
        (1, 2) => (int)Image.OriginHorizontal.Right,
        (2, 3) => (int)Image.OriginVertical.Top,
        (2, 4) => (int)Image.OriginVertical.Bottom,
        (3, 1) => (int)Image.Origin90.TopLeft,
        (3, 2) => (int)Image.Origin90.TopRight,
        (3, 3) => (int)Image.Origin90.BottomLeft,
        (3, 4) => (int)Image.Origin90.BottomRight,
        (4, 1) => (int)Image.Origin180.Left,
        (4, 2) => (int)Image.Origin180.Right,
        (4, 3) => (int)Image.Origin180.Top,
        (4, 4) => (int)Image.Origin180.Bottom,
        (5, 1) => (int)Image.Origin360.Left,
        (5, 2) => (int)Image.Origin360.Right,
        (5, 3) => (int)Image.Origin360.Top,
        (5, 4) => (int)Image.Origin360.Bottom,
        _ => null,
    };

    public static int IsCull(IntPtr l) => Member(l, "IsCull", 1, 1, (l, self) =>
    {
        pushValue(l, self.canvasRenderer.cull);
        return 1;
    });

    public static int SetAlpha(IntPtr l) => Member(l, "SetAlpha", 2, 2, (l, self) =>
    {
        checkType(l, 2, out float a);
        Color c = self.color;
        self.color = new Color(c.r, c.g, c.b, a);
        return 1;
    });

    public static int SetColor(IntPtr l) => Member(l, "SetColor", 2, 2, (l, self) =>
    {
        checkType(l, 2, out Color c);
        self.color = new Color(c.r, c.g, c.b, self.color.a);
        return 1;
    });

    public static int DOColor(IntPtr l) => Member(l, "DOColor", 3, int.MaxValue, (l, self) =>
    {
        checkType(l, 2, out Color end);
        checkType(l, 3, out float duration);
        LuaTweenHandle.Push(l, self.TweenColor(end, duration));
        return 1;
    });

    public static int DOFade(IntPtr l) => Member(l, "DOFade", 3, int.MaxValue, (l, self) =>
    {
        checkType(l, 2, out float end);
        checkType(l, 3, out float duration);
        LuaTweenHandle.Push(l, self.TweenFade(end, duration));
        return 1;
    });

    public static int DOFillAmount(IntPtr l) => Member(l, "DOFillAmount", 3, int.MaxValue, (l, self) =>
    {
        checkType(l, 2, out float end);
        checkType(l, 3, out float duration);
        LuaTweenHandle.Push(l, self.TweenFillAmount(end, duration));
        return 1;
    });

    private static int Member(IntPtr l, string member, int min, int max, Func<IntPtr, Image, int> body) =>
        LuaManualMember.Call(l, member, Served, min, max, LuaManualMember.Report.EngineLog, body);
}
