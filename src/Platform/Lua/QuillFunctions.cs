using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Function handles and protected execution.
/// A handle is a registry reference (<c>luaL_ref</c>), so <c>registry[handle]</c> is the function; the runtime's "handles"
/// table records which references are live function handles. Calling or releasing anything else (0, a released
/// handle, a plain registry reference) is refused and logged, so a double release cannot corrupt the registry's
/// free list and a stale handle cannot free someone else's reference.
/// Errors of the protected calls go to the error log with the Lua traceback.
/// </summary>
internal static class QuillFunctions
{
    public static int ToFunction(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TFUNCTION)
            return 0;
        lua_checkstack(L, 4);
        lua_pushvalue(L, idx);
        int handle = luaL_ref(L, LUA_REGISTRYINDEX);
        if (handle <= 0)
            return 0;
        QuillRuntime.PushField(L, "handles");
        lua_pushboolean(L, true);
        lua_rawseti(L, -2, handle);
        lua_settop(L, -2);
        return handle;
    }

    public static bool IsLive(IntPtr L, int handle)
    {
        if (handle <= 0)
            return false;
        lua_checkstack(L, 3);
        QuillRuntime.PushField(L, "handles");
        lua_rawgeti(L, -1, handle);
        bool live = lua_toboolean(L, -1) != 0;
        lua_settop(L, -3);
        if (!live)
            return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, handle);
        live = lua_type(L, -1) == LUA_TFUNCTION;
        lua_settop(L, -2);
        return live;
    }

    public static void Remove(IntPtr L, int handle)
    {
        if (!IsLive(L, handle))
        {
            if (handle != 0)
                QuillLog.Warning("quill: luaS_removefunction: " + handle + " is not a live function handle");
            return;
        }
        QuillRuntime.PushField(L, "handles");
        lua_pushnil(L);
        lua_rawseti(L, -2, handle);
        lua_settop(L, -2);
        luaL_unref(L, LUA_REGISTRYINDEX, handle);
    }

    /// <summary>
    /// Calls the function of <paramref name="handle"/> with the top <paramref name="n"/> values. The arguments are
    /// consumed in every case; on success <paramref name="nresults"/> results (all with <see cref="LUA_MULTRET"/>) stay
    /// on the stack, on failure nothing does.
    /// </summary>
    public static bool Execute(IntPtr L, int handle, int n, int nresults)
    {
        int top = lua_gettop(L);
        if (n < 0 || n > top)
        {
            QuillLog.Error("quill: luaS_executefunctionbyhandler: " + n + " arguments asked, " + top + " on the stack");
            return false;
        }
        int bottom = top - n;
        if (!IsLive(L, handle))
        {
            QuillLog.Error("quill: luaS_executefunctionbyhandler: " + handle + " is not a live function handle");
            lua_settop(L, bottom);
            return false;
        }
        if (lua_checkstack(L, 4 + Math.Max(nresults, 0)) == 0)
        {
            QuillLog.Error("quill: luaS_executefunctionbyhandler: Lua stack overflow");
            lua_settop(L, bottom);
            return false;
        }
        QuillRuntime.PushField(L, "traceback");
        lua_insert(L, bottom + 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, handle);
        lua_insert(L, bottom + 2);
        int errfunc = lua_type(L, bottom + 1) == LUA_TFUNCTION ? bottom + 1 : 0;
        int status = lua_pcall(L, n, nresults, errfunc);
        if (status != 0)
        {
            Report(L, status);
            lua_settop(L, bottom);
            return false;
        }
        lua_remove(L, bottom + 1);
        return true;
    }

    public static bool ExecuteString(IntPtr L, string? code)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        QuillRuntime.PushField(L, "traceback");
        int errfunc = lua_type(L, -1) == LUA_TFUNCTION ? top + 1 : 0;
        byte[] bytes = LuaText.ToUtf8(code);
        int status = luaL_loadbuffer(L, bytes, bytes.Length, ChunkName(bytes));
        if (status == 0)
            status = lua_pcall(L, 0, 0, errfunc);
        if (status != 0)
            Report(L, status);
        lua_settop(L, top);
        return status == 0;
    }

    /// <summary>Logs the error object at the top of the stack.</summary>
    private static void Report(IntPtr L, int status)
    {
        string text = LuaText.Read(L, -1) ?? "(error object is a " + lua_typename(L, lua_type(L, -1)) + " value)";
        string kind = status switch
        {
            LUA_ERRSYNTAX => "syntax error",
            LUA_ERRMEM => "out of memory",
            LUA_ERRERR => "error in the error handler",
            _ => "error",
        };
        QuillLog.Error("[LUA " + kind + "] " + text);
    }

    /// <summary>The chunk name of a string chunk: its text, as <c>luaL_dostring</c> names it (Lua shortens it for display).</summary>
    private static string ChunkName(byte[] code)
    {
        const int max = 120;
        string text = System.Text.Encoding.UTF8.GetString(code, 0, Math.Min(code.Length, max));
        return text;
    }
}
