/*
 * Checks that letting go of a Lua reference takes two steps. Dispose or the finalizer only queues
 * a release on the host, and the next tick or checkRef drains that queue, so a handle stays usable
 * in between. Each test gets its own fixture with an empty state, asks Live or the reference
 * itself whether the value is still held, and keeps the Lua stack balanced.
 */
using System.Runtime.CompilerServices;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

public sealed class ReleaseQueueTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public ReleaseQueueTests() => _host.StartEmpty();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asks the state itself whether the handle still names a function. A successful push leaves
    /// one value on the stack, which is popped again so that the probe can be repeated.
    /// </summary>
    private bool Live(int handle)
    {
        if (!Quill.luaS_pushfunction(_host.L, handle))
            return false;
        lua_pop(_host.L, 1);
        return true;
    }

    [Fact]
    public void Disposing_twice_queues_one_release_which_runs_at_the_next_tick()
    {
        _host.Run("function f() end");
        LuaFunction f = _host.Function("f");
        int handle = f.Ref;

        f.Dispose();
        f.Dispose();

        Assert.Equal(0, f.Ref);
        Assert.Equal(1, _host.Host.PendingReleases);
        Assert.True(Live(handle));
        _host.Host.tick();
        Assert.False(Live(handle));
        Assert.Equal(0, _host.Host.PendingReleases);
    }

    [Fact]
    public void A_release_queued_during_the_drain_waits_for_the_next_tick()
    {
        var ran = new List<int>();
        LuaStack host = _host.Host;
        int generation = LuaStack.Generation;
        // The outer release queues another while the drain is running. The first checkRef must run
        // only 1, and the second runs 2.
        host.gcRef((l, r) =>
        {
            ran.Add(r);
            host.gcRef((l2, r2) => ran.Add(r2), 2, generation);
        }, 1, generation);

        host.checkRef();
        Assert.Equal([1], ran);
        host.checkRef();
        Assert.Equal([1, 2], ran);
    }

    [Fact]
    public void Releases_from_other_threads_run_on_the_next_tick_and_a_drain_takes_only_what_was_there()
    {
        var ran = new List<int>();
        LuaStack host = _host.Host;
        int generation = LuaStack.Generation;
        // Parallel.For returns only after all 200 releases are queued. The plain list is touched
        // only by the drain on the test's thread, and the result is sorted because the queueing
        // order across threads is not fixed.
        Parallel.For(0, 200, i => host.gcRef((l, r) => ran.Add(r), i, generation));
        Assert.Equal(200, host.PendingReleases);

        host.checkRef();
        Assert.Equal(200, ran.Count);
        Assert.Equal(Enumerable.Range(0, 200), ran.Order());
    }

    [Fact]
    public void A_reference_dropped_without_dispose_is_only_queued_by_the_finalizer_and_released_at_the_tick()
    {
        _host.Run("function f() end");
        int handle = DropUndisposed();

        // One collection need not be enough for the finalizer to have run, so up to five are
        // tried, stopping once the release is queued.
        for (int i = 0; i < 5 && _host.Host.PendingReleases == 0; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal(1, _host.Host.PendingReleases);
        Assert.True(Live(handle));
        _host.Host.tick();
        Assert.False(Live(handle));
    }

    /// <summary>
    /// Must not be inlined: the caller's frame could otherwise keep the LuaFunction reachable, and
    /// its finalizer would not run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int DropUndisposed() => _host.Function("f").Ref;

    [Fact]
    public void A_value_reference_reads_its_value_until_it_is_released()
    {
        _host.Run("t = { answer = 42 }");
        lua_pushstring(_host.L, "t");
        lua_rawget(_host.L, LUA_GLOBALSINDEX);
        var table = new LuaVar(_host.L, Quill.luaS_ref(_host.L, -1));
        lua_settop(_host.L, 0);
        // With the stack cleared and the global set to nil, only the reference keeps the table
        // from this full collection.
        _host.Run("t = nil; collectgarbage('collect')");

        table.push(_host.L);
        Assert.Equal(LUA_TTABLE, lua_type(_host.L, -1));
        lua_settop(_host.L, 0);

        table.Dispose();
        _host.Host.tick();
        table.push(_host.L);
        Assert.Equal(LUA_TNIL, lua_type(_host.L, -1));
        lua_settop(_host.L, 0);
    }

    [Fact]
    public void References_compare_by_Lua_equality_and_a_raising_eq_counts_as_unequal()
    {
        _host.Run("""
            a = {}
            local raising = { __eq = function() error('no comparing') end }
            x, y = setmetatable({}, raising), setmetatable({}, raising)
            """);
        // Both a references are separate handles to one table, so they are equal. x and y share
        // the raising __eq, whose error must come out as false and leave nothing on the stack.
        LuaVar a1 = Ref("a"), a2 = Ref("a"), x = Ref("x"), y = Ref("y");

        Assert.True(a1 == a2);
        Assert.True(a1.Equals(a2));
        Assert.False(x == y);
        Assert.False(a1 == x);
        Assert.Equal(0, lua_gettop(_host.L));
    }

    private LuaVar Ref(string global)
    {
        lua_pushstring(_host.L, global);
        lua_rawget(_host.L, LUA_GLOBALSINDEX);
        var v = new LuaVar(_host.L, Quill.luaS_ref(_host.L, -1));
        lua_pop(_host.L, 1);
        return v;
    }
}
