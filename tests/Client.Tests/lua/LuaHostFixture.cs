using System.Text;
using Client.Tests.Core;
using Engine;
using Platform.Java;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

/// <summary>
/// A fresh client with a real Lua host: temporary packaged, persistent and built-in folders, a desktop shell at a
/// chosen feature level, the resource roots set, a game manager object and a recording server bridge. Script
/// bundles are written as the content tool packs them (one text asset per module, named as the module).
/// </summary>
internal sealed class LuaHostFixture : IDisposable
{
    public LuaHostFixture(int featureLevel = 8)
    {
        Env = new ClientTestEnvironment(new JavaShellSettings { FeatureLevel = featureLevel });
        Env.WritePackagedList("");
        ResourceManager.GetInstance().Init();
        Manager = new GameObject("GameManager");
        LuaStack.RmiBridge = Rmi;
        Debug.Clear();
    }

    public ClientTestEnvironment Env { get; }
    public GameObject Manager { get; }
    public RecordingRmiBridge Rmi { get; } = new();
    public LuaStack Host => LuaStack.Instance;
    public IntPtr L => LuaStack.state;

    /// <summary>Writes a packaged script bundle holding the modules (asset name = module name).</summary>
    public string WriteScripts(string bundle, params (string Module, string Source)[] modules) =>
        Env.WritePackagedBundle(bundle, modules.Select(m => (m.Module, Encoding.UTF8.GetBytes(m.Source))).ToArray());

    /// <summary>Writes the packaged agent bundle with the module 'Agent'.</summary>
    public void WriteAgent(string source) =>
        Env.WritePackagedBundle(LuaLoader.AgentBundle, (LuaLoader.AgentAsset, Encoding.UTF8.GetBytes(source)));

    /// <summary>Writes a bundle holding the legacy pack of the modules.</summary>
    public string WritePack(string bundle, params (string Module, string Source)[] modules)
    {
        Assert.True(LegacyPack.TryWrite(modules.Select(m => (m.Module, Encoding.UTF8.GetBytes(m.Source))), true, out byte[] pack, out string error), error);
        return Env.WritePackagedBundle(bundle, ("Assets/" + LuaLoader.PackAsset, pack));
    }

    /// <summary>Starts the host with empty script bundles, so nothing but the host itself runs.</summary>
    public void StartEmpty()
    {
        WriteScripts("luatotal.vessarn", ("Test", ""), ("Update", ""), ("Main", ""));
        WriteAgent("");
        Start();
    }

    public void Start() => Host.Init(Manager);

    /// <summary>Runs code in the current state; it must succeed.</summary>
    public void Run(string code) => Run(L, code);

    public static void Run(IntPtr l, string code) =>
        Assert.True(Quill.luaS_executestring(l, code) == 1, "Lua failed: " + string.Join("\n", Errors()));

    public double Number(string global) => Number(L, global);

    public static double Number(IntPtr l, string global)
    {
        lua_pushstring(l, global);
        lua_rawget(l, LUA_GLOBALSINDEX);
        double d = lua_type(l, -1) == LUA_TNUMBER ? lua_tonumber(l, -1) : double.NaN;
        lua_pop(l, 1);
        return d;
    }

    public string? Text(string global)
    {
        lua_pushstring(L, global);
        lua_rawget(L, LUA_GLOBALSINDEX);
        string? s = Quill.luaS_tostring(L, -1);
        lua_pop(L, 1);
        return s;
    }

    /// <summary>A Lua function of the current state (a global) held as a <see cref="LuaFunction"/>.</summary>
    public LuaFunction Function(string global)
    {
        lua_pushstring(L, global);
        lua_rawget(L, LUA_GLOBALSINDEX);
        int handle = Quill.luaS_tofunction(L, -1);
        lua_pop(L, 1);
        Assert.NotEqual(0, handle);
        return new LuaFunction(L, handle);
    }

    public static string[] Lines(LogType type) => Debug.Entries.Where(e => e.Type == type).Select(e => e.Text).ToArray();

    public static string[] Errors() => Lines(LogType.Error);

    /// <summary>Runs frames of <paramref name="dt"/> seconds for <paramref name="seconds"/>.</summary>
    public static void Run(float seconds, float dt = 0.02f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt)
            Runtime.Step(dt);
    }

    public void Dispose() => Env.Dispose();
}
