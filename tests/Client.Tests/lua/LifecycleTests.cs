/*
 * Checks the host's life from before the first start, through restarts, pause and focus events, to
 * repeated quits, and how script errors on the way are reported. Each test decides itself when to
 * start the host, then registers Lua handlers and calls the OnApplication methods directly.
 * Effects are seen in Lua globals, in the error lines of Debug and in the ordered list of calls
 * kept by the recording server bridge. The stack top is checked after handler calls, since a value
 * left behind would pile up with each event.
 */
using Engine;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

public sealed class LifecycleTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With no state, pause must pass without effect, and quit must still tell the bridge to
    /// destroy, with no init before it.
    /// </summary>
    [Fact]
    public void Before_the_first_start_there_is_no_state_no_traceback_and_no_heap()
    {
        Assert.Equal(IntPtr.Zero, LuaStack.state);
        Assert.Equal("", LuaStack.GetLuaTraceback());
        Assert.Equal(0, LuaStack.GetLuaMemory());
        _host.Host.OnApplicationPause(true);
        _host.Host.OnApplicationQuit();
        Assert.Equal(["destroy"], _host.Rmi.Calls);
    }

    [Fact]
    public void Start_adds_the_scheduler_once_and_hands_the_state_to_the_server_bridge()
    {
        _host.StartEmpty();
        IntPtr first = LuaStack.state;
        Assert.NotEqual(IntPtr.Zero, first);
        Assert.Equal(first, _host.Rmi.State);
        Assert.Same(_host.Host.Looper, _host.Manager.GetComponent<LuaLooper>());

        // A second start on the same manager creates a new state and sends a second init, but
        // keeps the single LuaLooper component instead of adding another.
        _host.Start();
        Assert.Single(_host.Manager.GetComponents<LuaLooper>());
        Assert.NotEqual(first, LuaStack.state);
        Assert.Equal(["init", "init"], _host.Rmi.Calls);
    }

    [Fact]
    public void Pause_and_focus_call_their_handlers_with_the_flag_every_time_and_leave_the_stack_empty()
    {
        _host.StartEmpty();
        _host.Run("""
            pauses, focus = {}, {}
            RegisterApplicationPause(function(p) pauses[#pauses + 1] = p end)
            RegisterApplicationFocus(function(f) focus[#focus + 1] = f end)
            """);

        _host.Host.OnApplicationPause(true);
        Assert.Equal(0, lua_gettop(_host.L));
        _host.Host.OnApplicationPause(true);
        _host.Host.OnApplicationFocus(false);
        // The helpers read only globals, so the table entries are copied out first.
        _host.Run("p1, p2, n, f1 = pauses[1], pauses[2], #pauses, focus[1]");

        Assert.Equal(2, _host.Number("n"));
        Assert.Equal("true true false", Flags("p1", "p2", "f1"));
        Assert.Equal(0, lua_gettop(_host.L));
    }

    /// <summary>
    /// The two quits differ in effect: the Lua handler runs for the first only, while the bridge
    /// gets a destroy for each.
    /// </summary>
    [Fact]
    public void Quit_calls_the_end_game_handler_once_and_tears_the_bridge_down_every_time()
    {
        _host.StartEmpty();
        _host.Run("ends = 0; RegisterEndGame(function() ends = ends + 1 end)");

        _host.Host.OnApplicationQuit();
        _host.Host.OnApplicationQuit();

        Assert.Equal(1, _host.Number("ends"));
        Assert.Equal(["init", "destroy", "destroy"], _host.Rmi.Calls);
        Assert.Equal(0, lua_gettop(_host.L));
    }

    [Fact]
    public void A_script_error_in_a_handler_called_from_the_framework_is_logged_with_its_traceback_and_nothing_stops()
    {
        _host.StartEmpty();
        // The call to deep is deliberately not written as "return deep()": a tail call would drop
        // the caller's frame, and Lua 5.1 could then no longer name the function 'deep' in the
        // traceback.
        _host.Run("""
            local function deep() error('pause went wrong') end
            RegisterApplicationPause(function(p) deep() end)
            RegisterEndGame(function() error('quit went wrong') end)
            """);
        Debug.Clear();

        _host.Host.OnApplicationPause(true);
        _host.Host.OnApplicationQuit();

        string[] errors = LuaHostFixture.Errors();
        Assert.Equal(2, errors.Length);
        Assert.Contains("pause went wrong", errors[0]);
        Assert.Contains("stack traceback", errors[0]);
        Assert.Contains("in function 'deep'", errors[0]);
        Assert.Contains("quit went wrong", errors[1]);
        // The bridge is destroyed even though the quit handler failed just before.
        Assert.Equal(["init", "destroy"], _host.Rmi.Calls);
        Assert.Equal(0, lua_gettop(_host.L));
        // The state must still accept code and a frame must still pass after both errors.
        _host.Run("still = 'running'");
        Runtime.Step(0.02f);
    }

    [Fact]
    public void A_script_error_in_a_held_callback_is_logged_with_its_traceback()
    {
        _host.StartEmpty();
        _host.Run("function cb(v) local t = nil; return t.field + v end");
        using LuaFunction cb = _host.Function("cb");
        Debug.Clear();

        // pcall(1, 0) takes the one argument already pushed and expects no results; false reports
        // the script error, which is logged rather than thrown.
        lua_pushnumber(_host.L, 3);
        Assert.False(cb.pcall(1, 0));
        lua_settop(_host.L, 0);

        string error = Assert.Single(LuaHostFixture.Errors());
        Assert.Contains("attempt to index local 't'", error);
        Assert.Contains("stack traceback", error);
    }

    /// <summary>
    /// Joins boolean globals into text such as "true true false". The type is asserted first
    /// because an unset global would otherwise pass as false.
    /// </summary>
    private string Flags(params string[] globals)
    {
        var parts = new List<string>();
        foreach (string g in globals)
        {
            lua_pushstring(_host.L, g);
            lua_rawget(_host.L, LUA_GLOBALSINDEX);
            Assert.Equal(LUA_TBOOLEAN, lua_type(_host.L, -1));
            parts.Add(lua_toboolean(_host.L, -1) != 0 ? "true" : "false");
            lua_pop(_host.L, 1);
        }
        return string.Join(" ", parts);
    }
}
