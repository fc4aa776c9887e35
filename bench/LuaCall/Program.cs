using System.Diagnostics;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace LuaCall;

/// <summary>
/// One call from Lua into a managed function through the trampoline, against a bare P/Invoke round trip
/// (managed code calling <c>lua_gettop</c>). Both are measured in this run; the Lua loop's own cost (a loop calling
/// a Lua function that does nothing) is measured too and taken off the trampoline's time. Prints the ratio.
/// Usage: LuaCall [calls per round, default 2000000]
/// </summary>
public static class Program
{
    private const int Rounds = 7;

    private static int s_calls;

    private static int Empty(IntPtr L)
    {
        s_calls++;
        return 0;
    }

    public static int Main(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 2_000_000;
        IntPtr L = luaL_newstate();
        luaL_openlibs(L);
        lua_register(L, "managed", Empty);
        Quill.luaS_executestring(L, "function lua_noop() end");
        Quill.luaS_executestring(L, """
            function run_managed(n) local f = managed for i = 1, n do f() end end
            function run_lua(n) local f = lua_noop for i = 1, n do f() end end
            """);

        // Warm up every path once.
        RunLua(L, "run_managed", 10_000);
        RunLua(L, "run_lua", 10_000);
        PInvoke(L, 10_000);

        double trampoline = Best(() => RunLua(L, "run_managed", n)) / n;
        double luaLoop = Best(() => RunLua(L, "run_lua", n)) / n;
        double pinvoke = Best(() => PInvoke(L, n)) / n;
        double netTrampoline = Math.Max(trampoline - luaLoop, 0);

        Console.WriteLine($"calls per round:                      {n}");
        Console.WriteLine($"Lua -> managed through the trampoline: {trampoline:F1} ns/call");
        Console.WriteLine($"Lua -> Lua (loop and call overhead):   {luaLoop:F1} ns/call");
        Console.WriteLine($"managed -> lua_gettop (P/Invoke):      {pinvoke:F1} ns/call");
        Console.WriteLine($"ratio trampoline / P/Invoke:           {trampoline / pinvoke:F2}");
        Console.WriteLine($"ratio (trampoline - Lua call) / P/Invoke: {netTrampoline / pinvoke:F2}");
        lua_close(L);
        return s_calls > 0 ? 0 : 1;
    }

    private static double Best(Func<double> measure)
    {
        double best = double.MaxValue;
        for (int i = 0; i < Rounds; i++)
            best = Math.Min(best, measure());
        return best;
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
        return (end - start) * 1e9 / Stopwatch.Frequency;
    }

    private static double PInvoke(IntPtr L, int n)
    {
        int sum = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++)
            sum += lua_gettop(L);
        long end = Stopwatch.GetTimestamp();
        GC.KeepAlive(sum);
        return (end - start) * 1e9 / Stopwatch.Frequency;
    }
}
