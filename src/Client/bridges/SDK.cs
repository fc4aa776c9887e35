using Engine;

namespace Client;

/// <summary>
/// The device facade: static members that reach the app's Java shell through the engine's Java bridge, and the
/// receiver of the shell's answers. Activity calls are instance calls on the engine's current activity, read once
/// from the player class and cached; the notification, camera and voice-player classes take static calls on
/// cached class handles; the voice recorder takes instance calls on the object its class hands out. Integers go as
/// Java ints. A failed Java call is logged by the bridge and gives the empty text, 0, false or nothing; a failed
/// handle lookup leaves its cache empty, so the next call tries again.
/// <para>
/// The shell answers later with messages to the scene object that carries this component, one text each, to the
/// four callback targets below; each hands the text to the callback stored last, read at delivery, so a callback
/// stored after the Java call still receives the answer. A message for an empty callback is dropped silently.
/// "ApplicationQuit" quits the application. The stored callbacks and handles are never cleared by the facade.
/// Main thread only.
/// </para>
/// </summary>
public class SDK : ScriptBehaviour
{
    internal const string PushNotificationCenterClass = "com.velmora.notification.PushNotificationCenter";
    internal const string CameraManagerClass = "com.velmora.camera.CameraManager";
    internal const string VoiceRecorderClass = "com.velmora.voice.VoiceRecorder";
    internal const string VoicePlayerClass = "com.velmora.voice.VoicePlayer";

    /// <summary>The edition ids whose splash the facade shows or hides, compared exactly, in this order.</summary>
    private static readonly string[] s_editionIds = ["cn.brannokeel", "cn.dorsalin", "cn.kutest", "cn.tqlw"];

    private static JavaObject? m_currentActivity;
    private static SDKCallback? m_sdkCallback;
    private static JavaClass? m_pushNotificationCenter;
    private static SDKCallback? m_pushNotificationCallback;
    private static JavaClass? m_cameraManager;
    private static SDKCallback? m_cameraCallback;
    private static JavaObject? m_voiceRecorder;
    private static JavaClass? m_voicePlayer;
    private static SDKCallback? m_speechCallback;

    // ---- handles ----

    /// <summary>The activity the game runs in; read from the player class's static field "currentActivity" on
    /// first use. The class handle is released after the read, whether it worked or not; a failed read leaves the
    /// cache empty and gives null.</summary>
    public static JavaObject? CurrentActivity()
    {
        if (m_currentActivity != null)
            return m_currentActivity;
        using var player = new JavaClass(JavaBridge.PlayerClassName);
        m_currentActivity = player.GetStatic<JavaObject>("currentActivity");
        return m_currentActivity;
    }

    /// <summary>The class handle of the shell's notification centre (bound on first use).</summary>
    public static JavaClass PushNotificationCenter() => m_pushNotificationCenter ??= new JavaClass(PushNotificationCenterClass);

    /// <summary>The class handle of the shell's album and camera helper (bound on first use).</summary>
    public static JavaClass CameraManager() => m_cameraManager ??= new JavaClass(CameraManagerClass);

    /// <summary>The class handle of the shell's voice player (bound on first use).</summary>
    public static JavaClass VoicePlayer() => m_voicePlayer ??= new JavaClass(VoicePlayerClass);

    /// <summary>The shell's voice recorder: the object its class's static "getInstance" hands out, cached. The
    /// class handle is released after the call, whether it worked or not; a failure leaves the cache empty and
    /// gives null.</summary>
    public static JavaObject? VoiceRecorder()
    {
        if (m_voiceRecorder != null)
            return m_voiceRecorder;
        using var recorder = new JavaClass(VoiceRecorderClass);
        m_voiceRecorder = recorder.CallStatic<JavaObject>("getInstance");
        return m_voiceRecorder;
    }

    // ---- app and shell ----

    /// <summary>The shell's integer feature level (activity "getAppVersion").</summary>
    public static int GetAppVersion() => CurrentActivity()?.Call<int>("getAppVersion") ?? 0;

    /// <summary>The edition id (activity "getAppId").</summary>
    public static string GetAppId() => ActivityText("getAppId");

    /// <summary>The version name (activity "getAppVersionName").</summary>
    public static string GetAppVersionName() => ActivityText("getAppVersionName");

    /// <summary>The version code (activity "getAppVersionCode").</summary>
    public static int GetAppVersionCode() => CurrentActivity()?.Call<int>("getAppVersionCode") ?? 0;

    /// <summary>The Android package name of the app (activity "getPackageName").</summary>
    public static string GetPackageName() => ActivityText("getPackageName");

    public static string GetAppName() => ActivityText("getAppName");

    public static string GetDeviceId() => ActivityText("getDeviceId");

    public static string GetBasebandVer() => ActivityText("getBasebandVer");

    public static bool PlayIntroVideo() => CurrentActivity()?.Call<bool>("playIntroVideo") ?? false;

    /// <summary>Shows the Android splash for the known editions from feature level 11 on.</summary>
    public static void ShowSplash()
    {
        if (GetAppVersion() <= 10)
            return;
        if (IsEdition(GetAppId()))
            ActivityCall("showSplash");
    }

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
        if (!IsEdition(GetAppId()))
            return;
        if (level == 5 && GetAppVersionName() != "10.10.0")
            return;
        ActivityCall("hideSplash");
    }

    public static void ExitGame() => ActivityCall("exitGame");

    public static void ExitApplication() => ActivityCall("exitApplication");

    public static void RestartApplication() => ActivityCall("restartApplication");

    public static void RestartApplicationNew() => ActivityCall("restartApplicationNew");

    public static void ShowSDKExit() => ActivityCall("showSDKExit");

    /// <summary>Copies the text to the clipboard, from feature level 9 on.</summary>
    public static void CopyTextToClipboard(string text)
    {
        if (GetAppVersion() >= 9)
            ActivityCall("copyTextToClipboard", text);
    }

    /// <summary>Does nothing.</summary>
    public static void GetOrientation()
    {
    }

    /// <summary>The platform status: always 2 here, with no Java call.</summary>
    public static int GetAppleStatus() => 2;

    /// <summary>Does nothing.</summary>
    public static void SetIsInAuditing(bool auditing)
    {
    }

    /// <summary>Always false, with no Java call.</summary>
    public static bool GetIsInAuditing() => false;

    /// <summary>Stores the callback of "OnSDKCallback" (null clears it).</summary>
    public static void SetSdkCallback(SDKCallback? callback) => m_sdkCallback = callback;

    // ---- local notifications ----

    public static void PushNotificationActive() => PushNotificationCenter().CallStatic("active");

    public static void PushNotificationRemoveAll() => PushNotificationCenter().CallStatic("removeAll");

    public static void PushNotificationAddAtNextTime(string time, string title, string alertBody, string weekDays) =>
        PushNotificationCenter().CallStatic("addLocalNotificationAtNextTime", time, title, alertBody, weekDays);

    public static void PushNotificationAddSinceTime(int secondsLater, string title, string alertBody) =>
        PushNotificationCenter().CallStatic("addLocalNotificationSinceTime", secondsLater, title, alertBody);

    public static void PushNotificationSetInvalidTimeInterval(string startTime, string endTime) =>
        PushNotificationCenter().CallStatic("setInvalidNotificationTimeInterval", startTime, endTime);

    /// <summary>Does nothing.</summary>
    public static void PushNotificationSetSoundName(string soundName)
    {
    }

    /// <summary>Stores the callback of "OnPushNotificationCallback" (null clears it).</summary>
    public static void SetPushNotificationCallback(SDKCallback? callback) => m_pushNotificationCallback = callback;

    // ---- album and camera ----

    /// <summary>Lets the player pick a picture, saved at <paramref name="fileFullPath"/>; the answer comes through
    /// "OnCameraCallback" to <paramref name="callback"/>, which replaces the camera callback.</summary>
    public static void OpenAlbum(string fileFullPath, int width, int height, int what, SDKCallback? callback) =>
        OpenPicture("openAlbum", fileFullPath, width, height, what, callback);

    /// <summary>As <see cref="OpenAlbum"/>, with the camera.</summary>
    public static void OpenCamera(string fileFullPath, int width, int height, int what, SDKCallback? callback) =>
        OpenPicture("openCamera", fileFullPath, width, height, what, callback);

    // ---- voice and speech ----

    public static bool IsSpeechInitSuccess() => VoiceRecorder()?.Call<bool>("isInitSuccess") ?? false;

    public static void InitSpeechRecognizer() => VoiceRecorder()?.Call("initSpeechRecognizer");

    public static void StartSpeechListening(string filePath) => VoiceRecorder()?.Call("startListening", filePath);

    public static void StopSpeechListening() => VoiceRecorder()?.Call("stopListening");

    public static void CancelSpeechListening() => VoiceRecorder()?.Call("cancelListening");

    public static bool IsSpeechListening() => VoiceRecorder()?.Call<bool>("isListening") ?? false;

    public static void StartSpeechPlay(string filePath) => VoicePlayer().CallStatic("startPlay", filePath);

    public static void StopSpeechPlay() => VoicePlayer().CallStatic("stopPlay");

    public static bool IsSpeechPlaying() => VoicePlayer().CallStatic<bool>("isPlaying");

    /// <summary>Stores the callback of "OnSpeechCallback" (null clears it).</summary>
    public static void SetSpeechCallback(SDKCallback? callback) => m_speechCallback = callback;

    // ---- messages from the shell ----

    private void OnSDKCallback(string json) => m_sdkCallback?.Invoke(json);

    private void OnPushNotificationCallback(string json) => m_pushNotificationCallback?.Invoke(json);

    private void OnCameraCallback(string json) => m_cameraCallback?.Invoke(json);

    private void OnSpeechCallback(string json) => m_speechCallback?.Invoke(json);

    private void ApplicationQuit() => Application.Quit();

    // ---- helpers ----

    private static bool IsEdition(string id)
    {
        foreach (string edition in s_editionIds)
        {
            if (string.Equals(id, edition, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static string ActivityText(string method) => CurrentActivity()?.Call<string>(method) ?? "";

    private static void ActivityCall(string method, params object?[] args) => CurrentActivity()?.Call(method, args);

    private static void OpenPicture(string method, string fileFullPath, int width, int height, int what, SDKCallback? callback)
    {
        m_cameraCallback = callback;
        CreateFolderOf(fileFullPath);
        CameraManager().CallStatic(method, fileFullPath, width, height, what);
    }

    /// <summary>Creates the folder part of a path (before its last '/') with its parents when it is missing. A
    /// path without '/', or with '/' only at its start, names no folder. A folder that cannot be made is logged;
    /// the shell then answers that the picture could not be saved.</summary>
    private static void CreateFolderOf(string? fileFullPath)
    {
        if (string.IsNullOrEmpty(fileFullPath))
            return;
        int slash = fileFullPath.LastIndexOf('/');
        if (slash <= 0)
            return;
        try
        {
            XFolderTools.CreateDirectory(fileFullPath[..slash]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            XLog.LogError("SDK: the picture folder could not be created: " + e.GetType().Name);
        }
    }

    static SDK() => Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the cached handles and the stored callbacks (tests that change the shell).</summary>
    internal static void ResetForTests()
    {
        m_currentActivity = null;
        m_sdkCallback = null;
        m_pushNotificationCenter = null;
        m_pushNotificationCallback = null;
        m_cameraManager = null;
        m_cameraCallback = null;
        m_voiceRecorder = null;
        m_voicePlayer = null;
        m_speechCallback = null;
    }
}
