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
        Assert.DoesNotContain(LuaHostFixture.Errors(), e => e.Contains("handle"));
    }

    [Fact]
    public void The_old_state_can_no_longer_call_into_the_framework()
    {
        Restart();
        Debug.Clear();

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

        Assert.Equal(1, Quill.luaS_executestring(_old, "obj = nil; collectgarbage('collect')"));

        Assert.Equal("new object", ObjectCache.instance!.get(1));
    }
}
