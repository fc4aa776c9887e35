using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Yb publisher's SDK on the activity: log-in, payment, anti-addiction, user centre, forums, floating view,
/// video player and customer service. Off Android every operation returns its default with no Java call: false,
/// the channel "test", the empty configuration text. Answers come through the device facade's "OnSDKCallback".
/// </summary>
public class YbSDK
{
    public static bool IsInitSuccess() => Bool("isInitSuccess");

    public static void Init() => Call("init");

    public static void Login() => Call("login");

    public static void Logout() => Call("logout");

    public static string GetChannel() => Text("getChannel", "test");

    public static void SwitchAccount() => Call("switchAccount");

    /// <summary>Asks for the anti-addiction state; the Java method's text is dropped, the answer comes later.</summary>
    public static void AntiAddictionQuery() => CallDroppingText("antiAddictionQuery");

    public static bool HasAntiAddictionQuery() => Bool("hasAntiAddictionQuery");

    public static void Pay(string bill, string pId, string pName, string pDesc, string sID, string sName, string rId, string rName,
        int rLevel, float price, string ex) =>
        Call("pay", bill, pId, pName, pDesc, sID, sName, rId, rName, rLevel, price, ex);

    public static bool IsShowUserCenter() => Bool("isShowUserCenter");

    public static void EnterUserCenter() => Call("enterUserCenter");

    public static bool CanOpenBBS() => Bool("canOpenBBS");

    public static void ShowBBS() => Call("showBBS");

    public static bool HasOppoForum() => Bool("hasOppoForum");

    public static void ShowOppoForum() => Call("showOppoForum");

    public static void Other() => Call("other");

    public static void SendUserInfo(string type, string id, string name, int level, string serverID, string serverName,
        string createTime, string levelTime, string ext) =>
        Call("sendUserInfo", type, id, name, level, serverID, serverName, createTime, levelTime, ext);

    /// <summary>Prepares the configuration; the Java method's text is dropped.</summary>
    public static void InitTAVOConfig() => CallDroppingText("initTAVOConfig");

    public static string GetTAVOConfigJson() => Text("getTAVOConfigJson", "");

    public static bool IsCanControlFlowView() => Bool("isCanControlFlowView");

    public static void CreateFlowView() => Call("createFlowView");

    public static void RemoveFlowView() => Call("removeFlowView");

    public static bool HasYSDKVPlayer() => Bool("hasYSDKVPlayer");

    public static void ShowYSDKVPlayer() => Call("showYSDKVPlayer");

    public static bool HasTavoCostomService() => Bool("hasTavoCostomService");

    public static void TavoCostomService() => Call("tavoCostomService");
}
