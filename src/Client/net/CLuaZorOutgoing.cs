namespace RMI;

/// <summary>The scripts' receiver for remote calls: prepare one (its two handlers), then send it by number or by name.</summary>
public class CLuaZorOutgoing
{
    private static CLuaZorOutgoing? s_instance;

    public static CLuaZorOutgoing sharedLuaZorOutgoing() => s_instance ??= new CLuaZorOutgoing();

    public void invokeAsyncInAMIO(int backObjectHandler, int sessionType, string identity, string operation)
        => RmiDLL.outgoing_invokeasyncinamio(backObjectHandler, sessionType, identity, operation);

    public void invokeAsyncInAMIF() => RmiDLL.outgoing_invokeasyncinamif();

    /// <summary>
    /// Opens a call with its response and exception handlers. Exactly one of them is called later; both are
    /// released then.
    /// </summary>
    public void perpareInvoke(int responseHandler, int exceptionHandler, int sessionType, ushort rmiIdentity)
    {
        CRmiManager.NoteCall(responseHandler, exceptionHandler);
        RmiDLL.outgoing_perpareinvoke(responseHandler, exceptionHandler, sessionType, rmiIdentity);
    }

    public void clear() => RmiDLL.outgoing_clear();
}
