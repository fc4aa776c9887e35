using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "ScrollRect": a Lua function called with the normalized position on every scroll.</summary>
public static class Lua_Engine_ScrollRect_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "ScrollRect",
        ("SetOnValueChangedCallback", SetOnValueChangedCallback));

    /// <summary>Adds a listener; those added before stay.</summary>
    public static int SetOnValueChangedCallback(IntPtr l) =>
        LuaManualMember.Call<ScrollRect>(l, "SetOnValueChanged", "Engine.ScrollRect", 2, 2, LuaManualMember.Report.XLog, (l, self) =>
        {
            checkType(l, 2, out LuaDelegate? f);
            self.onValueChanged.AddListener(new LuaUIListener(f).Call);
            return 1;
        });
}
