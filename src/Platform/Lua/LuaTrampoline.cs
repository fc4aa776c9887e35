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
/// The trampoline never lets a managed exception or a Lua error cross it: an exception is logged and the call gives
/// no results; a result count outside the stack is clamped to what the stack holds.
/// </summary>
public static unsafe class LuaTrampoline
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<LuaCSFunction, int> s_ids = new(DelegateIdentity.Instance);
    private static LuaCSFunction?[] s_functions = new LuaCSFunction?[64];
    private static int s_count = 1; // id 0 is never handed out

    /// <summary>
    /// The ids by delegate instance, read without the lock: the bindings push the same cached delegate instances
    /// into every state, so nearly every lookup ends here without hashing the method. It holds the instance that
    /// was registered first for each id; other instances equal to it are found through <see cref="s_ids"/>.
    /// </summary>
    private static readonly ConcurrentDictionary<LuaCSFunction, int> s_instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>The native address of the trampoline, for <c>lua_pushcclosure</c>.</summary>
    public static IntPtr Address => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Trampoline;

    /// <summary>The id of a managed function, registering it on first sight.</summary>
    public static int Register(LuaCSFunction fn)
    {
        ArgumentNullException.ThrowIfNull(fn);
        if (s_instances.TryGetValue(fn, out int known))
            return known;
        lock (s_lock)
        {
            if (s_ids.TryGetValue(fn, out int id))
                return id;
            id = s_count++;
            if (id >= s_functions.Length)
            {
                var grown = new LuaCSFunction?[s_functions.Length * 2];
                Array.Copy(s_functions, grown, s_functions.Length);
                Volatile.Write(ref s_functions, grown);
            }
            s_functions[id] = fn;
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
    internal static void PushChecked(IntPtr L, LuaCSFunction fn)
    {
        int id = Register(fn);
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
    public static bool IsRetired(int stateId)
    {
        bool[] retired = Volatile.Read(ref s_retired);
        return stateId > 0 && stateId < retired.Length && retired[stateId];
    }

    private static bool[] s_retired = new bool[64];

    internal static LuaCSFunction? Lookup(int id)
    {
        LuaCSFunction?[] table = Volatile.Read(ref s_functions);
        return id > 0 && id < table.Length ? table[id] : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Trampoline(IntPtr L)
    {
        LuaCSFunction? fn = null;
        try
        {
            long packed = LuaNative.lua_tointeger(L, LuaNative.lua_upvalueindex(1));
            int id = (int)(packed & 0xFFFFFFFF);
            int generation = (int)(packed >> 32);
            if (IsRetired(generation))
            {
                QuillLog.Warning("quill: a call from retired state " + generation + " was refused");
                return 0;
            }
            fn = Lookup(id);
            if (fn is null)
            {
                QuillLog.Error("quill: Lua called an unknown managed function (id " + id + ")");
                return 0;
            }
            int results = fn(L);
            int top = LuaNative.lua_gettop(L);
            if (results < 0 || results > top)
            {
                QuillLog.Warning("quill: " + Describe(fn) + " returned " + results + " results with " + top
                    + " values on the stack; returning " + Math.Clamp(results, 0, top));
                results = Math.Clamp(results, 0, top);
            }
            return results;
        }
        catch (Exception e)
        {
            QuillLog.Error("quill: exception in " + (fn is null ? "a managed function" : Describe(fn)) + " called from Lua: "
                + e.GetType().FullName + ": " + e.Message + "\n" + e.StackTrace);
            return 0;
        }
    }

    private static string Describe(LuaCSFunction fn)
    {
        var m = fn.Method;
        return (m.DeclaringType is null ? "" : m.DeclaringType.Name + ".") + m.Name;
    }
}
