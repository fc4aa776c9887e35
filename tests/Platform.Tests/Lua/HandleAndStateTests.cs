/*
 * Pins down the lifetime and ownership of what managed code holds on to in Lua: function handles,
 * value references and the states themselves. Several tests open two states side by side and use a
 * number from one in the other, which must be refused without harm to its owner. Retiring a state
 * cuts off its calls into managed code while other states carry on. The last test covers comparing
 * two values whose __eq may raise.
 */
using System.Text;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>Function handles and references are numbered once for the process; retired states call nothing.</summary>
[Collection(LuaCollection.Name)]
public class HandleAndStateTests
{
    /// <summary>
    /// Takes a handle for a global function and pops the function again, so the stack ends as it
    /// began. Each call gives a new handle, even for the same function.
    /// </summary>
    private static int Handle(LuaTestState lua, string global)
    {
        lua.PushGlobal(global);
        int h = Quill.luaS_tofunction(lua.L, -1);
        lua_pop(lua.L, 1);
        return h;
    }

    [Fact]
    public void Handles_are_never_reused_and_never_shared_between_states()
    {
        using var a = new LuaTestState();
        using var b = new LuaTestState();
        a.Run("function f() ran = 'a' end");
        b.Run("function f() ran = 'b' end");
        int first = Handle(a, "f");
        int second = Handle(a, "f");
        int inB = Handle(b, "f");
        Quill.luaS_removefunction(a.L, first);
        // Taken after the first handle was released, so a scheme that recycles numbers would
        // return that one here and leave only three distinct values below.
        int third = Handle(a, "f");

        Assert.Equal(4, new[] { first, second, inB, third }.Distinct().Count());
        Assert.Equal(1, Quill.luaS_executefunctionbyhandler(a.L, second, 0));
        Assert.Equal("a", a.Text("ran"));
        // Handle numbers are unique across states, so b can tell that this one is not its own and
        // runs nothing, not even its own f.
        Assert.Equal(0, Quill.luaS_executefunctionbyhandler(b.L, second, 0));
        Assert.Null(b.Text("ran"));
        // A release through the wrong state must have no effect, which the next call through a
        // confirms.
        Quill.luaS_removefunction(b.L, second);
        Assert.Equal(1, Quill.luaS_executefunctionbyhandler(a.L, second, 0));
    }

    [Fact]
    public void The_handles_live_in_the_function_mapping_table_of_the_registry()
    {
        using var lua = new LuaTestState();
        lua.Run("function f() end");
        int h = Handle(lua, "f");

        // Reads the table straight from the registry under its string key, because the key and the
        // layout, handle to function, are part of what is being fixed here.
        lua_pushstring(lua.L, "toluafix_refid_function_mapping");
        lua_rawget(lua.L, LUA_REGISTRYINDEX);
        lua_rawgeti(lua.L, -1, h);
        Assert.Equal(LUA_TFUNCTION, lua_type(lua.L, -1));
        lua_settop(lua.L, 0);

        Quill.luaS_removefunction(lua.L, h);
        Quill.luaS_removefunction(lua.L, h);
        // Pushing a dead handle returns false and adds nothing to the stack, unlike luaS_getref,
        // which pushes nil when it fails.
        Assert.False(Quill.luaS_pushfunction(lua.L, h));
        Assert.Equal(0, lua_gettop(lua.L));
    }

    [Fact]
    public void References_keep_a_value_release_once_and_mean_nothing_in_another_state()
    {
        using var a = new LuaTestState();
        using var b = new LuaTestState();
        a.Run("t = { v = 1 }");
        a.PushGlobal("t");
        int r = Quill.luaS_ref(a.L, -1);
        lua_settop(a.L, 0);
        lua_pushnil(a.L);
        // nil gets no reference; 0 is returned in its place, so 0 can stand for 'nothing held'.
        Assert.Equal(0, Quill.luaS_ref(a.L, -1));
        lua_settop(a.L, 0);
        a.Run("t = nil; collectgarbage('collect')");

        Assert.True(Quill.luaS_getref(a.L, r));
        Assert.Equal(LUA_TTABLE, lua_type(a.L, -1));
        Assert.False(Quill.luaS_getref(b.L, r));
        Assert.False(Quill.luaS_unref(b.L, r));
        Assert.True(Quill.luaS_unref(a.L, r));
        Assert.False(Quill.luaS_unref(a.L, r));
        Assert.False(Quill.luaS_getref(a.L, r));
        // The failed lookup still pushed a nil, since the table from the earlier lookup would
        // otherwise be on top. Callers have one value to pop either way.
        Assert.Equal(LUA_TNIL, lua_type(a.L, -1));
    }

    [Fact]
    public void A_retired_state_gets_no_more_managed_calls_and_other_states_still_do()
    {
        using var old = new LuaTestState();
        using var current = new LuaTestState();
        int calls = 0;
        // One delegate is registered in both states, so the shared counter shows which of the
        // three calls got through.
        LuaCSFunction fn = _ => { calls++; return 0; };
        lua_register(old.L, "f", fn);
        lua_register(current.L, "f", fn);

        Quill.luaS_retirestate(old.L);
        // Calling f in the retired state raises no Lua error that would end the chunk: both calls
        // are made, and each leaves a warning.
        old.Run("f(); f()");
        current.Run("f()");

        Assert.Equal(1, calls);
        Assert.True(Quill.luaS_isretired(Quill.luaS_stateid(old.L)));
        Assert.False(Quill.luaS_isretired(Quill.luaS_stateid(current.L)));
        // The warnings for the old state's two calls are read through current, so the log is not
        // tied to the state that ran the script.
        Assert.Equal(2, current.Warnings.Count(w => w.Contains("retired")));
    }

    [Fact]
    public void Protected_equality_catches_a_raising_eq()
    {
        using var lua = new LuaTestState();
        lua.Run("""
            local raising = { __eq = function() error('no') end }
            local same = { __eq = function() return true end }
            x, y = setmetatable({}, raising), setmetatable({}, raising)
            p, q = setmetatable({}, same), setmetatable({}, same)
            """);
        lua.PushGlobal("x");
        lua.PushGlobal("y");
        Assert.False(LuaProtected.Equal(lua.L, -1, -2, out _, out string error));
        Assert.Contains("no", error);
        lua.PushGlobal("p");
        lua.PushGlobal("q");
        Assert.True(LuaProtected.Equal(lua.L, -1, -2, out bool equal, out _));
        Assert.True(equal);
        // The four operands are still there and nothing was added, neither by the comparison that
        // raised nor by the one that succeeded.
        Assert.Equal(4, lua_gettop(lua.L));
    }
}
