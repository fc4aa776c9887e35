using static Client.PublisherBridge;

namespace Client;

/// <summary>
/// The Votq publisher's SDK on the activity, with JSON log-in answers, payments and user info. Off Android every
/// operation returns its default with no Java call: false, the channel "0". Answers come through the device
/// facade's "OnSDKCallback".
/// </summary>
public class VotqSDK
{
    public static bool IsInitSuccess() => Bool("isInitSuccess");

    public static void Init() => Call("init");

    public static void Login() => Call("login");

    public static void Logout() => Call("logout");

    public static string GetChannel() => Text("getChannel", "0");

    public static void OnLoginRsp(string jsonInfo) => Call("onLoginRsp", jsonInfo);

    public static void Pay(string jsonInfo) => Call("pay", jsonInfo);

    public static void SendUserInfo(string type, string jsonInfo) => Call("sendUserInfo", type, jsonInfo);
}
