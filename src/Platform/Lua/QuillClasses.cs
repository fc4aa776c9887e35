using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// Class tables. A class is one table, kept in the registry under its name and set as a global under its script
/// name. The same table is the metatable of the class's userdata. Its raw fields are:
/// - "__name": the class name; "__base": the base class table (absent for none);
/// - "__members": the class's own members (the functions the bindings register and what scripts add), by name;
/// - "__index": the class's lookup table, made by the first lookup (until then the runtime's <c>index</c>): every
///   member of the chain that has been looked up, from the class or the nearest base that has it, so a receiver
///   finds a member of any base by one plain table lookup. A key not yet in it is looked up along the chain and
///   kept;
/// - "__newindex": refuses writes to a receiver with a Lua error (properties are written with "Set" + name);
/// - "__gc": the collection hook given to <c>tolua_open</c>, after which the userdata forgets its slot.
/// The class table holds no member itself, so every write of a member into it, by a script or by a binding, goes
/// through the runtime (<c>classwrite</c>), which stores it among the members and empties every lookup table: a
/// member that is added, replaced, overridden or removed at any class of a chain is seen at once. Reading a class
/// table (statics, <c>LuaLooper.GetInstance</c>) goes through the same lookup table.
/// Only raw table access is used here, so nothing can raise a Lua error into managed code.
/// </summary>
internal static class QuillClasses
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<LuaCSFunction, LuaCSFunction> s_gcHooks = new(DelegateIdentity.Instance);

    private const int MaxChain = 64;

    /// <summary>The hook made last (every binding opens with the same one).</summary>
    private static HookPair? s_lastHook;

    private sealed record HookPair(LuaCSFunction Gc, LuaCSFunction Hook, int Id);

    public static void Open(IntPtr L, LuaCSFunction? gc)
    {
        QuillRuntime.Push(L);
        SetHook(L, lua_gettop(L), gc);
        lua_settop(L, -2);
    }

    /// <summary>Makes <paramref name="gc"/> the collection hook of the runtime table at <paramref name="runtime"/>.</summary>
    private static void SetHook(IntPtr L, int runtime, LuaCSFunction? gc)
    {
        if (gc is null)
            return;
        // Every binding opens with the same hook: the closure is made again only when the hook changes.
        HookPair hook = GcHook(gc);
        QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeGcId);
        lua_rawget(L, runtime);
        bool same = lua_tointeger(L, -1) == hook.Id;
        lua_settop(L, runtime);
        if (same)
            return;
        QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeGc);
        LuaTrampoline.Push(L, hook.Hook);
        lua_rawset(L, runtime);
        QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeGcId);
        lua_pushinteger(L, hook.Id);
        lua_rawset(L, runtime);
    }

    /// <summary>
    /// The effect of <see cref="Open"/> with <paramref name="gc"/>, <see cref="UserType"/> and <see cref="CClass"/> with
    /// <paramref name="name"/> as both names and <paramref name="baseName"/>, then <see cref="BeginModule"/> with
    /// <paramref name="name"/>, in one pass: the class's members table is left on the stack for its members.
    /// </summary>
    public static void OpenClass(IntPtr L, string? name, string? baseName, LuaCSFunction? gc)
    {
        if (string.IsNullOrEmpty(name))
        {
            Open(L, gc);
            UserType(L, name!);
            CClass(L, name, name, baseName);
            BeginModule(L, name);
            return;
        }
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        SetHook(L, runtime, gc);
        lua_pushstring(L, name);
        lua_pushvalue(L, -1);
        PushClass(L, runtime, out bool created);
        int cls = lua_gettop(L);
        if (!created)
            RefreshHooks(L, runtime, cls);

        if (string.IsNullOrEmpty(baseName) || baseName == name)
        {
            SetBase(L, runtime, cls, 0, !created);
        }
        else
        {
            lua_pushstring(L, baseName);
            PushClass(L, runtime, out _);
            int b = lua_gettop(L);
            // A class made just now is in no chain yet, so it cannot close a loop.
            if (!created && ChainContains(L, runtime, b, cls))
                QuillLog.Error("quill: class '" + name + "' cannot take base '" + baseName + "': the bases would form a loop");
            else
                SetBase(L, runtime, cls, b, !created);
        }

        lua_pushvalue(L, cls - 1);
        lua_pushvalue(L, cls);
        lua_rawset(L, LUA_GLOBALSINDEX);
        QuillRuntime.PushKey(L, runtime, QuillKey.Members);
        lua_rawget(L, cls);
        lua_replace(L, runtime);
        lua_settop(L, runtime);
    }

    /// <summary>Whether a class name can key the registry (a nil key would raise inside <c>lua_rawset</c>).</summary>
    public static bool ValidName(string? name, string entry)
    {
        if (!string.IsNullOrEmpty(name))
            return true;
        QuillLog.Error("quill: " + entry + " needs a class name");
        return false;
    }

    /// <summary>Declares the class table named <paramref name="name"/> (not empty), creating it when absent.</summary>
    public static void UserType(IntPtr L, string name)
    {
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        lua_pushstring(L, name);
        PushClass(L, runtime, out _);
        lua_settop(L, runtime - 1);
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
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        lua_pushstring(L, name);
        PushClass(L, runtime, out _);
        lua_replace(L, runtime);
    }

    /// <summary>
    /// Replaces the name at the top of the stack by the class table of that name, creating it when absent (with
    /// the hooks of the runtime table at <paramref name="runtime"/>).
    /// </summary>
    private static void PushClass(IntPtr L, int runtime, out bool created)
    {
        lua_checkstack(L, 6);
        int name = lua_gettop(L);
        lua_pushvalue(L, name);
        lua_rawget(L, LUA_REGISTRYINDEX);
        created = lua_type(L, -1) != LUA_TTABLE;
        if (created)
        {
            lua_settop(L, name);
            lua_createtable(L, 0, 8);
            int cls = lua_gettop(L);
            QuillRuntime.PushKey(L, runtime, QuillKey.Name);
            lua_pushvalue(L, name);
            lua_rawset(L, cls);
            QuillRuntime.PushKey(L, runtime, QuillKey.Members);
            lua_createtable(L, 0, 4);
            lua_rawset(L, cls);
            SetIndex(L, runtime, cls);
            CopyField(L, runtime, QuillKey.RuntimeNewIndex, cls, QuillKey.NewIndex);
            CopyField(L, runtime, QuillKey.RuntimeGc, cls, QuillKey.Gc);
            lua_pushvalue(L, name);
            lua_pushvalue(L, cls);
            lua_rawset(L, LUA_REGISTRYINDEX);
        }
        lua_replace(L, name);
    }

    public static void CClass(IntPtr L, string? lname, string? name, string? baseName)
    {
        if (!ValidName(name, "tolua_cclass"))
            return;
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        lua_pushstring(L, name);
        PushClass(L, runtime, out bool created);
        int cls = lua_gettop(L);

        if (!created)
            RefreshHooks(L, runtime, cls);

        if (string.IsNullOrEmpty(baseName) || baseName == name)
        {
            SetBase(L, runtime, cls, 0, !created);
        }
        else
        {
            lua_pushstring(L, baseName);
            PushClass(L, runtime, out _);
            int b = lua_gettop(L);
            if (ChainContains(L, runtime, b, cls))
                QuillLog.Error("quill: class '" + name + "' cannot take base '" + baseName + "': the bases would form a loop");
            else
                SetBase(L, runtime, cls, b, !created);
        }
        lua_settop(L, cls);

        if (!string.IsNullOrEmpty(lname))
        {
            lua_pushstring(L, lname);
            lua_pushvalue(L, cls);
            lua_rawset(L, LUA_GLOBALSINDEX);
        }
        lua_settop(L, runtime - 1);
    }

    /// <summary>A class opened again keeps its members and takes the current hooks.</summary>
    private static void RefreshHooks(IntPtr L, int runtime, int cls)
    {
        CopyField(L, runtime, QuillKey.RuntimeGc, cls, QuillKey.Gc);
        if (RawIsNil(L, runtime, cls, QuillKey.Index))
            SetIndex(L, runtime, cls);
        if (RawIsNil(L, runtime, cls, QuillKey.NewIndex))
            CopyField(L, runtime, QuillKey.RuntimeNewIndex, cls, QuillKey.NewIndex);
    }

    /// <summary>
    /// Gives the class at <paramref name="cls"/> the runtime's <c>index</c> as its receivers' <c>__index</c>: the first
    /// lookup makes the class's lookup table. Before the runtime's bootstrap has run there is none, and the class's
    /// own members are found directly.
    /// </summary>
    private static void SetIndex(IntPtr L, int runtime, int cls)
    {
        QuillRuntime.PushKey(L, runtime, QuillKey.Index);
        QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeIndex);
        lua_rawget(L, runtime);
        if (lua_type(L, -1) == LUA_TNIL)
        {
            lua_settop(L, -2);
            QuillRuntime.PushKey(L, runtime, QuillKey.Members);
            lua_rawget(L, cls);
        }
        lua_rawset(L, cls);
    }

    /// <summary>Pushes the members table of the class table at <paramref name="table"/>; nothing for any other table.</summary>
    private static void PushMembers(IntPtr L, int table)
    {
        lua_pushlstring(L, MembersKey);
        lua_rawget(L, table);
        if (lua_type(L, -1) != LUA_TTABLE)
            lua_settop(L, -2);
    }

    private static readonly byte[] MembersKey = "__members"u8.ToArray();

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
        lua_pushvalue(L, -1);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_remove(L, -2);
            return;
        }
        lua_settop(L, -2);
        lua_pushvalue(L, -1);
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_remove(L, -2);
            return;
        }
        lua_settop(L, -2);
        lua_newtable(L);
        lua_pushvalue(L, -2);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
        lua_remove(L, -2);
    }

    public static void Function(IntPtr L, string? name, LuaCSFunction? fn, Action<Exception>? onException = null)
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
        lua_checkstack(L, 6);
        int table = lua_gettop(L);
        PushMembers(L, table);
        lua_pushstring(L, name);
        LuaTrampoline.PushChecked(L, fn, onException);
        lua_rawset(L, -3);
        lua_settop(L, table);
        ResetLookups(L);
    }

    public static void Functions(IntPtr L, LuaMember[]? members)
    {
        if (members is null || members.Length == 0)
            return;
        if (lua_type(L, -1) != LUA_TTABLE)
        {
            QuillLog.Warning("quill: tolua_functions without an open table; " + members.Length + " functions ignored");
            return;
        }
        lua_checkstack(L, 6);
        int table = lua_gettop(L);
        PushMembers(L, table);
        long generation = (long)QuillRuntime.StateIdChecked(L) << 32;
        foreach (LuaMember m in members)
        {
            if (m is null || m.Utf8Name.Length == 0)
            {
                QuillLog.Warning("quill: tolua_functions needs a name for every function (name: " + (m?.Name ?? "null") + ")");
                continue;
            }
            lua_pushlstring(L, m.Utf8Name);
            LuaTrampoline.PushClosure(L, generation | (uint)m.Id);
            lua_rawset(L, -3);
        }
        lua_settop(L, table);
        ResetLookups(L);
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
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        lua_pushstring(L, className);
        lua_rawget(L, LUA_REGISTRYINDEX);
        int target = lua_gettop(L);
        bool match = lua_type(L, target) == LUA_TTABLE && lua_getmetatable(L, idx) != 0
            && ChainContains(L, runtime, lua_gettop(L), target);
        lua_settop(L, top);
        return match ? slot : 0;
    }

    /// <summary>Whether the class chain that starts at <paramref name="start"/> reaches the table at <paramref name="target"/>.</summary>
    private static bool ChainContains(IntPtr L, int runtime, int start, int target)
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
            QuillRuntime.PushKey(L, runtime, QuillKey.Base);
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
        lua_settop(L, top);
        return found;
    }

    /// <summary>
    /// Links the class at <paramref name="cls"/> to the base at <paramref name="b"/> (0: no base). The class table's
    /// own metatable reads through the class's lookup table and hands every write to the runtime. With
    /// <paramref name="reset"/> the lookups made along the old chain are dropped (a class made just now is in no
    /// chain yet, so nothing can have been looked up through it).
    /// </summary>
    private static void SetBase(IntPtr L, int runtime, int cls, int b, bool reset)
    {
        QuillRuntime.PushKey(L, runtime, QuillKey.Base);
        if (b == 0) lua_pushnil(L); else lua_pushvalue(L, b);
        lua_rawset(L, cls);
        lua_createtable(L, 0, 2);
        QuillRuntime.PushKey(L, runtime, QuillKey.Index);
        QuillRuntime.PushKey(L, runtime, QuillKey.Index);
        lua_rawget(L, cls);
        lua_rawset(L, -3);
        CopyField(L, runtime, QuillKey.RuntimeClassWrite, lua_gettop(L), QuillKey.NewIndex);
        lua_setmetatable(L, cls);
        if (reset)
            ResetLookups(L);
    }

    /// <summary>
    /// After a class has taken new members or a new base: every lookup table is emptied, to be filled afresh.
    /// Nothing to do, and nothing run, while none holds anything (as during registration).
    /// </summary>
    private static void ResetLookups(IntPtr L)
    {
        QuillRuntime.Push(L);
        int runtime = lua_gettop(L);
        QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeFilled);
        lua_rawget(L, runtime);
        bool any = lua_tointeger(L, -1) > 0;
        lua_settop(L, runtime);
        if (any)
        {
            QuillRuntime.PushKey(L, runtime, QuillKey.RuntimeReset);
            lua_rawget(L, runtime);
            if (lua_type(L, -1) == LUA_TFUNCTION && lua_pcall(L, 0, 0, 0) != 0)
                QuillLog.Error("quill: the class lookups could not be reset: " + lua_tostring(L, -1));
        }
        lua_settop(L, runtime - 1);
    }

    private static HookPair GcHook(LuaCSFunction gc)
    {
        HookPair? last = Volatile.Read(ref s_lastHook);
        if (last is not null && ReferenceEquals(last.Gc, gc))
            return last;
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
            var pair = new HookPair(gc, hook, LuaTrampoline.Register(hook));
            Volatile.Write(ref s_lastHook, pair);
            return pair;
        }
    }

    private static void CopyField(IntPtr L, int from, QuillKey fromKey, int to, QuillKey toKey)
    {
        QuillRuntime.PushKey(L, from, toKey);
        QuillRuntime.PushKey(L, from, fromKey);
        lua_rawget(L, from);
        if (lua_type(L, -1) == LUA_TNIL)
        {
            lua_settop(L, -3);
            return;
        }
        lua_rawset(L, to);
    }

    private static bool RawIsNil(IntPtr L, int runtime, int table, QuillKey key)
    {
        QuillRuntime.PushKey(L, runtime, key);
        lua_rawget(L, table);
        bool nil = lua_type(L, -1) == LUA_TNIL;
        lua_settop(L, -2);
        return nil;
    }
}
