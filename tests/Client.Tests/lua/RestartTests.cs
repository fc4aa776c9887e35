/*
 * Starts a host on an empty state, keeps that state's pointer in _old, and then unloads and starts
 * the host again. The old state can still be run and read afterwards, so a test can compare both
 * sides: what the new state holds and what happened in the old one. The tests carry functions,
 * queued releases, handlers, cached objects, timers and delegates across the restart and check
 * that they are dropped or refused.
 */
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

/// <summary>After a restart nothing that belongs to the earlier state changes the new one.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly LuaHostFixture _host = new();
    private readonly IntPtr _old;

    public RestartTests()
    {
        _host.StartEmpty();
        _old = _host.L;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Unloads first and then starts, as a restart does. The new state must have another address,
    /// because checks made through _old would otherwise read the new state.
    /// </summary>
    private void Restart()
    {
        _host.Host.unloadAssetBundle();
        _host.Start();
        Assert.NotEqual(_old, _host.L);
    }

    [Fact]
    public void An_old_callback_is_not_called_and_its_arguments_are_dropped()
    {
        _host.Run("calls = 0; function cb() calls = calls + 1 end");
        LuaFunction oldCallback = _host.Function("cb");
        Restart();
        _host.Run("calls = 0; function cb() calls = calls + 1 end");

        // The argument goes on the new state's stack, as a caller unaware of the restart would
        // push it. The refused pcall must still remove it, which the stack top of 0 shows.
        lua_pushnumber(_host.L, 1);
        Assert.False(oldCallback.pcall(1, 0));

        Assert.Equal(0, lua_gettop(_host.L));
        Assert.Equal(0, _host.Number("calls"));
        Assert.Equal(0, LuaHostFixture.Number(_old, "calls"));
    }

    [Fact]
    public void An_old_release_changes_nothing_in_the_new_state()
    {
        _host.Run("function f() end");
        LuaFunction old = _host.Function("f");
        int oldHandle = old.Ref;
        Restart();
        _host.Run("function g() end");
        LuaFunction current = _host.Function("g");

        // Disposed only after the restart. The release must run in neither state: g still
        // resolves, and the old handle still names f in the old state.
        old.Dispose();
        _host.Host.tick();

        Assert.True(Quill.luaS_pushfunction(_host.L, current.Ref));
        lua_settop(_host.L, 0);
        Assert.False(Quill.luaS_pushfunction(_host.L, oldHandle));
        Assert.True(Quill.luaS_pushfunction(_old, oldHandle));
        lua_settop(_old, 0);
    }

    [Fact]
    public void An_old_handle_names_nothing_in_the_new_state_and_releases_queued_before_the_restart_are_dropped()
    {
        _host.Run("function f() end");
        LuaFunction queued = _host.Function("f");
        int oldHandle = queued.Ref;
        // Queued but not yet drained when the restart comes. If the later tick ran it, the handle
        // would no longer resolve in the old state.
        queued.Dispose();
        Restart();

        _host.Host.tick();
        Assert.True(Quill.luaS_pushfunction(_old, oldHandle));
        lua_settop(_old, 0);
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(_host.L, oldHandle, 0));
    }

    [Fact]
    public void Handlers_registered_in_the_old_state_are_not_called_after_the_restart()
    {
        _host.Run("""
            paused, ended = 0, 0
            RegisterApplicationPause(function() paused = paused + 1 end)
            RegisterEndGame(function() ended = ended + 1 end)
            """);
        Restart();

        _host.Host.OnApplicationPause(true);
        _host.Host.OnApplicationQuit();

        Assert.Equal(0, LuaHostFixture.Number(_old, "paused"));
        Assert.Equal(0, LuaHostFixture.Number(_old, "ended"));
        // The zero counts alone would also fit a call that failed on a stale handle. The absence
        // of such an error shows that no call was tried.
        Assert.DoesNotContain(LuaHostFixture.Errors(), e => e.Contains("handle"));
    }

    [Fact]
    public void The_old_state_can_no_longer_call_into_the_framework()
    {
        Restart();
        Debug.Clear();

        // The chunk itself succeeds with 1. select('#', ...) counts what LogLua returned, so n = 0
        // means the call came back with no values instead of raising an error.
        Assert.Equal(1, Quill.luaS_executestring(_old, "n = select('#', LogLua('from the old state'))"));

        Assert.Equal(0, LuaHostFixture.Number(_old, "n"));
        Assert.DoesNotContain(Debug.Entries, e => e.Text.Contains("from the old state"));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("retired"));
    }

    [Fact]
    public void A_collected_userdata_of_the_old_state_frees_no_slot_of_the_new_cache()
    {
        ObjectCache.instance!.push(_old, "old object");
        lua_setglobal(_old, "obj");
        Restart();
        ObjectCache.instance!.push(_host.L, "new object");
        lua_setglobal(_host.L, "obj");

        // Collecting the old userdata must not free a slot by number in the cache that is now
        // current, where slot 1 holds the new object.
        Assert.Equal(1, Quill.luaS_executestring(_old, "obj = nil; collectgarbage('collect')"));

        Assert.Equal("new object", ObjectCache.instance!.get(1));
    }

    /// <summary>
    /// Leaves one callback of each kind waiting: a timer every 0.05 s, a timer every frame and a
    /// single end-of-frame callback. They count in the ticks global of the state that runs the
    /// chunk.
    /// </summary>
    private const string PendingCallbacks = """
        local looper = LuaLooper:GetInstance()
        ticks = 0
        looper:ScheduleAlways(function() ticks = ticks + 1 end, 0.05, 0, false)
        looper:FrameScheduleAlways(function() ticks = ticks + 1 end, 1, 0, false)
        looper:WaitForEndOfFrame(function() ticks = ticks + 1 end)
        """;

    [Fact]
    public void Three_restarts_with_pending_timers_log_nothing_after_each_restart_and_keep_only_the_new_timers()
    {
        var states = new List<IntPtr> { _old };
        _host.Run(PendingCallbacks);
        LuaHostFixture.Run(0.2f);
        Assert.True(_host.Number("ticks") > 3);
        for (int i = 0; i < 3; i++)
        {
            _host.Host.unloadAssetBundle();
            _host.Start();
            states.Add(_host.L);
            // Drops what the restart itself logged, so the check below sees only the frames that
            // follow it.
            Debug.Clear();
            LuaHostFixture.Run(0.5f);

            Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Warning);
            // Takes every state but the newest. After the first pass that is _old alone, and after
            // the third it is three states, each of which must still run a chunk.
            foreach (IntPtr retired in states.Take(states.Count - 1))
                Assert.Equal(1, Quill.luaS_executestring(retired, "frozen = ticks"));
            // Gives the new state waiting callbacks too, so the next round again has something to
            // retire.
            _host.Run(PendingCallbacks);
        }
        LuaHostFixture.Run(0.5f);
        Assert.True(_host.Number("ticks") > 10);
        // Only the newest state's two timers are live; the retired ones were expired at their restart.
        LuaLooper looper = _host.Host.Looper!;
        Assert.Equal(1, looper.Timers.Count(t => !t.isExpire));
        Assert.Equal(1, looper.FrameTimers.Count(t => !t.isExpire));
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void A_stale_callback_that_something_else_keeps_warns_once_and_is_then_refused_silently()
    {
        _host.Run("calls = 0");
        var bindings = new BindingFixtureDelegate();
        Action<float> callback = bindings.Make(_host.L, "function(dt) calls = calls + 1 end");
        callback(1f);
        Assert.Equal(1, _host.Number("calls"));
        Restart();
        Debug.Clear();

        // Refusals is a running count, so only the difference is compared: five calls give five
        // refusals but a single warning.
        int before = LuaDelegation.Binding.Refusals;
        for (int i = 0; i < 5; i++)
            callback(1f);

        Assert.Single(Debug.Entries, e => e.Type == LogType.Warning && e.Text.Contains("callback was dropped"));
        Assert.Equal(5, LuaDelegation.Binding.Refusals - before);
        Assert.True(LuaDelegation.IsRetired(callback));
        Assert.Equal(1, LuaHostFixture.Number(_old, "calls"));
    }

    /// <summary>Makes a callback through the adapters from a Lua function expression, as a binding member would.</summary>
    private sealed class BindingFixtureDelegate
    {
        /// <summary>
        /// Parks the function in the global __f and pushes it, so the stack top is the index that
        /// checkDelegate needs. The whole stack of the state is cleared at the end, so a caller
        /// must keep nothing on it.
        /// </summary>
        public Action<float> Make(IntPtr l, string function)
        {
            LuaHostFixture.Run(l, "__f = " + function);
            lua_getglobal(l, "__f");
            LuaDelegation.checkDelegate(l, lua_gettop(l), out Action<float> callback);
            lua_settop(l, 0);
            Assert.NotNull(callback);
            return callback;
        }
    }
}
