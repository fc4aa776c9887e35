using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Lwpe publisher's SDK on the activity, with JSON log-in answers, payments and user info, the forum, user and
/// Facebook pages. It makes no platform test: every operation calls Java, so without a Java shell each call fails
/// at the activity (logged by the bridge) and gives false, the empty text or nothing. Answers come through the
/// device facade's "OnSDKCallback".
/// </summary>
public class LwpeSDK
{
    public static bool IsInitSuccess() => BoolAlways("isInitSuccess");

    public static void Init() => CallAlways("init");

    public static void Login() => CallAlways("login");

    public static void Logout() => CallAlways("logout");

    public static string GetChannel() => TextAlways("getChannel");

    public static void OnLoginRsp(string jsonInfo) => CallAlways("onLoginRsp", jsonInfo);

    public static void Pay(string jsonInfo) => CallAlways("pay", jsonInfo);

    public static void SendUserInfo(string type, string jsonInfo) => CallAlways("sendUserInfo", type, jsonInfo);

    public static string GetSDKInfo() => TextAlways("getSDKInfo");

    public static void GetVerifiedInfo() => CallAlways("getVerifiedInfo");

    public static void OpenForum() => CallAlways("openForum");

    public static void SendCompleteOrder(string orderId) => CallAlways("sendCompleteOrder", orderId);

    public static void OpenUser() => CallAlways("openUser");

    public static string GetCountryZipCode() => TextAlways("getCountryZipCode");

    public static void OpenFacebookActivity() => CallAlways("openFacebookActivity");

    /// <summary>Asks for the Facebook activity list of a type (Java "getFacebookActivityList").</summary>
    public static void GetFacebookActivityData(string type) => CallAlways("getFacebookActivityList", type);

    public static void FbShareContent(string url, int id) => CallAlways("fbShareContent", url, id);

    public static void FbOpenLike(string link, string url, int id) => CallAlways("fbOpenLike", link, url, id);

    public static void FbOpenInvitableFriends(string url, int id) => CallAlways("fbOpenInvitableFriends", url, id);

    public static void FbGetAward(int id) => CallAlways("fbGetAward", id);

    public static void FbOpenHome(string pageId, string url) => CallAlways("fbOpenHome", pageId, url);
}
