using Client;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace RMI;

/// <summary>
/// Binds the RMI library to the Lua state: creates the library's server once, pumps the library once per frame and
/// turns its five callbacks into calls of the Lua functions whose handles the scripts registered (the payload stays
/// in the serialize stream, where the handlers read it). Every callback starts on an empty Lua stack. A remote call
/// ends in one callback, its response or its exception; both of its handles are released then, the one that was
/// called and its sibling. When a new Lua state takes over (a restart), everything the earlier state registered is
/// dropped in the library, so nothing it issued is called or released in the new state. After teardown the
/// callbacks do nothing. Main thread only.
/// </summary>
public sealed class CRmiManager : ILuaRmiBridge
{
    private const string InvokeErrorCall = "SessionManager:invokeError()";

    private static CRmiManager? s_rmiManager;
    private static IntPtr m_luastate;

    /// <summary>Each live call handle to the other handle of its call.</summary>
    private static readonly Dictionary<int, int> s_callSiblings = new();

    private IntPtr m_rmiServer;
    private readonly RMISessionEvent m_sessionEvent = OnSessionEvent;
    private readonly RMIMessageHandle m_messageHandle = OnMessageHandle;
    private readonly RMIBackResponseHandle m_backResponse = OnBackResponse;
    private readonly RMIBackExceptionHandle m_backException = OnBackException;
    private readonly RMIInvokeErrorHandle m_invokeError = OnInvokeError;

    private CRmiManager()
    {
        m_rmiServer = IntPtr.Zero;
        RmiDLL.register_event_backcall(m_sessionEvent.Invoke);
        RmiDLL.register_message_backcall(m_messageHandle.Invoke);
        RmiDLL.register_response_backcall(m_backResponse.Invoke);
        RmiDLL.register_exception_backcall(m_backException.Invoke);
        RmiDLL.register_invokeerror_backcall(m_invokeError.Invoke);
    }

    /// <summary>The one manager; the first read creates it and registers the callbacks.</summary>
    public static CRmiManager Instance => s_rmiManager ??= new CRmiManager();

    /// <summary>The Lua state the callbacks go to; 0 before the first start and after teardown.</summary>
    public static IntPtr LuaState => m_luastate;

    /// <summary>
    /// Takes the Lua state for the callbacks and creates the server if there is none. A state that replaces another
    /// drops the earlier state's sessions, message handlers and calls first.
    /// </summary>
    public void initRmiManager(IntPtr L)
    {
        if (m_luastate != IntPtr.Zero && m_luastate != L)
        {
            RmiDLL.drop_registrations();
            s_callSiblings.Clear();
        }
        m_luastate = L;
        if (m_rmiServer == IntPtr.Zero)
            m_rmiServer = RmiDLL.create_rmiserver();
    }

    public void Update() => RmiDLL.update_rmiframe();

    public void destroyRmiManager()
    {
        if (m_rmiServer != IntPtr.Zero)
        {
            RmiDLL.session_abandon(1);
            RmiDLL.session_abandon(2);
            RmiDLL.stop_rmiserver(m_rmiServer);
            m_rmiServer = IntPtr.Zero;
        }
        RmiDLL.destroy_rmimanager();
        s_callSiblings.Clear();
        m_luastate = IntPtr.Zero;
    }

    /// <summary>Remembers the two handles of one remote call, so the one that is not called is released with the other.</summary>
    internal static void NoteCall(int responseHandler, int exceptionHandler)
    {
        s_callSiblings[responseHandler] = exceptionHandler;
        s_callSiblings[exceptionHandler] = responseHandler;
    }

    /// <summary>Handles held for calls not answered yet (tests).</summary>
    internal static int HeldCallHandles => s_callSiblings.Count;

    public static void OnSessionEvent(int handler, int sessionType, int eventType, int code, string? serverUrl)
    {
        IntPtr L = m_luastate;
        if (L == IntPtr.Zero)
            return;
        lua_settop(L, 0);
        lua_pushinteger(L, sessionType);
        lua_pushinteger(L, eventType);
        lua_pushinteger(L, code);
        lua_pushstring(L, serverUrl);
        Quill.luaS_executefunctionbyhandler(L, handler, 4);
    }

    public static void OnMessageHandle(int handler, int command)
    {
        IntPtr L = m_luastate;
        if (L == IntPtr.Zero)
            return;
        lua_settop(L, 0);
        lua_pushinteger(L, command);
        Quill.luaS_executefunctionbyhandler(L, handler, 1);
    }

    public static void OnBackResponse(int handler)
    {
        IntPtr L = m_luastate;
        if (L == IntPtr.Zero)
            return;
        lua_settop(L, 0);
        Quill.luaS_executefunctionbyhandler(L, handler, 0);
        Release(L, handler);
    }

    public static void OnBackException(int handler, int code, string? text)
    {
        IntPtr L = m_luastate;
        if (L == IntPtr.Zero)
            return;
        lua_settop(L, 0);
        lua_pushinteger(L, code);
        lua_pushstring(L, text);
        Quill.luaS_executefunctionbyhandler(L, handler, 2);
        Release(L, handler);
    }

    public static void OnInvokeError()
    {
        IntPtr L = m_luastate;
        if (L == IntPtr.Zero)
            return;
        lua_settop(L, 0);
        Quill.luaS_executestring(L, InvokeErrorCall);
    }

    private static void Release(IntPtr L, int handler)
    {
        Quill.luaS_removefunction(L, handler);
        if (!s_callSiblings.Remove(handler, out int sibling))
            return;
        s_callSiblings.Remove(sibling);
        Quill.luaS_removefunction(L, sibling);
    }

    static CRmiManager() => Engine.Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the manager (tests); the library is torn down first.</summary>
    internal static void ResetForTests()
    {
        s_rmiManager?.destroyRmiManager();
        s_rmiManager = null;
        m_luastate = IntPtr.Zero;
        s_callSiblings.Clear();
    }
}
