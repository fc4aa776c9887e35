/*
 * Keeps no state behind its log-in, payment and report calls, so IsInitSuccess stays false even
 * after Init.
 */
namespace Client;

/// <summary>The iOS facade of the Lw publisher: does nothing; false and the empty text.</summary>
public class LwIosSDK
{
    public static bool IsInitSuccess() => false;

    public static void Init() { }

    public static void Login() { }

    public static void OnLoginRsp(string userId, string userName, string accessToken) { }

    public static void Logout() { }

    public static string GetChannel() => "";

    /// <summary>
    /// Takes pCount where LwSDK.Pay takes rLevel, and a url before the last text, so an argument
    /// list written for one does not fit the other.
    /// </summary>
    public static void Pay(string bill, string pId, string pName, string pDesc, string sID, string sName, string rId, string rName,
        int pCount, float price, string url, string ext) { }

    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, string ext) { }
}
