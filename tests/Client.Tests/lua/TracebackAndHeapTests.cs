/*
 * Checks LuaStack's traceback and heap-size helpers against a running Lua state. The constructor
 * starts a host for each test and Dispose ends it. The traceback tests push values first and
 * compare the stack top afterwards, so a leaked or popped slot shows. HeapSize is tested as plain
 * arithmetic, GetLuaMemory against the collector's own counters.
 */
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

public sealed class TracebackAndHeapTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public TracebackAndHeapTests() => _host.StartEmpty();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_traceback_is_Luas_and_the_stack_stays_where_it_was()
    {
        lua_pushstring(_host.L, "a");
        lua_pushnumber(_host.L, 2);

        string text = LuaStack.GetLuaTraceback();

        Assert.StartsWith("stack traceback:", text);
        Assert.Equal(2, lua_gettop(_host.L));
        Assert.Equal("a", lua_tostring(_host.L, 1));
        lua_settop(_host.L, 0);
    }

    /// <summary>
    /// An empty expected text matches any string, so the last row rests on the call returning and
    /// on the stack count.
    /// </summary>
    [Theory]
    [InlineData("debug = 5", "attempt to index")]
    [InlineData("debug = nil; setmetatable(_G, { __index = function(_, k) error('no global ' .. k) end })", "no global debug")]
    [InlineData("debug.traceback = function() error('traceback broke') end", "traceback broke")]
    [InlineData("debug.traceback = function() return {} end", "")]
    public void A_replaced_debug_library_gives_its_error_as_the_text_and_never_raises(string setup, string expected)
    {
        _host.Run(setup);
        lua_pushstring(_host.L, "kept");

        string text = LuaStack.GetLuaTraceback();

        Assert.Contains(expected, text);
        Assert.Equal(1, lua_gettop(_host.L));
        lua_settop(_host.L, 0);
    }

    [Fact]
    public void An_error_logged_from_a_global_function_carries_the_traceback()
    {
        Engine.Debug.Clear();
        // inner calls the logger without a return, so it is no tail call and its frame is still
        // there for the traceback to name.
        _host.Run("local function inner() LogErrorLua('from a script') end inner()");

        string error = Assert.Single(LuaHostFixture.Errors());
        Assert.Contains("from a script", error);
        Assert.Contains("stack traceback", error);
        Assert.Contains("in function 'inner'", error);
    }

    /// <summary>
    /// 2097151 * 1024 + 1023 is exactly int.MaxValue; one kilobyte more would wrap a 32-bit sum to
    /// a negative number.
    /// </summary>
    [Theory]
    [InlineData(2, 100, 2148)]
    [InlineData(0, 0, 0)]
    [InlineData(2097151, 1023, int.MaxValue)]
    [InlineData(2097152, 5, int.MaxValue)]
    public void The_heap_size_is_kilobytes_times_1024_plus_the_rest_clamped(int kb, int bytes, int expected)
    {
        Assert.Equal(expected, LuaStack.HeapSize(kb, bytes));
    }

    [Fact]
    public void The_heap_size_follows_the_state()
    {
        int before = LuaStack.GetLuaMemory();
        // The table is global, so a collection can't free it before the second reading.
        _host.Run("big = {} for i = 1, 20000 do big[i] = i end");
        int after = LuaStack.GetLuaMemory();

        Assert.Equal(lua_gc(_host.L, LUA_GCCOUNT, 0) * 1024 + lua_gc(_host.L, LUA_GCCOUNTB, 0), after);
        Assert.True(after > before + 100_000, $"{before} -> {after}");
    }
}
