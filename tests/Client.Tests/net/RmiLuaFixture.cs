using Client.Tests.Lua.Bindings;
using Engine;
using Platform.Lua;
using RMI;
using Servers.Game;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Net;

/// <summary>
/// A started Lua host with every binding, the RMI manager delivering into its state, and the loopback game server.
/// The prelude gives the scripts <c>S</c>, <c>O</c> and <c>ST</c> (the three shared receivers), <c>log(...)</c>
/// appending a comma-joined line to <c>rec</c>, and a <c>SessionManager</c> whose invokeError is logged.
/// </summary>
internal sealed class RmiLuaFixture : IDisposable
{
    public const string Prelude = """
        rec = {}
        function log(...)
            local t = {}
            for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end
            rec[#rec + 1] = table.concat(t, ",")
        end
        function has(line) for _, r in ipairs(rec) do if r == line then return true end end return false end
        S = CLuaSessionManager:sharedLuaZorSession()
        O = CLuaZorOutgoing:sharedLuaZorOutgoing()
        ST = CLuaZorSerializestream:sharedJSZorSerializestream()
        SessionManager = { invokeError = function(self) log("invokeError", self == SessionManager) end }
        function onEvent(t, k, c, url) log("event", t, k, c, url) end
        """;

    public RmiLuaFixture()
    {
        CRmiManager.ResetForTests();
        Server = GameServer.Start();
        Bindings = new BindingHost();
        CRmiManager.Instance.initRmiManager(L);
        Run(Prelude);
        Debug.Clear();
    }

    public GameServer Server { get; }
    public BindingHost Bindings { get; }
    public IntPtr L => LuaStack.state;
    public string Address => Server.Address;

    public void Run(string code) => Bindings.Run(code);

    public double Number(string expression)
    {
        Run("__n = " + expression);
        return Bindings.Number("__n");
    }

    public string? Text(string expression)
    {
        Run("__t = tostring(" + expression + ")");
        return Bindings.Text("__t");
    }

    public string[] Records()
    {
        int n = (int)Number("#rec");
        return Enumerable.Range(1, n).Select(i => Text("rec[" + i + "]")!).ToArray();
    }

    /// <summary>Pumps until the Lua condition holds; false after the deadline.</summary>
    public bool PumpUntil(string condition, int timeoutMs = 5000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (true)
        {
            CRmiManager.Instance.Update();
            if (Number("(" + condition + ") and 1 or 0") == 1)
                return true;
            if (DateTime.UtcNow > end)
                return false;
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps for a while, for checks that something does not arrive.</summary>
    public void PumpFor(int ms)
    {
        var end = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < end)
        {
            CRmiManager.Instance.Update();
            Thread.Sleep(2);
        }
    }

    /// <summary>Opens session 1 to the server and waits for its connect event.</summary>
    public void Connect()
    {
        Run($"assert(S:createSession(onEvent, 1, '{Address}') == true)");
        Assert.True(PumpUntil($"has('event,1,1,0,{Address}')"), string.Join("|", Records()));
    }

    public void Dispose()
    {
        CRmiManager.ResetForTests();
        Bindings.Dispose();
        Server.Dispose();
    }
}
