using System.Collections;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// The Lua host: the one owner of the Lua state in which the scripts run. <see cref="Init"/> builds a state in a
/// fixed order (log hooks, standard libraries, bookkeeping tables, object cache, global functions, class bindings,
/// extension libraries, host tick, server bridge, module loader), runs 'Agent', 'Test' and 'Update', and 0.1 s
/// later 'Main'. Afterwards the host passes quit, pause and focus on to the scripts' handlers, drains the queue of
/// Lua reference releases once per frame, and answers the traceback and heap-size queries.
/// <para>
/// Restart (<see cref="Init"/> again) makes a new state. Nothing of the earlier state reaches it: the earlier state
/// is retired (its Lua code can no longer call managed functions), the handler ids are cleared, and every release
/// and callback carries the number of the state that issued it (<see cref="Generation"/>), so one of another state
/// is dropped. The earlier state is left open, as the scripts may expect.
/// </para>
/// <para>
/// No script can take the process down or unwind a Lua error through a managed frame:
/// - Finalisers run only inside a protected call. The state's automatic collector is stopped; the library paces
///   the collector itself (<see cref="Quill.luaS_gcstep"/>, run by <see cref="tick"/> every frame and from a count
///   hook inside long-running Lua code) under a protected call, so a raising <c>__gc</c> (of a <c>newproxy</c>, or one
///   written into a class table) is logged with its traceback and the collection goes on, the heap stays bounded,
///   and a finaliser never runs inside an allocation made by managed code. <c>collectgarbage()</c> still collects
///   (among Lua frames, raising a finaliser's error there as 5.1 does).
/// - Pattern matching refuses a pattern deep enough to overflow the C stack with a Lua error ("pattern too
///   complex") instead of letting Lua 5.1's unbounded recursion end the process.
/// - Every managed function called from Lua goes through the trampoline, which catches every exception, and uses
///   only calls that cannot raise (<see cref="LuaNative"/>).
/// </para>
/// Main thread only, except <see cref="gcRef"/>.
/// </summary>
public partial class LuaStack
{
    private const string TracebackHelperKey = "LuaStack.traceback";

    private static LuaStack? m_instance;

    /// <summary>The native state; 0 before the first <see cref="Init"/>.</summary>
    public static IntPtr state;

    /// <summary>The number of the current state (<see cref="Quill.luaS_stateid"/>); 0 before the first <see cref="Init"/>.</summary>
    public static int Generation { get; private set; }

    /// <summary>Function handles of the scripts' end-game, pause and focus handlers in the current state; 0: none.</summary>
    internal static int endGameForLua, applicationPause, applicationFocus;

    private static readonly LogFunction s_luaLog = LuaLog;
    private static readonly LogFunction s_luaLogWarning = LuaLogWarning;
    private static readonly LogFunction s_luaLogError = LuaLogError;

    private readonly object m_refLock = new();
    private Queue<UnrefPair> m_refQueue = new();
    private LuaLooper? m_looper;
    private readonly Action m_tick;

    private LuaStack()
    {
        m_tick = tick;
    }

    /// <summary>The host, created on first use and kept for the life of the process.</summary>
    public static LuaStack Instance => m_instance ??= new LuaStack();

    /// <summary>The server-connection bridge; the start of a state plugs in the RMI manager when none is set (until then its steps do nothing).</summary>
    public static ILuaRmiBridge? RmiBridge { get; set; }

    /// <summary>
    /// Registers every class binding into a new state (step 6 of the start): the registration lists of
    /// <see cref="LuaRegisterList"/>. Null registers no class (tests of the host alone).
    /// </summary>
    public static Action<IntPtr>? RegisterBindings { get; set; } = LuaRegisterList.Register;

    /// <summary>How many times <see cref="Init"/> has run (start, then once per restart).</summary>
    public int InitCount { get; private set; }

    /// <summary>The scheduler component found or added by <see cref="Init"/>.</summary>
    public LuaLooper? Looper => m_looper;

    /// <summary>Pending releases (tests and diagnostics).</summary>
    internal int PendingReleases
    {
        get
        {
            lock (m_refLock) return m_refQueue.Count;
        }
    }

    /// <summary>Starts the scripts on the game manager's object: the scheduler, then a new Lua state.</summary>
    public void Init(GameObject gameManager)
    {
        InitCount++;
        StartupTrace.Note("LuaStack.Init");
        InitLuaLooper(gameManager);
        InitLuaStack();
    }

    /// <summary>Takes the scheduler component of the object, adding one when there is none.</summary>
    public void InitLuaLooper(GameObject gameManager)
    {
        if (gameManager == null)
        {
            XLog.LogError("LuaStack.InitLuaLooper: no game manager object");
            return;
        }
        m_looper = gameManager.GetComponent<LuaLooper>() ?? gameManager.AddComponent<LuaLooper>();
    }

    private void InitLuaStack()
    {
        // 1. Log hooks.
        Quill.luaS_setLog(s_luaLog.Invoke);
        Quill.luaS_setLogWarning(s_luaLogWarning.Invoke);
        Quill.luaS_setLogError(s_luaLogError.Invoke);

        // 2. A new state with the standard libraries; the earlier one is retired.
        IntPtr previous = state;
        IntPtr L;
        try
        {
            L = luaL_newstate();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XLog.LogError("LuaStack: the Lua library cannot be loaded: " + e.Message);
            return;
        }
        if (L == IntPtr.Zero)
        {
            XLog.LogError("LuaStack: no Lua state could be created");
            return;
        }
        if (previous != IntPtr.Zero)
            Quill.luaS_retirestate(previous);
        endGameForLua = applicationPause = applicationFocus = 0;
        Quill.luaS_setpanic(L);
        state = L;
        Generation = Quill.luaS_stateid(L);
        luaL_openlibs(L);

        // 3. The bookkeeping tables.
        foreach (string name in new[] { LuaMapping.TOLUA_REFID_PTR_MAPPING, LuaMapping.TOLUA_REFID_TYPE_MAPPING, LuaMapping.TOLUA_REFID_FUNCTION_MAPPING })
        {
            lua_pushstring(L, name);
            lua_newtable(L);
            lua_rawset(L, LUA_REGISTRYINDEX);
        }
        CompileTracebackHelper(L);

        // 4. The object cache; classes declared from here on carry its collection hook.
        ObjectCache.make(L);
        LuaPushVar.setupPushVar();
        Quill.tolua_open(L, LuaObject.LuaGCFunction);

        // 5. The global functions.
        Lua_GlobalFunction_Manual.Register(L);

        // 6. The class bindings.
        try
        {
            RegisterBindings?.Invoke(L);
        }
        catch (Exception e)
        {
            XLog.LogError("LuaStack: registering the bindings failed: " + e.Message);
        }
        lua_settop(L, 0);

        // 7. The extension libraries.
        Quill.luaS_openextlibs(L);

        // 8. A new release queue (releases of the earlier state are dropped) and the host tick.
        lock (m_refLock)
            m_refQueue = new Queue<UnrefPair>();
        m_looper?.SetHostTick(m_tick);
        m_looper?.DropRetiredCallbacks();

        // 9. The server bridge (the RMI manager unless another one was plugged in).
        try
        {
            RmiBridge ??= RMI.CRmiManager.Instance;
            RmiBridge.initRmiManager(L);
        }
        catch (Exception e)
        {
            XLog.LogError("LuaStack: the server bridge could not take the state: " + e.Message);
        }

        // 10. The module loader over the four script bundles.
        ResourceManager.GetInstance().GetLuaPath(out string total, out string update1, out string update2, out string updateEx);
        if (!LuaLoader.Register(L, total, update1, update2, updateEx))
        {
            XLog.LogError("LuaStack: the module loader could not be installed; no script runs");
            return;
        }

        // 11. The first modules.
        Quill.luaS_executestring(L, "require 'Agent'");
        Quill.luaS_executestring(L, "require 'Test'");
        Quill.luaS_executestring(L, "require 'Update'");

        // 12. 'Main', 0.1 s later.
        if (m_looper != null)
            m_looper.StartCoroutine(ExecuteGame(Generation));
    }

    /// <summary>Waits 0.1 s, hides the splash and runs 'Main', unless another state has been started meanwhile.</summary>
    private static IEnumerator ExecuteGame(int generation)
    {
        yield return new WaitForSeconds(0.1f);
        if (generation != Generation || state == IntPtr.Zero)
            yield break;
        SDK.HideSplash();
        Quill.luaS_executestring(state, "require 'Main'");
    }

    // ---- lifecycle notifications ----

    /// <summary>Calls the end-game handler once (then forgets it) and always tears the server bridge down.</summary>
    public void OnApplicationQuit()
    {
        int handler = endGameForLua;
        if (handler != 0 && state != IntPtr.Zero)
        {
            endGameForLua = 0;
            Quill.luaS_executefunctionbyhandler(state, handler, 0);
            lua_settop(state, 0);
        }
        try
        {
            // A quit before the host ever started still makes the manager (registering its callbacks) so the
            // library is torn down the same way either way.
            RmiBridge ??= RMI.CRmiManager.Instance;
            RmiBridge.destroyRmiManager();
        }
        catch (Exception e)
        {
            XLog.LogError("LuaStack: the server bridge failed to tear down: " + e.Message);
        }
    }

    public void OnApplicationPause(bool isPause) => CallFlagHandler(applicationPause, isPause);

    public void OnApplicationFocus(bool isFocus) => CallFlagHandler(applicationFocus, isFocus);

    private static void CallFlagHandler(int handler, bool flag)
    {
        if (handler == 0 || state == IntPtr.Zero)
            return;
        lua_pushboolean(state, flag);
        Quill.luaS_executefunctionbyhandler(state, handler, 1);
        lua_settop(state, 0);
    }

    /// <summary>Unloads the script bundles (before a restart).</summary>
    public void unloadAssetBundle()
    {
        StartupTrace.Note("LuaStack.unloadAssetBundle");
        LuaLoader.unloadAssetBundle();
    }

    // ---- the release queue ----

    /// <summary>The host tick, run once per frame by the scheduler: drains the release queue.</summary>
    public virtual void tick()
    {
        checkRef();
        if (state != IntPtr.Zero)
            Quill.luaS_gcstep(state);
    }

    /// <summary>
    /// Runs the releases queued before this call, oldest first; releases queued while it runs wait for the next
    /// call. A release issued by another state than the current one is dropped.
    /// </summary>
    public void checkRef()
    {
        int count;
        lock (m_refLock)
            count = m_refQueue.Count;
        for (int i = 0; i < count; i++)
        {
            UnrefPair pair;
            lock (m_refLock)
            {
                if (m_refQueue.Count == 0)
                    return;
                pair = m_refQueue.Dequeue();
            }
            if (pair.act == null || pair.generation != Generation || state == IntPtr.Zero)
                continue;
            try
            {
                pair.act(state, pair.r);
            }
            catch (Exception e)
            {
                XLog.LogError("LuaStack: a release failed: " + e.Message);
            }
        }
    }

    /// <summary>Queues the release of handle <paramref name="r"/> of state <paramref name="generation"/>; any thread.</summary>
    public void gcRef(UnRefAction act, int r, int generation)
    {
        lock (m_refLock)
            m_refQueue.Enqueue(new UnrefPair(act, r, generation));
    }

    // ---- queries ----

    /// <summary>
    /// The current Lua traceback (the text of Lua's <c>debug.traceback</c>); "" while no state exists. Both the
    /// lookup of <c>debug.traceback</c> and its call run under protection, so a script that replaced
    /// <c>debug</c> gets its error message here, never a Lua error through managed code. The stack is left as it was.
    /// </summary>
    public static string GetLuaTraceback()
    {
        IntPtr L = state;
        if (L == IntPtr.Zero)
            return "";
        int top = lua_gettop(L);
        if (lua_checkstack(L, 3) == 0)
            return "";
        string text = "";
        lua_pushstring(L, TracebackHelperKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_isfunction(L, -1))
        {
            int status = lua_pcall(L, 0, 1, 0);
            if (status == 0 && lua_isfunction(L, -1))
                lua_pcall(L, 0, 1, 0);
            text = lua_tostring(L, -1);
        }
        lua_settop(L, top);
        return text;
    }

    /// <summary>The Lua heap in bytes (0 without a state), clamped to the 32-bit range.</summary>
    public static int GetLuaMemory()
    {
        IntPtr L = state;
        if (L == IntPtr.Zero)
            return 0;
        return HeapSize(lua_gc(L, LUA_GCCOUNT, 0), lua_gc(L, LUA_GCCOUNTB, 0));
    }

    /// <summary>Kilobytes × 1024 + the remaining bytes, clamped to the 32-bit range (a heap of 2 GiB or more).</summary>
    internal static int HeapSize(int kilobytes, int bytes) =>
        (int)Math.Clamp((long)kilobytes * 1024 + bytes, 0, int.MaxValue);

    /// <summary>Keeps, in the registry, a chunk that gives <c>debug.traceback</c>: the lookup then runs protected.</summary>
    private static void CompileTracebackHelper(IntPtr L)
    {
        lua_pushstring(L, TracebackHelperKey);
        if (luaL_loadbuffer(L, "return debug.traceback", "=traceback") != 0)
        {
            lua_settop(L, -3);
            return;
        }
        lua_rawset(L, LUA_REGISTRYINDEX);
    }

    // ---- the library's message hooks ----

    private static void LuaLog(string text) => Debug.Log(text);

    private static void LuaLogWarning(string text) => Debug.LogWarning(text);

    private static void LuaLogError(string text) => Debug.LogError(text);

    static LuaStack() => Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the host, its state and its hooks (tests). The state itself stays open.</summary>
    internal static void ResetForTests()
    {
        if (state != IntPtr.Zero)
            Quill.luaS_retirestate(state);
        m_instance = null;
        state = IntPtr.Zero;
        Generation = 0;
        endGameForLua = applicationPause = applicationFocus = 0;
        RmiBridge = null;
        RegisterBindings = LuaRegisterList.Register;
        ObjectCache.ResetForTests();
        LuaLoader.ResetForTests();
        LuaLooper.ResetForTests();
    }
}
