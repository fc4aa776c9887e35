/*
 * Pins down how generated wrappers behave when called from Lua: checking the argument count,
 * resolving the receiver, looking up members through base classes and reporting failures. The
 * constructor publishes a LuaLooper, its game object and its transform as globals; each test runs
 * a script against them, then reads globals, engine state and the log. Scripts use select('#',
 * ...) to count results, since a call that returns nothing differs from one that returns nil.
 */
using Engine;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua.Bindings;

/// <summary>The steps every generated member follows, run from Lua against real objects.</summary>
public sealed class WrapperConventionTests : IDisposable
{
    private readonly BindingHost _b = new();
    private readonly LuaLooper _looper;
    private readonly GameObject _go;

    public WrapperConventionTests()
    {
        _go = new GameObject("looper-owner");
        _looper = _go.AddComponent<LuaLooper>();
        _b.Global("looper", _looper);
        _b.Global("go", _go);
        _b.Global("t", _go.transform);
        _b.Run("function f(x) end");
        // Clears what the setup may have logged, so tests can demand an empty log or an exact
        // number of errors.
        Debug.Clear();
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// Schedule takes the receiver and five arguments. The rows pass three, six and none with the
    /// receiver, and the last uses a dot, so not even the receiver arrives.
    /// </summary>
    [Theory]
    [InlineData("looper:Schedule(f, 1.0, 3)")]
    [InlineData("looper:Schedule(f, 1.0, 3, 0, false, 9)")]
    [InlineData("looper:Schedule()")]
    [InlineData("looper.Schedule()")]
    public void A_call_with_another_argument_count_gives_nothing_logs_nothing_and_does_nothing(string call)
    {
        _b.Run("r = select('#', " + call + ")");
        Assert.Equal(0, _b.Number("r"));
        Assert.Empty(_looper.Timers);
        // Looks at all log entries, not just errors: a wrong count is ignored silently.
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void A_call_with_the_right_count_schedules_and_gives_the_key()
    {
        _b.Run("key = looper:Schedule(f, 1.0, 3, 0, false)");
        Assert.Equal(_looper.Timers.Single().key, _b.Number("key"));
        Assert.NotNull(_looper.Timers[0].func);
    }

    /// <summary>
    /// The value handed back is whatever was passed last: true for SetIsUpdate(true), 42 for
    /// UnSchedule(42), and for ClearTimers(), which has no argument of its own, the receiver
    /// itself. Scripts therefore cannot take a result as a sign that the member returns something.
    /// </summary>
    [Theory]
    [InlineData("r = looper:SetIsUpdate(true)", "boolean")]
    [InlineData("r = looper:ClearTimers()", "userdata")]
    [InlineData("r = looper:UnSchedule(42)", "number")]
    public void A_member_without_result_gives_the_script_its_last_argument(string code, string type)
    {
        _b.Run(code);
        Assert.Equal(type, _b.TypeOf("r"));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void Properties_are_read_and_written_through_Get_and_Set()
    {
        _b.Run("looper:SetIsLateUpdate(true); a = looper:GetIsLateUpdate()");
        Assert.True(_looper.IsLateUpdate);
        Assert.Equal("boolean", _b.TypeOf("a"));
        // Turned into 1 or 0 in Lua, because the result is read back as a number.
        _b.Run("ok = (a == true) and 1 or 0");
        Assert.Equal(1, _b.Number("ok"));
    }

    [Fact]
    public void A_destroyed_receiver_logs_the_member_and_the_full_name_once_per_call_and_gives_nothing()
    {
        // Destroying the game object takes its LuaLooper and Transform with it, while the script
        // still holds all the references. The calls below have correct argument counts, so they
        // get as far as the receiver check.
        Engine.Object.DestroyImmediate(_go);
        _b.Run("n1 = select('#', looper:ClearTimers()); n2 = select('#', looper:Schedule(f, 1, 1, 0, false)); n3 = select('#', t:GetchildCount())");
        Assert.Equal(0, _b.Number("n1") + _b.Number("n2") + _b.Number("n3"));
        string[] errors = BindingHost.Errors();
        Assert.Single(errors, e => e.Contains("ClearTimers:Can't find Quill.LuaLooper!!!"));
        Assert.Single(errors, e => e.Contains("Schedule:Can't find Quill.LuaLooper!!!"));
        Assert.Single(errors, e => e.Contains("GetchildCount:Can't find Engine.Transform!!!"));
        Assert.Equal(3, errors.Length);
    }

    /// <summary>
    /// Getname comes from a base class and is reached through the instance. A bare property name
    /// reads as nil and raises an error when written, which pcall catches so that the message can
    /// be examined.
    /// </summary>
    [Fact]
    public void Members_of_base_classes_are_found_on_a_derived_instance_and_properties_only_through_their_members()
    {
        _b.Run("""
            a = looper:Getname()
            looper:Setenabled(false); c = looper:Getenabled()
            t = looper:Gettransform()
            field = looper.name
            ok, msg = pcall(function() looper.enabled = true end)
            refused = ok and "no" or "yes"
            """);
        Assert.Equal("looper-owner", _b.Text("a"));
        Assert.False(_looper.enabled);
        Assert.Equal("boolean", _b.TypeOf("c"));
        Assert.Equal("userdata", _b.TypeOf("t"));
        Assert.Equal("nil", _b.TypeOf("field"));
        Assert.Equal("yes", _b.Text("refused"));
        Assert.Contains("write it with Setenabled(value)", _b.Text("msg"));
        // The script had already set this to false, so a refused write of true must leave it
        // false.
        Assert.False(_looper.enabled);
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void Members_added_by_a_hand_written_binding_after_a_lookup_are_found_and_override_the_base()
    {
        // The receiver has already looked its members up (through the base chain) before anything is added.
        _b.Run("before = looper:Getname(); missing = looper.Extra");
        // The first script looked up one name that was found on a base and one that was missing.
        // Neither answer may stick: after the additions, Extra has to be found and the class's own
        // Getname has to win over the inherited one.
        LuaObject.getTypeTable(_b.L, "LuaLooper");
        LuaObject.addMember(_b.L, "Extra", l => { lua_pushstring(l, "extra"); return 1; });
        LuaObject.addMember(_b.L, "Getname", l => { lua_pushstring(l, "looper's own"); return 1; });
        LuaObject.popTable(_b.L);
        _b.Run("extra = looper:Extra(); name = looper:Getname()");
        Assert.Equal("looper-owner", _b.Text("before"));
        Assert.Equal("extra", _b.Text("extra"));
        Assert.Equal("looper's own", _b.Text("name"));
    }

    [Fact]
    public void A_script_that_replaces_or_adds_a_member_of_a_class_table_is_seen_by_instances_that_looked_it_up()
    {
        // Getname is replaced first on the Component table, which the instance reaches through its
        // base chain, then defined on LuaLooper, which is nearer and wins. A remembered lookup has
        // to give way both times.
        _b.Run("""
            first = looper:Getname()
            local original = Component.Getname
            Component.Getname = function(self) return "replaced" end
            replaced = looper:Getname()
            function LuaLooper:Getname() return "overridden" end
            overridden = looper:Getname()
            Component.Getname = original
            """);
        Assert.Equal("looper-owner", _b.Text("first"));
        Assert.Equal("replaced", _b.Text("replaced"));
        Assert.Equal("overridden", _b.Text("overridden"));
    }

    [Fact]
    public void A_destroyed_receiver_through_the_method_form_is_reported_on_every_call_even_after_fast_lookups()
    {
        // The repeated calls get the lookup past its first use while the object is alive, so the
        // later calls test that a remembered member still checks its receiver.
        _b.Run("for i = 1, 3 do looper:ClearTimers() end");
        Assert.Empty(BindingHost.Errors());
        Engine.Object.DestroyImmediate(_go);
        _b.Run("n = 0 for i = 1, 3 do n = n + select('#', looper:ClearTimers()) end; p = looper.IsUpdate");
        Assert.Equal(0, _b.Number("n"));
        Assert.Equal(3, BindingHost.Errors().Count(e => e.Contains("ClearTimers:Can't find Quill.LuaLooper!!!")));
        Assert.Equal("nil", _b.TypeOf("p"));
    }

    /// <summary>
    /// All four calls have an accepted argument count, so they fail later: on converting an
    /// argument, on a missing receiver, on a receiver of another class and on an invalid vector.
    /// The error ends up in the log and the script carries on without a result.
    /// </summary>
    [Theory]
    [InlineData("looper:UnSchedule({})", "arg 2 expect number, got table")]
    [InlineData("LuaLooper.ClearTimers(5)", "expect self, but get null")]
    [InlineData("Transform.GetchildCount(go)", "Unable to cast")]
    [InlineData("t:Setposition(5)", "Invalid vector3 argument at 2")]
    public void A_failure_inside_a_member_is_logged_and_gives_nothing(string call, string message)
    {
        _b.Run("r = select('#', " + call + ")");
        Assert.Equal(0, _b.Number("r"));
        Assert.Contains(BindingHost.Errors(), e => e.Contains(message));
    }

    [Fact]
    public void Overloads_are_picked_by_the_argument_count()
    {
        // Each form moves another axis, so the sum (1, 0, 0) + (0, 2, 0) + (0, 0, 3) shows that
        // all three overloads ran.
        _b.Run("t:Translate(Vector3(1, 0, 0)); t:Translate(0, 2, 0); t:Translate(0, 0, 3, Space.World)");
        Assert.Equal(new Vector3(1, 2, 3), _go.transform.position);
        _b.Run("a = select('#', t:Translate())");
        Assert.Equal(0, _b.Number("a"));
    }

    [Fact]
    public void The_nav_agent_members_take_each_of_their_forms_by_count()
    {
        var agent = new GameObject("agent").AddComponent<RecastNavAgent>();
        _b.Global("agent", agent);
        // Passing n to unpack makes trailing nils count as arguments: for n = 4 the call gets a
        // vector, 1, nil and nil. The receiver is not included in n.
        _b.Run("""
            counts = {}
            for i, n in ipairs({0, 1, 2, 3, 4, 5, 6}) do
              local args = {}
              for k = 1, n do args[k] = (k == 1) and Vector3(0, 0, 0) or ((k <= 2) and 1 or nil) end
              counts[n] = select('#', agent:Move(unpack(args, 1, n)))
            end
            move = table.concat({counts[0], counts[1], counts[2], counts[3], counts[4], counts[5], counts[6]}, ",")
            """);
        // Move takes 2, 3, 4 or 5 arguments; every other count is ignored.
        Assert.Equal("0,0,1,1,1,1,0", _b.Text("move"));
    }

    [Fact]
    public void A_value_that_is_not_a_function_gives_the_member_no_callback()
    {
        // Both calls still create a timer; only its function is null, whether a number or nil was
        // passed.
        _b.Run("k1 = looper:Schedule(5, 1.0, 1, 0, false); k2 = looper:Schedule(nil, 1.0, 1, 0, false)");
        Assert.Equal(2, _looper.Timers.Count);
        Assert.All(_looper.Timers, t => Assert.Null(t.func));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void Class_wide_members_take_the_class_table_as_receiver()
    {
        // The colon passes the class table as first argument. With a dot, Distance gets two
        // arguments instead of three, so the count check gives no result.
        _b.Run("same = rawequal(LuaLooper:GetInstance(), nil) and 0 or 1; d = select('#', Engine_Vector3.Distance(Vector3(0,0,0), Vector3(3,4,0)))");
        Assert.Equal(1, _b.Number("same"));
        Assert.Equal(0, _b.Number("d"));
        _b.Run("d = Engine_Vector3:Distance(Vector3(0,0,0), Vector3(3,4,0))");
        // The distance over legs of 3 and 4 is 5, compared to four decimals.
        Assert.Equal(5, _b.Number("d"), 4);
    }

    [Fact]
    public void Enumeration_arguments_and_results_travel_as_numbers()
    {
        // Space.World is a plain number in Lua, and the call has to be accepted without an error.
        _b.Run("go:Setlayer(3); layer = go:Getlayer(); t:Rotate(Vector3(0, 90, 0), Space.World)");
        Assert.Equal(3, _go.layer);
        Assert.Equal(3, _b.Number("layer"));
        Assert.Empty(BindingHost.Errors());
    }
}
