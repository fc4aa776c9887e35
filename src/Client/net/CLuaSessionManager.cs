namespace RMI;

/// <summary>The scripts' receiver for sessions: open, measure and close them, and set the server information.</summary>
public class CLuaSessionManager
{
    private static CLuaSessionManager? s_instance;

    public static CLuaSessionManager sharedLuaZorSession() => s_instance ??= new CLuaSessionManager();

    /// <summary>Starts a session of <paramref name="sessionType"/> to <paramref name="url"/>; <paramref name="handler"/> gets its every event.</summary>
    public bool createSession(int handler, int sessionType, string url) => RmiDLL.session_create(handler, sessionType, url);

    public void abandon(int sessionType) => RmiDLL.session_abandon(sessionType);

    public double getSendSize(int sessionType) => RmiDLL.session_getsendsize(sessionType);

    public double getRecvSize(int sessionType) => RmiDLL.session_getrecvsize(sessionType);

    public void removeSession(int sessionType) => RmiDLL.session_remove(sessionType);

    public void setRmiServerInfo(int a1, int a2, int a3, int a4) => RmiDLL.set_rmiserver_info(a1, a2, a3, a4);
}
