/*
 * Runs the public static checkDelegate overloads of LuaDelegation in a real Lua state, with one
 * theory case for each delegate type that reflection finds. Build stores a Lua value in a global,
 * puts it at stack index 1 and invokes the matching overload; the tests call the delegate that
 * comes back and then read what the script saw. The constructor defines the two script functions
 * used: rec records its arguments in the globals got and kinds, and boom raises an error. Stack
 * and globals are shared within a test, so the stack is cleared before a value is placed at a
 * fixed index.
 */
using System.Reflection;
using Engine;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua.Bindings;

/// <summary>Every callback adapter, built from a Lua function and called, in a real state.</summary>
public sealed class CallbackAdapterTests : IDisposable
{
    private readonly BindingHost _b = new();

    public CallbackAdapterTests()
    {
        // select('#', ...) counts nil arguments too, which the length operator does not do
        // reliably, so got.n stays right when an argument arrives as nil. The result 99 is unlike
        // any default value, so an adapter that passed it on would be noticed.
        _b.Run("function rec(...) got = {n = select('#', ...), ...}; kinds = {} for i = 1, got.n do kinds[i] = type(got[i]) end; kinds = table.concat(kinds, ',') return 99 end");
        _b.Run("function boom() error('boom') end");
    }

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The third parameter is an out delegate, so its type is a by-ref type and GetElementType
    /// gives the delegate type itself. The cases carry its ToString form, the same string that
    /// Adapter compares.
    /// </summary>
    public static IEnumerable<object[]> Adapters() =>
        typeof(LuaDelegation).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name == "checkDelegate")
            .Select(m => m.GetParameters()[2].ParameterType.GetElementType()!.ToString())
            // The HTTP result reaches Lua as one table, not as its arguments; the HTTP client's tests cover it.
            .Where(t => t != "Client.HttpCallback")
            .Select(t => new object[] { t });

    /// <summary>
    /// Single throws when no overload, or more than one, has this delegate type, so the string must
    /// be spelled exactly as Type.ToString prints it.
    /// </summary>
    private static MethodInfo Adapter(string type) =>
        typeof(LuaDelegation).GetMethods().Single(m => m.Name == "checkDelegate" && m.GetParameters()[2].ParameterType.GetElementType()!.ToString() == type);

    /// <summary>A sample argument of a declared type and the Lua type it must arrive as.</summary>
    private static (object? Value, string Kind) Sample(Type t)
    {
        // The order of the tests matters: numbers, bool and vectors are value types as well, and
        // would be expected as userdata if the IsValueType test came first. A char is expected as
        // a number because its code is pushed, 65 for 'A'.
        if (t == typeof(int)) return (7, "number");
        if (t == typeof(float)) return (1.5f, "number");
        if (t == typeof(char)) return ('A', "number");
        if (t == typeof(bool)) return (true, "boolean");
        if (t == typeof(string)) return ("s", "string");
        if (t == typeof(Vector2)) return (new Vector2(1, 2), "table");
        if (t == typeof(Vector3)) return (new Vector3(1, 2, 3), "table");
        if (t == typeof(float[])) return (new[] { 1f, 2f }, "userdata");
        if (typeof(Engine.Object).IsAssignableFrom(t)) return (null, "nil");
        if (t.IsValueType) return (Activator.CreateInstance(t), "userdata");
        return (null, "nil");
    }

    private Delegate? Build(string type, string luaValue)
    {
        _b.Run("__f = " + luaValue);
        lua_settop(_b.L, 0);
        // rawget replaces the name with the global's value in the same slot, so the value lies at
        // index 1, the position given in args. Reflection writes the out parameter back into
        // args[2]. The stack is cleared before returning, so the delegate cannot depend on that
        // slot.
        lua_pushstring(_b.L, "__f");
        lua_rawget(_b.L, LUA_GLOBALSINDEX);
        object?[] args = [_b.L, 1, null];
        Adapter(type).Invoke(null, args);
        lua_settop(_b.L, 0);
        return (Delegate?)args[2];
    }

    [Theory]
    [MemberData(nameof(Adapters))]
    public void Each_adapter_calls_the_function_with_its_arguments_in_order_and_leaves_the_stack_empty(string type)
    {
        Delegate callback = Build(type, "rec")!;
        Assert.NotNull(callback);
        Type[] types = callback.GetType().GetMethod("Invoke")!.GetParameters().Select(p => p.ParameterType).ToArray();
        var samples = types.Select(Sample).ToArray();
        // With this value the stack has height 1 before the call, yet 0 is expected after it: a
        // callback fired outside any Lua call clears the whole stack, not just what it pushed
        // itself.
        lua_pushstring(_b.L, "leftover");
        object? result = callback.DynamicInvoke(samples.Select(s => s.Value).ToArray());
        Assert.Equal(0, lua_gettop(_b.L));
        Assert.Equal(types.Length, ReadCount());
        Assert.Equal(string.Join(",", samples.Select(s => s.Kind)), _b.Text("kinds") ?? "");
        Type ret = callback.GetType().GetMethod("Invoke")!.ReturnType;
        // The default of the return type is expected, for example false for bool, although rec
        // returned 99.
        if (ret != typeof(void))
            Assert.Equal(Activator.CreateInstance(ret), result);
    }

    private int ReadCount()
    {
        _b.Run("got_n = got.n");
        return (int)_b.Number("got_n");
    }

    [Theory]
    [InlineData("nil")]
    [InlineData("5")]
    [InlineData("'text'")]
    [InlineData("{}")]
    public void A_value_that_is_not_a_function_gives_no_callback(string lua) =>
        Assert.Null(Build("Client.SDKCallback", lua));

    [Fact]
    public void Arguments_arrive_converted_a_raising_function_leaves_the_stack_empty_and_the_owner_goes_on()
    {
        // Taking the string from the type gives reflection's spelling, which joins a nested type
        // to its outer type with a plus sign.
        var move = (RecastNavAgent.EndMoveCallBack)Build(typeof(RecastNavAgent.EndMoveCallBack).ToString(), "rec")!;
        move(new Vector3(1, 2, 3), 2.5f, 4, 5, true);
        _b.Run("ok = (got[1].z == 3 and got[2] == 2.5 and got[3] == 4 and got[4] == 5 and got[5] == true) and 1 or 0");
        Assert.Equal(1, _b.Number("ok"));

        var failing = (SDKCallback)Build("Client.SDKCallback", "boom")!;
        // The Lua error must not reach this caller as an exception; it shows up only in the error
        // log, checked below.
        failing("x");
        Assert.Equal(0, lua_gettop(_b.L));
        Assert.Contains(BindingHost.Errors(), e => e.Contains("boom"));
    }

    [Fact]
    public void Two_adapters_of_one_function_are_different_callbacks()
    {
        var a = (Action)Build("System.Action", "rec")!;
        var b = (Action)Build("System.Action", "rec")!;
        Assert.NotEqual(a, b);
        Action chain = a + b;
        // This Build makes a third delegate that equals neither a nor b, so the removal finds
        // nothing and both entries stay. To unsubscribe, a caller has to keep the delegate it
        // added.
        chain -= (Action)Build("System.Action", "rec")!;
        Assert.Equal(2, chain.GetInvocationList().Length);
    }

    [Fact]
    public void A_callback_of_an_earlier_state_does_nothing_after_a_restart()
    {
        var cb = (SDKCallback)Build("Client.SDKCallback", "rec")!;
        _b.Host.StartEmpty();
        // Clearing got and the log after the restart means that anything the late call did would
        // show as a recorded argument, a value on the stack or a logged error.
        _b.Run("got = nil");
        Debug.Clear();
        cb("late");
        _b.Run("none = (got == nil) and 1 or 0");
        Assert.Equal(1, _b.Number("none"));
        Assert.Equal(0, lua_gettop(_b.L));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_callback_fired_inside_a_member_keeps_that_member_s_values()
    {
        // The callback runs while a Lua call is active: the member's frame keeps its arguments, so the member
        // still gives the script its last argument.
        var inner = (Action)Build("System.Action", "rec")!;
        // Returning 1 hands Lua the top value of the frame, which is 'kept' only if inner()
        // restored the stack height. Clearing it to 0, as happens outside a call, would lose the
        // argument.
        Platform.Lua.LuaCSFunction member = l => { inner(); return 1; };
        lua_pushstring(_b.L, "fire");
        lua_pushcfunction(_b.L, member);
        lua_rawset(_b.L, LUA_GLOBALSINDEX);
        _b.Run("r = fire('kept')");
        Assert.Equal("kept", _b.Text("r"));
        // Keeps the delegate reachable until the script has finished, since the collector does not
        // see a reference held by native code.
        GC.KeepAlive(member);
    }

    [Fact]
    public void The_http_result_table_holds_the_status_then_every_entry_and_the_map_is_emptied()
    {
        IntPtr L = _b.L;
        var map = new Dictionary<string, object> { ["data"] = "body", ["size"] = 12UL, ["speed"] = 1.5f, ["odd"] = new object() };
        lua_settop(L, 0);
        LuaDelegation.PushHttpResult(L, 200, map, 0);
        // rawset wants the key below the value, so the name is pushed above the result table and
        // then moved beneath it.
        lua_pushstring(L, "t");
        lua_insert(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
        Assert.Empty(map);
        Assert.Equal(0, lua_gettop(L));
        _b.Run("ok = (t.status == 200 and t.data == 'body' and t.size == 12 and t.speed == 1.5 and t.odd == nil) and 1 or 0");
        Assert.Equal(1, _b.Number("ok"));
        // A value of an unsupported type does not stop the push: it is logged and its key reads as
        // nil, while the other entries still arrive.
        Assert.Contains(Debug.Entries, e => e.Text.StartsWith("LuaBindObject.pushVar no support System.Object"));
    }
}
