/*
 * Drives the SDK and KutestSDK facades from Lua chunks and checks both directions: the Java calls
 * the shell recorded, and the answers that came back into Lua. The constructor starts an empty Lua
 * state and wipes the start-up traces, so a test sees only its own calls and log lines. Most tests
 * then run a chunk, step one frame with Frame, and read the result through Lua globals: CountGot
 * stores a count in n, Count reads it, and Got fetches one answer.
 */
using Client.Tests.Lua;
using Engine;
using Platform.Java;

namespace Client.Tests.Bridges;

/// <summary>
/// Scripts in a real Lua state calling the device and publisher facades through their bindings, with the desktop
/// shell answering on the scene object "SDK": answers reach the script's function a frame after the call, never
/// within it, and a function of an earlier state is never called.
/// </summary>
public sealed class ScriptBridgeTests : IDisposable
{
    /// <summary>
    /// Both names are Lua globals, so they belong to one state and a new state lacks them until
    /// this chunk runs again. Running it again also empties got.
    /// </summary>
    private const string Collect = "got = {}; function keep(json) got[#got + 1] = json end";

    private readonly LuaHostFixture _host = new(featureLevel: 12);

    /// <summary>
    /// The receiver object exists before the host starts, and the clearing comes last because
    /// start-up itself makes shell calls, such as reading the activity.
    /// </summary>
    public ScriptBridgeTests()
    {
        new GameObject(Shell.Settings.ReceiverObject).AddComponent<SDK>();
        _host.StartEmpty();
        Shell.ClearCalls();
        Debug.Clear();
    }

    private DesktopJavaShell Shell => _host.Env.Shell;

    public void Dispose() => _host.Dispose();

    private static void Frame() => Runtime.Step(0.02f);

    /// <summary>
    /// Reads the n left by the last CountGot; without a fresh CountGot the number is stale.
    /// </summary>
    private int Count() => (int)LuaHostFixture.Number(_host.L, "n");

    /// <summary>
    /// Zero is true in Lua, so an empty table gives 0, while -1 means that the state has no got
    /// table at all.
    /// </summary>
    private void CountGot() => _host.Run("n = got and #got or -1");

    /// <summary>
    /// The index is Lua's, so the first answer is 1, and an index past the end sets item to nil.
    /// </summary>
    private string? Got(int index)
    {
        _host.Run($"item = got[{index}]");
        return _host.Text("item");
    }

    private static void NoTokenLogged(string token) =>
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains(token, StringComparison.Ordinal));

    [Fact]
    public void Device_members_answer_the_script_with_the_shell_s_values()
    {
        _host.Run("""
            level = SDK:GetAppVersion()
            id = SDK:GetAppId()
            versionName = SDK:GetAppVersionName()
            package = SDK:GetPackageName()
            apple = SDK:GetAppleStatus()
            auditing = SDK:GetIsInAuditing() and 1 or 0
            activity = type(SDK:CurrentActivity())
            """);

        // The same 12 that was passed to the fixture as featureLevel.
        Assert.Equal(12, _host.Number("level"));
        Assert.Equal(Shell.Settings.AppId, _host.Text("id"));
        Assert.Equal(Shell.Settings.VersionName, _host.Text("versionName"));
        Assert.Equal(Shell.Settings.PackageName, _host.Text("package"));
        Assert.Equal(2, _host.Number("apple"));
        Assert.Equal(0, _host.Number("auditing"));
        // The activity is a Java handle with no binding: the script holds it as an opaque value.
        Assert.Equal("userdata", _host.Text("activity"));
        // The activity was read at start-up (the resource roots need the package name), so no second read.
        Assert.Equal(["getAppVersion", "getAppId", "getAppVersionName", "getPackageName"], Shell.Calls);
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void Script_numbers_reach_Java_as_the_declared_int_and_float()
    {
        _host.Run("""
            SDK:PushNotificationAddSinceTime(3600, "title", "body")
            KutestSDK:Pay("bill", "p1", "Gems", "a pack", "s1", "North", "r1", "Ada", 12, 6, "ex")
            """);

        JavaCall notification = Assert.Single(Shell.Record, c => c.Name == "addLocalNotificationSinceTime");
        Assert.Equal("(ISS)V", notification.Signature);
        Assert.Equal([3600, "title", "body"], notification.Args);
        JavaCall pay = Assert.Single(Shell.Record, c => c.Name == "pay");
        Assert.Equal("(SSSSSSSSIFS)V", pay.Signature);
        // Eight strings come first, so the int sits at index 8 and the float at index 9. IsType
        // demands the exact boxed type, so a Lua number passed on as a double would fail even with
        // the right value.
        Assert.Equal(12, Assert.IsType<int>(pay.Args[8]));
        Assert.Equal(6f, Assert.IsType<float>(pay.Args[9]));
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void A_log_in_answer_reaches_the_script_function_a_frame_later_and_no_token_is_logged()
    {
        Shell.Settings.Accounts = [new JavaShellAccount { UserId = "42", UserName = "Ada", Token = "tok-secret-1" }];
        _host.Run(Collect + "; SDK:SetSdkCallback(keep); KutestSDK:Init(); KutestSDK:Login()");

        CountGot();
        // Still 0 although both calls have returned: answers wait for the next frame.
        Assert.Equal(0, Count());
        Frame();

        CountGot();
        Assert.Equal(2, Count());
        Assert.Equal("{\"event\":\"init\",\"code\":0}", Got(1));
        Assert.Equal("{\"event\":\"login\",\"code\":0,\"userId\":\"42\",\"userName\":\"Ada\",\"token\":\"tok-secret-1\",\"channel\":\"0\"}", Got(2));
        // Filtered to the two publisher calls, and compared in order.
        Assert.Equal(["init", "login"], Shell.Calls.Where(c => c is "init" or "login"));
        NoTokenLogged("tok-secret-1");
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void A_function_set_after_the_call_receives_the_answer_and_nil_clears_it()
    {
        // The log-in is sent before a function is set. It still gets the answer, because delivery
        // looks for the function when the frame runs, not when the call is made.
        _host.Run(Collect + "; KutestSDK:Login(); SDK:SetSdkCallback(keep)");
        Frame();
        CountGot();
        Assert.Equal(1, Count());

        _host.Run("SDK:SetSdkCallback(nil); KutestSDK:Login()");
        Frame();
        CountGot();
        // The 1 is the answer from the first round, still in got. The second answer is discarded
        // without a warning, unlike one aimed at a function of a closed state.
        Assert.Equal(1, Count());
        Assert.Empty(LuaHostFixture.Errors());
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void Off_Android_a_publisher_log_in_makes_no_call_and_no_answer_comes()
    {
        // The environment sets Android, so the switch must come before the chunk runs.
        Application.platform = RuntimePlatform.WindowsPlayer;
        _host.Run(Collect + "; SDK:SetSdkCallback(keep); KutestSDK:Init(); KutestSDK:Login(); ok = KutestSDK:IsInitSuccess() and 1 or 0");
        Frame();

        CountGot();
        Assert.Equal(0, Count());
        Assert.Equal(0, _host.Number("ok"));
        Assert.DoesNotContain(Shell.Calls, c => c is "init" or "login" or "isInitSuccess");
    }

    [Fact]
    public void The_camera_answer_reaches_the_function_passed_with_the_request()
    {
        string path = _host.Env.Persistent + "/pictures/head.png";
        // The path goes into a quoted Lua string unescaped, which works because the environment's
        // root uses forward slashes. Here keep travels with the request, and SetSdkCallback is not
        // used.
        _host.Run(Collect + $"; SDK:OpenAlbum('{path}', 16, 8, 1, keep)");
        CountGot();
        Assert.Equal(0, Count());
        Frame();

        CountGot();
        Assert.Equal(1, Count());
        JavaCall call = Assert.Single(Shell.Record, c => c.Name == "openAlbum");
        Assert.Equal("(SIII)V", call.Signature);
        Assert.Equal([path, 16, 8, 1], call.Args);
        // The test never creates this folder itself; it has to exist once the request has been
        // made.
        Assert.True(Directory.Exists(_host.Env.Persistent + "/pictures"));
        Assert.Empty(LuaHostFixture.Errors());
    }

    [Fact]
    public void After_a_restart_the_earlier_state_s_function_is_not_called_and_the_facade_keeps_working()
    {
        IntPtr old = _host.L;
        _host.Run(Collect + "; SDK:SetSdkCallback(keep)");
        // The callback is set before the unload and not again after the start, so the facade still
        // holds a function of the closed state when the next answer comes.
        _host.Host.unloadAssetBundle();
        _host.Start();
        Assert.NotEqual(old, _host.L);
        // Cleared after the restart so that the warning found below can only come from the log-in
        // that follows.
        Debug.Clear();

        _host.Run("KutestSDK:Login()");
        Frame();

        // The answer reached the stored callback, which dropped it with a warning: neither state saw it.
        CountGot();
        // The new state never ran Collect, so got is nil and the count is -1 rather than 0.
        Assert.Equal(-1, Count());
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("callback was dropped", StringComparison.Ordinal));
        NoTokenLogged(Shell.Settings.Accounts[0].Token);
        Assert.Empty(LuaHostFixture.Errors());

        // Collect is needed again to define got and keep in the new state; the count of 1 shows
        // that the dropped answer was not delivered late.
        _host.Run(Collect + "; SDK:SetSdkCallback(keep); KutestSDK:Login()");
        Frame();
        CountGot();
        Assert.Equal(1, Count());
    }
}
