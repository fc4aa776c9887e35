using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// The collector of a hosted state, paced by the library instead of by Lua's allocations.
/// <para>
/// Lua 5.1 runs a userdata's <c>__gc</c> inside whatever allocation happens to finish a collection step, and lets its
/// error propagate from there. Managed code pushes and allocates all the time, so a raising finaliser (made with
/// <c>newproxy</c>, <c>debug.setmetatable</c> or a <c>__gc</c> written into a class table) would unwind through managed
/// frames. So the automatic collector of a hosted state is stopped for good, and the collector only ever runs in two
/// places: here, inside a protected call (<see cref="Step"/>), and inside the script's own <c>collectgarbage</c> calls,
/// which run among Lua frames only, where 5.1 semantics hold (a finaliser's error is raised from that call).
/// </para>
/// <para>
/// <see cref="Step"/> does what Lua's own pacing does: between cycles it waits until the heap has grown to
/// <c>pause</c> percent (200, or what the script set with <c>collectgarbage("setpause")</c>) of its size after the last
/// cycle; in a cycle it steps the collector by the kilobytes allocated since the previous check, so the collector keeps
/// up with the allocation at the usual step multiplier. It is called once a frame by the host and from a count hook
/// every <see cref="HookInstructions"/> Lua instructions, so the heap stays bounded inside long-running script code as
/// well. A finaliser that raises is logged with its traceback and the step goes on with the next one (up to
/// <see cref="MaxErrorsPerStep"/> in one step; the rest wait for the next check), so raising finalisers cannot stall
/// the collection either.
/// </para>
/// <para>
/// <c>collectgarbage</c> is wrapped so that the collector is stopped again after every option ("collect", "step" and
/// "restart" would otherwise restart Lua's automatic steps); "stop" and "restart" stop and restart this pacing instead.
/// A script that replaces the count hook (<c>debug.sethook</c>) keeps the per-frame step only.
/// </para>
/// Main thread only.
/// </summary>
internal static unsafe partial class QuillCollector
{
    /// <summary>Lua instructions between two checks from the count hook.</summary>
    public const int HookInstructions = 2000;

    /// <summary>The most finaliser errors one step logs and steps past.</summary>
    public const int MaxErrorsPerStep = 256;

    private const int LUA_MASKCOUNT = 1 << 3;

    private sealed class Pacing
    {
        public int LastKb;
        public int ThresholdKb;
        public bool InCycle;
    }

    private static readonly Dictionary<int, Pacing> s_pacing = new();
    private static bool s_stepping;

    private static IntPtr HookAddress => (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&Hook;

    /// <summary>Stops the automatic collector of the state, wraps <c>collectgarbage</c> and sets the count hook.</summary>
    public static void Install(IntPtr L)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 3);
        QuillRuntime.PushField(L, "wrapgc");
        if (lua_isfunction(L, -1) && lua_pcall(L, 0, 0, 0) != 0)
            QuillLog.Error("quill: the collector could not be set up: " + lua_tostring(L, -1));
        lua_settop(L, top);
        lua_gc(L, LUA_GCSTOP, 0);
        lua_sethook(L, HookAddress, LUA_MASKCOUNT, HookInstructions);
        lock (s_pacing)
            s_pacing[QuillRuntime.StateId(L)] = new Pacing { LastKb = lua_gc(L, LUA_GCCOUNT, 0), ThresholdKb = 0 };
    }

    /// <summary>Puts the count hook back when a script cleared it (not when it set one of its own).</summary>
    public static void KeepHook(IntPtr L)
    {
        if (lua_gethook(L) == IntPtr.Zero)
            lua_sethook(L, HookAddress, LUA_MASKCOUNT, HookInstructions);
    }

    /// <summary>
    /// One paced check: nothing while the heap is below the threshold between cycles, else a collector step as large
    /// as the allocation since the previous check, under a protected call. Never raises.
    /// </summary>
    public static void Step(IntPtr L)
    {
        if (s_stepping)
            return;
        Pacing? pacing;
        int id = QuillRuntime.StateId(L);
        lock (s_pacing)
            s_pacing.TryGetValue(id, out pacing);
        if (pacing == null)
            return;
        int kb = lua_gc(L, LUA_GCCOUNT, 0);
        if (!pacing.InCycle && kb < pacing.ThresholdKb)
        {
            pacing.LastKb = Math.Min(pacing.LastKb, kb);
            return;
        }
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        QuillRuntime.PushField(L, "gcpaused");
        bool paused = lua_toboolean(L, -1) != 0;
        lua_settop(L, top);
        if (paused)
            return;

        s_stepping = true;
        try
        {
            int work = Math.Max(0, kb - pacing.LastKb);
            pacing.InCycle = true;
            for (int errors = 0; ;)
            {
                int status = ProtectedStep(L, work, out bool cycleEnded, out string message);
                if (status == 0)
                {
                    if (cycleEnded)
                    {
                        pacing.InCycle = false;
                        pacing.ThresholdKb = (int)Math.Min(int.MaxValue, (long)lua_gc(L, LUA_GCCOUNT, 0) * Pause(L) / 100);
                    }
                    break;
                }
                QuillLog.Error("quill: a finaliser (__gc) failed: " + message);
                // The failed finaliser is gone; the others of the step get their turn.
                if (++errors >= MaxErrorsPerStep)
                    break;
            }
        }
        finally
        {
            lua_gc(L, LUA_GCSTOP, 0);
            pacing.LastKb = lua_gc(L, LUA_GCCOUNT, 0);
            s_stepping = false;
        }
    }

    /// <summary>The original <c>collectgarbage("step", kb)</c> under a protected call with the traceback handler.</summary>
    private static int ProtectedStep(IntPtr L, int kb, out bool cycleEnded, out string message)
    {
        int top = lua_gettop(L);
        cycleEnded = false;
        message = "";
        QuillRuntime.PushField(L, "traceback");
        int handler = lua_gettop(L);
        QuillRuntime.PushField(L, "collect");
        if (!lua_isfunction(L, -1))
        {
            lua_settop(L, top);
            return 0;
        }
        lua_pushstring(L, "step");
        lua_pushinteger(L, kb);
        int status = lua_pcall(L, 2, 1, lua_isfunction(L, handler) ? handler : 0);
        if (status == 0)
            cycleEnded = lua_toboolean(L, -1) != 0;
        else
            message = LuaText.Read(L, -1) ?? "(error object is not a string)";
        lua_settop(L, top);
        return status;
    }

    private static int Pause(IntPtr L)
    {
        QuillRuntime.PushField(L, "gcpause");
        int pause = lua_isnumber(L, -1) != 0 ? (int)lua_tointeger(L, -1) : 200;
        lua_settop(L, -2);
        return Math.Clamp(pause, 50, 1000);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Hook(IntPtr L, IntPtr ar)
    {
        try
        {
            Step(L);
        }
        catch (Exception e)
        {
            QuillLog.Error("quill: the collector step failed: " + e.Message);
        }
    }

    [LibraryImport(LibraryName)]
    private static partial int lua_sethook(IntPtr L, IntPtr func, int mask, int count);

    [LibraryImport(LibraryName)]
    private static partial IntPtr lua_gethook(IntPtr L);
}
