using Engine;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>Members added to the script table "Outline" (replacing the generated ones of the same names): the effect colour and its grey switch.</summary>
public static class Lua_Engine_Outline_Manual
{
    private const string Served = "Engine.Outline";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Outline",
        ("SetColor", SetColor),
        ("GetColor", GetColor),
        ("SetGray", SetGray));

    public static int SetColor(IntPtr l) => Member(l, "SetColor", 2, 2, (l, self) =>
    {
        checkType(l, 2, out Color c);
        self.effectColor = new Color(c.r, c.g, c.b, self.effectColor.a);
        return 1;
    });

    public static int GetColor(IntPtr l) => Member(l, "GetColor", 1, 1, (l, self) =>
    {
        Color c = self.effectColor;
        pushValue(l, new Vector3(c.r, c.g, c.b));
        return 1;
    });

    /// <summary>SetGray(on [, grey]): the outline's grey switch, shown with the effect colour's present alpha.</summary>
    public static int SetGray(IntPtr l) => Member(l, "SetGray", 2, 3, (l, self) =>
    {
        checkType(l, 2, out bool on);
        Color grey = new(0.16f, 0.25f, 0.29f, 1f);
        if (lua_gettop(l) == 3)
            checkType(l, 3, out grey);
        self.SetGray(on, new Color(grey.r, grey.g, grey.b, self.effectColor.a));
        return 1;
    });

    private static int Member(IntPtr l, string member, int min, int max, Func<IntPtr, Outline, int> body) =>
        LuaManualMember.Call(l, member, Served, min, max, LuaManualMember.Report.EngineLog, body);
}
