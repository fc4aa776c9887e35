using System.Diagnostics;
using Bench;
using Client;
using Platform.Lua;
using RMI;
using Servers.Game;
using static Platform.Lua.LuaNative;

namespace RmiFlood;

/// <summary>
/// Frame time while the game server floods the client with messages, against frame time without the flood. A frame
/// is what the scheduler does for the connection and a script each frame: the RMI pump (delivering into a Lua
/// message handler that reads the payload) and a little Lua work; frames are paced at 30 a second. Each round runs
/// a quiet half and then a flooded half (the server pushing as fast as the connection takes); prints the median and
/// the longest frame of each side and the median of the per-round ratios of the mean frame times.
/// Usage: RmiFlood [frames per half round, default 60]
/// </summary>
public static class Program
{
    private const int Rounds = 5;
    private const double FramePeriodMs = 1000.0 / 30;

    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int given) && given > 0 ? given : 60;
        GameServer server = GameServer.Start();
        IntPtr L = BenchLuaState.New(true);
        CRmiManager.Instance.initRmiManager(L);
        if (Quill.luaS_executestring(L, $$"""
            S = CLuaSessionManager:sharedLuaZorSession()
            ST = CLuaZorSerializestream:sharedJSZorSerializestream()
            received, connected = 0, false
            ZORLuaMessageHandler:registerHandler(function(cmd) received = received + 1; local n, s = ST:readInt(), ST:readString() end, 7)
            function frameWork() local t = 0 for i = 1, 2000 do t = t + i % 7 end return t end
            S:createSession(function(t, kind) connected = kind == 1 end, 1, "{{server.Address}}")
            """) != 1)
            return 1;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (BenchLuaState.Global(L, "connected") != 1 || server.Sessions.Count == 0)
        {
            if (DateTime.UtcNow > deadline)
            {
                Console.Error.WriteLine("no connection to " + server.Address);
                return 1;
            }
            CRmiManager.Instance.Update();
            Thread.Sleep(1);
        }
        GameServerSession session = server.Sessions[0];
        string filler = new string('f', 100);

        var quiet = new List<double>();
        var flooded = new List<double>();
        var ratios = new List<double>();
        long pushed = 0;
        for (int r = 0; r < Rounds; r++)
        {
            List<double> q = RunFrames(L, frames);
            using var stop = new CancellationTokenSource();
            var pusher = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested && !session.Closed)
                {
                    long n = Interlocked.Increment(ref pushed);
                    session.Push(7, b => { b.WriteInt((int)n); b.WriteString(filler); });
                    while (session.QueuedBytes > 256 * 1024 && !stop.IsCancellationRequested)
                        Thread.Sleep(1);
                }
            });
            Thread.Sleep(200);
            List<double> f = RunFrames(L, frames);
            stop.Cancel();
            pusher.Wait();
            // Let the backlog drain before the next quiet half.
            while (BenchLuaState.Global(L, "received") < Interlocked.Read(ref pushed))
                CRmiManager.Instance.Update();
            quiet.AddRange(q);
            flooded.AddRange(f);
            ratios.Add(f.Average() / q.Average());
        }
        if (session.Closed)
        {
            Console.Error.WriteLine("the server dropped the session");
            return 1;
        }
        Console.WriteLine($"frames per half round:                  {frames} (paced at 30 a second)");
        Console.WriteLine($"messages pushed in the flooded halves:  {pushed}, all delivered");
        Console.WriteLine($"frame without the flood:                median {Median(quiet):F3} ms, longest {quiet.Max():F3} ms");
        Console.WriteLine($"frame under the flood:                  median {Median(flooded):F3} ms, longest {flooded.Max():F3} ms");
        Console.WriteLine($"median ratio flooded / quiet (mean):    {Median(ratios):F2}");
        CRmiManager.Instance.destroyRmiManager();
        server.Stop();
        return 0;
    }

    /// <summary>Runs paced frames; gives the work time of each in milliseconds.</summary>
    private static List<double> RunFrames(IntPtr L, int count)
    {
        var times = new List<double>(count);
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            CRmiManager.Instance.Update();
            lua_getglobal(L, "frameWork");
            if (lua_pcall(L, 0, 0, 0) != 0)
                throw new InvalidOperationException("the frame's script failed");
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            if (ms < FramePeriodMs)
                Thread.Sleep(TimeSpan.FromMilliseconds(FramePeriodMs - ms));
        }
        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
