using Client.Tests.Lua.Bindings;
using Engine;
using Servers.Http;

namespace Client.Tests.Net;

/// <summary>
/// A Lua host with every binding, the game manager tagged, the loopback HTTP test server and a temporary folder.
/// The prelude gives the scripts <c>H</c> (the client), <c>URL</c> (the server's base) and <c>cb</c>, which keeps
/// the result table in <c>res</c> and counts its calls in <c>calls</c>.
/// </summary>
internal sealed class HttpWorld : IDisposable
{
    public HttpWorld()
    {
        Bindings = new BindingHost();
        Bindings.Host.Manager.tag = "GameManager";
        Folder = Bindings.Host.Env.Root + "/http";
        Directory.CreateDirectory(Folder);
        Run("H = HttpClient:GetInstance()\nURL = '" + Server.BaseUrl + "'\ncalls = 0\nfunction cb(t) res = t; calls = calls + 1 end");
        Debug.Clear();
    }

    public HttpTestServer Server { get; } = HttpTestServer.Start();

    public BindingHost Bindings { get; }

    public string Folder { get; }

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

    /// <summary>Steps frames, with a short real pause each, until the callback has run; false after the deadline.</summary>
    public bool StepUntilCalled(int seconds = 20)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (Number("calls") == 0)
        {
            if (DateTime.UtcNow > end)
                return false;
            Thread.Sleep(5);
            Runtime.Step(0.02f);
        }
        return true;
    }

    /// <summary>The result table as "key=value" texts (type-tagged numbers), sorted by key.</summary>
    public string[] Result()
    {
        Run("""
            __keys = {}
            for k, v in pairs(res) do __keys[#__keys + 1] = k .. '=' .. type(v) end
            table.sort(__keys)
            __keys = table.concat(__keys, ',')
            """);
        return Bindings.Text("__keys")!.Split(',');
    }

    public void Dispose()
    {
        Server.Dispose();
        Bindings.Dispose();
    }
}
