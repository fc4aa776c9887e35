/*
 * Gives the log-in, payment, user and Facebook operations empty bodies or constant results, so
 * nothing is stored between calls and no answer follows a request.
 */
namespace Client;

/// <summary>The iOS bridge of the Lwpe publisher: does nothing; false and the empty text. No facade uses it.</summary>
public class LwpeIosNativeBridge
{
    public static bool IsInitSuccess() => false;

    public static void Init() { }

    public static void Login() { }

    public static void OnLoginRsp(string jsonInfo) { }

    public static void Logout() { }

    public static string GetChannel() => "";

    public static void Pay(string jsonInfo) { }

    public static void SendUserInfo(string type, string jsonInfo) { }

    public static string GetSDKInfo() => "";

    public static void OpenUser() { }

    public static string GetCountryZipCode() => "";

    public static void OpenFacebookActivity() { }

    /// <summary>
    /// Drops the request, whereas the LwpeSDK method of this name passes the type on to Java.
    /// </summary>
    public static void GetFacebookActivityData(string type) { }

    public static void FbShareContent(string url, int id) { }

    public static void FbOpenLike(string link, string url, int id) { }

    public static void FbOpenInvitableFriends(string url, int id) { }

    /// <summary>
    /// Spelled FB here but Fb in LwpeSDK, and C# names are case-sensitive.
    /// </summary>
    public static void FBGetAward(int id) { }
}
