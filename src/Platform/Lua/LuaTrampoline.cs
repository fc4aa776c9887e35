using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The one native-callable entry through which Lua calls managed code. Every managed function pushed to Lua is a C
/// closure of <see cref="Trampoline"/> whose first upvalue is an integer: the function's id in the low 32 bits and
/// the number of the state it was pushed into (<see cref="Quill.luaS_stateid"/>) above them. The id picks the
/// delegate from a process-wide table, which also keeps the delegates alive. The same delegate (by delegate
/// equality) always gets the same id, so registering the bindings again for a new state does not grow the table.
/// A state that has been retired (<see cref="Retire"/>, done by a host that has moved on to a new state) gets no
/// more managed calls: its closures are refused with a warning and give no results.
///
/// The trampoline never lets a managed exception or a Lua error cross it: an exception is logged (through the
/// function's own reporter when it was registered with one) and the call gives no results; a result count outside
/// the stack is clamped to what the stack holds. The function is the only thing called inside its try region, so the
/// reads of the upvalue and of the stack top around it are inlined calls into the native library, and a function
/// that leaves its failures to the trampoline needs no try region of its own, which keeps its own calls inlined too.
/// </summary>
public static unsafe class LuaTrampoline
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<LuaCSFunction, int> s_ids = new(DelegateIdentity.Instance);
    private static Entry?[] s_functions = new Entry?[64];
    private static int s_count = 1; // id 0 is never handed out

    /// <summary>
    /// The ids by delegate instance, read without the lock: the bindings push the same cached delegate instances
    /// into every state, so nearly every lookup ends here without hashing the method. It holds the instance that
    /// was registered first for each id; other instances equal to it are found through <see cref="s_ids"/>.
    /// </summary>
    private static readonly ConcurrentDictionary<LuaCSFunction, int> s_instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>The native address of the trampoline, for <c>lua_pushcclosure</c>.</summary>
    public static IntPtr Address => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Trampoline;

    /// <summary>A registered function and the reporter of its exceptions (null: the library's error log).</summary>
    private sealed record Entry(LuaCSFunction Fn, Action<Exception>? OnException);

    /// <summary>
    /// The id of a managed function, registering it on first sight. <paramref name="onException"/>, when given,
    /// reports the exceptions the function lets out in place of the library's error log; a function registered
    /// without one takes it when it is registered again with one.
    /// </summary>
    public static int Register(LuaCSFunction fn, Action<Exception>? onException = null)
    {
        ArgumentNullException.ThrowIfNull(fn);
        if (s_instances.TryGetValue(fn, out int known) && (onException is null || Volatile.Read(ref s_functions)[known]!.OnException is not null))
            return known;
        lock (s_lock)
        {
            if (s_ids.TryGetValue(fn, out int id))
            {
                Entry existing = s_functions[id]!;
                if (onException is not null && existing.OnException is null)
                    Volatile.Write(ref s_functions[id], existing with { OnException = onException });
                return id;
            }
            id = s_count++;
            if (id >= s_functions.Length)
            {
                var grown = new Entry?[s_functions.Length * 2];
                Array.Copy(s_functions, grown, s_functions.Length);
                Volatile.Write(ref s_functions, grown);
            }
            Volatile.Write(ref s_functions[id], new Entry(fn, onException));
            s_ids.Add(fn, id);
            s_instances[fn] = id;
            return id;
        }
    }

    /// <summary>Pushes a managed function as a Lua function.</summary>
    public static void Push(IntPtr L, LuaCSFunction fn)
    {
        LuaNative.lua_checkstack(L, 2);
        PushChecked(L, fn);
    }

    /// <summary><see cref="Push"/> for a caller that has made room for two more values.</summary>
    internal static void PushChecked(IntPtr L, LuaCSFunction fn, Action<Exception>? onException = null)
    {
        int id = Register(fn, onException);
        long generation = QuillRuntime.StateIdChecked(L);
        LuaNative.lua_pushinteger(L, (nint)((generation << 32) | (uint)id));
        LuaNative.lua_pushcclosure(L, Address, 1);
    }

    /// <summary>Refuses every later call from the closures of state number <paramref name="stateId"/>.</summary>
    public static void Retire(int stateId)
    {
        if (stateId <= 0)
            return;
        lock (s_lock)
        {
            bool[] retired = s_retired;
            if (stateId >= retired.Length)
            {
                var grown = new bool[Math.Max(retired.Length * 2, stateId + 1)];
                Array.Copy(retired, grown, retired.Length);
                retired = grown;
            }
            retired[stateId] = true;
            Volatile.Write(ref s_retired, retired);
        }
    }

    /// <summary>Whether state number <paramref name="stateId"/> has been retired.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsRetired(int stateId)
    {
        bool[] retired = Volatile.Read(ref s_retired);
        return stateId > 0 && stateId < retired.Length && retired[stateId];
    }

    private static bool[] s_retired = new bool[64];

    internal static LuaCSFunction? Lookup(int id)
    {
        Entry?[] table = Volatile.Read(ref s_functions);
        return id > 0 && id < table.Length ? table[id]?.Fn : null;
    }

    /// <summary><c>lua_upvalueindex(1)</c>.</summary>
    private const int UpvalueIndex = LuaNative.LUA_GLOBALSINDEX - 1;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Trampoline(IntPtr L)
    {
        long packed = LuaNative.lua_tointeger(L, UpvalueIndex);
        int id = (int)(packed & 0xFFFFFFFF);
        int generation = (int)(packed >> 32);
        Entry?[] table = Volatile.Read(ref s_functions);
        Entry? entry = id > 0 && id < table.Length ? table[id] : null;
        if (entry is null || IsRetired(generation))
            return Refuse(id, generation, entry);
        int results;
        try
        {
            results = entry.Fn(L);
        }
        catch (Exception e)
        {
            return Fail(entry, e);
        }
        int top = LuaNative.lua_gettop(L);
        return (uint)results <= (uint)top ? results : Clamp(entry, results, top);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Refuse(int id, int generation, Entry? entry)
    {
        try
        {
            if (entry is null)
                QuillLog.Error("quill: Lua called an unknown managed function (id " + id + ")");
            else
                QuillLog.Warning("quill: a call from retired state " + generation + " was refused");
        }
        catch
        {
            // The log itself failed; nothing may cross into Lua.
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Fail(Entry entry, Exception e)
    {
        try
        {
            if (entry.OnException is { } report)
                report(e);
            else
                QuillLog.Error("quill: exception in " + Describe(entry.Fn) + " called from Lua: " + e.GetType().FullName + ": "
                    + e.Message + "\n" + e.StackTrace);
        }
        catch (Exception again)
        {
            QuillLog.Error("quill: reporting an exception of " + Describe(entry.Fn) + " failed: " + again.Message + " (the exception: "
                + e.Message + ")");
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Clamp(Entry entry, int results, int top)
    {
        int clamped = Math.Clamp(results, 0, top);
        QuillLog.Warning("quill: " + Describe(entry.Fn) + " returned " + results + " results with " + top
            + " values on the stack; returning " + clamped);
        return clamped;
    }

    private static string Describe(LuaCSFunction fn)
    {
        try
        {
            var m = fn.Method;
            return (m.DeclaringType is null ? "" : m.DeclaringType.Name + ".") + m.Name;
        }
        catch
        {
            return "a managed function";
        }
    }
}
