using System.Diagnostics;
using System.Text;
using Bench;
using Client;
using Platform.Lua;
using RMI;
using Servers.Game;
using static Platform.Lua.LuaNative;

namespace Rmi;

/// <summary>
/// Round trips per second of a small call through the whole stack (a Lua script prepares it and writes a short
/// string, the bridge and the RMI library send it to the loopback game server, whose echo comes back through the
/// pump into the script's response handler, which reads the string), against a bare TCP echo of the same payload
/// in the same process. One call at a time in both, waiting for each answer by spinning. Each round times the
/// RMI stack and then the bare echo; prints the median rates and the median of the per-round ratios.
/// Usage: Rmi [round trips per round, default 20000]; Rmi strings times one string read (see <see cref="StringRead"/>).
/// </summary>
public static class Program
{
    private const int Rounds = 5;
    private const string Payload = "hello, game server";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "strings")
            return StringRead.Run();
        int n = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 20_000;
        GameServer server = GameServer.Start();
        IntPtr L = BenchLuaState.New(false);
        CRmiManager.Instance.initRmiManager(L);
        if (!Run(L, $$"""
            S = CLuaSessionManager:sharedLuaZorSession()
            O = CLuaZorOutgoing:sharedLuaZorOutgoing()
            ST = CLuaZorSerializestream:sharedJSZorSerializestream()
            done, failed, connected = 0, 0, false
            local function onResponse() if ST:readString() == "{{Payload}}" then done = done + 1 end end
            local function onException(code, text) failed = failed + 1 end
            function send()
                O:perpareInvoke(onResponse, onException, 1, 1)
                ST:writeString("{{Payload}}")
                O:invokeAsyncInAMIF()
            end
            S:createSession(function(t, kind) connected = kind == 1 end, 1, "{{server.Address}}")
            """))
            return 1;
        if (!PumpUntil(L, () => BenchLuaState.Global(L, "connected") == 1))
        {
            Console.Error.WriteLine("no connection to " + server.Address);
            return 1;
        }

        using var echo = new BareEcho();
        byte[] payload = Encoding.UTF8.GetBytes(Payload);
        RmiRoundTrips(L, 1000);
        echo.RoundTrips(payload, 1000);

        var rmiRates = new List<double>();
        var tcpRates = new List<double>();
        var ratios = new List<double>();
        for (int r = 0; r < Rounds; r++)
        {
            double rmiRate = n / RmiRoundTrips(L, n), tcpRate = n / echo.RoundTrips(payload, n);
            rmiRates.Add(rmiRate);
            tcpRates.Add(tcpRate);
            ratios.Add(rmiRate / tcpRate);
        }
        double rmi = Median(rmiRates), tcp = Median(tcpRates);
        if (BenchLuaState.Global(L, "failed") != 0)
        {
            Console.Error.WriteLine("some calls failed");
            return 1;
        }
        Console.WriteLine($"round trips per round:                  {n}");
        Console.WriteLine($"Lua call through the RMI stack:         {rmi:F0} round trips/s");
        Console.WriteLine($"bare TCP echo of the payload:           {tcp:F0} round trips/s");
        Console.WriteLine($"median ratio RMI / bare TCP:            {Median(ratios):F2}");
        CRmiManager.Instance.destroyRmiManager();
        server.Stop();
        return 0;
    }

    private static double RmiRoundTrips(IntPtr L, int n)
    {
        var watch = Stopwatch.StartNew();
        double before = BenchLuaState.Global(L, "done");
        for (int i = 1; i <= n; i++)
        {
            lua_getglobal(L, "send");
            if (lua_pcall(L, 0, 0, 0) != 0)
                throw new InvalidOperationException("send failed");
            double want = before + i;
            while (BenchLuaState.Global(L, "done") < want)
                CRmiManager.Instance.Update();
        }
        return watch.Elapsed.TotalSeconds;
    }

    private static bool PumpUntil(IntPtr L, Func<bool> condition)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
                return false;
            CRmiManager.Instance.Update();
            Thread.Sleep(1);
        }
        return true;
    }

    private static bool Run(IntPtr L, string code)
    {
        if (Quill.luaS_executestring(L, code) == 1)
            return true;
        Console.Error.WriteLine("the script failed");
        return false;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
