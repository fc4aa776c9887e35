using Engine;

namespace Client;

/// <summary>
/// The Lua host: the entry point through which start-up hands the game to the scripts. This is its first, minimal
/// form: it has the members that start-up, restart, the lifecycle notifications and the logger call, and marks each
/// start in the start-up trace. The host itself (the Lua state, the bindings, the module loader, the scheduler and
/// the deferred 'Main') is built by the Lua-host work, which fills these members in.
/// </summary>
public class LuaStack
{
    private static LuaStack? m_instance;

    /// <summary>The host, created on first use.</summary>
    public static LuaStack Instance => m_instance ??= new LuaStack();

    /// <summary>How many times <see cref="Init"/> has run (start, then once per restart).</summary>
    public int InitCount { get; private set; }

    /// <summary>Starts the scripts on the game manager's object.</summary>
    public void Init(GameObject gameManager)
    {
        InitCount++;
        StartupTrace.Note("LuaStack.Init");
    }

    public void OnApplicationQuit() => StartupTrace.Note("LuaStack.OnApplicationQuit");

    public void OnApplicationPause(bool isPause) => StartupTrace.Note("LuaStack.OnApplicationPause " + isPause);

    public void OnApplicationFocus(bool isFocus) => StartupTrace.Note("LuaStack.OnApplicationFocus " + isFocus);

    /// <summary>Unloads the script bundles (restart).</summary>
    public void unloadAssetBundle() => StartupTrace.Note("LuaStack.unloadAssetBundle");

    /// <summary>The current Lua traceback; empty while no Lua state exists.</summary>
    public static string GetLuaTraceback() => "";

    /// <summary>Forgets the host (tests).</summary>
    internal static void ResetForTests() => m_instance = null;
}
