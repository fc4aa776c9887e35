/*
 * Checks that table and global access from managed code turns Lua errors into a false result and a
 * message. The scripts call managed functions, which in turn call back into Lua through
 * LuaProtected or the execute entries, so a failure happens with managed frames between two Lua
 * calls. The tests look at the returned flags, the stack height and the error log, and check that
 * the outer script still finishes.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>
/// Lua errors met by managed code that Lua is running must end at a protected call inside native code, never
/// unwind through the managed frames. Each case here would take the process down if they did.
/// </summary>
[Collection(LuaCollection.Name)]
public class ProtectedAccessTests
{
    /// <summary>
    /// The trap table stays empty because its __newindex refuses each new key, so reads and writes
    /// by name reach the raising metamethods. The plain table has no metatable and serves as the
    /// working case.
    /// </summary>
    private const string Traps = """
        trap = setmetatable({}, {
          __index = function(t, k) error("no field " .. k) end,
          __newindex = function(t, k, v) error("read-only " .. k) end,
        })
        plain = { answer = 42 }
        """;

    [Fact]
    public void RaisingMetamethods_InsideAManagedFunction_AreReportedByReturnValue()
    {
        using var lua = new LuaTestState();
        var seen = new List<string>();
        // Runs inside the script's call. An assertion that throws here would be caught at the call
        // from Lua and logged, leaving r nil, so the checks after the script would still fail the
        // test.
        lua_register(lua.L, "probe", L =>
        {
            lua_getglobal(L, "trap");
            bool got = LuaProtected.GetField(L, -1, "missing", out string getError);
            // The type is recorded as well, because a failed read must still leave one value, nil,
            // on top.
            seen.Add(got + ":" + lua_type(L, -1) + ":" + getError);
            // Pops that one result, so the trap table is on top again.
            lua_settop(L, -2);

            lua_pushinteger(L, 1);
            // The value 1 is now on top, which puts the trap table at -2.
            bool set = LuaProtected.SetField(L, -2, "value", out string setError);
            seen.Add(set + ":" + setError);
            lua_settop(L, 0);

            Assert.True(LuaProtected.GetGlobal(L, "plain", out _));
            Assert.True(LuaProtected.GetField(L, -1, "answer", out _));
            // 42 + 1 gives the 43 expected in r, which shows that access still works after two
            // failures.
            lua_pushnumber(L, lua_tonumber(L, -1) + 1);
            return 1;
        });
        lua.Run(Traps + "r = probe(); after = true");

        Assert.Equal(43, lua.Number("r"));
        Assert.True(lua.Bool("after"));
        Assert.StartsWith("False:" + LUA_TNIL + ":", seen[0]);
        Assert.Contains("no field missing", seen[0]);
        Assert.StartsWith("False:", seen[1]);
        Assert.Contains("read-only value", seen[1]);
        // A failure given back through the return value is not logged as well.
        Assert.Empty(lua.Errors);
    }

    [Fact]
    public void ProtectedAccess_KeepsTheStackBalanced()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        lua.Run(Traps);
        lua_getglobal(L, "trap");
        // The read fails, yet the height goes from 1 to 2, the same as for a read that succeeds.
        LuaProtected.GetField(L, 1, "x", out _);
        Assert.Equal(2, lua_gettop(L));
        lua_settop(L, 1);
        lua_pushstring(L, "k");
        lua_pushstring(L, "v");
        // A refused write still consumes its key and value: the height goes from 3 back to 1.
        LuaProtected.SetTable(L, 1, out _);
        Assert.Equal(1, lua_gettop(L));
        lua_getglobal(L, "plain");
        lua_pushstring(L, "k");
        lua_pushstring(L, "v");
        // The successful write pops the same two slots, from 4 to 2, so callers need no separate
        // clean-up for either outcome.
        Assert.True(LuaProtected.SetTable(L, 2, out _));
        Assert.Equal(2, lua_gettop(L));
        lua.Run("assert(plain.k == 'v')");
    }

    [Fact]
    public void FailingLuaCodeRunFromAManagedFunction_IsLogged_AndTheCallerGoesOn()
    {
        using var lua = new LuaTestState();
        lua.Run("function bad() error('inner failure') end");
        lua.PushGlobal("bad");
        // The handle must keep the function reachable by itself, since the stack is cleared next.
        int handle = Quill.luaS_tofunction(lua.L, -1);
        lua_settop(lua.L, 0);

        lua_register(lua.L, "nested", L =>
        {
            // Both calls return 0 on failure, so the sum is 0 + 0 + 10. Reading 10 in r proves
            // that both failed and that the managed function ran on to its return.
            int a = Quill.luaS_executestring(L, "error('nested failure')");
            int b = Quill.luaS_executefunctionbyhandler(L, handle, 0);
            lua_pushinteger(L, a + b + 10);
            return 1;
        });
        lua.Run("r = nested(1, 2)");

        Assert.Equal(10, lua.Number("r"));
        Assert.Equal(2, lua.Errors.Count);
        // Errors are logged in the order of the calls: first the string chunk, then the function
        // run by its handle.
        Assert.Contains("nested failure", lua.Errors[0]);
        Assert.Contains("inner failure", lua.Errors[1]);
    }
}
