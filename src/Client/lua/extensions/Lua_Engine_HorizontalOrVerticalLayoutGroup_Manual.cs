using Engine;
using static Client.LuaObject;

namespace Client;

/// <summary>Members added to the script table "HorizontalOrVerticalLayoutGroup": one side of the padding by side code.</summary>
public static class Lua_Engine_HorizontalOrVerticalLayoutGroup_Manual
{
    public static void reg(IntPtr l) => LuaManualMember.Extend(l, "HorizontalOrVerticalLayoutGroup", ("SetPadding", SetPadding));

    /// <summary>SetPadding(side, value): a side code outside 0 to 3 changes nothing and gives nothing.</summary>
    public static int SetPadding(IntPtr l) =>
        LuaManualMember.Call<HorizontalOrVerticalLayoutGroup>(l, "SetPadding", "Engine.HorizontalOrVerticalLayoutGroup", 3, 3, LuaManualMember.Report.EngineLog, (l, self) =>
        {
            checkType(l, 2, out int side);
            checkType(l, 3, out int value);
            return LuaLayoutPadding.Set(self, side, value) ? 1 : 0;
        });
}
