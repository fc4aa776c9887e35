using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Function handles and protected execution.
/// A handle is a number from <see cref="QuillHandles"/> (never reused, unique across states); the function is kept
/// in the registry table <see cref="MappingTable"/> under it. Releasing sets the entry to nil, so a second release
/// is harmless, and a handle of another state, a released handle or any other number names nothing: calling or
/// releasing it is refused and logged.
/// Errors of the protected calls go to the error log with the Lua traceback.
/// </summary>
internal static class QuillFunctions
{
    /// <summary>The registry table that keeps the functions of the live handles.</summary>
    public const string MappingTable = "toluafix_refid_function_mapping";

    public static int ToFunction(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TFUNCTION)
            return 0;
        idx = lua_absindex(L, idx);
        lua_checkstack(L, 4);
        PushMapping(L);
        int handle = QuillHandles.Next();
        lua_pushvalue(L, idx);
        lua_rawseti(L, -2, handle);
        lua_settop(L, -2);
        return handle;
    }

    /// <summary>Pushes the function of a live handle and returns true; pushes nothing and returns false otherwise.</summary>
    public static bool PushFunction(IntPtr L, int handle)
    {
        if (handle <= 0)
            return false;
        lua_checkstack(L, 3);
        PushMapping(L);
        lua_rawgeti(L, -1, handle);
        lua_remove(L, -2);
        if (lua_type(L, -1) == LUA_TFUNCTION)
            return true;
        lua_settop(L, -2);
        return false;
    }

    public static bool IsLive(IntPtr L, int handle)
    {
        if (!PushFunction(L, handle))
            return false;
        lua_settop(L, -2);
        return true;
    }

    public static void Remove(IntPtr L, int handle)
    {
        if (!IsLive(L, handle))
        {
            if (handle != 0)
                QuillLog.Warning("quill: luaS_removefunction: " + handle + " is not a live function handle");
            return;
        }
        PushMapping(L);
        lua_pushnil(L);
        lua_rawseti(L, -2, handle);
        lua_settop(L, -2);
    }

    /// <summary>Pushes the mapping table, making it in the registry when absent (raw access only).</summary>
    private static void PushMapping(IntPtr L)
    {
        lua_pushstring(L, MappingTable);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);
        lua_newtable(L);
        lua_pushstring(L, MappingTable);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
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
        PushFunction(L, handle);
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
