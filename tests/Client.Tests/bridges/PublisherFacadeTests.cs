/*
 * Checks the static publisher facades mostly by reflection, so that a new operation is tested
 * without a line of its own. Operations lists a facade's public static methods, and Run calls one
 * with generated arguments and hands them back for comparison with the shell's record. Off Android
 * the gated facades must give fixed defaults and record nothing; on Android each operation must
 * make one matching Java call. A few direct tests then pin signatures and argument order with
 * readable values.
 */
using System.Reflection;
using Engine;
using Platform.Java;

namespace Client.Tests.Bridges;

/// <summary>
/// The publisher facades, by reflection over every operation: the platform gate and the defaults off Android, and
/// on Android the Java name, the signature and the arguments each operation sends, which the desktop shell must
/// answer.
/// </summary>
public sealed class PublisherFacadeTests : BridgeTestBase
{
    /// <summary>
    /// The loops over this list are the only thing that brings a facade under the signature test,
    /// so a new Android facade has to be added here. LwpeSDK has no platform gate and is left out
    /// where the defaults are checked.
    /// </summary>
    private static readonly Type[] s_android =
    [
        typeof(EpSDK), typeof(VotqSDK), typeof(KutestSDK), typeof(YbSDK), typeof(RoOverSeaSDK), typeof(RoSDK), typeof(LwtqSDK),
        typeof(LwpeSDK), typeof(LwSDK),
    ];

    private static readonly Type[] s_ios =
    [
        typeof(TavoIosSDK), typeof(RoOverSeaIosSDK), typeof(PellamIosSDK), typeof(LwIosSDK),
        typeof(TavoIosNativeBridge), typeof(RoOverSeaIosNativeBridge), typeof(PellamIosNativeBridge), typeof(LwpeIosNativeBridge),
        typeof(LwIosNativeBridge), typeof(IosNativeBridge),
    ];

    /// <summary>The text defaults off Android; every other text operation of a gated facade must be listed here.</summary>
    private static readonly Dictionary<string, string> s_textDefaults = new()
    {
        ["EpSDK.GetGameId"] = "0",
        ["EpSDK.GetGamePkg"] = "com.tq.velmora",
        ["EpSDK.GetPartnerId"] = "0",
        ["EpSDK.GetChannelId"] = "0",
        ["EpSDK.GetSubChannelId"] = "0",
        ["VotqSDK.GetChannel"] = "0",
        ["KutestSDK.GetChannel"] = "0",
        ["YbSDK.GetChannel"] = "test",
        ["YbSDK.GetTAVOConfigJson"] = "",
        ["RoOverSeaSDK.GetChannel"] = "0",
        ["RoSDK.GetChannel"] = "0",
        ["RoSDK.IsShowUserCenter"] = "",
        ["LwtqSDK.GetChannel"] = "0",
        ["LwSDK.GetChannel"] = "0",
        ["LwSDK.IsShowUserCenter"] = "",
    };

    /// <summary>
    /// Accessors of public static properties would be returned too and count as operations.
    /// </summary>
    private static MethodInfo[] Operations(Type facade) =>
        facade.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);

    /// <summary>Distinct arguments of the parameters' types: texts "a0", "a1", ..., ints 10 + i, floats 0.5 + i.</summary>
    private static object?[] ArgumentsFor(MethodInfo m) =>
        m.GetParameters().Select((p, i) => p.ParameterType == typeof(string) ? "a" + i
            : p.ParameterType == typeof(int) ? 10 + i
            : p.ParameterType == typeof(float) ? 0.5f + i
            : p.ParameterType == typeof(bool) ? (object)true
            : throw new InvalidOperationException(m + ": parameter type " + p.ParameterType)).ToArray();

    /// <summary>
    /// The generated arguments come back through args because they differ by position: an int at
    /// index 8 is 18 and a float at index 9 is 9.5. Two swapped parameters of one type thus show up
    /// in the record, except for bools, which are all true. An exception inside the operation
    /// surfaces wrapped in a TargetInvocationException.
    /// </summary>
    private static object? Run(MethodInfo m, out object?[] args)
    {
        args = ArgumentsFor(m);
        return m.Invoke(null, args);
    }

    /// <summary>
    /// The number is compared with the methods and again with their distinct names, which rules out
    /// overloads. Other tests need that: the defaults are keyed by name alone, and GetMethod with a
    /// bare name throws when it finds two. The constructor check keeps the facades from becoming
    /// static classes.
    /// </summary>
    [Theory]
    [InlineData(typeof(EpSDK), 14)]
    [InlineData(typeof(VotqSDK), 8)]
    [InlineData(typeof(KutestSDK), 8)]
    [InlineData(typeof(YbSDK), 26)]
    [InlineData(typeof(RoOverSeaSDK), 12)]
    [InlineData(typeof(RoSDK), 12)]
    [InlineData(typeof(LwtqSDK), 8)]
    [InlineData(typeof(LwpeSDK), 21)]
    [InlineData(typeof(LwSDK), 12)]
    [InlineData(typeof(TavoIosSDK), 9)]
    [InlineData(typeof(TavoIosNativeBridge), 9)]
    [InlineData(typeof(RoOverSeaIosSDK), 9)]
    [InlineData(typeof(RoOverSeaIosNativeBridge), 9)]
    [InlineData(typeof(PellamIosSDK), 8)]
    [InlineData(typeof(PellamIosNativeBridge), 8)]
    [InlineData(typeof(LwIosSDK), 8)]
    [InlineData(typeof(LwIosNativeBridge), 8)]
    [InlineData(typeof(LwpeIosNativeBridge), 17)]
    [InlineData(typeof(IosNativeBridge), 20)]
    public void Each_facade_has_its_operations_and_nothing_more(Type facade, int count)
    {
        Assert.Equal(count, Operations(facade).Length);
        Assert.Equal(count, Operations(facade).Select(m => m.Name).Distinct().Count());
        Assert.NotNull(facade.GetConstructor(Type.EmptyTypes));
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.WindowsPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Off_Android_every_gated_operation_returns_its_default_without_a_Java_call(RuntimePlatform platform)
    {
        Application.platform = platform;
        // The Lwpe facade calls Java on every platform, so it would break the empty record
        // expected at the end.
        foreach (Type facade in s_android.Where(f => f != typeof(LwpeSDK)))
        {
            foreach (MethodInfo m in Operations(facade))
            {
                object? result = Run(m, out _);
                string key = facade.Name + "." + m.Name;
                // A text operation without an entry in s_textDefaults fails here, so a new one
                // needs its default written down. Operations that are neither bool nor text must
                // return nothing.
                if (m.ReturnType == typeof(bool))
                    Assert.False((bool)result!, key);
                else if (m.ReturnType == typeof(string))
                    Assert.True(s_textDefaults.TryGetValue(key, out string? expected) && expected == (string?)result, key + " gave " + result);
                else
                    Assert.Equal(typeof(void), m.ReturnType);
            }
        }
        Assert.Empty(Shell.Record);
    }

    /// <summary>
    /// The gate must not be cached. YbSDK gives its own "test" on Linux, then the shell's "0" on
    /// Android, and the login after the switch to OSX leaves no trace. Only the Android call reads
    /// the activity and the channel.
    /// </summary>
    [Fact]
    public void The_platform_is_asked_at_every_call()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        Assert.Equal("test", YbSDK.GetChannel());
        Application.platform = RuntimePlatform.Android;
        Assert.Equal("0", YbSDK.GetChannel());
        Application.platform = RuntimePlatform.OSXPlayer;
        RoSDK.Login();
        Assert.Equal(["currentActivity", "getChannel"], Shell.Calls);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    [InlineData(RuntimePlatform.Android)]
    public void The_Lwpe_facade_calls_Java_on_every_platform(RuntimePlatform platform)
    {
        Application.platform = platform;
        Shell.Settings.Channel = "lwpe";
        Assert.Equal("lwpe", LwpeSDK.GetChannel());
        LwpeSDK.Login();
        // Keeping only instance calls leaves out the static read of the activity that comes first.
        Assert.Equal(["getChannel()S", "login()V"], Shell.Record.Where(c => c.Kind == JavaCallKind.Instance).Select(c => c.Method));
    }

    [Fact]
    public void Without_a_shell_the_Lwpe_facade_fails_at_the_activity_and_gives_empty_values()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        JavaBridge.Register(null);
        Assert.Equal("", LwpeSDK.GetSDKInfo());
        Assert.False(LwpeSDK.IsInitSuccess());
        // The payment text fails to reach Java here, and the error logged for it must not quote
        // the argument.
        LwpeSDK.Pay("{\"secret\":\"card\"}");
        Assert.True(Debug.Contains(LogType.Error, "currentActivity"));
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("card", StringComparison.Ordinal));
    }

    [Fact]
    public void On_Android_every_operation_calls_its_Java_method_with_its_arguments_and_the_shell_answers_it()
    {
        // Reads the activity beforehand, so that the record holds just the operation's own call
        // each time round the loop.
        WarmUp();
        // Mismatches are gathered and asserted once at the end, so a single run names all the
        // operations that differ.
        var failures = new List<string>();
        foreach (Type facade in s_android)
        {
            foreach (MethodInfo m in Operations(facade))
            {
                Shell.ClearCalls();
                Run(m, out object?[] args);

                // The Java name is the C# name with its first letter in lower case, so GetChannel
                // becomes getChannel. Two operations break the rule and are listed before the
                // general case.
                string expectedName = (facade, m.Name) switch
                {
                    (_, "GetPartnerId") when facade == typeof(EpSDK) => "getSdkPartnerId",
                    (_, "GetFacebookActivityData") when facade == typeof(LwpeSDK) => "getFacebookActivityList",
                    _ => char.ToLowerInvariant(m.Name[0]) + m.Name[1..],
                };
                // These two return nothing in C#, yet their Java methods give a text. They have to
                // be asked for as S, so the C# return type cannot decide here.
                char result = m.Name is "AntiAddictionQuery" or "InitTAVOConfig" ? 'S'
                    : m.ReturnType == typeof(bool) ? 'Z' : m.ReturnType == typeof(string) ? 'S' : 'V';
                string kinds = string.Concat(m.GetParameters().Select(p =>
                    p.ParameterType == typeof(int) ? 'I' : p.ParameterType == typeof(float) ? 'F' : 'S'));
                // For KutestSDK.Pay this gives pay(SSSSSSSSIFS)V: eight texts, an int, a float and
                // a last text.
                string expected = $"{expectedName}({kinds}){result}";

                JavaCall? call = Shell.Record.Count == 1 ? Shell.Record[0] : null;
                // SequenceEqual compares boxed values, so an int sent as a float or a text counts
                // as a mismatch even when the number is the same.
                if (call == null || call.Method != expected || call.ClassName != JavaShellClasses.Activity || !call.Args.SequenceEqual(args))
                    failures.Add($"{facade.Name}.{m.Name}: expected {expected}, got {string.Join(", ", Shell.Record)}");
            }
        }
        Assert.Empty(failures);
        // A matching record only shows that the call was sent. This shows that the shell could
        // answer it with the result kind asked for.
        NoBridgeError();
    }

    [Fact]
    public void The_positional_payment_sends_eleven_values_with_an_int_level_and_a_float_price()
    {
        WarmUp();
        KutestSDK.Pay("bill", "pid", "pname", "pdesc", "sid", "sname", "rid", "rname", 12, 6.0f, "ex");
        JavaCall call = Assert.Single(Shell.Record);
        Assert.Equal("pay(SSSSSSSSIFS)V", call.Method);
        Assert.Equal(11, call.Args.Count);
        // IsType returns the value as the named type, so kind and value are checked in one step.
        Assert.Equal(12, Assert.IsType<int>(call.Args[8]));
        Assert.Equal(6.0f, Assert.IsType<float>(call.Args[9]));
        Assert.Equal(["bill", "pid", "pname", "pdesc", "sid", "sname", "rid", "rname"], call.Args.Take(8));
        Assert.Equal("ex", call.Args[10]);
    }

    [Fact]
    public void User_info_and_buy_info_send_their_values_in_order_with_their_kinds()
    {
        // Two facades share the Java name sendUserInfo with nine and eleven values, and only the
        // argument kinds tell the calls apart. The texts and numbers are nearly all different, so
        // a wrong order shows.
        WarmUp();
        YbSDK.SendUserInfo("enter", "id", "name", 30, "s1", "server", "t0", "t1", "ext");
        RoSDK.SendUserInfo("enter", "id", "name", 30, "s1", "server", "t0", "t1", 5, 990, "guild");
        LwSDK.SendUserBuyInfo(100, 20, 880, 40, 3, "potion", "heals");
        EpSDK.RoleUpLevel("id", "name", 31, "s1", "server", "t0", "t2");

        JavaCall[] calls = Shell.Record.ToArray();
        Assert.Equal(["sendUserInfo(SSSISSSSS)V", "sendUserInfo(SSSISSSSIIS)V", "sendUserBuyInfo(IIIIISS)V", "roleUpLevel(SSISSSS)V"],
            calls.Select(c => c.Method));
        Assert.Equal(["enter", "id", "name", 30, "s1", "server", "t0", "t1", "ext"], calls[0].Args);
        Assert.Equal(["enter", "id", "name", 30, "s1", "server", "t0", "t1", 5, 990, "guild"], calls[1].Args);
        Assert.Equal([100, 20, 880, 40, 3, "potion", "heals"], calls[2].Args);
        Assert.Equal(["id", "name", 31, "s1", "server", "t0", "t2"], calls[3].Args);
    }

    [Fact]
    public void The_two_dropped_texts_are_read_as_text_and_not_returned()
    {
        WarmUp();
        Shell.Settings.Texts["initTAVOConfig"] = "{\"cfg\":1}";
        // The C# side returns nothing although the shell has a text ready. Reading the method with
        // any other result kind would change the signature recorded below.
        Assert.Equal(typeof(void), typeof(YbSDK).GetMethod(nameof(YbSDK.InitTAVOConfig))!.ReturnType);
        YbSDK.InitTAVOConfig();
        YbSDK.AntiAddictionQuery();
        Assert.Equal(["initTAVOConfig()S", "antiAddictionQuery()S"], Shell.Record.Select(c => c.Method));
        NoBridgeError();
    }

    [Fact]
    public void User_centre_answers_keep_their_facade_s_kind()
    {
        // The shell holds a flag and a text under the same Java name. Which one comes back depends
        // on the result kind the facade asks for: YbSDK wants a bool, the other two a text.
        Shell.Settings.Flags["isShowUserCenter"] = true;
        Shell.Settings.Texts["isShowUserCenter"] = "yes";
        Assert.True(YbSDK.IsShowUserCenter());
        Assert.Equal("yes", RoSDK.IsShowUserCenter());
        Assert.Equal("yes", LwSDK.IsShowUserCenter());
    }

    /// <summary>
    /// Two channel getters depend on the platform: they give "test" everywhere in these rows but on
    /// the iPhone, where the text is empty.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "test")]
    [InlineData(RuntimePlatform.LinuxPlayer, "test")]
    [InlineData(RuntimePlatform.IPhonePlayer, "")]
    public void The_iOS_classes_do_nothing_and_give_fixed_values(RuntimePlatform platform, string tavoChannel)
    {
        Application.platform = platform;
        Shell.ClearCalls();
        foreach (Type type in s_ios)
        {
            foreach (MethodInfo m in Operations(type))
            {
                object? result = Run(m, out _);
                string key = type.Name + "." + m.Name;
                // Arms are tried from the top, so the named exceptions must stand before the
                // defaults by return type; otherwise GetAppleStatus would be expected to give 0
                // instead of 2. The null at the end fits operations that return nothing, since
                // Invoke gives null for them.
                object? expected = key switch
                {
                    "TavoIosSDK.GetChannel" or "PellamIosSDK.GetChannel" => tavoChannel,
                    "IosNativeBridge.GetAppleStatus" => 2,
                    _ when m.ReturnType == typeof(string) => "",
                    _ when m.ReturnType == typeof(int) => 0,
                    _ when m.ReturnType == typeof(bool) => false,
                    _ => null,
                };
                Assert.True(Equals(expected, result), $"{key} on {platform} gave {result}");
            }
        }
        Assert.Empty(Shell.Record);
    }

    /// <summary>
    /// The device facade's OpenAlbum and OpenCamera take a fifth argument, the callback, which the
    /// iOS stubs do without. GetMethod regards case, so FBGetAward and FbGetAward are different
    /// names and each must exist in its own class.
    /// </summary>
    [Fact]
    public void The_iOS_camera_stubs_take_no_callback_and_the_Lwpe_bridge_spells_its_award_in_capitals()
    {
        Assert.Equal(4, typeof(IosNativeBridge).GetMethod(nameof(IosNativeBridge.OpenAlbum))!.GetParameters().Length);
        Assert.Equal(4, typeof(IosNativeBridge).GetMethod(nameof(IosNativeBridge.OpenCamera))!.GetParameters().Length);
        Assert.NotNull(typeof(LwpeIosNativeBridge).GetMethod("FBGetAward"));
        Assert.NotNull(typeof(LwpeSDK).GetMethod("FbGetAward"));
        Assert.Equal(12, typeof(RoOverSeaIosSDK).GetMethod("Pay")!.GetParameters().Length);
    }
}
