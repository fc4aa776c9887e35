/*
 * Tests the SDK facade and the Java bridge below it over a desktop shell that records each call by
 * name. Tests put values into the shell's settings, call SDK, then check the answers, the recorded
 * calls and what is logged on failure. The message tests go the other way, from
 * JavaBridge.SendMessage to a component in the scene, and need Runtime.Step for the delivery.
 */
using Engine;
using Platform.Java;

namespace Client.Tests.Core;

public sealed class SdkTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private JavaShellSettings Settings => _env.Shell.Settings;

    [Fact]
    public void App_information_comes_from_the_shell_settings()
    {
        Settings.PackageName = "com.example.game";
        Settings.FeatureLevel = 9;
        Settings.AppId = "cn.kutest";
        Settings.VersionName = "2.3.4";

        Assert.Equal("com.example.game", SDK.GetPackageName());
        Assert.Equal(9, SDK.GetAppVersion());
        Assert.Equal("cn.kutest", SDK.GetAppId());
        Assert.Equal("2.3.4", SDK.GetAppVersionName());
        // Four queries cost one currentActivity call, so the facade keeps the activity it has
        // fetched.
        Assert.Equal(1, _env.Shell.Calls.Count(c => c == "currentActivity"));
    }

    [Fact]
    public void The_platform_status_is_2_without_a_Java_call()
    {
        Assert.Equal(2, SDK.GetAppleStatus());
        Assert.Empty(_env.Shell.Calls);
    }

    /// <summary>
    /// Level 4 stops after the version check. At level 5, cn.dorsalin also needs the version name,
    /// where 10.9.0 is refused and 10.10.0 accepted. From level 6 on the app id alone decides, and
    /// its case counts.
    /// </summary>
    [Theory]
    [InlineData(4, "cn.tqlw", "10.10.0", new[] { "getAppVersion" }, false)]
    [InlineData(5, "cn.dorsalin", "10.9.0", new[] { "getAppVersion", "getAppId", "getAppVersionName" }, false)]
    [InlineData(5, "cn.dorsalin", "10.10.0", new[] { "getAppVersion", "getAppId", "getAppVersionName", "hideSplash" }, true)]
    [InlineData(6, "cn.tqlw", "1.0", new[] { "getAppVersion", "getAppId", "hideSplash" }, true)]
    [InlineData(10, "cn.brannokeel", "1.0", new[] { "getAppVersion", "getAppId", "hideSplash" }, true)]
    [InlineData(8, "cn.kutest", "1.0", new[] { "getAppVersion", "getAppId", "hideSplash" }, true)]
    [InlineData(6, "CN.TQLW", "1.0", new[] { "getAppVersion", "getAppId" }, false)]
    [InlineData(8, "cn.other", "10.10.0", new[] { "getAppVersion", "getAppId" }, false)]
    public void HideSplash_asks_only_as_far_as_needed(int level, string appId, string versionName, string[] calls, bool hidden)
    {
        Settings.FeatureLevel = level;
        Settings.AppId = appId;
        Settings.VersionName = versionName;
        // Fetched beforehand and then cleared from the record, so that currentActivity does not
        // appear in the exact call list compared below.
        SDK.CurrentActivity();
        _env.Shell.ClearCalls();

        SDK.HideSplash();

        Assert.Equal(calls, _env.Shell.Calls);
        Assert.Equal(hidden, _env.Shell.SplashHidden);
    }

    [Fact]
    public void Without_a_shell_the_facade_logs_and_answers_empty_values_and_retries_later()
    {
        // Takes the shell away. The failed lookup must not be kept, because the same facade has to
        // work as soon as a shell is installed.
        JavaBridge.Register(null);
        Assert.Equal("", SDK.GetPackageName());
        Assert.Equal(0, SDK.GetAppVersion());
        SDK.HideSplash();
        Assert.True(Debug.Contains(LogType.Error, "no Java shell"));
        Assert.Null(SDK.CurrentActivity());

        var shell = DesktopJavaShell.Install(new JavaShellSettings { PackageName = "late.package" });
        Assert.Equal("late.package", SDK.GetPackageName());
        Assert.Contains("currentActivity", shell.Calls);
    }

    [Fact]
    public void An_unknown_method_is_a_logged_failure_with_the_default_result()
    {
        JavaObject activity = SDK.CurrentActivity()!;
        Assert.Equal(0, activity.Call<int>("noSuchMethod"));
        Assert.False(activity.Call("noSuchMethod"));
        Assert.Contains("noSuchMethod", JavaBridge.LastError);
        Assert.True(Debug.Contains(LogType.Error, "noSuchMethod"));
        Assert.Equal("com.vessarn.client", activity.Call<string>("getPackageName"));
        // LastError describes the latest call only: a successful one empties it.
        Assert.Equal("", JavaBridge.LastError);
    }

    [Fact]
    public void A_Java_message_reaches_the_named_method_of_the_named_object_on_the_next_frame()
    {
        var target = new GameObject("SDKReceiver");
        var receiver = target.AddComponent<MessageReceiver>();
        new GameObject("Other").AddComponent<MessageReceiver>();

        var sender = new Thread(() => JavaBridge.SendMessage("SDKReceiver", "OnSDKCallback", "{\"code\":0}"));
        sender.Start();
        // After the join the message has certainly been sent, so the empty list shows that
        // delivery waits for a frame.
        sender.Join();
        Assert.Empty(receiver.Received);

        Runtime.Step(0.02f);
        Assert.Equal(["{\"code\":0}"], receiver.Received);
        // Counts over both receivers, so it fails if Other got the message too.
        Assert.Single(Engine.Object.FindObjectsOfType<MessageReceiver>().SelectMany(r => r.Received));
    }

    [Fact]
    public void A_message_for_a_missing_object_is_dropped_with_a_warning()
    {
        JavaBridge.SendMessage("Nobody", "OnSDKCallback", "x");
        Runtime.Step(0.02f);
        Assert.True(Debug.Contains(LogType.Warning, "Nobody"));
    }

    private sealed class MessageReceiver : ScriptBehaviour
    {
        public List<string> Received { get; } = new();

        /// <summary>
        /// The bridge finds this private method by the name given as a string, so a rename here
        /// must be matched in SendMessage.
        /// </summary>
        private void OnSDKCallback(string json) => Received.Add(json);
    }
}
