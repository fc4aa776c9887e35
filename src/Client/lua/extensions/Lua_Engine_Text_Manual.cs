using Engine;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// Members added to the script table "Text" (the colour ones replace the generated members of the same names):
/// alpha and colour setters that keep the other part, the colour read as red, green and blue, the grey switch, and
/// colour, fade and counting tweens.
/// </summary>
public static class Lua_Engine_Text_Manual
{
    private const string Served = "Engine.Text";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Text",
        ("SetAlpha", SetAlpha),
        ("SetColor", SetColor),
        ("GetColor", GetColor),
        ("SetGray", SetGray),
        ("DOColor", DOColor),
        ("DOFade", DOFade),
        ("DONumber", DONumber));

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

    public static int GetColor(IntPtr l) => Member(l, "GetColor", 1, 1, (l, self) =>
    {
        Color c = self.color;
        pushValue(l, new Vector3(c.r, c.g, c.b));
        return 1;
    });

    /// <summary>SetGray(on [, grey]): the text's grey switch, shown with the alpha the text has now.</summary>
    public static int SetGray(IntPtr l) => Member(l, "SetGray", 2, 3, (l, self) =>
    {
        checkType(l, 2, out bool on);
        Color grey = new(0.521f, 0.521f, 0.521f, 1f);
        if (lua_gettop(l) == 3)
            checkType(l, 3, out grey);
        self.SetGray(on, new Color(grey.r, grey.g, grey.b, self.color.a));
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

    /// <summary>
    /// DONumber(from, to, duration [, format]): shows the rounded-up number at once and counts to <c>to</c>; a
    /// format that cannot format one number is refused here (logged, no tween).
    /// </summary>
    public static int DONumber(IntPtr l) => Member(l, "DONumber", 4, int.MaxValue, (l, self) =>
    {
        checkType(l, 2, out float from);
        checkType(l, 3, out int to);
        checkType(l, 4, out float duration);
        string format = "{0}";
        if (lua_gettop(l) >= 5)
            checkType(l, 5, out format);
        if (LuaCountingText.CheckFormat(format) is { } error)
        {
            XLog.LogError(error);
            return 0;
        }
        var record = new LuaCountingText(self, from, format);
        TweenerCore<float> tween = Tweens.To(() => record.Value, v => record.Value = v, to, duration);
        tween.SetTarget(self);
        tween.OnUpdate(record.Update);
        record.Tween = tween;
        LuaTweenHandle.Push(l, tween);
        return 1;
    });

    private static int Member(IntPtr l, string member, int min, int max, Func<IntPtr, Text, int> body) =>
        LuaManualMember.Call(l, member, Served, min, max, LuaManualMember.Report.EngineLog, body);
}
