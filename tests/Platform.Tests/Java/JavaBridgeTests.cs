/*
 * Checks the calling side of the Java bridge and its message queue. JavaClass and JavaObject calls
 * go through JavaBridge to a ScriptedShell, whose recorded strings and argument arrays show what
 * would have reached Java. In the other direction, JavaBridge.SendMessage queues a text that a
 * script on a named GameObject gets during Runtime.Step. Refusals are read from three places: the
 * returned default, JavaBridge.LastError and the engine log. The base class registers no shell, so
 * the constructor here must register one before a call can succeed.
 */
using Engine;

namespace Platform.Tests.Java;

/// <summary>The engine side: signatures, refused arguments and results, handle release, and message delivery.</summary>
public sealed class JavaBridgeTests : JavaTestBase
{
    private readonly ScriptedShell _shell = new();

    public JavaBridgeTests() => JavaBridge.Register(_shell);

    public static TheoryData<object?[], string> Signatures => new()
    {
        { [], "()V" },
        { ["path", 640, 480, 2], "(SIII)V" },
        { [null, 1.5f, true], "(SFZ)V" },
        { ["b", "p", "n", "d", "s", "sn", "r", "rn", 12, 6.0f, "ex"], "(SSSSSSSSIFS)V" },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void A_call_names_its_method_by_the_kinds_of_its_arguments(object?[] args, string signature)
    {
        var cls = new JavaClass("a.B");
        Assert.True(cls.CallStatic("m", args));
        Assert.Equal("static a.B.m" + signature, Assert.Single(_shell.Calls));
        Assert.Equal(args, _shell.Arguments[0]);
    }

    /// <summary>
    /// Double, long, short and char have no signature letter, so the bridge has to stop before the
    /// shell is asked. The type name expected in the message is the .NET one, such as Int64 for
    /// 12L.
    /// </summary>
    [Theory]
    [InlineData(6.0, "Double")]
    [InlineData(12L, "Int64")]
    [InlineData((short)3, "Int16")]
    [InlineData('c', "Char")]
    public void A_number_no_Java_method_takes_is_refused_before_the_call(object number, string typeName)
    {
        var cls = new JavaClass("a.B");
        // Arguments are counted from one in the message: the text is argument 1 and the number
        // argument 2.
        Assert.False(cls.CallStatic("pay", "secret-bill", number));
        // The typed form refuses in the same way and hands back the default of its result type,
        // here 0.
        Assert.Equal(0, cls.CallStatic<int>("count", number));

        Assert.Empty(_shell.Calls);
        Assert.Contains(typeName, JavaBridge.LastError);
        Assert.True(Debug.Contains(LogType.Error, "pay: argument 2 is a " + typeName));
        // The refusal may name the argument's type but must not copy argument values into the log.
        Assert.False(Logged("secret-bill"));
    }

    [Fact]
    public void The_result_kind_is_part_of_the_signature_and_a_mismatched_answer_is_a_failure()
    {
        var cls = new JavaClass("a.B");
        // The shell picks its answer by the signature alone, so the four calls to the same name
        // "q" succeed only if the requested result type changes the letter after the brackets.
        _shell.Answer = (_, sig) => sig switch { "()Z" => true, "()I" => 7, "()F" => 0.5f, "()S" => "text", _ => null };
        Assert.True(cls.CallStatic<bool>("q"));
        Assert.Equal(7, cls.CallStatic<int>("q"));
        Assert.Equal(0.5f, cls.CallStatic<float>("q"));
        Assert.Equal("text", cls.CallStatic<string>("q"));
        Assert.Equal(["static a.B.q()Z", "static a.B.q()I", "static a.B.q()F", "static a.B.q()S"], _shell.Calls);

        // A shell answering a long for an int, or a text for a bool, does not slip a wrong value through.
        _shell.Answer = (_, _) => 7L;
        // The boxed long 7 is not converted to int; the caller gets 0 and the error names the type
        // that came back.
        Assert.Equal(0, cls.CallStatic<int>("q"));
        Assert.Contains("Int64", JavaBridge.LastError);
        _shell.Answer = (_, _) => "secret-token";
        Assert.False(cls.CallStatic<bool>("q"));
        Assert.False(Logged("secret-token"));
    }

    [Fact]
    public void A_result_type_no_Java_method_has_fails_without_a_call()
    {
        var cls = new JavaClass("a.B");
        // Double and long are refused for calls and for field reads alike, and the first log entry
        // belongs to the double.
        Assert.Equal(0d, cls.CallStatic<double>("q"));
        Assert.Equal(0L, cls.GetStatic<long>("f"));
        Assert.Empty(_shell.Calls);
        Assert.Contains("Double", Debug.Entries[0].Text);
    }

    [Fact]
    public void Objects_pass_as_their_peers_and_come_back_as_proxies()
    {
        var peer = new object();
        // Only the field read gets an object. The later "attach" gets null, which still counts as
        // success because a V call expects no result.
        _shell.Answer = (name, _) => name == "currentActivity" ? peer : null;
        var player = new JavaClass(JavaBridge.PlayerClassName);
        JavaObject activity = player.GetStatic<JavaObject>("currentActivity")!;
        Assert.Same(peer, activity.Peer);

        Assert.True(player.CallStatic("attach", activity, "x"));
        // O marks a Java object argument; the shell receives the peer itself, not the JavaObject
        // around it.
        Assert.Equal("static " + JavaBridge.PlayerClassName + ".attach(OS)V", _shell.Calls[^1]);
        Assert.Same(peer, _shell.Arguments[^1][0]);

        activity.Dispose();
        // The count is taken after the release, so an unchanged count shows that a released object
        // reaches the shell neither as an argument nor as the receiver of a call.
        int calls = _shell.Calls.Count;
        Assert.False(player.CallStatic("attach", activity));
        Assert.False(activity.Call("ping"));
        Assert.Equal(calls, _shell.Calls.Count);
        Assert.Equal(["object " + peer], _shell.Releases);
    }

    [Fact]
    public void A_released_class_handle_is_reported_once_and_refuses_later_calls()
    {
        var cls = new JavaClass("a.B");
        cls.Dispose();
        // The second Dispose must do nothing, which the single entry in Releases confirms.
        cls.Dispose();
        Assert.True(cls.IsReleased);
        Assert.Equal(["a.B"], _shell.Releases);
        Assert.False(cls.CallStatic("m"));
        Assert.Null(cls.GetStatic<string>("f"));
        Assert.Empty(_shell.Calls);
        Assert.Contains("released", JavaBridge.LastError);
    }

    [Fact]
    public void Without_a_shell_every_call_fails_with_a_logged_reason_and_the_default()
    {
        // Takes away the shell that the constructor registered.
        JavaBridge.Register(null);
        var cls = new JavaClass("a.B");
        Assert.False(cls.CallStatic("m"));
        // Either null or an empty text is accepted as the default here.
        Assert.Equal("", cls.CallStatic<string>("m") ?? "");
        Assert.Null(cls.GetStatic<JavaObject>("f"));
        Assert.True(Debug.Contains(LogType.Error, "no Java shell"));
        cls.Dispose(); // nobody to tell; no failure
    }

    private sealed class Echo : ScriptBehaviour
    {
        public List<string> Got { get; } = new();

        /// <summary>
        /// Nothing calls this method directly; delivery finds it by the name given to SendMessage.
        /// </summary>
        private void OnSDKCallback(string json)
        {
            Got.Add(json);
            // The shell answers a call made from inside a delivery at once: that answer waits for the next frame.
            if (json == "ping")
                JavaBridge.SendMessage("Echo", "OnSDKCallback", "pong");
        }

        private void ApplicationQuit() => Got.Add("quit");
    }

    [Fact]
    public void Messages_arrive_in_order_in_the_next_frame_and_an_answer_sent_during_delivery_waits_a_frame()
    {
        var echo = new GameObject("Echo").AddComponent<Echo>();
        JavaBridge.SendMessage("Echo", "OnSDKCallback", "one");
        // This target takes no parameter, so the message carries null instead of a text.
        JavaBridge.SendMessage("Echo", "ApplicationQuit", null);
        JavaBridge.SendMessage("Echo", "OnSDKCallback", "ping");
        Assert.Empty(echo.Got);

        Runtime.Step(0.02f);
        Assert.Equal(["one", "quit", "ping"], echo.Got);
        Runtime.Step(0.02f);
        Assert.Equal(["one", "quit", "ping", "pong"], echo.Got);
    }

    [Fact]
    public void Two_sides_answering_each_other_do_not_hold_up_a_frame()
    {
        // Messages are addressed to the GameObject's name, so this component gets them although
        // its class is not called Echo.
        var echo = new GameObject("Echo").AddComponent<PingPong>();
        JavaBridge.SendMessage("Echo", "OnSDKCallback", "x");
        for (int i = 0; i < 3; i++)
            Runtime.Step(0.02f);
        // Each delivery queues one more message, so three frames give exactly three deliveries. If
        // a frame also handled messages queued while it delivers, the first Step would never
        // return.
        Assert.Equal(3, echo.Count);
    }

    private sealed class PingPong : ScriptBehaviour
    {
        public int Count { get; private set; }

        private void OnSDKCallback(string json)
        {
            Count++;
            JavaBridge.SendMessage("Echo", "OnSDKCallback", json);
        }
    }

    [Fact]
    public void Undeliverable_messages_are_dropped_with_a_warning_that_names_no_text()
    {
        // The two failures differ in level: an unknown object gives a warning with its name, an
        // empty object name gives an error.
        JavaBridge.SendMessage("Nobody", "OnSDKCallback", "secret-token");
        JavaBridge.SendMessage("", "OnSDKCallback", "secret-token");
        Runtime.Step(0.02f);
        Assert.True(Debug.Contains(LogType.Warning, "Nobody"));
        Assert.True(Debug.Contains(LogType.Error, "needs an object name"));
        Assert.False(Logged("secret-token"));
    }

    [Fact]
    public void A_reset_drops_the_messages_still_waiting()
    {
        JavaBridge.SendMessage("Echo", "OnSDKCallback", "old");
        // The object is created only after the reset, under the name the old message was sent to,
        // so a message that survived would find a receiver and fail the test.
        Runtime.Reset();
        var echo = new GameObject("Echo").AddComponent<Echo>();
        Runtime.Step(0.02f);
        Assert.Empty(echo.Got);
    }

    [Fact]
    public void Messages_sent_from_other_threads_all_arrive()
    {
        var echo = new GameObject("Echo").AddComponent<Echo>();
        // Parallel.For returns once every send is done, so a single frame must deliver all 200.
        // The texts are all different, so 200 distinct ones mean none was lost; their order is not
        // checked.
        Parallel.For(0, 200, i => JavaBridge.SendMessage("Echo", "OnSDKCallback", "m" + i));
        Runtime.Step(0.02f);
        Assert.Equal(200, echo.Got.Distinct().Count());
    }
}
