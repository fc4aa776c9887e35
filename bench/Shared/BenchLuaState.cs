using Client;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Bench;

/// <summary>The Lua state the script benches run in, and the reading of a script global.</summary>
internal static class BenchLuaState
{
    /// <summary>A state set up as the host sets one up: object cache, class hook and every binding, and the extension
    /// libraries when <paramref name="extensionLibraries"/> is set.</summary>
    public static IntPtr New(bool extensionLibraries)
    {
        IntPtr L = luaL_newstate();
        Quill.luaS_setpanic(L);
        luaL_openlibs(L);
        ObjectCache.make(L);
        LuaPushVar.setupPushVar();
        Quill.tolua_open(L, LuaObject.LuaGCFunction);
        LuaRegisterList.Register(L);
        if (extensionLibraries)
            Quill.luaS_openextlibs(L);
        lua_settop(L, 0);
        return L;
    }

    /// <summary>A global number or boolean (1 or 0); NaN for anything else.</summary>
    public static double Global(IntPtr L, string name)
    {
        lua_getglobal(L, name);
        double v = lua_type(L, -1) switch
        {
            LUA_TNUMBER => lua_tonumber(L, -1),
            LUA_TBOOLEAN => lua_toboolean(L, -1) != 0 ? 1 : 0,
            _ => double.NaN,
        };
        lua_settop(L, 0);
        return v;
    }
}
