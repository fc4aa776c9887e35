using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Kutest publisher's SDK on the activity. Off Android every operation returns its default with no Java call:
/// false, the channel "0". Answers come through the device facade's "OnSDKCallback".
/// </summary>
public class KutestSDK
{
    public static bool IsInitSuccess() => Bool("isInitSuccess");

    public static void Init() => Call("init");

    public static void Login() => Call("login");

    public static void Logout() => Call("logout");

    public static string GetChannel() => Text("getChannel", "0");

    public static void OnLoginRsp(string rsp, string userId, string deviceId) => Call("onLoginRsp", rsp, userId, deviceId);

    public static void Pay(string bill, string pId, string pName, string pDesc, string sID, string sName, string rId, string rName,
        int rLevel, float price, string ex) =>
        Call("pay", bill, pId, pName, pDesc, sID, sName, rId, rName, rLevel, price, ex);

    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, int vipLv, int gold, string guildName) =>
        Call("sendUserInfo", type, id, name, level, serverID, serverName, createTime, levelTime, vipLv, gold, guildName);
}
