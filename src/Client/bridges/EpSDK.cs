using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Ep publisher's SDK on the activity. Off Android every operation returns its default with no Java call: false,
/// "0" for the ids, "com.tq.velmora" for the game package. Answers come through the device facade's "OnSDKCallback".
/// </summary>
public class EpSDK
{
    public static bool IsInitSuccess() => Bool("isInitSuccess");

    public static void Init() => Call("init");

    public static void Login() => Call("login");

    public static void Logout() => Call("logout");

    public static void Pay(string bill, string pId, string pName, string pDesc, string sID, string sName, string rId, string rName,
        int rLevel, float price, string ex) =>
        Call("pay", bill, pId, pName, pDesc, sID, sName, rId, rName, rLevel, price, ex);

    public static void CreateRole(string id, string name, int level, string serverID, string serverName, string createTime) =>
        Call("createRole", id, name, level, serverID, serverName, createTime);

    public static void EnterGame(string id, string name, int level, string serverID, string serverName, string createTime) =>
        Call("enterGame", id, name, level, serverID, serverName, createTime);

    public static void RoleUpLevel(string id, string name, int level, string serverID, string serverName, string createTime, string levelTime) =>
        Call("roleUpLevel", id, name, level, serverID, serverName, createTime, levelTime);

    public static void RunExtendedFunction(string func, string args) => Call("runExtendedFunction", func, args);

    public static string GetGameId() => Text("getGameId", "0");

    public static string GetGamePkg() => Text("getGamePkg", "com.tq.velmora");

    /// <summary>The partner id (Java "getSdkPartnerId").</summary>
    public static string GetPartnerId() => Text("getSdkPartnerId", "0");

    public static string GetChannelId() => Text("getChannelId", "0");

    public static string GetSubChannelId() => Text("getSubChannelId", "0");
}
