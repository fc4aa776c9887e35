using Engine;

namespace Client;

/// <summary>
/// The device facade: static members that reach the app's Java shell through the engine's Java bridge. Activity
/// calls are instance calls on the engine's current activity, read once from the player class and cached. A
/// failed Java call is logged by the bridge and gives the empty text, 0 or nothing.
/// </summary>
public class SDK : ScriptBehaviour
{
    /// <summary>The edition ids whose splash the facade may hide, compared exactly.</summary>
    private static readonly string[] s_editionIds = ["cn.brannokeel", "cn.dorsalin", "cn.kutest", "cn.tqlw"];

    private static JavaObject? m_currentActivity;

    /// <summary>The activity the game runs in; read from the player class's static field "currentActivity" on
    /// first use. A failed read leaves the cache empty, so the next call tries again.</summary>
    public static JavaObject? CurrentActivity()
    {
        if (m_currentActivity != null)
            return m_currentActivity;
        using var player = new JavaClass(JavaBridge.PlayerClassName);
        m_currentActivity = player.GetStatic<JavaObject>("currentActivity");
        return m_currentActivity;
    }

    /// <summary>The Android package name of the app (activity "getPackageName").</summary>
    public static string GetPackageName() => CurrentActivity()?.Call<string>("getPackageName") ?? "";

    /// <summary>The shell's integer feature level (activity "getAppVersion").</summary>
    public static int GetAppVersion() => CurrentActivity()?.Call<int>("getAppVersion") ?? 0;

    /// <summary>The edition id (activity "getAppId").</summary>
    public static string GetAppId() => CurrentActivity()?.Call<string>("getAppId") ?? "";

    /// <summary>The version name (activity "getAppVersionName").</summary>
    public static string GetAppVersionName() => CurrentActivity()?.Call<string>("getAppVersionName") ?? "";

    /// <summary>The platform status: always 2 here, with no Java call.</summary>
    public static int GetAppleStatus() => 2;

    /// <summary>
    /// Hides the Android splash for the known editions: from feature level 6 on, or at level 5 when the version
    /// name is "10.10.0". The shell is asked only as far as needed: "getAppVersion", "getAppId",
    /// "getAppVersionName" (level 5 only), "hideSplash".
    /// </summary>
    public static void HideSplash()
    {
        int level = GetAppVersion();
        if (level < 5)
            return;
        string id = GetAppId();
        if (Array.IndexOf(s_editionIds, id) < 0)
            return;
        if (level == 5 && GetAppVersionName() != "10.10.0")
            return;
        CurrentActivity()?.Call("hideSplash");
    }

    /// <summary>Forgets the cached activity (tests that change the shell).</summary>
    internal static void ResetForTests() => m_currentActivity = null;
}
