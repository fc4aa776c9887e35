using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The eleven global functions of the scripts. The text of an argument is its string form for a string or a
/// number and "" for any other value. The four log functions, "MillisecondNow" and "GetScreenSize", called with
/// another number of arguments than they take, do nothing and give back their last argument. The three
/// registration functions take exactly one function; anything else changes nothing and gives nothing. Arguments
/// are read from the state each call receives (a coroutine's thread when called from one).
/// </summary>
public static class Lua_GlobalFunction_Manual
{
    private static readonly (string Name, LuaCSFunction Fn)[] s_functions =
    [
        ("LogLua", LogLua),
        ("LogErrorLua", LogErrorLua),
        ("LogWarningLua", LogWarningLua),
        ("LogToFile", LogToFile),
        ("MillisecondNow", MillisecondNow),
        ("GetScreenSize", GetScreenSize),
        ("RegisterEndGame", RegisterEndGame),
        ("RegisterApplicationPause", RegisterApplicationPause),
        ("RegisterApplicationFocus", RegisterApplicationFocus),
        ("StartListenObjMap", StartListenObjMap),
        ("EndListenObjMap", EndListenObjMap),
    ];

    /// <summary>The names, in registration order.</summary>
    public static IEnumerable<string> Names => s_functions.Select(f => f.Name);

    /// <summary>Installs the eleven functions as globals of the state, in their order.</summary>
    public static void Register(IntPtr L)
    {
        Quill.luaS_beginRegGFunc(s_functions.Length);
        foreach (var (name, fn) in s_functions)
            Quill.luaS_addGFunc(name, fn);
        Quill.luaS_endRegGFunc(L);
    }

    private static int LogLua(IntPtr L) => WithText(L, text => XLog.Logs(text));

    private static int LogErrorLua(IntPtr L) => WithText(L, text => XLog.LogError(text));

    private static int LogWarningLua(IntPtr L) => WithText(L, text => XLog.LogWarning(text));

    private static int LogToFile(IntPtr L) => WithText(L, text => XLog.LogToFile(text));

    private static int MillisecondNow(IntPtr L) => Guarded(L, () =>
    {
        int n = lua_gettop(L);
        if (n != 0)
            return 1;
        lua_pushnumber(L, XLog.MillisecondNow());
        return 1;
    });

    private static int GetScreenSize(IntPtr L) => Guarded(L, () =>
    {
        int n = lua_gettop(L);
        if (n != 0)
            return 1;
        Quill.lua_pushvector2(L, Screen.width, Screen.height);
        return 1;
    });

    private static int RegisterEndGame(IntPtr L) => RegisterHandler(L, ref LuaStack.endGameForLua);

    private static int RegisterApplicationPause(IntPtr L) => RegisterHandler(L, ref LuaStack.applicationPause);

    private static int RegisterApplicationFocus(IntPtr L) => RegisterHandler(L, ref LuaStack.applicationFocus);

    private static int StartListenObjMap(IntPtr L) => 0;

    private static int EndListenObjMap(IntPtr L) => 0;

    /// <summary>One argument: its text to <paramref name="log"/>, and the argument back. Otherwise the last argument back.</summary>
    private static int WithText(IntPtr L, Action<string> log) => Guarded(L, () =>
    {
        int n = lua_gettop(L);
        if (n != 1)
            return n > 0 ? 1 : 0;
        log(Quill.luaS_tostring(L, 1) ?? "");
        return 1;
    });

    /// <summary>
    /// Keeps the one function argument as the handler, releasing the handler it replaces. A call with another
    /// argument count or a value that is not a function changes nothing and gives nothing.
    /// </summary>
    private static int RegisterHandler(IntPtr L, ref int handler)
    {
        try
        {
            if (lua_gettop(L) != 1 || !lua_isfunction(L, 1))
                return 0;
            int id = Quill.luaS_tofunction(L, 1);
            if (id == 0)
                return 0;
            int replaced = handler;
            handler = id;
            if (replaced != 0 && replaced != id)
                Quill.luaS_removefunction(L, replaced);
            return 1;
        }
        catch (Exception e)
        {
            XLog.LogError(e.Message);
            return 0;
        }
    }

    private static int Guarded(IntPtr L, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            XLog.LogError(e.Message);
            return 0;
        }
    }
}
