/*
 * Calls the static device facade and compares what reaches Java with the record the desktop shell
 * keeps. Two tables drive the main theory: s_calls holds the C# call for an operation name, and
 * DeviceCalls holds the Java call expected for the same name. The facade caches the activity, the
 * recorder and the class handles, so tests that count calls fill those caches and clear the record
 * first. Failure tests put a FlakyShell in front of the same desktop shell, or register no shell
 * at all.
 */
using Engine;
using Platform.Java;
using static Platform.Java.JavaShellClasses;

namespace Client.Tests.Bridges;

/// <summary>The device facade against the desktop shell's record: Java names and argument kinds, the gates, the
/// handle caches, the camera flow.</summary>
public sealed class DeviceFacadeTests : BridgeTestBase
{
    /// <summary>
    /// The arguments written here must agree with the row of the same name in DeviceCalls.
    /// CopyTextToClipboard has no row there: it reads the app version before it copies, which makes
    /// two calls where the theory allows one, so it has a theory of its own.
    /// </summary>
    private static readonly Dictionary<string, Action> s_calls = new()
    {
        ["GetAppVersionCode"] = () => SDK.GetAppVersionCode(),
        ["GetAppName"] = () => SDK.GetAppName(),
        ["GetDeviceId"] = () => SDK.GetDeviceId(),
        ["GetBasebandVer"] = () => SDK.GetBasebandVer(),
        ["GetPackageName"] = () => SDK.GetPackageName(),
        ["PlayIntroVideo"] = () => SDK.PlayIntroVideo(),
        ["ExitGame"] = SDK.ExitGame,
        ["ExitApplication"] = SDK.ExitApplication,
        ["RestartApplication"] = SDK.RestartApplication,
        ["RestartApplicationNew"] = SDK.RestartApplicationNew,
        ["ShowSDKExit"] = SDK.ShowSDKExit,
        ["CopyTextToClipboard"] = () => SDK.CopyTextToClipboard("copy me"),
        ["PushNotificationActive"] = SDK.PushNotificationActive,
        ["PushNotificationRemoveAll"] = SDK.PushNotificationRemoveAll,
        ["PushNotificationAddAtNextTime"] = () => SDK.PushNotificationAddAtNextTime("08:00", "T", "B", "1,2"),
        ["PushNotificationAddSinceTime"] = () => SDK.PushNotificationAddSinceTime(3600, "T", "B"),
        ["PushNotificationSetInvalidTimeInterval"] = () => SDK.PushNotificationSetInvalidTimeInterval("22:00", "07:00"),
        ["OpenAlbum"] = () => SDK.OpenAlbum("a.png", 100, 80, 2, null),
        ["OpenCamera"] = () => SDK.OpenCamera("c.png", 64, 48, 1, null),
        ["IsSpeechInitSuccess"] = () => SDK.IsSpeechInitSuccess(),
        ["InitSpeechRecognizer"] = SDK.InitSpeechRecognizer,
        ["StartSpeechListening"] = () => SDK.StartSpeechListening("v.wav"),
        ["StopSpeechListening"] = SDK.StopSpeechListening,
        ["CancelSpeechListening"] = SDK.CancelSpeechListening,
        ["IsSpeechListening"] = () => SDK.IsSpeechListening(),
        ["StartSpeechPlay"] = () => SDK.StartSpeechPlay("v.wav"),
        ["StopSpeechPlay"] = SDK.StopSpeechPlay,
        ["IsSpeechPlaying"] = () => SDK.IsSpeechPlaying(),
    };

    public static TheoryData<string, JavaCallKind, string, string, object?[]> DeviceCalls => new()
    {
        { "GetAppVersionCode", JavaCallKind.Instance, Activity, "getAppVersionCode()I", [] },
        { "GetAppName", JavaCallKind.Instance, Activity, "getAppName()S", [] },
        { "GetDeviceId", JavaCallKind.Instance, Activity, "getDeviceId()S", [] },
        { "GetBasebandVer", JavaCallKind.Instance, Activity, "getBasebandVer()S", [] },
        { "GetPackageName", JavaCallKind.Instance, Activity, "getPackageName()S", [] },
        { "PlayIntroVideo", JavaCallKind.Instance, Activity, "playIntroVideo()Z", [] },
        { "ExitGame", JavaCallKind.Instance, Activity, "exitGame()V", [] },
        { "ExitApplication", JavaCallKind.Instance, Activity, "exitApplication()V", [] },
        { "RestartApplication", JavaCallKind.Instance, Activity, "restartApplication()V", [] },
        { "RestartApplicationNew", JavaCallKind.Instance, Activity, "restartApplicationNew()V", [] },
        { "ShowSDKExit", JavaCallKind.Instance, Activity, "showSDKExit()V", [] },
        { "PushNotificationActive", JavaCallKind.Static, PushNotificationCenter, "active()V", [] },
        { "PushNotificationRemoveAll", JavaCallKind.Static, PushNotificationCenter, "removeAll()V", [] },
        { "PushNotificationAddAtNextTime", JavaCallKind.Static, PushNotificationCenter, "addLocalNotificationAtNextTime(SSSS)V", ["08:00", "T", "B", "1,2"] },
        { "PushNotificationAddSinceTime", JavaCallKind.Static, PushNotificationCenter, "addLocalNotificationSinceTime(ISS)V", [3600, "T", "B"] },
        { "PushNotificationSetInvalidTimeInterval", JavaCallKind.Static, PushNotificationCenter, "setInvalidNotificationTimeInterval(SS)V", ["22:00", "07:00"] },
        { "OpenAlbum", JavaCallKind.Static, CameraManager, "openAlbum(SIII)V", ["a.png", 100, 80, 2] },
        { "OpenCamera", JavaCallKind.Static, CameraManager, "openCamera(SIII)V", ["c.png", 64, 48, 1] },
        { "IsSpeechInitSuccess", JavaCallKind.Instance, VoiceRecorder, "isInitSuccess()Z", [] },
        { "InitSpeechRecognizer", JavaCallKind.Instance, VoiceRecorder, "initSpeechRecognizer()V", [] },
        { "StartSpeechListening", JavaCallKind.Instance, VoiceRecorder, "startListening(S)V", ["v.wav"] },
        { "StopSpeechListening", JavaCallKind.Instance, VoiceRecorder, "stopListening()V", [] },
        { "CancelSpeechListening", JavaCallKind.Instance, VoiceRecorder, "cancelListening()V", [] },
        { "IsSpeechListening", JavaCallKind.Instance, VoiceRecorder, "isListening()Z", [] },
        { "StartSpeechPlay", JavaCallKind.Static, VoicePlayer, "startPlay(S)V", ["v.wav"] },
        { "StopSpeechPlay", JavaCallKind.Static, VoicePlayer, "stopPlay()V", [] },
        { "IsSpeechPlaying", JavaCallKind.Static, VoicePlayer, "isPlaying()Z", [] },
    };

    [Theory]
    [MemberData(nameof(DeviceCalls))]
    public void Each_device_operation_makes_one_call_with_its_Java_name_and_argument_kinds(
        string operation, JavaCallKind kind, string className, string method, object?[] args)
    {
        // Fetching the activity and the recorder beforehand fills the facade's caches. Without
        // this the first operation to need one would also record its fetch, and Single below would
        // fail.
        SDK.CurrentActivity();
        SDK.VoiceRecorder();
        Shell.ClearCalls();

        s_calls[operation]();

        JavaCall call = Assert.Single(Shell.Record);
        Assert.Equal((kind, className, method), (call.Kind, call.ClassName, call.Method));
        Assert.Equal(args, call.Args);
        // The runtime type is checked besides the value, because the Java signature depends on it:
        // 3600 has to arrive as a boxed int, not as another number type or a text.
        for (int i = 0; i < args.Length; i++)
            Assert.IsType(args[i]!.GetType(), call.Args[i]);
        NoBridgeError();
    }

    /// <summary>
    /// Guards the tables against a facade that grows: a new public static method must be named in
    /// s_calls or in the list below, and the count must be raised with it.
    /// </summary>
    [Fact]
    public void The_device_table_covers_every_operation_with_a_Java_call()
    {
        string[] withCall = typeof(SDK).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(m => m.Name).Distinct().ToArray();
        // Operations that the one-call theory leaves out. Some of them do reach Java, such as
        // ShowSplash, but with several calls, behind a gate or only to fill a cache.
        string[] without = ["CurrentActivity", "PushNotificationCenter", "CameraManager", "VoiceRecorder", "VoicePlayer",
            "GetAppVersion", "GetAppId", "GetAppVersionName", "ShowSplash", "HideSplash", "CopyTextToClipboard", "GetOrientation",
            "GetAppleStatus", "SetIsInAuditing", "GetIsInAuditing", "SetSdkCallback", "PushNotificationSetSoundName",
            "SetPushNotificationCallback", "SetSpeechCallback"];
        // The 28 keys of s_calls and the 19 names above share CopyTextToClipboard, which gives 28
        // + 19 - 1 = 46. The count also notices a removed method or a new overload, which the
        // comparison of names below cannot see.
        Assert.Equal(46, typeof(SDK).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly).Length);
        Assert.Empty(withCall.Except(without).Except(s_calls.Keys));
    }

    [Fact]
    public void Operations_without_a_Java_call_make_none()
    {
        Shell.ClearCalls();
        Assert.Equal(2, SDK.GetAppleStatus());
        // The getter answers false even directly after the setter was given true, and neither of
        // them touches Java.
        SDK.SetIsInAuditing(true);
        Assert.False(SDK.GetIsInAuditing());
        SDK.GetOrientation();
        SDK.PushNotificationSetSoundName("ding");
        SDK.SetSdkCallback(_ => { });
        SDK.SetPushNotificationCallback(_ => { });
        SDK.SetSpeechCallback(_ => { });
        Assert.Empty(Shell.Record);
    }

    /// <summary>
    /// The expected calls show how far the gate lets the operation go. At level 10 it stops after
    /// reading the version; from 11 it also asks for the app id, and only a matching id leads to
    /// showSplash. The row with "cn.Kutest" pins that the id is compared with regard to case.
    /// </summary>
    [Theory]
    [InlineData(10, "cn.kutest", new[] { "getAppVersion" }, false)]
    [InlineData(11, "cn.kutest", new[] { "getAppVersion", "getAppId", "showSplash" }, true)]
    [InlineData(14, "cn.brannokeel", new[] { "getAppVersion", "getAppId", "showSplash" }, true)]
    [InlineData(11, "cn.Kutest", new[] { "getAppVersion", "getAppId" }, false)]
    [InlineData(11, "cn.other", new[] { "getAppVersion", "getAppId" }, false)]
    public void ShowSplash_acts_from_level_11_for_the_four_editions(int level, string appId, string[] calls, bool shown)
    {
        Shell.Settings.FeatureLevel = level;
        Shell.Settings.AppId = appId;
        WarmUp();
        // Hides the splash through the shell itself, so that a visible splash afterwards can only
        // come from ShowSplash. The record is cleared once more to keep this call out of the
        // expected list.
        Shell.TryCall(Shell.Activity, "hideSplash", "()V", [], out _, out _);
        Shell.ClearCalls();

        SDK.ShowSplash();

        Assert.Equal(calls, Shell.Calls);
        Assert.Equal(shown, !Shell.SplashHidden);
    }

    /// <summary>
    /// Level 8 lies just below the gate: the version is read, no copy follows and the shell's
    /// clipboard text stays null. Level 9 is the first that copies.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { "getAppVersion" })]
    [InlineData(9, new[] { "getAppVersion", "copyTextToClipboard" })]
    [InlineData(12, new[] { "getAppVersion", "copyTextToClipboard" })]
    public void The_clipboard_is_used_from_level_9(int level, string[] calls)
    {
        Shell.Settings.FeatureLevel = level;
        WarmUp();
        SDK.CopyTextToClipboard("text");
        Assert.Equal(calls, Shell.Calls);
        Assert.Equal(level >= 9 ? "text" : null, Shell.ClipboardText);
    }

    /// <summary>
    /// With a failure count of 1 the first read fails and the second works. FlakyShell passes a
    /// call on before failing it, so both reads are in the record. The player class is released
    /// after each of them, the good one included, hence two releases and then the package name
    /// call.
    /// </summary>
    [Fact]
    public void The_activity_is_read_once_and_a_failed_read_releases_the_class_and_is_tried_again()
    {
        var flaky = new FlakyShell(Shell);
        JavaBridge.Register(flaky);
        flaky.Failing["currentActivity"] = 1;

        Assert.Null(SDK.CurrentActivity());
        Assert.Equal("com.vessarn.client", SDK.GetPackageName()); // tries again: this read works
        Assert.Equal([JavaBridge.PlayerClassName, JavaBridge.PlayerClassName], Shell.Releases);
        Assert.Equal(["currentActivity", "currentActivity", "getPackageName"], Shell.Calls);
        Assert.True(Debug.Contains(LogType.Error, "IllegalStateException"));

        // Clearing the calls empties the list of releases as well. From here the cached activity
        // serves: GetAppId records only itself, and no class is bound or released for it.
        Shell.ClearCalls();
        Assert.NotNull(SDK.CurrentActivity());
        SDK.GetAppId();
        Assert.Equal(["getAppId"], Shell.Calls);
        Assert.Empty(Shell.Releases);
    }

    /// <summary>
    /// The same rule for the recorder object. The false from IsSpeechListening is the desktop
    /// recorder's own answer after a second, working fetch, which the two releases prove.
    /// </summary>
    [Fact]
    public void The_recorder_is_fetched_once_and_a_failed_fetch_releases_the_class_and_is_tried_again()
    {
        var flaky = new FlakyShell(Shell);
        JavaBridge.Register(flaky);
        flaky.Failing["getInstance"] = 1;

        Assert.Null(SDK.VoiceRecorder());
        Assert.False(SDK.IsSpeechListening());
        Assert.Equal([SDK.VoiceRecorderClass, SDK.VoiceRecorderClass], Shell.Releases);

        Shell.ClearCalls();
        JavaObject recorder = SDK.VoiceRecorder()!;
        Assert.Same(Shell.Recorder, recorder.Peer);
        SDK.InitSpeechRecognizer();
        Assert.Equal(["initSpeechRecognizer"], Shell.Calls);
        Assert.True(SDK.IsSpeechInitSuccess());
    }

    /// <summary>
    /// Unlike the player and recorder classes, which are released once their object has been read,
    /// these three handles stay bound. Calls through them must therefore leave the list of releases
    /// empty.
    /// </summary>
    [Fact]
    public void The_class_handles_are_bound_once_and_kept()
    {
        Assert.Same(SDK.PushNotificationCenter(), SDK.PushNotificationCenter());
        Assert.Same(SDK.CameraManager(), SDK.CameraManager());
        Assert.Same(SDK.VoicePlayer(), SDK.VoicePlayer());
        SDK.PushNotificationActive();
        SDK.StopSpeechPlay();
        Assert.Empty(Shell.Releases);
        Assert.Equal(SDK.PushNotificationCenterClass, SDK.PushNotificationCenter().ClassName);
        Assert.Equal(SDK.CameraManagerClass, SDK.CameraManager().ClassName);
        Assert.Equal(SDK.VoicePlayerClass, SDK.VoicePlayer().ClassName);
    }

    /// <summary>
    /// A missing shell must not be remembered: the recorder that came back null is fetched anew
    /// once a shell is registered, without restarting the client.
    /// </summary>
    [Fact]
    public void Without_a_shell_the_facade_answers_empty_values_and_works_once_one_is_there()
    {
        JavaBridge.Register(null);
        Assert.Null(SDK.VoiceRecorder());
        Assert.False(SDK.IsSpeechPlaying());
        SDK.OpenAlbum(Env.Persistent + "/p.png", 1, 1, 0, null);
        Assert.True(Debug.Contains(LogType.Error, "no Java shell"));

        JavaBridge.Register(Shell);
        Assert.NotNull(SDK.VoiceRecorder());
        SDK.PushNotificationActive(); // the handle bound before the shell came works now
        Assert.True(Shell.NotificationsActive);
    }

    [Fact]
    public void A_picture_path_gets_its_folder_with_every_missing_parent_and_is_passed_unchanged()
    {
        string path = Env.Persistent + "/album/new/deeper/head.png";
        SDK.OpenAlbum(path, 100, 80, 2, null);

        Assert.True(Directory.Exists(Env.Persistent + "/album/new/deeper"));
        // Picked by name, because the record may hold other calls. The path must arrive as the
        // script wrote it, not normalised, although the facade takes it apart to make the folder.
        JavaCall call = Shell.Record.Single(c => c.Name == "openAlbum");
        Assert.Equal([path, 100, 80, 2], call.Args);
        Assert.True(File.Exists(path)); // the desktop shell wrote its picture there
    }

    [Theory]
    [InlineData("head.png")]
    [InlineData("/head.png")]
    public void A_path_without_a_folder_part_creates_nothing_and_still_calls(string path)
    {
        // Only a change counts. A head.png that already lies in the working directory must not
        // fail the test, so its presence is noted before the call and compared afterwards.
        string probe = Path.GetFullPath("head.png");
        bool existed = File.Exists(probe);
        SDK.OpenCamera(path, 10, 10, 0, null);
        Assert.Equal([path, 10, 10, 0], Shell.Record.Single(c => c.Name == "openCamera").Args);
        Assert.Equal(existed, File.Exists(probe)); // outside the writable folders: the shell wrote nothing
        NoBridgeError();
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_the_shell_answers_the_failure()
    {
        // An ordinary file now stands where the path needs a folder, so "plain-file/sub" cannot be
        // created. The facade logs that and still calls Java; the shell's answer with code -1
        // reaches the callback in the next frame.
        File.WriteAllText(Env.Persistent + "/plain-file", "x");
        string path = Env.Persistent + "/plain-file/sub/head.png";
        string? got = null;
        SDK.OpenAlbum(path, 10, 10, 5, json => got = json);
        Frame();
        Assert.True(Debug.Contains(LogType.Error, "picture folder could not be created"));
        Assert.Contains("\"code\":-1", got);
        // The log must not give away the picture's path, so the message about the folder has to do
        // without it.
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("plain-file", StringComparison.Ordinal));
    }
}
