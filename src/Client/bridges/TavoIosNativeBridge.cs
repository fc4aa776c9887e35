/*
 * Answers with constants and empty bodies, keeping no state, so calls may come in any order.
 */
namespace Client;

/// <summary>The iOS bridge of the Tavo publisher: does nothing; false and the empty text.</summary>
public class TavoIosNativeBridge
{
    /// <summary>
    /// Stays false after Init too, so code waiting for true never proceeds.
    /// </summary>
    public static bool IsInitSuccess() => false;

    public static void Init() { }

    public static void Login() { }

    public static string GetChannel() => "";

    public static void Pay(string bill, string pId, string sID) { }

    public static void EnterUserCenter(string serverId, string roleId) { }

    public static void ShowBBS(string roleId, string roleName) { }

    public static void ShowCustomerService(string serverId, string roleId, string roleName) { }

    /// <summary>
    /// The arguments are never read, so null or negative values pass without an exception.
    /// </summary>
    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, string ext) { }
}
