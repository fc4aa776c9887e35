namespace Platform.Java;

/// <summary>
/// What the desktop Java shell answers. The player fills these from its settings; the shell reads them at every
/// call, so a change takes effect at once. The defaults describe an edition whose splash the device facade hides
/// (feature level 8 takes the newer script bundles) and one publisher test account.
/// <para>
/// Answer texts are templates (see <see cref="ReplyText"/>). Every publisher answer may use {userId}, {userName}
/// and {token} of the current test account, {channel}, {packageName}, {appId}, {order} (the last payment's order
/// id), {method} and {arg0}, {arg1}, ... (the call's arguments). The camera answers add {path}, {width}, {height}
/// and {what}; the speech answers {path}. What the texts contain is test data of the desktop, not a publisher's
/// format: the sample game's scripts read what these defaults send.
/// </para>
/// </summary>
public sealed class JavaShellSettings
{
    /// <summary>The Android package name ("getPackageName").</summary>
    public string PackageName { get; set; } = "com.vessarn.client";

    /// <summary>The shell's integer feature level ("getAppVersion").</summary>
    public int FeatureLevel { get; set; } = 8;

    /// <summary>The edition id ("getAppId").</summary>
    public string AppId { get; set; } = "cn.tqlw";

    /// <summary>The version name ("getAppVersionName").</summary>
    public string VersionName { get; set; } = "1.0.0";

    /// <summary>The version code ("getAppVersionCode").</summary>
    public int VersionCode { get; set; } = 1;

    /// <summary>The app's display name ("getAppName").</summary>
    public string AppName { get; set; } = "Vessarn";

    /// <summary>The device id ("getDeviceId"); null gives a stable id made from the machine and user names.</summary>
    public string? DeviceId { get; set; }

    /// <summary>The baseband version ("getBasebandVer"); a desktop has none.</summary>
    public string BasebandVersion { get; set; } = "";

    /// <summary>What "playIntroVideo" answers; the desktop plays no video.</summary>
    public bool PlaysIntroVideo { get; set; }

    /// <summary>The name of the scene object that carries the device facade; every answer is sent to it.</summary>
    public string ReceiverObject { get; set; } = "SDK";

    /// <summary>The publisher channel ("getChannel").</summary>
    public string Channel { get; set; } = "0";

    /// <summary>The publisher test accounts; a log-in answers with the one at <see cref="AccountIndex"/>.</summary>
    public List<JavaShellAccount> Accounts { get; set; } =
    [
        new JavaShellAccount { UserId = "desktop-test-1", UserName = "Desktop Tester", Token = "desktop-test-token-1" },
    ];

    /// <summary>The account a log-in answers with; "switchAccount" moves on to the next.</summary>
    public int AccountIndex { get; set; }

    /// <summary>
    /// Answers to publisher calls, by Java method name: after the call the shell sends the text to the target.
    /// The defaults answer "init", "login", "switchAccount", "logout" and "pay"; add an entry to answer any other
    /// publisher method, or remove one to leave the scripts waiting as a publisher that never answers would.
    /// </summary>
    public Dictionary<string, JavaShellReply> Replies { get; set; } = new()
    {
        ["init"] = new(DesktopJavaShell.SdkCallback, "{\"event\":\"init\",\"code\":0}"),
        ["login"] = new(DesktopJavaShell.SdkCallback,
            "{\"event\":\"login\",\"code\":0,\"userId\":\"{userId}\",\"userName\":\"{userName}\",\"token\":\"{token}\",\"channel\":\"{channel}\"}"),
        ["switchAccount"] = new(DesktopJavaShell.SdkCallback,
            "{\"event\":\"login\",\"code\":0,\"userId\":\"{userId}\",\"userName\":\"{userName}\",\"token\":\"{token}\",\"channel\":\"{channel}\"}"),
        ["logout"] = new(DesktopJavaShell.SdkCallback, "{\"event\":\"logout\",\"code\":0}"),
        ["pay"] = new(DesktopJavaShell.SdkCallback, "{\"event\":\"pay\",\"code\":0,\"orderId\":\"{order}\"}"),
    };

    /// <summary>What a log-in or account switch answers when there is no test account at <see cref="AccountIndex"/>.</summary>
    public string LoginFailedReply { get; set; } = "{\"event\":\"login\",\"code\":-1}";

    /// <summary>Answers of publisher text queries by Java method name ("getSDKInfo", "getCountryZipCode", ...);
    /// they take precedence over the built-in answers.</summary>
    public Dictionary<string, string> Texts { get; set; } = new();

    /// <summary>Answers of publisher yes/no queries by Java method name ("canOpenBBS", ...); unset ones are false
    /// (the desktop has none of these pages), but for "isInitSuccess", which is true after "init".</summary>
    public Dictionary<string, bool> Flags { get; set; } = new();

    /// <summary>The "OnCameraCallback" text after a picture was written.</summary>
    public string CameraReply { get; set; } = "{\"code\":0,\"path\":\"{path}\",\"width\":{width},\"height\":{height},\"what\":{what}}";

    /// <summary>The "OnCameraCallback" text when no picture could be written (a path outside the writable
    /// folders, a bad size, a failed write).</summary>
    public string CameraFailedReply { get; set; } = "{\"code\":-1,\"path\":\"{path}\",\"what\":{what}}";

    /// <summary>The "OnSpeechCallback" text after a recording was written on "stopListening".</summary>
    public string SpeechReply { get; set; } = "{\"code\":0,\"path\":\"{path}\",\"text\":\"\"}";

    /// <summary>The "OnSpeechCallback" text when the recording could not be written.</summary>
    public string SpeechFailedReply { get; set; } = "{\"code\":-1,\"path\":\"{path}\"}";

    /// <summary>A picture file copied as the album's or camera's picture; null: a generated checkerboard PNG of the
    /// asked size.</summary>
    public string? SampleImage { get; set; }

    /// <summary>A sound file copied as a recording; null: one second of silence as a 16-bit mono WAV file.</summary>
    public string? SampleVoice { get; set; }

    /// <summary>The folders the shell writes pictures and recordings in; a path elsewhere is refused. Empty: the
    /// engine's persistent and temporary-cache folders.</summary>
    public List<string> WritableFolders { get; set; } = new();

    /// <summary>Writes the class, method and signature of every call to the engine log (never the arguments).</summary>
    public bool TraceCalls { get; set; }
}
