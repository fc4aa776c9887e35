using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace LuaCall;

/// <summary>
/// One call from Lua into a managed function through the trampoline, against the same function exported as a bare
/// <c>UnmanagedCallersOnly</c> callback and pushed with <c>lua_pushcclosure</c>: both called from the same Lua loop,
/// both counting their calls. The two sides alternate round by round in this process; the median of the per-round
/// ratios is printed, for the whole call and with the Lua loop's own cost (a loop calling an empty Lua function)
/// taken off both sides.
/// Usage: LuaCall [calls per round, default 2000000] [rounds, default 15]
/// </summary>
public static unsafe class Program
{
    private static int s_calls;

    private static int Managed(IntPtr L)
    {
        s_calls++;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Bare(IntPtr L)
    {
        s_calls++;
        return 0;
    }

    public static int Main(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 2_000_000;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 15;
        IntPtr L = luaL_newstate();
        luaL_openlibs(L);
        lua_register(L, "managed", Managed);
        lua_pushcclosure(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Bare, 0);
        lua_setglobal(L, "bare");
        Quill.luaS_executestring(L, """
            function lua_noop() end
            function run_managed(n) local f = managed for i = 1, n do f() end end
            function run_bare(n) local f = bare for i = 1, n do f() end end
            function run_lua(n) local f = lua_noop for i = 1, n do f() end end
            """);

        for (int i = 0; i < 3; i++)
        {
            RunLua(L, "run_managed", 100_000);
            RunLua(L, "run_bare", 100_000);
            RunLua(L, "run_lua", 100_000);
        }

        var whole = new double[rounds];
        var net = new double[rounds];
        var tm = new double[rounds];
        var tb = new double[rounds];
        var tl = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            if (i % 2 == 0)
            {
                tm[i] = RunLua(L, "run_managed", n);
                tb[i] = RunLua(L, "run_bare", n);
                tl[i] = RunLua(L, "run_lua", n);
            }
            else
            {
                tl[i] = RunLua(L, "run_lua", n);
                tb[i] = RunLua(L, "run_bare", n);
                tm[i] = RunLua(L, "run_managed", n);
            }
            whole[i] = tm[i] / tb[i];
            net[i] = Math.Max(tm[i] - tl[i], 0) / Math.Max(tb[i] - tl[i], 1e-3);
        }

        Console.WriteLine($"calls per round: {n}, rounds: {rounds}");
        Console.WriteLine($"Lua -> managed through the trampoline:   {Median(tm):F1} ns/call");
        Console.WriteLine($"Lua -> bare UnmanagedCallersOnly:        {Median(tb):F1} ns/call");
        Console.WriteLine($"Lua -> Lua (the loop and a Lua call):    {Median(tl):F1} ns/call");
        Console.WriteLine($"ratio trampoline / bare (whole call):    {Median(whole):F2}  (goal <= 1.3)");
        Console.WriteLine($"ratio with the Lua loop taken off both:  {Median(net):F2}");
        lua_close(L);
        return s_calls > 0 ? 0 : 1;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int k = sorted.Length;
        return k % 2 == 1 ? sorted[k / 2] : (sorted[k / 2 - 1] + sorted[k / 2]) / 2;
    }

    /// <summary>Nanoseconds for one Lua call of <paramref name="function"/>(n).</summary>
    private static double RunLua(IntPtr L, string function, int n)
    {
        lua_pushstring(L, function);
        lua_rawget(L, LUA_GLOBALSINDEX);
        lua_pushnumber(L, n);
        long start = Stopwatch.GetTimestamp();
        int status = lua_pcall(L, 1, 0, 0);
        long end = Stopwatch.GetTimestamp();
        if (status != 0)
            throw new InvalidOperationException(lua_tostring(L, -1));
        return (end - start) * 1e9 / Stopwatch.Frequency / n;
    }
}
