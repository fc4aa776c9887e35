using RMI;
using Platform.Lua;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>The script table "ZORLuaMessageHandler" (no receiver).</summary>
public static class Lua_RMI_ZORLuaMessageHandler_Manual
{
    public static void reg(IntPtr l)
    {
        openTypeTable(l, "ZORLuaMessageHandler", "");
        addMember(l, "registerHandler", registerHandler);
        closeTable(l);
    }

    /// <summary>registerHandler(fn, command): the command is converted before the function is kept, so a bad one keeps nothing.</summary>
    public static int registerHandler(IntPtr l) => LuaManualMember.CallStatic(l, 3, 3, l =>
    {
        if (lua_type(l, 2) != LUA_TFUNCTION)
            return 0;
        checkType(l, 3, out int command);
        int handler = Quill.luaS_tofunction(l, 2);
        ZORLuaMessageHandler.registerHandler(handler, command);
        return 1;
    });
}
