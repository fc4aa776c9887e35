/*
 * Checks how Lua calls managed functions and what happens to their results and exceptions. A
 * delegate is registered under a global or module name, a script calls it, and the test reads the
 * globals that the script set. Exceptions must stop at the managed side and show up in the log or
 * in a reporter, with the script going on. Other tests cover the direct stack reads, the ids of
 * registered delegates and the process-wide table of global functions.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class TrampolineTests
{
    /// <summary>
    /// Adds up its arguments and returns two results, the sum and the argument count. With no
    /// arguments both are 0, but there are still two results.
    /// </summary>
    private static int Sum(IntPtr L)
    {
        // Read before anything is pushed, since each push raises the top.
        int n = lua_gettop(L);
        double sum = 0;
        for (int i = 1; i <= n; i++)
            sum += lua_tonumber(L, i);
        lua_pushnumber(L, sum);
        lua_pushinteger(L, n);
        return 2;
    }

    [Fact]
    public void ManagedFunction_CalledFromLua_TakesArgumentsAndGivesResults()
    {
        using var lua = new LuaTestState();
        lua_register(lua.L, "sum", Sum);
        lua.Run("a, b = sum(1, 2, 3.5); c = select('#', sum())");
        Assert.Equal(6.5, lua.Number("a"));
        Assert.Equal(3, lua.Number("b"));
        Assert.Equal(2, lua.Number("c"));
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void ExceptionInManagedFunction_IsLogged_GivesNoResults_AndTheScriptGoesOn()
    {
        using var lua = new LuaTestState();
        lua_register(lua.L, "boom", _ => throw new InvalidOperationException("managed failure"));
        // select('#', ...) counts the results, so 0 means that none came back, which a plain
        // assignment could not tell from a single nil.
        lua.Run("n = select('#', boom(1, 2)); after = true");
        Assert.Equal(0, lua.Number("n"));
        Assert.True(lua.Bool("after"));
        string error = Assert.Single(lua.Errors);
        Assert.Contains("managed failure", error);
        Assert.Contains("InvalidOperationException", error);
    }

    [Fact]
    public void ExceptionOfAFunctionWithAReporter_GoesToTheReporter_GivesNoResults_AndAFailingReporterIsLogged()
    {
        using var lua = new LuaTestState();
        var reported = new List<string>();
        // Leaves a value on the stack before throwing, to show that half-finished results are not
        // passed to the script.
        LuaCSFunction boom = L =>
        {
            lua_pushstring(L, "half done");
            throw new InvalidOperationException("wrapper failure");
        };
        Quill.tolua_beginmodule(lua.L, "M");
        Quill.tolua_function(lua.L, "boom", boom, e => reported.Add(e.Message));
        // Here the reporter throws too, so both exceptions must end up in the error log.
        Quill.tolua_functions(lua.L, [new LuaMember("bad", _ => throw new ArgumentException("bad one"), _ => throw new Exception("reporter down"))]);
        Quill.tolua_endmodule(lua.L);
        lua.Run("n = select('#', M.boom(1)); m = select('#', M.bad()); after = true");
        Assert.Equal(0, lua.Number("n"));
        Assert.Equal(0, lua.Number("m"));
        Assert.True(lua.Bool("after"));
        Assert.Equal(["wrapper failure"], reported);
        // There is one logged error for two failing functions: the exception that its reporter
        // handled is not logged again.
        string error = Assert.Single(lua.Errors);
        Assert.Contains("reporter down", error);
        Assert.Contains("bad one", error);
    }

    /// <summary>
    /// The function is called without arguments and pushes one string, so one value is there to
    /// deliver. A claim of 5 is cut to 1 and a claim of -3 raised to 0, each with one warning.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(-3, 0)]
    public void ResultCountOutsideTheStack_IsClamped(int claimed, int delivered)
    {
        using var lua = new LuaTestState();
        lua_register(lua.L, "liar", L =>
        {
            lua_pushstring(L, "only");
            return claimed;
        });
        lua.Run("n = select('#', liar())");
        Assert.Equal(delivered, lua.Number("n"));
        Assert.Single(lua.Warnings);
    }

    [Fact]
    public void StateLayout_IsCheckedAndUsed_WithTheInstalledLibrary()
    {
        // Without the direct reads every call pays two more calls into the library.
        Assert.True(LuaStateLayout.Direct);
    }

    [Fact]
    public void DirectNumberReads_TakeOnlyNumbersInsideTheFrame()
    {
        using var lua = new LuaTestState();
        var seen = new List<string>();
        lua_register(lua.L, "args", L =>
        {
            // Starts below the first valid slot and ends one above the top: five arguments give
            // the indexes -1 to 6 and eight entries.
            for (int i = -1; i <= lua_gettop(L) + 1; i++)
                seen.Add(LuaStateLayout.TryNumber(L, i, out double d) ? d.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");
            return 0;
        });
        // The function is reached through a chain of Lua calls, so its frame is not the first one
        // on the state's stack.
        lua.Run("""
            local function deep(n) if n == 0 then return args(2.5, "3", nil, -7, true) end return deep(n - 1) end
            deep(4)
            """);
        // Index -1 and 0, the five arguments (text is left to the library's conversion), one past the top.
        Assert.Equal(["-", "-", "2.5", "-", "-", "-7", "-", "-"], seen);
    }

    /// <summary>
    /// Each deep call ends with count(1, 2), which adds 2 to captured, and sum(0, 1), which gives
    /// 1. The coroutine makes one such call before it yields and then returns sum(2, 3), which is
    /// 5. The call outside it makes the second, so captured ends at 4.
    /// </summary>
    [Fact]
    public void StaticAndCapturingFunctions_AreCalledFromCoroutinesAndDeepFrames()
    {
        using var lua = new LuaTestState();
        int captured = 0;
        lua_register(lua.L, "sum", Sum);
        lua_register(lua.L, "count", L => { captured += lua_gettop(L); return 0; });
        lua.Run("""
            local function deep(n) if n == 0 then count(1, 2) return sum(n, 1) end return deep(n - 1) end
            local co = coroutine.wrap(function() coroutine.yield(deep(5)) return sum(2, 3) end)
            a = co(); b = co(); c = deep(0)
            """);
        Assert.Equal(1, lua.Number("a"));
        Assert.Equal(5, lua.Number("b"));
        Assert.Equal(1, lua.Number("c"));
        Assert.Equal(4, captured);
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void SameDelegate_KeepsItsId_OtherDelegatesGetNewOnes()
    {
        // Two delegates made from the same static method compare equal, so registering the second
        // must give the id of the first.
        LuaCSFunction a = Sum;
        LuaCSFunction b = Sum;
        LuaCSFunction other = _ => 0;
        Assert.Equal(LuaTrampoline.Register(a), LuaTrampoline.Register(b));
        Assert.NotEqual(LuaTrampoline.Register(a), LuaTrampoline.Register(other));
    }

    [Fact]
    public void GlobalFunctionTable_InstallsItsFunctions_ThenEmpties()
    {
        using var lua = new LuaTestState();
        // The order matters: begin opens the batch, add fills it, and end installs the functions
        // in the given state.
        Quill.luaS_beginRegGFunc(2);
        Quill.luaS_addGFunc("G1", L => { lua_pushstring(L, "one"); return 1; });
        Quill.luaS_addGFunc("G2", Sum);
        Quill.luaS_endRegGFunc(lua.L);
        lua.Run("r1 = G1(); r2 = G2(4, 5)");
        Assert.Equal("one", lua.Text("r1"));
        Assert.Equal(9, lua.Number("r2"));

        // Ending again without a new batch must install nothing, so G1 stays nil in the second
        // state.
        using var second = new LuaTestState();
        Quill.luaS_endRegGFunc(second.L);
        Assert.Equal(LUA_TNIL, second.Type("G1"));
    }
}
