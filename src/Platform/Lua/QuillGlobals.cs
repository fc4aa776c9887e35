using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// The global-function table: names and managed functions gathered by <c>luaS_addGFunc</c> and installed as globals
/// (raw writes into the globals table) by <c>luaS_endRegGFunc</c>, which then empties the table. Main thread only.
/// </summary>
internal static class QuillGlobals
{
    private static readonly List<(string Name, LuaCSFunction Fn)> s_pending = new();

    public static void Begin(int count)
    {
        s_pending.Clear();
        if (count > 0)
            s_pending.Capacity = Math.Max(s_pending.Capacity, count);
    }

    public static void Add(string? name, LuaCSFunction? fn)
    {
        if (string.IsNullOrEmpty(name) || fn is null)
        {
            QuillLog.Warning("quill: luaS_addGFunc needs a name and a function (name: " + (name ?? "null") + ")");
            return;
        }
        s_pending.Add((name, fn));
    }

    public static void End(IntPtr L)
    {
        lua_checkstack(L, 3);
        foreach (var (name, fn) in s_pending)
        {
            lua_pushstring(L, name);
            LuaTrampoline.Push(L, fn);
            lua_rawset(L, LUA_GLOBALSINDEX);
        }
        s_pending.Clear();
    }
}
