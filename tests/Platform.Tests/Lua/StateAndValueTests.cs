/*
 * Exercises the basic life of a state and the passing of single values between managed code and
 * Lua. Most tests put a value on the stack, either pushed directly or set by a short script and
 * fetched as a global, and then read it through several entries. They pin down what each read
 * gives for the wrong kind of value, how text lengths are counted and which reads convert. Each
 * test makes its own state, which closes at the end of the test.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

[Collection(LuaCollection.Name)]
public class StateAndValueTests
{
    [Fact]
    public void State_RunsCode_CountsItsHeap_AndCloses()
    {
        using var lua = new LuaTestState();
        lua.Run("x = 1 + 2; t = {} for i = 1, 1000 do t[i] = tostring(i) end");
        Assert.Equal(3, lua.Number("x"));
        Assert.Equal(0, lua_gettop(lua.L));
        // LUA_GCCOUNT gives whole kilobytes and LUA_GCCOUNTB the remaining bytes, so the two
        // together give the heap size. The thousand strings held by the global t keep it above the
        // limit.
        int bytes = lua_gc(lua.L, LUA_GCCOUNT, 0) * 1024 + lua_gc(lua.L, LUA_GCCOUNTB, 0);
        Assert.True(bytes > 20_000, "heap " + bytes);
    }

    /// <summary>
    /// A coroutine has its own lua_State pointer, so the pointer cannot identify the state it
    /// belongs to; the id must be equal for both. The coroutine is kept in a global, which protects
    /// it from collection.
    /// </summary>
    [Fact]
    public void StateId_IsSharedByTheStatesThreads_AndDiffersBetweenStates()
    {
        using var first = new LuaTestState();
        using var second = new LuaTestState();
        first.Run("co = coroutine.create(function() end)");
        first.PushGlobal("co");
        IntPtr thread = lua_tothread(first.L, -1);
        Assert.NotEqual(IntPtr.Zero, thread);
        Assert.Equal(Quill.luaS_stateid(first.L), Quill.luaS_stateid(thread));
        Assert.NotEqual(Quill.luaS_stateid(first.L), Quill.luaS_stateid(second.L));
    }

    [Fact]
    public void EveryValueKind_PushedFromManagedCode_ReadsBack()
    {
        using var lua = new LuaTestState();
        IntPtr L = lua.L;
        LuaCSFunction fn = _ => 0;

        lua_pushnil(L);
        lua_pushboolean(L, true);
        lua_pushnumber(L, 2.5);
        lua_pushinteger(L, -7);
        lua_pushstring(L, "text");
        lua_newtable(L);
        lua_pushcfunction(L, fn);
        lua_pushlightuserdata(L, (IntPtr)0x1234);
        Quill.luaS_pushusertype(L, 5, "Thing");
        Quill.lua_pushvector3(L, 1, 2, 3);

        // Listed in the order of the pushes, so entry i belongs to stack slot i + 1. A user type
        // arrives as userdata, while a vector is an ordinary table.
        int[] expected = [LUA_TNIL, LUA_TBOOLEAN, LUA_TNUMBER, LUA_TNUMBER, LUA_TSTRING, LUA_TTABLE, LUA_TFUNCTION,
            LUA_TLIGHTUSERDATA, LUA_TUSERDATA, LUA_TTABLE];
        Assert.Equal(expected.Length, lua_gettop(L));
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], lua_type(L, i + 1));

        Assert.Equal(1, lua_toboolean(L, 2));
        Assert.Equal(2.5, lua_tonumber(L, 3));
        Assert.Equal(-7, (long)lua_tointeger(L, 4));
        Assert.Equal("text", lua_tostring(L, 5));
        Assert.Equal(1, lua_iscfunction(L, 7));
        Assert.Equal((IntPtr)0x1234, lua_touserdata(L, 8));
        // The number pushed with the user type comes back unchanged.
        Assert.Equal(5, Quill.luaS_tousertype(L, 9));
        Assert.True(Quill.lua_tovector3(L, 10, out float x, out float y, out float z));
        Assert.Equal((1f, 2f, 3f), (x, y, z));
        Assert.Equal("nil", lua_typename(L, LUA_TNIL));
    }

    /// <summary>
    /// The last column counts UTF-8 bytes, not characters: the accented text has 14 characters but
    /// 20 bytes, as é and ö take two each and the two Chinese characters three each. Text with a
    /// NUL is cut there, so "ab\0cd" goes in as 2 bytes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", 5)]
    [InlineData("héllo wörld 你好", "héllo wörld 你好", 20)]
    [InlineData("", "", 0)]
    [InlineData("ab\0cd", "ab", 2)]
    public void ManagedText_GoesInAsUtf8_UpToTheFirstNul(string pushed, string expected, int bytes)
    {
        using var lua = new LuaTestState();
        lua_pushstring(lua.L, pushed);
        Assert.Equal((nuint)bytes, lua_objlen(lua.L, -1));
        Assert.Equal(expected, Quill.luaS_tolstring32(lua.L, -1, out int len));
        Assert.Equal(bytes, len);
    }

    [Fact]
    public void LuaText_WithEmbeddedNul_ReadsBackUpToTheNul()
    {
        using var lua = new LuaTestState();
        // The doubled backslash leaves the escape to Lua, so the string really holds five bytes.
        // This separates the cut made on reading from the one made on pushing.
        lua.Run("s = 'ab\\0cd'");
        lua.PushGlobal("s");
        Assert.Equal((nuint)5, lua_objlen(lua.L, -1));
        Assert.Equal("ab", Quill.luaS_tolstring32(lua.L, -1, out int len));
        Assert.Equal(2, len);
        Assert.Equal("ab", lua_tostring(lua.L, -1));
        Assert.Equal("ab", Quill.luaLS_checkstring(lua.L, -1));
    }

    [Fact]
    public void NumberRead_AsText_LeavesTheSlotANumber()
    {
        using var lua = new LuaTestState();
        lua_pushnumber(lua.L, 42.5);
        Assert.Equal("42.5", Quill.luaS_tolstring32(lua.L, -1, out int len));
        Assert.Equal(4, len);
        Assert.Equal("42.5", lua_tostring(lua.L, -1));
        Assert.Equal(4, Quill.luaS_objlen(lua.L, -1));
        // Lua's own lua_tolstring rewrites a number slot as a string, which can confuse a table
        // traversal when the slot is a key. The reads above must therefore leave the slot's type
        // alone.
        Assert.Equal(LUA_TNUMBER, lua_type(lua.L, -1));
    }

    /// <summary>
    /// The two length-style reads give empty text for values that are neither string nor number,
    /// while luaLS_checkstring and luaS_tostring give null, so a caller can tell such a value from
    /// an empty string.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("nil")]
    [InlineData("true")]
    [InlineData("print")]
    public void NonText_ReadsAsEmptyTextOrNull(string expr)
    {
        using var lua = new LuaTestState();
        lua.Run("v = " + expr);
        lua.PushGlobal("v");
        Assert.Equal("", Quill.luaS_tolstring32(lua.L, -1, out int len));
        Assert.Equal(0, len);
        Assert.Equal("", lua_tostring(lua.L, -1));
        Assert.Null(Quill.luaLS_checkstring(lua.L, -1));
        Assert.Null(Quill.luaS_tostring(lua.L, -1));
    }

    /// <summary>
    /// Fractions are cut toward zero, so -2.9 gives -2 and not -3. Values beyond the int range stop
    /// at its ends, numeric text is converted, and NaN or anything without a number gives 0.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("'12'", 12)]
    [InlineData("1e12", int.MaxValue)]
    [InlineData("-1e12", int.MinValue)]
    [InlineData("0/0", 0)]
    [InlineData("{}", 0)]
    [InlineData("'x'", 0)]
    [InlineData("nil", 0)]
    public void ToInt32_TruncatesAndSaturates(string expr, int expected)
    {
        using var lua = new LuaTestState();
        lua.Run("v = " + expr);
        lua.PushGlobal("v");
        Assert.Equal(expected, Quill.luaS_toint32(lua.L, -1));
    }

    /// <summary>
    /// A number counts the characters of its text, so 12345 gives 5; booleans and nil give 0 and
    /// raise no error.
    /// </summary>
    [Theory]
    [InlineData("'abc'", 3)]
    [InlineData("{1, 2, 3}", 3)]
    [InlineData("12345", 5)]
    [InlineData("true", 0)]
    [InlineData("nil", 0)]
    public void ObjLen_CountsStringsTablesAndNumberText(string expr, int expected)
    {
        using var lua = new LuaTestState();
        lua.Run("v = " + expr);
        lua.PushGlobal("v");
        Assert.Equal(expected, Quill.luaS_objlen(lua.L, -1));
    }

    [Fact]
    public void TypedReads_AcceptOnlyTheirKind()
    {
        using var lua = new LuaTestState();
        // The names do not match the kinds: n holds numeric text and s holds a number.
        lua.Run("b = false; n = '2.5'; s = 3");
        lua.PushGlobal("b");
        lua.PushGlobal("n");
        lua.PushGlobal("s");
        // The return value tells whether the slot holds a boolean and the out parameter tells
        // which, so a stored false is not taken for a failed read.
        Assert.True(Quill.luaS_toboolean(lua.L, 1, out bool flag));
        Assert.False(flag);
        // Lua's truth test would accept the number 3; this read refuses it.
        Assert.False(Quill.luaS_toboolean(lua.L, 3, out _));
        // Numeric text counts as a number here, but the boolean in slot 1 does not.
        Assert.True(Quill.luaS_tonumber(lua.L, 2, out double d));
        Assert.Equal(2.5, d);
        Assert.False(Quill.luaS_tonumber(lua.L, 1, out _));
        Assert.Equal("3", Quill.luaS_tostring(lua.L, 3));
    }

    [Fact]
    public void WithoutTheBaseLibrary_EntriesDegradeAndLogOnce()
    {
        using var lua = new LuaTestState(openLibs: false);
        IntPtr L = lua.L;
        Quill.tolua_open(L, _ => 0);
        Quill.tolua_cclass(L, "C", "C", "", 0);
        Quill.lua_pushvector2(L, 1, 2);
        // The components can be read without the base library, but the value carries no kind, so
        // the check below gives 0.
        Assert.True(Quill.lua_tovector2(L, -1, out float x, out float y));
        Assert.Equal((1f, 2f), (x, y));
        Assert.Equal(0, Quill.luaS_checkluatype(L, -1, "Vector2"));
        lua_settop(L, 0);
        // One error covers all the calls above, not one for each.
        Assert.Single(lua.Errors);
        Assert.Contains("base library", lua.Errors[0]);

        // Opening the libraries later is enough: the next pushed vector carries its kind without
        // another tolua_open.
        luaL_openlibs(L);
        Quill.lua_pushvector2(L, 1, 2);
        Assert.Equal(1, Quill.luaS_checkluatype(L, -1, "Vector2"));
    }
}
