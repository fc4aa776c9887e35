/*
 * Lets scripts open, measure and end network sessions through a shared session manager. A script
 * first gets the manager object from sharedLuaZorSession, then calls the other members on it with
 * a colon. Those go through Member, which gives LuaManualMember.Call the expected stack count and
 * a body that converts the arguments and forwards them. Nothing is stored here, but createSession
 * hands over a function handle whose release depends on whether the session started.
 */
using RMI;
using Platform.Lua;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>The script table "CLuaSessionManager".</summary>
public static class Lua_RMI_CLuaSessionManager_Manual
{
    private const string Served = "RMI.CLuaSessionManager";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, "CLuaSessionManager", "");
        addMember(l, "sharedLuaZorSession", sharedLuaZorSession);
        addMember(l, "createSession", createSession);
        addMember(l, "abandon", abandon);
        addMember(l, "getSendSize", getSendSize);
        addMember(l, "getRecvSize", getRecvSize);
        addMember(l, "removeSession", removeSession);
        addMember(l, "setRmiServerInfo", setRmiServerInfo);
        closeTable(l);
    }

    public static int sharedLuaZorSession(IntPtr l) => LuaManualMember.CallStatic(l, 1, 1, l =>
    {
        pushValue(l, CLuaSessionManager.sharedLuaZorSession(), "CLuaSessionManager");
        return 1;
    });

    /// <summary>
    /// createSession(fn, type, url): the arguments are converted before the function is kept, and a session that
    /// could not be started releases it again, so a failed call holds nothing.
    /// </summary>
    public static int createSession(IntPtr l) => Member(l, "createSession", 4, (l, self) =>
    {
        // A value that is not a function ends the call with no result at all, unlike a session
        // that fails to start, which gives false.
        if (lua_type(l, 2) != LUA_TFUNCTION)
            return 0;
        checkType(l, 3, out int sessionType);
        checkType(l, 4, out string url);
        // The handle is an integer that stands for the script function. When the session starts,
        // the handle stays with the manager and is not released here.
        int handler = Quill.luaS_tofunction(l, 2);
        bool started = self.createSession(handler, sessionType, url);
        if (!started)
            Quill.luaS_removefunction(l, handler);
        pushValue(l, started);
        return 1;
    });

    public static int abandon(IntPtr l) => Member(l, "abandon", 2, (l, self) =>
    {
        checkType(l, 2, out int sessionType);
        // Nothing is pushed, so the returned 1 hands back the topmost value, the session type the
        // script passed.
        self.abandon(sessionType);
        return 1;
    });

    public static int getSendSize(IntPtr l) => Member(l, "getSendSize", 2, (l, self) =>
    {
        checkType(l, 2, out int sessionType);
        // The size lands above the argument in slot 2, so the one returned value is the size and
        // not the session type.
        pushValue(l, self.getSendSize(sessionType));
        return 1;
    });

    public static int getRecvSize(IntPtr l) => Member(l, "getRecvSize", 2, (l, self) =>
    {
        checkType(l, 2, out int sessionType);
        pushValue(l, self.getRecvSize(sessionType));
        return 1;
    });

    public static int removeSession(IntPtr l) => Member(l, "removeSession", 2, (l, self) =>
    {
        checkType(l, 2, out int sessionType);
        self.removeSession(sessionType);
        return 1;
    });

    public static int setRmiServerInfo(IntPtr l) => Member(l, "setRmiServerInfo", 5, (l, self) =>
    {
        checkType(l, 2, out int a1);
        checkType(l, 3, out int a2);
        checkType(l, 4, out int a3);
        checkType(l, 5, out int a4);
        // The integers keep their script order: a call with 10, 20, 30, 40 forwards them that way
        // and gives 40, the topmost value, back.
        self.setRmiServerInfo(a1, a2, a3, a4);
        return 1;
    });

    /// <summary>
    /// The count is passed as both lower and upper bound and includes the receiver, so
    /// createSession with three script arguments passes 4. A change to a member's arguments must
    /// change this number too.
    /// </summary>
    private static int Member(IntPtr l, string member, int slots, Func<IntPtr, CLuaSessionManager, int> body) =>
        LuaManualMember.Call(l, member, Served, slots, slots, LuaManualMember.Report.EngineLog, body);
}
