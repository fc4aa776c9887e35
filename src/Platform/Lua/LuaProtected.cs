using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Table access that may run metamethods, made safe for managed code: the access runs inside a Lua function called
/// with <c>lua_pcall</c>, so a raising <c>__index</c> or <c>__newindex</c> unwinds only to that protected call. These have
/// the stack effects of <c>lua_gettable</c>/<c>lua_settable</c>/<c>lua_getfield</c>/<c>lua_setfield</c> and return false
/// with the error message instead of raising (a failed read leaves nil in place of the value).
/// </summary>
public static class LuaProtected
{
    /// <summary>Like <c>lua_gettable</c>: pops the key, pushes t[key].</summary>
    public static bool GetTable(IntPtr L, int idx, out string error)
    {
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 4);
        QuillRuntime.PushField(L, "pget");
        if (!lua_isfunction(L, -1))
            return Fail(L, 2, 1, "protected access is unavailable (the base library is not open)", out error);
        lua_pushvalue(L, idx);
        lua_pushvalue(L, -3);
        if (lua_pcall(L, 2, 1, 0) != 0)
            return Fail(L, 2, 1, lua_tostring(L, -1), out error);
        lua_remove(L, -2);
        error = "";
        return true;
    }

    /// <summary>Like <c>lua_settable</c>: pops the key and the value, does t[key] = value.</summary>
    public static bool SetTable(IntPtr L, int idx, out string error)
    {
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 5);
        QuillRuntime.PushField(L, "pset");
        if (!lua_isfunction(L, -1))
            return Fail(L, 3, 0, "protected access is unavailable (the base library is not open)", out error);
        lua_pushvalue(L, idx);
        lua_pushvalue(L, -4);
        lua_pushvalue(L, -4);
        if (lua_pcall(L, 3, 0, 0) != 0)
            return Fail(L, 3, 0, lua_tostring(L, -1), out error);
        lua_settop(L, -3);
        error = "";
        return true;
    }

    /// <summary>Like <c>lua_getfield</c>: pushes t[name].</summary>
    public static bool GetField(IntPtr L, int idx, string name, out string error)
    {
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 1);
        lua_pushstring(L, name);
        return GetTable(L, idx, out error);
    }

    /// <summary>Like <c>lua_setfield</c>: pops the value, does t[name] = value.</summary>
    public static bool SetField(IntPtr L, int idx, string name, out string error)
    {
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 2);
        lua_pushstring(L, name);
        lua_insert(L, -2);
        return SetTable(L, idx, out error);
    }

    /// <summary>
    /// Like <c>lua_equal</c> on the two values, with a raising <c>__eq</c> caught: false with the message then.
    /// The stack is left as it was.
    /// </summary>
    public static bool Equal(IntPtr L, int idx1, int idx2, out bool equal, out string error)
    {
        idx1 = lua_absindex(L, idx1);
        idx2 = lua_absindex(L, idx2);
        equal = false;
        lua_checkstack(L, 4);
        QuillRuntime.PushField(L, "peq");
        if (!lua_isfunction(L, -1))
            return Fail(L, 1, 0, "protected access is unavailable (the base library is not open)", out error);
        lua_pushvalue(L, idx1);
        lua_pushvalue(L, idx2);
        if (lua_pcall(L, 2, 1, 0) != 0)
            return Fail(L, 1, 0, lua_tostring(L, -1), out error);
        equal = lua_toboolean(L, -1) != 0;
        lua_settop(L, -2);
        error = "";
        return true;
    }

    public static bool GetGlobal(IntPtr L, string name, out string error) => GetField(L, LUA_GLOBALSINDEX, name, out error);

    public static bool SetGlobal(IntPtr L, string name, out string error) => SetField(L, LUA_GLOBALSINDEX, name, out error);

    /// <summary>Pops <paramref name="pop"/> values (operands and the helper or the error message), then pushes <paramref name="pushNils"/> nils.</summary>
    private static bool Fail(IntPtr L, int pop, int pushNils, string message, out string error)
    {
        error = message;
        lua_settop(L, -pop - 1);
        for (int i = 0; i < pushNils; i++)
            lua_pushnil(L);
        return false;
    }
}
