using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Lua;

/// <summary>
/// The one native-callable entry through which Lua calls managed code. Every managed function pushed to Lua is a C
/// closure of <see cref="Trampoline"/> whose first upvalue is a light userdata holding the function's id in the low
/// 32 bits and the number of the state it was pushed into (<see cref="Quill.luaS_stateid"/>) above them. The id picks the
/// delegate from a process-wide table, which also keeps the delegates alive. The same delegate (by delegate
/// equality) always gets the same id, so registering the bindings again for a new state does not grow the table.
/// A state that has been retired (<see cref="Retire"/>, done by a host that has moved on to a new state) gets no
/// more managed calls: its closures are refused with a warning and give no results.
///
/// The trampoline never lets a managed exception or a Lua error cross it: an exception is logged (through the
/// function's own reporter when it was registered with one) and the call gives no results; a result count outside
/// the stack is clamped to what the stack holds. The function is the only thing called inside its try region, and a
/// function that leaves its failures to the trampoline needs no try region of its own, which keeps its calls into the
/// native library inlined. The upvalue and the stack top around the call are read through
/// <see cref="LuaStateLayout"/>, and a static method is called through its entry point rather than its delegate.
/// </summary>
public static unsafe class LuaTrampoline
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<LuaCSFunction, int> s_ids = new(DelegateIdentity.Instance);
    /// <summary>
    /// The functions by id, read by the trampoline without the lock. An entry is written whole before its id is handed
    /// out; later only its reporter changes (one reference write), so a reader never sees a torn function.
    /// </summary>
    private static Entry[] s_functions = new Entry[64];
    private static int s_count = 1; // id 0 is never handed out

    /// <summary>
    /// The ids by delegate instance, read without the lock: the bindings push the same cached delegate instances
    /// into every state, so nearly every lookup ends here without hashing the method. It holds the instance that
    /// was registered first for each id; other instances equal to it are found through <see cref="s_ids"/>.
    /// </summary>
    private static readonly ConcurrentDictionary<LuaCSFunction, int> s_instances = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The layout check runs before the first closure is pushed, so the trampoline is compiled with its outcome known.
    /// </summary>
    static LuaTrampoline() => _ = LuaStateLayout.Direct;

    /// <summary>The native address of the trampoline, for <c>lua_pushcclosure</c>.</summary>
    public static IntPtr Address => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Trampoline;

    /// <summary>
    /// A registered function, the reporter of its exceptions (null: the library's error log) and, for a static
    /// method, its entry point (zero for a delegate with a target).
    /// </summary>
    private struct Entry
    {
        public LuaCSFunction? Fn;
        public Action<Exception>? OnException;
        public IntPtr Static;
    }

    private static IntPtr EntryPoint(LuaCSFunction fn)
    {
        try
        {
            var m = fn.Method;
            if (fn.Target is not null || !m.IsStatic || m.IsGenericMethod || m.DeclaringType is null || m.DeclaringType.IsGenericType)
                return IntPtr.Zero;
            return m.MethodHandle.GetFunctionPointer();
        }
        catch (Exception)
        {
            return IntPtr.Zero; // a dynamic method: called through its delegate
        }
    }

    /// <summary>
    /// The id of a managed function, registering it on first sight. <paramref name="onException"/>, when given,
    /// reports the exceptions the function lets out in place of the library's error log; a function registered
    /// without one takes it when it is registered again with one.
    /// </summary>
    public static int Register(LuaCSFunction fn, Action<Exception>? onException = null)
    {
        ArgumentNullException.ThrowIfNull(fn);
        if (s_instances.TryGetValue(fn, out int known) && (onException is null || Volatile.Read(ref s_functions)[known].OnException is not null))
            return known;
        lock (s_lock)
        {
            if (s_ids.TryGetValue(fn, out int id))
            {
                if (onException is not null && s_functions[id].OnException is null)
                    Volatile.Write(ref s_functions[id].OnException, onException);
                return id;
            }
            id = s_count++;
            if (id >= s_functions.Length)
            {
                var grown = new Entry[s_functions.Length * 2];
                Array.Copy(s_functions, grown, s_functions.Length);
                Volatile.Write(ref s_functions, grown);
            }
            s_functions[id] = new Entry { Fn = fn, OnException = onException, Static = EntryPoint(fn) };
            Thread.MemoryBarrier();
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
        PushClosure(L, ((long)QuillRuntime.StateIdChecked(L) << 32) | (uint)id);
    }

    /// <summary>
    /// Pushes the trampoline's closure for <paramref name="packed"/>: a function id in the low 32 bits, the state's
    /// number above them. The caller has made room for two more values.
    /// </summary>
    internal static void PushClosure(IntPtr L, long packed)
    {
        LuaNative.lua_pushlightuserdata(L, (IntPtr)packed);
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
        Entry[] table = Volatile.Read(ref s_functions);
        return (uint)id < (uint)table.Length ? table[id].Fn : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Trampoline(IntPtr L)
    {
        long packed = LuaStateLayout.FirstUpvalue(L);
        int id = (int)(packed & 0xFFFFFFFF);
        Entry[] table = Volatile.Read(ref s_functions);
        if ((uint)id >= (uint)table.Length || table[id].Fn is null || IsRetired((int)(packed >> 32)))
            return Refuse(packed);
        IntPtr method = table[id].Static;
        LuaCSFunction fn = table[id].Fn!;
        int results;
        try
        {
            results = method != IntPtr.Zero ? ((delegate*<IntPtr, int>)method)(L) : fn(L);
        }
        catch (Exception e)
        {
            return Fail(id, e);
        }
        int top = LuaStateLayout.Top(L);
        return (uint)results <= (uint)top ? results : Clamp(fn, results, top);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Refuse(long packed)
    {
        int id = (int)(packed & 0xFFFFFFFF);
        int generation = (int)(packed >> 32);
        try
        {
            if (Lookup(id) is null)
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
    private static int Fail(int id, Exception e)
    {
        Entry[] table = Volatile.Read(ref s_functions);
        LuaCSFunction fn = table[id].Fn!;
        Action<Exception>? onException = table[id].OnException;
        try
        {
            if (onException is { } report)
                report(e);
            else
                QuillLog.Error("quill: exception in " + Describe(fn) + " called from Lua: " + e.GetType().FullName + ": "
                    + e.Message + "\n" + e.StackTrace);
        }
        catch (Exception again)
        {
            QuillLog.Error("quill: reporting an exception of " + Describe(fn) + " failed: " + again.Message + " (the exception: "
                + e.Message + ")");
        }
        return 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Clamp(LuaCSFunction fn, int results, int top)
    {
        int clamped = Math.Clamp(results, 0, top);
        QuillLog.Warning("quill: " + Describe(fn) + " returned " + results + " results with " + top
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
