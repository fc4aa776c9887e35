/*
 * Exercises running Lua from managed code, either as source text through luaS_executestring or
 * through integer handles that luaS_tofunction gives out for functions on the stack. A handle test
 * normally defines a global function, pushes it, takes a handle, clears the stack, then pushes
 * arguments and calls by handle. Both ways of running return 1 for success and 0 for failure, and
 * failures are logged to lua.Errors instead of being left on the stack. Most assertions therefore
 * look at three things: the return value, the stack height and the log.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class ExecutionTests
{
    /// <summary>
    /// The flag tells whether a traceback is expected: runtime errors have one, while a chunk that
    /// fails to compile never ran and has none. The last two rows raise tables, one of them with a
    /// __tostring that raises again, and must still end in one readable log entry.
    /// </summary>
    [Theory]
    [InlineData("error('bad thing')", "bad thing", true)]
    [InlineData("local t = nil; t.x = 1", "attempt to index", true)]
    [InlineData("x = = 1", "unexpected symbol", false)]
    [InlineData("error({})", "table:", true)]
    [InlineData("error(setmetatable({}, {__tostring = function() error('again') end}))", "error object is a table value", true)]
    public void ExecuteString_LogsErrorsItself_AndLeavesTheStackAlone(string code, string expected, bool traceback)
    {
        using var lua = new LuaTestState();
        // The sentinel shows that a failed run neither pops a value that was there before nor
        // leaves its error message behind.
        lua_pushstring(lua.L, "sentinel");
        Assert.Equal(0, Quill.luaS_executestring(lua.L, code));
        Assert.Equal(1, lua_gettop(lua.L));
        Assert.Equal("sentinel", lua_tostring(lua.L, 1));
        string error = Assert.Single(lua.Errors);
        Assert.Contains(expected, error);
        Assert.Equal(traceback, error.Contains("stack traceback"));
    }

    [Fact]
    public void ExecuteString_ReportsTheFailingLine()
    {
        using var lua = new LuaTestState();
        // The error is raised on the second line of the chunk, hence ':2:', and the function name
        // can only come from the traceback.
        Assert.Equal(0, Quill.luaS_executestring(lua.L, "local a = 1\nlocal function f() error('deep') end\nf()"));
        string error = Assert.Single(lua.Errors);
        Assert.Contains(":2: deep", error);
        Assert.Contains("in function 'f'", error);
    }

    [Fact]
    public void FunctionHandle_KeepsTheFunction_CallsItWithTheTopValues_AndReleases()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run("function f(a, b) got = a .. b; return 'ignored' end");
        lua.PushGlobal("f");
        int handle = Quill.luaS_tofunction(L, -1);
        Assert.True(handle > 0);
        // luaS_tofunction leaves the function on the stack, so it is cleared here; with the global
        // also gone after the next line, the handle alone keeps the function alive through the
        // collection.
        lua_settop(L, 0);
        lua.Run("f = nil; collectgarbage('collect')");

        lua_pushstring(L, "keep");
        lua_pushstring(L, "x");
        lua_pushstring(L, "y");
        // The 2 takes just the top two values as arguments, so 'keep' stays underneath, and the
        // function's return value is dropped because no results were asked for.
        Assert.Equal(1, Quill.luaS_executefunctionbyhandler(L, handle, 2));
        Assert.Equal("xy", lua.Text("got"));
        Assert.Equal(1, lua_gettop(L));

        Quill.luaS_removefunction(L, handle);
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(L, handle, 0));
        Assert.Contains("not a live function handle", Assert.Single(lua.Errors));
        Assert.Equal(1, lua_gettop(L));
    }

    /// <summary>
    /// Zero means 'no handle'. The string 'f' is refused as well, so a function is not looked up by
    /// name.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("'f'")]
    [InlineData("{}")]
    [InlineData("nil")]
    public void ToFunction_OfANonFunction_IsZero(string expr)
    {
        using var lua = new LuaTestState();
        lua.Run("v = " + expr);
        lua.PushGlobal("v");
        Assert.Equal(0, Quill.luaS_tofunction(lua.L, -1));
    }

    [Fact]
    public void FailingHandler_IsLoggedWithTraceback_AndItsArgumentsAreConsumed()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run("function g(v) error('handler failed with ' .. v) end");
        lua.PushGlobal("g");
        int handle = Quill.luaS_tofunction(L, -1);
        lua_settop(L, 0);

        lua_pushstring(L, "sentinel");
        lua_pushinteger(L, 7);
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(L, handle, 1));
        // The argument 7 is gone although the call failed, so a caller need not clean up after an
        // error.
        Assert.Equal(1, lua_gettop(L));
        string error = Assert.Single(lua.Errors);
        Assert.Contains("handler failed with 7", error);
        Assert.Contains("stack traceback", error);
    }

    /// <summary>
    /// LUA_MULTRET keeps all three results, while 1 keeps only the first, which is why slot 1 holds
    /// 1 in both cases.
    /// </summary>
    [Theory]
    [InlineData(LUA_MULTRET, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void ExecuteWithResults_LeavesThemOnTheStack(int nresults, int expected)
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run("function three() return 1, 2, 3 end");
        lua.PushGlobal("three");
        int handle = Quill.luaS_tofunction(L, -1);
        lua_settop(L, 0);
        Assert.Equal(1, Quill.luaS_executefunctionbyhandler(L, handle, 0, nresults));
        Assert.Equal(expected, lua_gettop(L));
        if (expected > 0)
            Assert.Equal(1, lua_tonumber(L, 1));
    }

    [Fact]
    public void MoreArgumentsThanTheStackHolds_IsRefusedWithoutTouchingIt()
    {
        using var lua = new LuaTestState();
        lua.Run("function f() end");
        lua.PushGlobal("f");
        int handle = Quill.luaS_tofunction(lua.L, -1);
        // The stack holds one value, the function left by luaS_tofunction, so a claim of 5
        // arguments has to be rejected before anything is popped.
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(lua.L, handle, 5));
        Assert.Equal(1, lua_gettop(lua.L));
        Assert.Single(lua.Errors);
    }

    [Fact]
    public void ReleasingTwice_DoesNotHandOutOneHandleTwice()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run("function f1() r = 1 end function f2() r = 2 end function f3() r = 3 end");
        lua.PushGlobal("f1");
        int h1 = Quill.luaS_tofunction(L, -1);
        Quill.luaS_removefunction(L, h1);
        // The second release must do nothing but warn. If it put the number on a free list again,
        // f2 and f3 below could both receive it, and calling one would run the other.
        Quill.luaS_removefunction(L, h1);
        Assert.Single(lua.Warnings);

        lua.PushGlobal("f2");
        int h2 = Quill.luaS_tofunction(L, -1);
        lua.PushGlobal("f3");
        int h3 = Quill.luaS_tofunction(L, -1);
        Assert.NotEqual(h2, h3);
        Quill.luaS_executefunctionbyhandler(L, h2, 0);
        Assert.Equal(2, lua.Number("r"));
        Quill.luaS_executefunctionbyhandler(L, h3, 0);
        Assert.Equal(3, lua.Number("r"));
    }

    [Fact]
    public void PlainRegistryReference_IsNotAFunctionHandle()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run("function f() end");
        lua.PushGlobal("f");
        // luaL_ref numbers come from the registry itself, not from luaS_tofunction. Releasing or
        // calling such a number as a handle must fail, and the function stored under it must
        // survive.
        int reference = luaL_ref(L, LUA_REGISTRYINDEX);
        Quill.luaS_removefunction(L, reference);
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
        Assert.Equal(LUA_TFUNCTION, lua_type(L, -1));
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(L, reference, 0));
    }
}
