using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Class tables. A class is one table, kept in the registry under its name and set as a global under its script
/// name. The same table is the metatable of the class's userdata and holds the members as raw fields:
/// - "__name": the class name; "__base": the base class table (absent for none);
/// - "__index": looks a key up along the class chain, at each class first as a member, then as the property getter
///   "Get" + key called with the receiver;
/// - "__newindex": calls the first setter "Set" + key along the chain, and raises a Lua error when there is none;
/// - "__gc": the collection hook given to <c>tolua_open</c>, after which the userdata forgets its slot.
/// The class table's own metatable has <c>__index</c> = base class table, so static members and members that
/// scripts add to a base table are found from derived class tables too. Class tables take raw writes from scripts.
/// Only raw table access is used here, so nothing can raise a Lua error into managed code.
/// </summary>
internal static class QuillClasses
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<LuaCSFunction, LuaCSFunction> s_gcHooks = new();

    private const int MaxChain = 64;

    public static void Open(IntPtr L, LuaCSFunction? gc)
    {
        QuillRuntime.Push(L);
        lua_settop(L, -2);
        if (gc is null)
            return;
        LuaTrampoline.Push(L, GcHook(gc));
        QuillRuntime.SetField(L, "gc");
    }

    /// <summary>Whether a class name can key the registry (a nil key would raise inside <c>lua_rawset</c>).</summary>
    public static bool ValidName(string? name, string entry)
    {
        if (!string.IsNullOrEmpty(name))
            return true;
        QuillLog.Error("quill: " + entry + " needs a class name");
        return false;
    }

    /// <summary>Pushes the class table named <paramref name="name"/> (not empty), creating it when absent.</summary>
    public static void PushClass(IntPtr L, string name)
    {
        lua_checkstack(L, 6);
        lua_pushstring(L, name);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);

        lua_createtable(L, 0, 8);
        int cls = lua_gettop(L);
        SetString(L, cls, "__name", name);
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        CopyField(L, runtime, "index", cls, "__index");
        CopyField(L, runtime, "newindex", cls, "__newindex");
        CopyField(L, runtime, "gc", cls, "__gc");
        lua_settop(L, cls);

        lua_pushstring(L, name);
        lua_pushvalue(L, cls);
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    public static void CClass(IntPtr L, string? lname, string? name, string? baseName)
    {
        if (!ValidName(name, "tolua_cclass"))
            return;
        PushClass(L, name!);
        int cls = lua_gettop(L);

        // A class opened again keeps its members and takes the current hooks and base.
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        CopyField(L, runtime, "gc", cls, "__gc");
        if (RawIsNil(L, cls, "__index"))
            CopyField(L, runtime, "index", cls, "__index");
        if (RawIsNil(L, cls, "__newindex"))
            CopyField(L, runtime, "newindex", cls, "__newindex");
        lua_settop(L, cls);

        if (string.IsNullOrEmpty(baseName) || baseName == name)
        {
            SetBase(L, cls, 0);
        }
        else
        {
            PushClass(L, baseName);
            int b = lua_gettop(L);
            if (ChainContains(L, b, cls))
                QuillLog.Error("quill: class '" + name + "' cannot take base '" + baseName + "': the bases would form a loop");
            else
                SetBase(L, cls, b);
        }
        lua_settop(L, cls);

        if (!string.IsNullOrEmpty(lname))
        {
            lua_pushstring(L, lname);
            lua_pushvalue(L, cls);
            lua_rawset(L, LUA_GLOBALSINDEX);
        }
        lua_settop(L, cls - 1);
    }

    /// <summary>Pushes the class table of that name, a global module table of that name (made when absent), or the globals.</summary>
    public static void BeginModule(IntPtr L, string? name)
    {
        lua_checkstack(L, 4);
        if (string.IsNullOrEmpty(name))
        {
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            return;
        }
        lua_pushstring(L, name);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);
        lua_pushstring(L, name);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);
        lua_newtable(L);
        lua_pushstring(L, name);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    public static void Function(IntPtr L, string? name, LuaCSFunction? fn)
    {
        if (string.IsNullOrEmpty(name) || fn is null)
        {
            QuillLog.Warning("quill: tolua_function needs a name and a function (name: " + (name ?? "null") + ")");
            return;
        }
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            QuillLog.Warning("quill: tolua_function '" + name + "' without an open table; ignored");
            return;
        }
        lua_checkstack(L, 3);
        lua_pushstring(L, name);
        LuaTrampoline.Push(L, fn);
        lua_rawset(L, -3);
    }

    public static void EndModule(IntPtr L)
    {
        if (lua_gettop(L) > 0)
            lua_settop(L, -2);
    }

    public static void PushUserType(IntPtr L, int slot, string? className)
    {
        lua_checkstack(L, 4);
        QuillUserdata.Push(L, slot);
        PushClass(L, string.IsNullOrEmpty(className) ? "quill.object" : className);
        lua_setmetatable(L, -2);
    }

    /// <summary>The slot of a userdata whose class is <paramref name="className"/> or derives from it; 0 otherwise.</summary>
    public static int ToObject(IntPtr L, int idx, string? className)
    {
        idx = lua_absindex(L, idx);
        int slot = QuillUserdata.Slot(L, idx);
        if (slot == 0 || string.IsNullOrEmpty(className))
            return slot;
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        lua_pushstring(L, className);
        lua_rawget(L, LUA_REGISTRYINDEX);
        int target = lua_gettop(L);
        bool match = lua_type(L, target) == LUA_TTABLE && lua_getmetatable(L, idx) != 0
            && ChainContains(L, lua_gettop(L), target);
        lua_settop(L, top);
        return match ? slot : 0;
    }

    /// <summary>Whether the class chain that starts at <paramref name="start"/> reaches the table at <paramref name="target"/>.</summary>
    private static bool ChainContains(IntPtr L, int start, int target)
    {
        int top = lua_gettop(L);
        lua_pushvalue(L, start);
        bool found = false;
        for (int i = 0; i < MaxChain && lua_type(L, -1) == LUA_TTABLE; i++)
        {
            if (lua_rawequal(L, -1, target) != 0)
            {
                found = true;
                break;
            }
            lua_pushstring(L, "__base");
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
        lua_settop(L, top);
        return found;
    }

    /// <summary>Links the class at <paramref name="cls"/> to the base at <paramref name="b"/> (0: no base).</summary>
    private static void SetBase(IntPtr L, int cls, int b)
    {
        lua_pushstring(L, "__base");
        if (b == 0) lua_pushnil(L); else lua_pushvalue(L, b);
        lua_rawset(L, cls);
        if (b == 0)
        {
            lua_pushnil(L);
        }
        else
        {
            lua_createtable(L, 0, 1);
            lua_pushstring(L, "__index");
            lua_pushvalue(L, b);
            lua_rawset(L, -3);
        }
        lua_setmetatable(L, cls);
    }

    private static LuaCSFunction GcHook(LuaCSFunction gc)
    {
        lock (s_lock)
        {
            if (!s_gcHooks.TryGetValue(gc, out var hook))
            {
                hook = L =>
                {
                    try { gc(L); }
                    finally { QuillUserdata.Clear(L, 1); }
                    return 0;
                };
                s_gcHooks.Add(gc, hook);
            }
            return hook;
        }
    }

    private static void SetString(IntPtr L, int table, string key, string value)
    {
        lua_pushstring(L, key);
        lua_pushstring(L, value);
        lua_rawset(L, table);
    }

    private static void CopyField(IntPtr L, int from, string fromKey, int to, string toKey)
    {
        lua_pushstring(L, toKey);
        lua_pushstring(L, fromKey);
        lua_rawget(L, from);
        if (lua_type(L, -1) == LUA_TNIL)
        {
            lua_settop(L, -3);
            return;
        }
        lua_rawset(L, to);
    }

    private static bool RawIsNil(IntPtr L, int table, string key)
    {
        lua_pushstring(L, key);
        lua_rawget(L, table);
        bool nil = lua_type(L, -1) == LUA_TNIL;
        lua_settop(L, -2);
        return nil;
    }
}
