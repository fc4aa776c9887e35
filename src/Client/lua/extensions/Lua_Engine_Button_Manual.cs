using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "Button": one Lua click function in place of the run-time listeners.</summary>
public static class Lua_Engine_Button_Manual
{
    private const string Served = "Engine.Button";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Button",
        ("SetClickFunc", SetClickFunc),
        ("RemoveAllClickFunc", RemoveAllClickFunc));

    /// <summary>SetClickFunc(f): the run-time click listeners are replaced by one that calls f; stored ones stay.</summary>
    public static int SetClickFunc(IntPtr l) => Member(l, "SetClickFunc", 2, (l, self) =>
    {
        checkType(l, 2, out LuaDelegate? f);
        var listener = new LuaUIListener(f);
        self.onClick.RemoveAllListeners();
        self.onClick.AddListener(listener.Call);
        return 1;
    });

    public static int RemoveAllClickFunc(IntPtr l) => Member(l, "RemoveAllClickFunc", 1, (l, self) =>
    {
        self.onClick.RemoveAllListeners();
        return 1;
    });

    private static int Member(IntPtr l, string member, int n, Func<IntPtr, Button, int> body) =>
        LuaManualMember.Call(l, member, Served, n, n, LuaManualMember.Report.EngineLog, body);
}
