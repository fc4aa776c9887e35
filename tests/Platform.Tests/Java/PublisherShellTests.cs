/*
 * Tests how the desktop shell plays the publisher SDK for an activity object fetched over the
 * bridge. Calls such as login and pay return at once, and their answers are built from templates
 * in Settings.Replies, filled with account, order or argument values and delivered to the Receiver
 * one frame later. Queries such as getChannel return their value directly from the settings. Tests
 * change _shell.Settings first, then call, step a frame and compare the full text.
 */
using Engine;
using Platform.Java;

namespace Platform.Tests.Java;

/// <summary>The publisher side of the desktop shell: log-in with the test accounts, payment, queries, answers.</summary>
public sealed class PublisherShellTests : JavaTestBase
{
    private readonly DesktopJavaShell _shell;
    private readonly JavaObject _activity;

    public PublisherShellTests()
    {
        _shell = DesktopJavaShell.Install();
        // Two accounts are enough to show switching and the return to the first. The quote in the
        // second name makes an unescaped answer invalid JSON.
        _shell.Settings.Accounts =
        [
            new JavaShellAccount { UserId = "u1", UserName = "First", Token = "t1" },
            new JavaShellAccount { UserId = "u2", UserName = "Se\"cond", Token = "t2" },
        ];
        _activity = new JavaClass(JavaShellClasses.Player).GetStatic<JavaObject>("currentActivity")!;
    }

    private void Frame() => Runtime.Step(0.02f);

    [Fact]
    public void Every_publisher_method_is_answered()
    {
        foreach (string method in DesktopPublisherMethods.Methods)
        {
            // Splits an entry into name and signature and counts the letters between the brackets.
            // For "pay(S)V" the name has 3 characters and the closing bracket is at 5, so 5 - 3 -
            // 1 gives one null argument.
            string name = method[..method.IndexOf('(')];
            // Calls the shell directly rather than through the bridge, so the error for a method
            // without an answer can be shown next to its name.
            Assert.True(_shell.TryCall(_shell.Activity, name, method[name.Length..], new object?[method.IndexOf(')') - name.Length - 1], out _, out string error),
                method + ": " + error);
        }
    }

    [Fact]
    public void A_log_in_answers_in_a_later_frame_with_the_current_test_account()
    {
        Assert.True(_activity.Call("login"));
        Assert.Empty(Receiver.Got);
        Frame();
        Assert.Equal(["OnSDKCallback: {\"event\":\"login\",\"code\":0,\"userId\":\"u1\",\"userName\":\"First\",\"token\":\"t1\",\"channel\":\"0\"}"],
            Receiver.Got);

        // Switching moves on to the next account; its name is escaped, so the answer stays JSON.
        _activity.Call("switchAccount");
        Frame();
        string answer = Receiver.TextsOf("OnSDKCallback").Last();
        Assert.Contains("\"userId\":\"u2\",\"userName\":\"Se\\\"cond\"", answer);
        using var json = System.Text.Json.JsonDocument.Parse(answer);
        Assert.Equal("Se\"cond", json.RootElement.GetProperty("userName").GetString());

        // With two accounts, a second switch wraps round to the first.
        _activity.Call("switchAccount");
        Frame();
        Assert.Contains("\"userId\":\"u1\"", Receiver.TextsOf("OnSDKCallback").Last());
    }

    [Fact]
    public void Without_a_test_account_a_log_in_answers_the_failure_text()
    {
        // Without an account the same login call answers with code -1 and no user fields at all.
        _shell.Settings.Accounts.Clear();
        _activity.Call("login");
        Frame();
        Assert.Equal(["OnSDKCallback: {\"event\":\"login\",\"code\":-1}"], Receiver.Got);
    }

    [Fact]
    public void Init_log_out_and_payments_answer_and_payments_get_their_own_order_ids()
    {
        Assert.False(_activity.Call<bool>("isInitSuccess"));
        _activity.Call("init");
        // The state changes during the init call itself, before its answer is delivered in the
        // next frame.
        Assert.True(_activity.Call<bool>("isInitSuccess"));
        _activity.Call("pay", "b", "p", "n", "d", "s", "sn", "r", "rn", 12, 6.0f, "ex");
        // The long form and the single-text form of pay draw from one order counter, so they get
        // numbers 1 and 2.
        _activity.Call("pay", "{\"bill\":\"b2\"}");
        _activity.Call("logout");
        Frame();
        Assert.Equal(
            ["OnSDKCallback: {\"event\":\"init\",\"code\":0}",
             "OnSDKCallback: {\"event\":\"pay\",\"code\":0,\"orderId\":\"desktop-order-1\"}",
             "OnSDKCallback: {\"event\":\"pay\",\"code\":0,\"orderId\":\"desktop-order-2\"}",
             "OnSDKCallback: {\"event\":\"logout\",\"code\":0}"],
            Receiver.Got);
        Assert.Equal("desktop-order-2", _shell.LastOrderId);
    }

    [Fact]
    public void Answers_are_settings_any_method_may_get_one_and_a_removed_one_leaves_the_scripts_waiting()
    {
        // A method without a reply entry still succeeds as a call but sends nothing, which is why
        // no login text is expected below.
        _shell.Settings.Replies.Remove("login");
        // The {arg0} here stays as written, since getPlayerInfo is called without arguments;
        // fbGetAward passes 7, so its template becomes "award 7".
        _shell.Settings.Replies["getPlayerInfo"] = new JavaShellReply(DesktopJavaShell.SdkCallback, "{\"player\":\"{userName}\",\"first\":\"{arg0}\"}");
        _shell.Settings.Replies["fbGetAward"] = new JavaShellReply(DesktopJavaShell.PushNotificationCallback, "award {arg0}");
        _activity.Call("login");
        _activity.Call("getPlayerInfo");
        _activity.Call("fbGetAward", 7);
        Frame();
        Assert.Equal(
            ["OnSDKCallback: {\"player\":\"First\",\"first\":\"{arg0}\"}", "OnPushNotificationCallback: award 7"],
            Receiver.Got);
    }

    [Fact]
    public void Queries_answer_desktop_values_unless_the_settings_say_otherwise()
    {
        _shell.Settings.PackageName = "com.example.pkg";
        Assert.Equal("0", _activity.Call<string>("getChannel"));
        Assert.Equal("com.example.pkg", _activity.Call<string>("getGamePkg"));
        Assert.Equal("0", _activity.Call<string>("getSdkPartnerId"));
        // A text query with no entry in Texts gives an empty string, and a flag with no entry
        // gives false.
        Assert.Equal("", _activity.Call<string>("getSDKInfo"));
        Assert.False(_activity.Call<bool>("canOpenBBS"));

        _shell.Settings.Channel = "desk";
        _shell.Settings.Texts["getSDKInfo"] = "{\"sdk\":1}";
        _shell.Settings.Flags["canOpenBBS"] = true;
        Assert.Equal("desk", _activity.Call<string>("getChannel"));
        Assert.Equal("{\"sdk\":1}", _activity.Call<string>("getSDKInfo"));
        Assert.True(_activity.Call<bool>("canOpenBBS"));
    }

    [Fact]
    public void The_two_methods_whose_text_is_dropped_are_text_methods()
    {
        Assert.Equal("", _activity.Call<string>("antiAddictionQuery"));
        Assert.Equal("", _activity.Call<string>("initTAVOConfig"));
        // The result kind is part of what the shell looks up, so asking for no result is a
        // different method, and it is refused with its full signature in the error.
        Assert.False(_activity.Call("initTAVOConfig"));
        Assert.Contains("initTAVOConfig()V", JavaBridge.LastError);
    }

    /// <summary>
    /// Values are escaped as JSON text but get no quotes of their own: a\b comes out as a\\b, a
    /// line break as \n, and 3 stays a bare number. A name not in the dictionary and a brace that
    /// is never closed are copied unchanged.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"{v}\"}", "x\"y", "{\"a\":\"x\\\"y\"}")]
    [InlineData("{v}{v}", "a\\b", "a\\\\ba\\\\b")]
    [InlineData("line {v}", "1\n2\u0001", "line 1\\n2\\u0001")]
    [InlineData("{unknown} {v", "z", "{unknown} {v")]
    [InlineData("{\"v\":{v}}", "3", "{\"v\":3}")]
    [InlineData("", "z", "")]
    public void Answer_templates_fill_known_names_escaped_and_leave_every_other_brace(string template, string value, string expected) =>
        Assert.Equal(expected, ReplyText.Fill(template, new Dictionary<string, string> { ["v"] = value }));
}
