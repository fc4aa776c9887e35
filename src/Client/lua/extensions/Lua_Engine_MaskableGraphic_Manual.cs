using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "MaskableGraphic": a Lua function called with the new state on every cull change.</summary>
public static class Lua_Engine_MaskableGraphic_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "MaskableGraphic",
        ("SetOnCullStateCallback", SetOnCullStateCallback));

    /// <summary>Adds a listener; those added before stay.</summary>
    public static int SetOnCullStateCallback(IntPtr l) =>
        LuaManualMember.Call<MaskableGraphic>(l, "SetOnCullStateChanged", "Engine.MaskableGraphic", 2, 2, LuaManualMember.Report.XLog, (l, self) =>
        {
            checkType(l, 2, out LuaDelegate? f);
            self.onCullStateChanged.AddListener(new LuaUIListener(f).Call);
            return 1;
        });
}
