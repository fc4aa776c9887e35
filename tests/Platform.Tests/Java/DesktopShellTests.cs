using Engine;
using Platform.Java;
using static Platform.Java.JavaShellClasses;

namespace Platform.Tests.Java;

/// <summary>The desktop shell reached through the engine's bridge, as the device facade reaches it.</summary>
public sealed class DesktopShellTests : JavaTestBase
{
    private readonly DesktopJavaShell _shell;
    private readonly JavaObject _activity;

    public DesktopShellTests()
    {
        // The values all differ, so a getter that reads the wrong setting gives a visibly wrong
        // answer.
        _shell = DesktopJavaShell.Install(new JavaShellSettings
        {
            PackageName = "com.example.desk",
            FeatureLevel = 11,
            AppId = "cn.kutest",
            VersionName = "10.10.0",
            VersionCode = 42,
            AppName = "Desk",
            DeviceId = "device-1",
            BasebandVersion = "bb-2",
        });
        using var player = new JavaClass(Player);
        _activity = player.GetStatic<JavaObject>("currentActivity")!;
        // Clears the record after the set-up, so that it holds only the calls a test makes itself.
        _shell.ClearCalls();
    }

    private static T? Static<T>(string cls, string method, params object?[] args) => new JavaClass(cls).CallStatic<T>(method, args);

    /// <summary>
    /// Without a type argument the method is looked up with a V result, and the returned bool tells
    /// whether the call succeeded.
    /// </summary>
    private static bool Static(string cls, string method, params object?[] args) => new JavaClass(cls).CallStatic(method, args);

    private void Frame() => Runtime.Step(0.02f);

    [Fact]
    public void The_activity_answers_the_app_information_from_the_settings()
    {
        Assert.Equal("com.example.desk", _activity.Call<string>("getPackageName"));
        Assert.Equal(11, _activity.Call<int>("getAppVersion"));
        Assert.Equal("cn.kutest", _activity.Call<string>("getAppId"));
        Assert.Equal("10.10.0", _activity.Call<string>("getAppVersionName"));
        Assert.Equal(42, _activity.Call<int>("getAppVersionCode"));
        Assert.Equal("Desk", _activity.Call<string>("getAppName"));
        Assert.Equal("device-1", _activity.Call<string>("getDeviceId"));
        Assert.Equal("bb-2", _activity.Call<string>("getBasebandVer"));
        Assert.False(_activity.Call<bool>("playIntroVideo"));
        // A failed call would also give false for the intro video. The empty error shows that
        // false was a real answer.
        Assert.Equal("", JavaBridge.LastError);

        // Settings are read at each call.
        _shell.Settings.FeatureLevel = 4;
        Assert.Equal(4, _activity.Call<int>("getAppVersion"));
        // The record keeps the calls in order with their full signatures, including the second
        // getAppVersion made after the setting changed.
        Assert.Equal(
            ["getPackageName()S", "getAppVersion()I", "getAppId()S", "getAppVersionName()S", "getAppVersionCode()I", "getAppName()S",
             "getDeviceId()S", "getBasebandVer()S", "playIntroVideo()Z", "getAppVersion()I"],
            _shell.Record.Select(c => c.Method));
        Assert.All(_shell.Record, c => Assert.Equal(JavaCallKind.Instance, c.Kind));
    }

    [Fact]
    public void Without_a_set_device_id_the_id_is_stable_hex()
    {
        _shell.Settings.DeviceId = null;
        string id = _activity.Call<string>("getDeviceId")!;
        // With no id in the settings the shell supplies 32 lower-case hex digits, and asking again
        // must give the same ones.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, _activity.Call<string>("getDeviceId"));
    }

    [Theory]
    [InlineData("getAppVersion", "S")] // the right name with a wrong result kind
    [InlineData("getAppVersionName", "I")]
    [InlineData("noSuchMethod", "V")]
    public void A_method_is_known_by_name_and_signature_together(string method, string kind)
    {
        // A failed call yields null, 0 or false according to the kind asked for. The feature level
        // is 11, so a 0 cannot be mistaken for a real version.
        bool ok = kind switch
        {
            "S" => _activity.Call<string>(method) != null,
            "I" => _activity.Call<int>(method) != 0,
            _ => _activity.Call(method),
        };
        Assert.False(ok);
        Assert.Contains("NoSuchMethodError: " + Activity + "." + method + "()" + kind, JavaBridge.LastError);
        // Arguments are part of the signature as well: one string and no result asks for
        // getAppId(S)V, which does not exist although getAppId()S does.
        Assert.False(_activity.Call("getAppId", "extra"));
        Assert.Contains("getAppId(S)V", JavaBridge.LastError);
    }

    [Fact]
    public void Unknown_classes_and_fields_fail_naming_them()
    {
        Assert.False(Static("com.nowhere.Thing", "run"));
        Assert.Contains("ClassNotFoundException: com.nowhere.Thing", JavaBridge.LastError);
        using var player = new JavaClass(Player);
        // A missing field gives null and an error instead of an exception.
        Assert.Null(player.GetStatic<JavaObject>("currentWindow"));
        Assert.Contains("NoSuchFieldError", JavaBridge.LastError);
        Assert.Equal(0, player.GetStatic<int>("currentActivity")); // the field holds an object, not an int
    }

    [Fact]
    public void Both_user_centre_queries_exist_beside_each_other()
    {
        // The two methods share a name and differ only in result kind. The bool one is answered
        // from Flags and the string one from Texts, so both can be set at once.
        _shell.Settings.Flags["isShowUserCenter"] = true;
        _shell.Settings.Texts["isShowUserCenter"] = "1";
        Assert.True(_activity.Call<bool>("isShowUserCenter"));
        Assert.Equal("1", _activity.Call<string>("isShowUserCenter"));
    }

    [Fact]
    public void Splash_and_clipboard_change_the_shell_state()
    {
        Assert.True(_activity.Call("hideSplash"));
        Assert.True(_shell.SplashHidden);
        Assert.True(_activity.Call("showSplash"));
        Assert.False(_shell.SplashHidden);

        Assert.True(_activity.Call("copyTextToClipboard", "copied text"));
        Assert.Equal("copied text", _shell.ClipboardText);
        // The copied text reaches the device's clipboard as well as the shell's own property.
        Assert.Equal("copied text", ((DesktopDevice)_shell.Device).Clipboard);
    }

    /// <summary>
    /// The flag tells whether the method also asks for a relaunch.
    /// </summary>
    [Theory]
    [InlineData("exitGame", false)]
    [InlineData("exitApplication", false)]
    [InlineData("showSDKExit", false)]
    [InlineData("restartApplication", true)]
    [InlineData("restartApplicationNew", true)]
    public void Every_way_out_sends_the_quit_message_in_the_next_frame(string method, bool relaunch)
    {
        int relaunches = 0;
        _shell.RelaunchRequested += () => relaunches++;
        Assert.True(_activity.Call(method));
        // The call only queues the quit message, while the relaunch request is raised at once,
        // before any frame.
        Assert.Empty(Receiver.Got);
        Assert.Equal(relaunch, _shell.RelaunchPending);
        Assert.Equal(relaunch ? 1 : 0, relaunches);
        Frame();
        Assert.Equal(["ApplicationQuit"], Receiver.Got);
    }

    [Fact]
    public void The_publisher_exit_page_answers_from_the_settings_when_it_has_an_answer()
    {
        // A reply set for the method takes the place of its usual quit message: the receiver gets
        // this callback and no ApplicationQuit.
        _shell.Settings.Replies["showSDKExit"] = new JavaShellReply(DesktopJavaShell.SdkCallback, "{\"event\":\"exit\"}");
        _activity.Call("showSDKExit");
        Frame();
        Assert.Equal(["OnSDKCallback: {\"event\":\"exit\"}"], Receiver.Got);
    }

    [Fact]
    public void Notifications_are_kept_until_removed()
    {
        const string Centre = PushNotificationCenter;
        Assert.True(Static(Centre, "active"));
        Assert.True(Static(Centre, "addLocalNotificationAtNextTime", "08:30", "Title", "Body", "1,3,5"));
        // Taken before the call, so the due time cannot lie less than 3600 s after it, apart from
        // rounding.
        DateTime before = DateTime.Now;
        Assert.True(Static(Centre, "addLocalNotificationSinceTime", 3600, "Later", "Soon"));
        Assert.True(Static(Centre, "setInvalidNotificationTimeInterval", "22:00", "07:00"));

        Assert.True(_shell.NotificationsActive);
        Assert.Equal(("22:00", "07:00"), _shell.QuietHours);
        DesktopNotification[] all = _shell.Notifications.ToArray();
        Assert.Equal(new DesktopNotification(true, "08:30", "Title", "Body", "1,3,5"), all[0]);
        Assert.False(all[1].AtNextTime);
        Assert.Equal("Later", all[1].Title);
        // The due time is stored as text. RoundtripKind reads it back without converting it to
        // another time zone, so it can be compared with the local time above.
        DateTime due = DateTime.Parse(all[1].When, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
        // The upper bound leaves a slow machine 100 s between the two clock readings.
        Assert.InRange((due - before).TotalSeconds, 3599, 3700);

        // A string in place of the int changes the signature, so the call fails and adds nothing.
        Assert.False(Static(Centre, "addLocalNotificationSinceTime", "3600", "Later", "Soon")); // the seconds are an int
        Assert.True(Static(Centre, "removeAll"));
        Assert.Empty(_shell.Notifications);
    }

    [Fact]
    public void Answers_go_to_the_receiver_object_named_in_the_settings()
    {
        // Receiver is a type here, while Receiver.Got below reads the instance that the base class
        // provides.
        var other = new GameObject("Bridge").AddComponent<Receiver>();
        _shell.Settings.ReceiverObject = "Bridge";
        _activity.Call("init");
        Frame();
        // The default receiver gets nothing, so the answer is redirected and not sent to both.
        Assert.Empty(Receiver.Got);
        Assert.Equal(["OnSDKCallback: {\"event\":\"init\",\"code\":0}"], other.Got);
    }

    [Fact]
    public void Trace_names_calls_and_never_their_arguments()
    {
        _shell.Settings.TraceCalls = true;
        _activity.Call("onLoginRsp", "secret-login-answer");
        _activity.Call("pay", "secret-payment");
        Assert.True(Debug.Contains(LogType.Log, "Java shell: " + Activity + ".onLoginRsp(S)V"));
        Assert.True(Debug.Contains(LogType.Log, ".pay(S)V"));
        // Both arguments begin with this word, so one search covers the two calls.
        Assert.False(Logged("secret"));
        // The record, unlike the log, does keep the arguments. The last entry is the pay call.
        Assert.Equal("secret-payment", _shell.Record[^1].Args[0]);
    }

    [Fact]
    public void An_object_the_shell_did_not_hand_out_is_refused()
    {
        // A second shell, asked directly and not through the bridge, is given the first one's
        // activity. The method and signature are valid, so only the foreign object can be the
        // reason for refusal.
        var shell2 = new DesktopJavaShell();
        Assert.False(shell2.TryCall(_shell.Activity, "getAppId", "()S", [], out _, out string error));
        Assert.Contains("did not hand out", error);
    }
}
