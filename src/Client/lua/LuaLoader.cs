using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// Makes <c>require</c> find the scripts' modules in the script bundles. <see cref="Register"/> inserts one searcher
/// at position 2 of <c>package.loaders</c> (after the preload searcher, before Lua's file and library searchers):
/// <list type="bullet">
/// <item>feature level above 7: the bundles stay open and each module's text is loaded from them on demand
/// (<see cref="Lua_newLoader"/>): the extra update bundle first, then 'Agent' from the packaged agent bundle, then
/// the second update, the first update and the base bundle;</item>
/// <item>level 7 or below: the legacy pack "luaPack.bytes" of the base, first update and extra update bundles is
/// read once into a cache of all modules (<see cref="Lua_loader"/>), with the built-in 'Agent' text under "agent".</item>
/// </list>
/// Main thread only. The searchers run inside <c>require</c>; they never raise, they push a chunk or a note. As in
/// Lua 5.1, a note starts on a line of its own ("\n\tno module 'x' in the script bundles"), and a module that is
/// found but does not compile stops the search: the searcher gives a function that raises the compile error
/// ("error loading module 'x' from file 'x':\n\t...") from <c>require</c>, so no later searcher can load a same-named
/// file instead, and a second <c>require</c> searches again. A first line starting with '#' is skipped, as Lua 5.1
/// skips it in a file.
/// </summary>
public static class LuaLoader
{
    public const string PackAsset = "luaPack.bytes";
    public const string AgentBundle = "agent/agent.txt";
    public const string AgentAsset = "Assets/agent/Agent.txt";
    public const string AgentResource = "Agent";
    internal const string LoadErrorFormat = "[loader_quill] error loading module {0} from file {1} :\n\t{2}";

    private const string RaiserKey = "LuaLoader.raiser";

    /// <summary>Given the module name and a message, makes the function that <c>require</c> runs to raise it.</summary>
    private const string RaiserSource = """
        local loaded, error, rawset = ...
        return function(name, message)
          return function() rawset(loaded, name, nil) error(message, 0) end
        end
        """;

    private static readonly LuaCSFunction s_newLoader = Lua_newLoader;
    private static readonly LuaCSFunction s_legacyLoader = Lua_loader;

    private static IScriptBundle? s_total, s_update1, s_update2, s_updateEx;
    private static Dictionary<string, byte[]>? s_luaCache;

    /// <summary>The legacy cache (level 7 or below): module name to chunk bytes; null before the first legacy registration.</summary>
    internal static IReadOnlyDictionary<string, byte[]>? LegacyCache => s_luaCache;

    /// <summary>
    /// Installs the module source and the searcher in the state. False (logged) when a legacy pack cannot be read
    /// or the base pack names a module twice: the host's start then stops, and no module runs.
    /// </summary>
    public static bool Register(IntPtr L, string? luaTotalPath, string? luaUpdatePath1, string? luaUpdatePath2, string? luaUpdateExPath)
    {
        unloadAssetBundle();
        LuaCSFunction searcher;
        if (SDK.GetAppVersion() <= 7)
        {
            if (!FillLegacyCache(luaTotalPath ?? "", luaUpdatePath1 ?? "", luaUpdateExPath ?? ""))
                return false;
            searcher = s_legacyLoader;
        }
        else
        {
            s_total = Open(luaTotalPath);
            if (!ResourceManager.mini)
            {
                s_update1 = Open(luaUpdatePath1);
                s_update2 = Open(luaUpdatePath2);
                s_updateEx = Open(luaUpdateExPath);
            }
            searcher = s_newLoader;
        }
        CompileRaiser(L);
        return InsertSearcher(L, searcher);
    }

    /// <summary>Unloads every open script bundle with its assets and empties the slots. The legacy cache stays.</summary>
    public static void unloadAssetBundle()
    {
        s_total = Unload(s_total);
        s_update1 = Unload(s_update1);
        s_update2 = Unload(s_update2);
        s_updateEx = Unload(s_updateEx);
    }

    /// <summary>The searcher over the open bundles (feature level above 7).</summary>
    internal static int Lua_newLoader(IntPtr L)
    {
        string name = Quill.luaS_tostring(L, 1) ?? "";
        lua_checkstack(L, 2);
        if (s_updateEx != null && s_updateEx.HasModule(name))
        {
            Compile(L, s_updateEx.LoadModule(name), name, secondLoader: true, logFailure: false);
            return 1;
        }
        if (name == "Agent")
            return LoadPackagedAgent(L, name);
        IScriptBundle? bundle = s_update2 != null && s_update2.HasModule(name) ? s_update2
            : s_update1 != null && s_update1.HasModule(name) ? s_update1
            : s_total;
        if (bundle == null || !bundle.HasModule(name))
        {
            PushNotFound(L, name);
            return 1;
        }
        Compile(L, bundle.LoadModule(name), name, secondLoader: true, logFailure: true);
        return 1;
    }

    /// <summary>The searcher over the legacy cache (feature level 7 or below): names are looked up in lower case.</summary>
    internal static int Lua_loader(IntPtr L)
    {
        string name = Quill.luaS_tostring(L, 1) ?? "";
        string lower = name.ToLowerInvariant();
        lua_checkstack(L, 2);
        if (s_luaCache == null || !s_luaCache.TryGetValue(lower, out byte[]? chunk))
        {
            PushNotFound(L, name);
            return 1;
        }
        Compile(L, chunk, lower, secondLoader: false, logFailure: true);
        return 1;
    }

    /// <summary>'Agent' from the packaged agent bundle, compiled by the plain loader; the name when it cannot be had.</summary>
    private static int LoadPackagedAgent(IntPtr L, string name)
    {
        IScriptBundle? bundle = EngineScriptBundle.Open(ResourceManager.GetInstance().localPath + AgentBundle);
        byte[]? bytes = bundle?.LoadAsset(AgentAsset);
        bundle?.Unload();
        if (bytes == null)
        {
            PushNotFound(L, name);
            return 1;
        }
        Compile(L, bytes, "Agent", secondLoader: false, logFailure: false);
        return 1;
    }

    /// <summary>The searcher's note for a module it does not hold, on a line of its own as Lua 5.1's notes are.</summary>
    private static void PushNotFound(IntPtr L, string name) => lua_pushstring(L, "\n\tno module '" + name + "' in the script bundles");

    /// <summary>
    /// Pushes the compiled chunk; when it does not compile, the loader's message is logged (when asked) and a function
    /// that raises it from <c>require</c> is pushed. The not-found note when there are no bytes.
    /// </summary>
    private static void Compile(IntPtr L, byte[]? bytes, string name, bool secondLoader, bool logFailure)
    {
        if (bytes == null)
        {
            PushNotFound(L, name);
            return;
        }
        ReadOnlySpan<byte> plain = Quill.SkipHashLine(bytes);
        int status = secondLoader
            ? Quill.luaLS_loadbuffer(L, bytes, bytes.Length, name)
            : luaL_loadbuffer(L, plain, plain.Length, name);
        if (status == 0)
            return;
        string module = Quill.luaS_tostring(L, 1) ?? "";
        string message = lua_tostring(L, -1);
        if (logFailure)
            Debug.Log(string.Format(LoadErrorFormat, module, name, message));
        lua_settop(L, -2);
        PushRaiser(L, module, "error loading module '" + module + "' from file '" + name + "':\n\t" + message);
    }

    /// <summary>Pushes a function that raises <paramref name="message"/> (and forgets the module's load mark) when run.</summary>
    private static void PushRaiser(IntPtr L, string module, string message)
    {
        lua_checkstack(L, 4);
        lua_pushstring(L, RaiserKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_isfunction(L, -1))
        {
            lua_pushstring(L, module);
            lua_pushstring(L, message);
            if (lua_pcall(L, 2, 1, 0) == 0 && lua_isfunction(L, -1))
                return;
        }
        // Without the helper the message itself goes back as the note, which still names the failure.
        lua_settop(L, -2);
        lua_pushstring(L, "\n\t" + message);
    }

    /// <summary>Compiles the raiser helper into the state's registry (raw access: nothing can raise here).</summary>
    private static void CompileRaiser(IntPtr L)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 6);
        lua_pushstring(L, RaiserKey);
        if (luaL_loadbuffer(L, RaiserSource, "=LuaLoader") == 0)
        {
            lua_pushstring(L, "_LOADED");
            lua_rawget(L, LUA_REGISTRYINDEX);
            lua_pushstring(L, "error");
            lua_rawget(L, LUA_GLOBALSINDEX);
            lua_pushstring(L, "rawset");
            lua_rawget(L, LUA_GLOBALSINDEX);
            if (lua_istable(L, -3) && lua_isfunction(L, -2) && lua_isfunction(L, -1) && lua_pcall(L, 3, 1, 0) == 0)
                lua_rawset(L, LUA_REGISTRYINDEX);
        }
        lua_settop(L, top);
    }

    /// <summary>Moves loaders[2..n] one up and puts the searcher at 2 (raw access: nothing can raise here).</summary>
    private static bool InsertSearcher(IntPtr L, LuaCSFunction searcher)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        lua_pushstring(L, "package");
        lua_rawget(L, LUA_GLOBALSINDEX);
        if (!lua_istable(L, -1))
        {
            lua_settop(L, top);
            XLog.LogError("LuaLoader: the state has no package library");
            return false;
        }
        lua_pushstring(L, "loaders");
        lua_rawget(L, -2);
        if (!lua_istable(L, -1))
        {
            lua_settop(L, top);
            XLog.LogError("LuaLoader: the state has no package.loaders");
            return false;
        }
        int loaders = lua_gettop(L);
        int n = (int)lua_objlen(L, loaders);
        for (int i = n; i >= 2; i--)
        {
            lua_rawgeti(L, loaders, i);
            lua_rawseti(L, loaders, i + 1);
        }
        LuaTrampoline.Push(L, searcher);
        lua_rawseti(L, loaders, 2);
        lua_settop(L, top);
        return true;
    }

    private static bool FillLegacyCache(string total, string update1, string updateEx)
    {
        s_luaCache ??= new Dictionary<string, byte[]>(StringComparer.Ordinal);
        s_luaCache.Clear();
        if (!ReadPack(total, update: false))
            return false;
        if (update1.Length > 0 && !ReadPack(update1, update: true))
            return false;
        var agent = Resources.Load<TextAsset>(AgentResource);
        if (agent != null)
            s_luaCache["agent"] = agent.bytes;
        else
            Debug.LogWarning("LuaLoader: the built-in resource '" + AgentResource + "' is missing");
        if (updateEx.Length > 0 && !ReadPack(updateEx, update: true))
            return false;
        return true;
    }

    /// <summary>Reads the pack of one bundle into the cache; an update replaces, the base refuses a name twice.</summary>
    private static bool ReadPack(string path, bool update)
    {
        IScriptBundle? bundle = path.Length == 0 ? null : EngineScriptBundle.Open(path);
        if (bundle == null)
        {
            XLog.LogError("LuaLoader: the script bundle '" + path + "' cannot be opened");
            return false;
        }
        byte[]? asset = bundle.LoadAsset(PackAsset);
        bundle.Unload();
        if (asset == null)
        {
            XLog.LogError("LuaLoader: the script bundle '" + path + "' holds no " + PackAsset);
            return false;
        }
        var records = new List<LegacyPackRecord>();
        if (!LegacyPack.TryRead(asset, records, out string error))
        {
            XLog.LogError("LuaLoader: " + path + ": " + error);
            return false;
        }
        foreach (var record in records)
        {
            if (!update && s_luaCache!.ContainsKey(record.Name))
            {
                XLog.LogError("LuaLoader: " + path + ": the module '" + record.Name + "' is in the base pack twice");
                return false;
            }
            s_luaCache![record.Name] = record.Data;
        }
        return true;
    }

    private static IScriptBundle? Open(string? path) => string.IsNullOrEmpty(path) ? null : EngineScriptBundle.Open(path);

    private static IScriptBundle? Unload(IScriptBundle? bundle)
    {
        bundle?.Unload();
        return null;
    }

    /// <summary>Closes the bundles and forgets the cache and the bundle opener (tests).</summary>
    internal static void ResetForTests()
    {
        unloadAssetBundle();
        s_luaCache = null;
    }
}
