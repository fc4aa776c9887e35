/*
 * Answers each device query with a constant and gives each command an empty body, so no state is
 * kept, calls may come in any order, and no command can change what a query returns.
 */
namespace Client;

/// <summary>The iOS twin of the device facade: fixed values and no calls. Nothing in the client calls it.</summary>
public class IosNativeBridge
{
    public static string GetPackageName() => "";

    public static string GetAppId() => "";

    public static string GetAppVersionName() => "";

    public static string GetAppName() => "";

    public static string GetDeviceId() => "";

    public static int GetAppVersion() => 0;

    public static int GetAppVersionCode() => 0;

    /// <summary>
    /// Unlike the two version numbers above, this is not zero, so a caller testing for zero takes
    /// the other branch.
    /// </summary>
    public static int GetAppleStatus() => 2;

    public static bool GetIsInAuditing() => false;

    public static void GetOrientation() { }

    public static void CopyTextToClipboard(string text) { }

    /// <summary>
    /// Drops its argument: after SetIsInAuditing(true), GetIsInAuditing still returns false.
    /// </summary>
    public static void SetIsInAuditing(bool auditing) { }

    /// <summary>
    /// Returns at once without touching fileFullPath or reporting a result, so a caller must not
    /// wait for a picture.
    /// </summary>
    public static void OpenAlbum(string fileFullPath, int width, int height, int what) { }

    public static void OpenCamera(string fileFullPath, int width, int height, int what) { }

    public static void PushNotificationActive() { }

    public static void PushNotificationRemoveAll() { }

    public static void PushNotificationAddAtNextTime(string time, string title, string alertBody, string weekDays) { }

    public static void PushNotificationAddSinceTime(int secondsLater, string title, string alertBody) { }

    public static void PushNotificationSetInvalidTimeInterval(string startTime, string endTime) { }

    public static void PushNotificationSetSoundName(string soundName) { }
}
