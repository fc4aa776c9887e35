/*
 * Owns one native Lua state for a test and collects what the library logs in three lists. The
 * constructor installs the hooks, then creates the state; Dispose undoes both. Tests run scripts
 * with Run and read their results back through the global accessors, which leave the stack as they
 * found it.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>A real Lua state with the standard libraries, and the library's log hooks captured for the test.</summary>
internal sealed class LuaTestState : IDisposable
{
    public IntPtr L { get; }
    public List<string> Infos { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<string> Errors { get; } = new();

    public LuaTestState(bool openLibs = true)
    {
        Quill.luaS_setLog(Infos.Add);
        Quill.luaS_setLogWarning(Warnings.Add);
        Quill.luaS_setLogError(Errors.Add);
        L = luaL_newstate();
        Assert.NotEqual(IntPtr.Zero, L);
        if (openLibs)
            luaL_openlibs(L);
    }

    /// <summary>Runs code that must succeed.</summary>
    public void Run(string code)
    {
        // A result of 1 means success; the logged errors become the assertion message.
        int ok = Quill.luaS_executestring(L, code);
        Assert.True(ok == 1, "Lua failed: " + string.Join("\n", Errors));
    }

    /// <summary>Pushes a global (raw read; test globals carry no metatable).</summary>
    public void PushGlobal(string name)
    {
        // The raw read replaces the pushed name with the value, so the stack grows by one slot,
        // holding nil for an unset global.
        lua_pushstring(L, name);
        lua_rawget(L, LUA_GLOBALSINDEX);
    }

    public void SetGlobalFromTop(string name)
    {
        // The raw write wants the key below the value: [value] becomes [value, name], then [name,
        // value], and both are popped.
        lua_pushstring(L, name);
        lua_insert(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    public double Number(string name)
    {
        PushGlobal(name);
        // Checked first because lua_tonumber would turn nil into 0 and the text "3" into 3.
        Assert.Equal(LUA_TNUMBER, lua_type(L, -1));
        double d = lua_tonumber(L, -1);
        lua_pop(L, 1);
        return d;
    }

    public string? Text(string name)
    {
        PushGlobal(name);
        string? s = Quill.luaS_tostring(L, -1);
        lua_pop(L, 1);
        return s;
    }

    public int Type(string name)
    {
        PushGlobal(name);
        int t = lua_type(L, -1);
        lua_pop(L, 1);
        return t;
    }

    /// <summary>
    /// Follows Lua truth: nil and false give false, so an unset global does too, while 0 gives
    /// true.
    /// </summary>
    public bool Bool(string name)
    {
        PushGlobal(name);
        bool b = lua_toboolean(L, -1) != 0;
        lua_pop(L, 1);
        return b;
    }

    public void Dispose()
    {
        // The state closes while the hooks are still set, so anything logged during the close
        // lands in the lists.
        lua_close(L);
        Quill.luaS_setLog(null);
        Quill.luaS_setLogWarning(null);
        Quill.luaS_setLogError(null);
    }
}
