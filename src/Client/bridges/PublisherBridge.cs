using Engine;

namespace Client;

/// <summary>
/// What the publisher facades share: the platform test and the activity calls. Off Android a gated call makes no
/// Java call and gives the facade's default; on Android it is an instance call on the current activity, whose
/// failure the bridge logs (the result is then false or the empty text). The "Always" forms skip the platform test.
/// </summary>
internal static class PublisherBridge
{
    /// <summary>Asked again at every call: the platform is a setting that may change.</summary>
    public static bool OnAndroid => Application.platform == RuntimePlatform.Android;

    public static void Call(string method, params object?[] args)
    {
        if (OnAndroid)
            CallAlways(method, args);
    }

    public static bool Bool(string method) => OnAndroid && BoolAlways(method);

    public static string Text(string method, string offAndroid) => OnAndroid ? TextAlways(method) : offAndroid;

    /// <summary>Calls a text-returning method and drops its text.</summary>
    public static void CallDroppingText(string method)
    {
        if (OnAndroid)
            TextAlways(method);
    }

    public static void CallAlways(string method, params object?[] args) => SDK.CurrentActivity()?.Call(method, args);

    public static bool BoolAlways(string method) => SDK.CurrentActivity()?.Call<bool>(method) ?? false;

    public static string TextAlways(string method) => SDK.CurrentActivity()?.Call<string>(method) ?? "";
}
