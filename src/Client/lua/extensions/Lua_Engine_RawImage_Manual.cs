using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "RawImage": alpha and colour setters that keep the other part, and colour and
/// fade tweens. The colour tween reads its end colour with all four parts, alpha included.
/// </summary>
public static class Lua_Engine_RawImage_Manual
{
    private const string Served = "Engine.RawImage";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "RawImage",
        ("SetAlpha", SetAlpha),
        ("SetColor", SetColor),
        ("DOColor", DOColor),
        ("DOFade", DOFade));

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
        checkColor(l, 2, out Color end);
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

    private static int Member(IntPtr l, string member, int min, int max, Func<IntPtr, RawImage, int> body) =>
        LuaManualMember.Call(l, member, Served, min, max, LuaManualMember.Report.EngineLog, body);
}
