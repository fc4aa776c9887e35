/*
 * Lets scripts send calls to the server through a shared outgoing object, which they get from
 * sharedLuaZorOutgoing. The other members take that object as receiver in slot 1, convert the
 * arguments from slot 2 upwards and forward them to it. Response and exception functions cross
 * over as integer handles, taken in perpareInvoke.
 */
using RMI;
using Platform.Lua;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>The script table "CLuaZorOutgoing".</summary>
public static class Lua_RMI_CLuaZorOutgoing_Manual
{
    private const string Served = "RMI.CLuaZorOutgoing";

    public static void reg(IntPtr l)
    {
        openTypeTable(l, "CLuaZorOutgoing", "");
        addMember(l, "sharedLuaZorOutgoing", sharedLuaZorOutgoing);
        addMember(l, "invokeAsyncInAMIO", invokeAsyncInAMIO);
        addMember(l, "invokeAsyncInAMIF", invokeAsyncInAMIF);
        addMember(l, "perpareInvoke", perpareInvoke);
        addMember(l, "clear", clear);
        closeTable(l);
    }

    public static int sharedLuaZorOutgoing(IntPtr l) => LuaManualMember.CallStatic(l, 1, 1, l =>
    {
        pushValue(l, CLuaZorOutgoing.sharedLuaZorOutgoing(), "CLuaZorOutgoing");
        return 1;
    });

    public static int invokeAsyncInAMIO(IntPtr l) => Member(l, "invokeAsyncInAMIO", 5, (l, self) =>
    {
        checkType(l, 2, out int backObjectHandler);
        checkType(l, 3, out int sessionType);
        checkType(l, 4, out string identity);
        checkType(l, 5, out string operation);
        // The identity is text here, while perpareInvoke takes a 16-bit number for its own.
        // Nothing is pushed, so the script gets the operation text, the topmost value, back.
        self.invokeAsyncInAMIO(backObjectHandler, sessionType, identity, operation);
        return 1;
    });

    public static int invokeAsyncInAMIF(IntPtr l) => Member(l, "invokeAsyncInAMIF", 1, (l, self) =>
    {
        // The receiver is the sole value on the stack, so returning 1 gives the outgoing object
        // back and another member can be called on the result.
        self.invokeAsyncInAMIF();
        return 1;
    });

    /// <summary>
    /// perpareInvoke(onResponse, onException, type, identity): both must be functions, and the numbers are
    /// converted, before either function is kept, so a call that is refused holds no handle.
    /// </summary>
    public static int perpareInvoke(IntPtr l) => Member(l, "perpareInvoke", 5, (l, self) =>
    {
        // Both slots are tested together, so one wrong value refuses the call before a handle
        // exists for the other; the script then gets no result.
        if (lua_type(l, 2) != LUA_TFUNCTION || lua_type(l, 3) != LUA_TFUNCTION)
            return 0;
        checkType(l, 4, out int sessionType);
        // Read as an unsigned 16-bit value, so the identity passed on lies between 0 and 65535.
        checkType(l, 5, out ushort rmiIdentity);
        int responseHandler = Quill.luaS_tofunction(l, 2);
        int exceptionHandler = Quill.luaS_tofunction(l, 3);
        // Both handles go to the outgoing object and are not released here, so the response handle
        // must stay first and the exception handle second.
        self.perpareInvoke(responseHandler, exceptionHandler, sessionType, rmiIdentity);
        return 1;
    });

    public static int clear(IntPtr l) => Member(l, "clear", 1, (l, self) =>
    {
        self.clear();
        return 1;
    });

    /// <summary>
    /// The count includes the receiver: perpareInvoke has four script arguments and passes 5.
    /// </summary>
    private static int Member(IntPtr l, string member, int slots, Func<IntPtr, CLuaZorOutgoing, int> body) =>
        LuaManualMember.Call(l, member, Served, slots, slots, LuaManualMember.Report.EngineLog, body);
}
