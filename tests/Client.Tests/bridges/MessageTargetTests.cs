/*
 * Follows messages from the desktop shell to the callbacks that scripts stored in the device
 * facade. Shell.Send, or a facade call that the shell answers, only queues a message; Frame steps
 * the engine once and delivers it to the receiver object made by the base class. Tests therefore
 * act, step a frame and then look at what the callbacks collected. Four targets carry text to a
 * callback, and the quit message ends the client.
 */
using Engine;
using Platform.Java;

namespace Client.Tests.Bridges;

/// <summary>The shell's answers reaching the callbacks the scripts stored, through the five message targets.</summary>
public sealed class MessageTargetTests : BridgeTestBase
{
    /// <summary>
    /// The camera target has no setter of its own. Its callback is stored by opening the album,
    /// which also makes the shell send a picture answer, so a test must let that answer pass before
    /// it counts.
    /// </summary>
    private static readonly Dictionary<string, Action<SDKCallback?>> s_setters = new()
    {
        [DesktopJavaShell.SdkCallback] = SDK.SetSdkCallback,
        [DesktopJavaShell.PushNotificationCallback] = SDK.SetPushNotificationCallback,
        [DesktopJavaShell.SpeechCallback] = SDK.SetSpeechCallback,
        [DesktopJavaShell.CameraCallback] = cb => SDK.OpenAlbum("x.png", 1, 1, 0, cb),
    };

    [Theory]
    [InlineData(DesktopJavaShell.SdkCallback)]
    [InlineData(DesktopJavaShell.PushNotificationCallback)]
    [InlineData(DesktopJavaShell.CameraCallback)]
    [InlineData(DesktopJavaShell.SpeechCallback)]
    public void Each_target_hands_the_text_unchanged_to_its_callback_and_drops_it_silently_when_none_is_set(string target)
    {
        Shell.Send(target, "{\"before\":1}");
        Frame();
        Assert.Empty(Debug.Entries);

        var got = new List<string>();
        s_setters[target](got.Add);
        Frame(); // the camera setter's own picture answer arrives here
        got.Clear();

        Shell.Send(target, "{\"a\":\"ü\\n\"}");
        // An empty text is still a message and has to reach the callback, so two entries are
        // expected.
        Shell.Send(target, "");
        Frame();
        Assert.Equal(["{\"a\":\"ü\\n\"}", ""], got);

        // For the camera, clearing the callback is one more album request. The frame after it lets
        // that answer drop before "late" is sent.
        s_setters[target](null);
        Frame();
        Shell.Send(target, "late");
        Frame();
        Assert.Equal(2, got.Count);
        Assert.DoesNotContain(Debug.Entries, e => e.Type is LogType.Error or LogType.Warning or LogType.Exception);
    }

    [Fact]
    public void Callbacks_are_kept_apart()
    {
        var sdk = new List<string>();
        var speech = new List<string>();
        SDK.SetSdkCallback(sdk.Add);
        SDK.SetSpeechCallback(speech.Add);
        Shell.Send(DesktopJavaShell.SpeechCallback, "s");
        Shell.Send(DesktopJavaShell.SdkCallback, "d");
        // No callback is stored for this target, so its text must turn up in neither list.
        Shell.Send(DesktopJavaShell.PushNotificationCallback, "p");
        Frame();
        Assert.Equal(["d"], sdk);
        Assert.Equal(["s"], speech);
    }

    [Fact]
    public void A_callback_stored_after_the_call_still_receives_the_answer()
    {
        // The callback is looked up when the message is delivered, not when the call is made, so
        // storing it before the next frame is early enough.
        KutestSDK.Login();
        var got = new List<string>();
        SDK.SetSdkCallback(got.Add);
        Frame();
        Assert.Contains("\"event\":\"login\"", Assert.Single(got));
    }

    [Fact]
    public void The_camera_answer_reaches_only_the_callback_of_the_last_request()
    {
        var first = new List<string>();
        var second = new List<string>();
        // There is one slot for the camera callback and the second request overwrites it. Both
        // answers still arrive, in order, and both go to the second callback.
        SDK.OpenCamera(Env.Persistent + "/a.png", 8, 8, 1, first.Add);
        SDK.OpenCamera(Env.Persistent + "/b.png", 8, 8, 2, second.Add);
        Frame();
        Assert.Empty(first);
        Assert.Equal(2, second.Count);
        Assert.Contains("a.png", second[0]);
        Assert.Contains("b.png", second[1]);
    }

    [Fact]
    public void The_quit_message_quits_through_the_engine_and_the_quit_notifications_run()
    {
        var seen = Receiver.AddComponent<QuitWatcher>();
        // The call alone does not quit. The shell answers with a message, and the engine quits
        // when the next frame delivers it.
        SDK.ExitApplication();
        Assert.False(Runtime.IsQuitting);
        Frame();
        Assert.True(Runtime.IsQuitting);
        Assert.True(seen.Heard);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_answer_still_arrives()
    {
        int calls = 0;
        SDK.SetSdkCallback(json =>
        {
            calls++;
            if (json == "bad")
                throw new InvalidOperationException("script failed");
        });
        Shell.Send(DesktopJavaShell.SdkCallback, "bad");
        Shell.Send(DesktopJavaShell.SdkCallback, "good");
        Frame();
        Assert.Equal(2, calls);
        Assert.True(Debug.Contains(LogType.Exception, "script failed"));
    }

    [Fact]
    public void The_sample_log_in_flow_shows_the_test_account_the_shell_sends_back()
    {
        Shell.Settings.Accounts = [new JavaShellAccount { UserId = "42", UserName = "Ada", Token = "tok-1" }];
        var got = new List<string>();
        SDK.SetSdkCallback(got.Add);

        KutestSDK.Init();
        Assert.True(KutestSDK.IsInitSuccess());
        KutestSDK.Login();
        Assert.Empty(got);
        Frame();

        Assert.Equal(
            ["{\"event\":\"init\",\"code\":0}",
             "{\"event\":\"login\",\"code\":0,\"userId\":\"42\",\"userName\":\"Ada\",\"token\":\"tok-1\",\"channel\":\"0\"}"],
            got);
        // The token reaches the script's callback but must not appear in the log.
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("tok-1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Nothing here calls OnApplicationQuit; the test relies on the engine finding the private
    /// method by its name.
    /// </summary>
    private sealed class QuitWatcher : ScriptBehaviour
    {
        public bool Heard { get; private set; }

        private void OnApplicationQuit() => Heard = true;
    }
}
