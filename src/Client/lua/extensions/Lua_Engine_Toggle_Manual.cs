using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>
/// Members added to the script table "Toggle": Lua functions for the value change (called with the new state) and
/// for the toggle's own click, and joining or leaving a toggle group.
/// </summary>
public static class Lua_Engine_Toggle_Manual
{
    private const string Served = "Engine.Toggle";

    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "Toggle",
        ("SetSelectFunc", SetSelectFunc),
        ("SetClickFunc", SetClickFunc),
        ("RemoveAllListeners", RemoveAllListeners),
        ("SetToggleGroup", SetToggleGroup),
        ("RemoveToggleGroup", RemoveToggleGroup));

    public static int SetSelectFunc(IntPtr l) => Member(l, "SetSelectFunc", 2, (l, self) =>
    {
        checkType(l, 2, out LuaDelegate? f);
        var listener = new LuaUIListener(f);
        self.onValueChanged.RemoveAllListeners();
        self.onValueChanged.AddListener(listener.Call);
        return 1;
    });

    public static int SetClickFunc(IntPtr l) => Member(l, "SetClickFunc", 2, (l, self) =>
    {
        checkType(l, 2, out LuaDelegate? f);
        var listener = new LuaUIListener(f);
        self.onClick.RemoveAllListeners();
        self.onClick.AddListener(listener.Call);
        return 1;
    });

    /// <summary>Removes the value-change listeners only; the click listeners stay.</summary>
    public static int RemoveAllListeners(IntPtr l) => Member(l, "RemoveAllListeners", 1, (l, self) =>
    {
        self.onValueChanged.RemoveAllListeners();
        return 1;
    });

    /// <summary>SetToggleGroup(object): joins the object's toggle group; an object without one changes nothing.</summary>
    public static int SetToggleGroup(IntPtr l) => Member(l, "SetToggleGroup", 2, (l, self) =>
    {
        checkType(l, 2, out GameObject? go);
        if (go == null)
            throw new LuaException("SetToggleGroup: the object is missing");
        ToggleGroup? group = go.GetComponent<ToggleGroup>();
        if (group != null)
            self.group = group;
        return 1;
    });

    public static int RemoveToggleGroup(IntPtr l) => Member(l, "RemoveToggleGroup", 1, (l, self) =>
    {
        self.group = null;
        return 1;
    });

    private static int Member(IntPtr l, string member, int n, Func<IntPtr, Toggle, int> body) =>
        LuaManualMember.Call(l, member, Served, n, n, LuaManualMember.Report.EngineLog, body);
}
