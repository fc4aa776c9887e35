namespace Engine;

/// <summary>
/// Facts about the running application. The player sets the folders, the platform and the identity at start-up;
/// tests set what they need (<see cref="Runtime.Reset"/> puts the defaults back). Defaults: the data folder is the
/// program's folder, the persistent and cache folders lie under the system's temporary folder, the platform is the
/// desktop one of the operating system, the network is reachable through the local network.
/// </summary>
public static class Application
{
    private static string? s_dataPath;
    private static string? s_streamingAssetsPath;
    private static string? s_persistentDataPath;
    private static string? s_temporaryCachePath;

    /// <summary>The packaged folder the game's files ship in.</summary>
    public static string dataPath
    {
        get => s_dataPath ?? AppContext.BaseDirectory.TrimEnd('/', '\\');
        set => s_dataPath = value;
    }

    /// <summary>Files shipped as they are; by default "StreamingAssets" under <see cref="dataPath"/>.</summary>
    public static string streamingAssetsPath
    {
        get => s_streamingAssetsPath ?? Path.Combine(dataPath, "StreamingAssets");
        set => s_streamingAssetsPath = value;
    }

    /// <summary>The writable folder that survives restarts (downloads, logs, settings).</summary>
    public static string persistentDataPath
    {
        get => s_persistentDataPath ?? Path.Combine(Path.GetTempPath(), "engine-data", "persistent");
        set => s_persistentDataPath = value;
    }

    public static string temporaryCachePath
    {
        get => s_temporaryCachePath ?? Path.Combine(Path.GetTempPath(), "engine-data", "cache");
        set => s_temporaryCachePath = value;
    }

    public static RuntimePlatform platform { get; set; } = DesktopPlatform();

    public static bool isEditor => false;

    public static bool isPlaying => true;

    public static bool isMobilePlatform => platform == RuntimePlatform.Android || platform == RuntimePlatform.IPhonePlayer;

    public static bool isConsolePlatform => false;

    public static bool isFocused => Runtime.HasFocus;

    /// <summary>The frame rate the player aims for; -1 for the platform's default.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static NetworkReachability internetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The answer to <see cref="RequestAdvertisingIdentifierAsync"/>.</summary>
    public delegate void AdvertisingIdentifierCallback(string advertisingId, bool trackingEnabled, string errorMsg);

    /// <summary>
    /// Asks the device for its advertising identifier. A desktop has none: the request is refused (false) and the
    /// callback is never called.
    /// </summary>
    public static bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback? delegateMethod) => false;

    public static string version { get; set; } = "1.0";

    public static string identifier { get; set; } = "com.example.game";

    public static string productName { get; set; } = "Game";

    public static string companyName { get; set; } = "";

    public static bool runInBackground { get; set; }

    public static SystemLanguage systemLanguage { get; set; } = SystemLanguage.English;

    /// <summary>Raised once by <see cref="Runtime.Quit"/> after the behaviours heard OnApplicationQuit.</summary>
    public static event Action? quitting;

    /// <summary>Raised by <see cref="OpenURL"/>; the player may hand the address to the desktop.</summary>
    public static event Action<string>? urlOpened;

    public static void Quit() => Runtime.Quit();

    public static void Quit(int exitCode)
    {
        Runtime.ExitCode = exitCode;
        Runtime.Quit();
    }

    public static void OpenURL(string url)
    {
        Debug.Log("OpenURL: " + url);
        try
        {
            urlOpened?.Invoke(url);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void RaiseQuitting()
    {
        try
        {
            quitting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void Reset()
    {
        s_dataPath = null;
        s_streamingAssetsPath = null;
        s_persistentDataPath = null;
        s_temporaryCachePath = null;
        platform = DesktopPlatform();
        targetFrameRate = -1;
        internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        version = "1.0";
        identifier = "com.example.game";
        productName = "Game";
        companyName = "";
        runInBackground = false;
        systemLanguage = SystemLanguage.English;
    }

    private static RuntimePlatform DesktopPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
