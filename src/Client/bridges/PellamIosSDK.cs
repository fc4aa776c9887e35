using Engine;

namespace Client;

/// <summary>The iOS facade of the Pellam publisher: does nothing; false, and the channel of its bridge (the empty text) on iPhone, "test" elsewhere.</summary>
public class PellamIosSDK
{
    public static bool IsInitSuccess() => false;

    public static void Init() { }

    public static void Login() { }

    public static void OnLoginRsp(string userId, string userName, string accessToken) { }

    public static void Logout() { }

    public static string GetChannel() =>
        Application.platform == RuntimePlatform.IPhonePlayer ? PellamIosNativeBridge.GetChannel() : "test";

    public static void Pay(string bill, string pId, string pName, string pDesc, string sID, string sName, string rId, string rName,
        int pCount, float price, string url, string ext) { }

    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, string ext) { }
}
