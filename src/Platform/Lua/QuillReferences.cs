using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Values kept by reference for managed code (tables, threads, any value but nil): a number from
/// <see cref="QuillHandles"/> keys the value in the runtime's "refs" table. Unlike <c>luaL_ref</c> numbers these are
/// never reused and unique across states, so a reference released twice, or kept past its state, cannot free or
/// read an entry that belongs to someone else. Raw access only; nothing here raises.
/// </summary>
internal static class QuillReferences
{
    private const string RefsKey = "refs";

    /// <summary>Keeps the value at <paramref name="idx"/>; 0 for nil or no value.</summary>
    public static int Ref(IntPtr L, int idx)
    {
        if (lua_type(L, idx) <= LUA_TNIL)
            return 0;
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 3);
        QuillRuntime.PushField(L, RefsKey);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_settop(L, -2);
            return 0;
        }
        int id = QuillHandles.Next();
        lua_pushvalue(L, idx);
        lua_rawseti(L, -2, id);
        lua_settop(L, -2);
        return id;
    }

    /// <summary>Pushes the value of a live reference (true), or nil (false).</summary>
    public static bool Push(IntPtr L, int id)
    {
        lua_checkstack(L, 3);
        if (id <= 0)
        {
            lua_pushnil(L);
            return false;
        }
        QuillRuntime.PushField(L, RefsKey);
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            lua_settop(L, -2);
            lua_pushnil(L);
            return false;
        }
        lua_rawgeti(L, -1, id);
        lua_remove(L, -2);
        return lua_type(L, -1) != LUA_TNIL;
    }

    /// <summary>Releases a reference; false (and no change) when it is not live in this state.</summary>
    public static bool Unref(IntPtr L, int id)
    {
        if (!Push(L, id))
        {
            lua_settop(L, -2);
            return false;
        }
        lua_settop(L, -2);
        QuillRuntime.PushField(L, RefsKey);
        lua_pushnil(L);
        lua_rawseti(L, -2, id);
        lua_settop(L, -2);
        return true;
    }
}
