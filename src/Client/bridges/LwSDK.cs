using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Lw publisher's SDK on the activity: log-in, payment, user centre, role and purchase reports. Off Android
/// every operation returns its default with no Java call: false, the channel "0", the empty user-centre text.
/// Answers come through the device facade's "OnSDKCallback".
/// </summary>
public class LwSDK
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

    /// <summary>Whether the user centre is offered, as the shell's text.</summary>
    public static string IsShowUserCenter() => Text("isShowUserCenter", "");

    public static void EnterUserCenter() => Call("enterUserCenter");

    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, string ext) =>
        Call("sendUserInfo", type, id, name, level, serverID, serverName, createTime, levelTime, ext);

    public static void SendUserBuyInfo(int consumeGold, int consumeGoldBind, int remainGold, int remainGoldBind, int itemCount,
        string itemName, string itemDesc) =>
        Call("sendUserBuyInfo", consumeGold, consumeGoldBind, remainGold, remainGoldBind, itemCount, itemName, itemDesc);

    public static void GetPlayerInfo() => Call("getPlayerInfo");
}
