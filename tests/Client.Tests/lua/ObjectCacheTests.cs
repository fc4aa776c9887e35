/*
 * Checks the cache that lets Lua hold .NET objects: each pushed object takes a numbered slot, and
 * the userdata in Lua carries that number. Tests push objects into Lua globals with PushAs, drop
 * them in a script, force a collection and then look at the slots. Expected slot numbers are
 * exact, because each test starts a fresh host whose cache begins at slot 1. Reading back is
 * covered too, for values that are not cached objects and for calls from a coroutine.
 */
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

public sealed class ObjectCacheTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public ObjectCacheTests() => _host.StartEmpty();

    public void Dispose() => _host.Dispose();

    private static ObjectCache Cache => ObjectCache.instance!;

    /// <summary>
    /// Pushes an object, stores it in a global and gives its slot, so the global is the only Lua
    /// reference left. For null it gives the count before minus the count after, which is 0 when no
    /// slot was added. A name replaces the class name derived from the object.
    /// </summary>
    private int PushAs(string global, object? o, string? name = null)
    {
        int before = Cache.cache.Count;
        if (name == null) Cache.push(_host.L, o); else Cache.push(_host.L, o, name);
        int slot = Quill.luaS_tousertype(_host.L, -1);
        lua_pushstring(_host.L, global);
        // rawset expects the key below the value, so the name is moved under the userdata; both
        // are then popped.
        lua_insert(_host.L, -2);
        lua_rawset(_host.L, LUA_GLOBALSINDEX);
        return o == null ? before - Cache.cache.Count : slot;
    }

    /// <summary>
    /// Slot 3 and then slot 1 are freed, so "d" gets 1, "e" gets 3 and "f" gets the new slot 4.
    /// Count is 5 because it includes slot 0, which is never handed out.
    /// </summary>
    [Fact]
    public void Freed_slots_are_reused_last_in_first_out_and_the_list_never_shrinks()
    {
        var list = new ObjectCache.FreeList();
        Assert.Equal([1, 2, 3], new[] { list.add("a"), list.add("b"), list.add("c") });
        list.del(3);
        list.del(1);

        Assert.Equal([1, 3, 4], new[] { list.add("d"), list.add("e"), list.add("f") });
        Assert.Equal(5, list.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.get(0, out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.get(5, out _));
    }

    [Fact]
    public void Collecting_the_userdata_frees_its_slot_and_an_object_pushed_twice_stays_in_its_other_slot()
    {
        var shared = new object();
        Assert.Equal(1, PushAs("first", shared));
        Assert.Equal(2, PushAs("second", shared));
        Assert.Equal(3, PushAs("other", new List<int>()));

        _host.Run("first = nil; other = nil; collectgarbage('collect'); collectgarbage('collect')");

        Assert.Null(Cache.get(1));
        Assert.Same(shared, Cache.get(2));
        Assert.Null(Cache.get(3));
        // Both freed slots are accepted, as their order depends on the order in which Lua
        // finalizes the userdata.
        Assert.Contains(PushAs("again", "x"), new[] { 1, 3 });
    }

    /// <summary>
    /// A destroyed engine object is still a non-null reference, so the cache has to recognise it
    /// and treat it as null.
    /// </summary>
    [Fact]
    public void Null_and_destroyed_engine_objects_push_nil_and_take_no_slot()
    {
        var go = new GameObject("gone");
        Engine.Object.DestroyImmediate(go);
        int count = Cache.cache.Count;

        Cache.push(_host.L, (object?)null);
        Cache.push(_host.L, go);
        LuaObject.pushValue(_host.L, go);
        // allocID reports -1 for null and pushes a nil too, so four nils are on the stack.
        Assert.Equal(-1, Cache.allocID(_host.L, null));

        Assert.Equal(count, Cache.cache.Count);
        for (int i = 1; i <= 4; i++)
            Assert.Equal(LUA_TNIL, lua_type(_host.L, i));
        lua_settop(_host.L, 0);
    }

    [Theory]
    [InlineData(typeof(List<int>), "List")]
    [InlineData(typeof(Dictionary<string, int>), "Dictionary")]
    [InlineData(typeof(GameObject), "GameObject")]
    public void The_class_name_is_the_short_name_cut_at_the_backquote(Type type, string expected)
    {
        Assert.Equal(expected, ObjectCache.getAQName(type));
    }

    /// <summary>
    /// The metatable's __name shows the class used for the push. A class without a binding must
    /// still get a metatable that reports collection, or its slot would stay taken.
    /// </summary>
    [Fact]
    public void An_array_is_pushed_as_Array_and_unregistered_classes_still_free_their_slot()
    {
        PushAs("arr", new[] { 1, 2, 3 });
        Cache.push(_host.L, new int[] { 4 });
        lua_getmetatable(_host.L, -1);
        lua_pushstring(_host.L, "__name");
        lua_rawget(_host.L, -2);
        Assert.Equal("Array", lua_tostring(_host.L, -1));
        lua_settop(_host.L, 0);

        int slot = PushAs("thing", new Uri("http://localhost/"), "NoSuchBinding");
        _host.Run("thing = nil; arr = nil; collectgarbage('collect')");
        Assert.Null(Cache.get(slot));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-5")]
    public void A_collection_report_for_slot_zero_a_negative_or_an_empty_slot_changes_nothing(string slot)
    {
        PushAs("kept", "kept");
        int count = Cache.cache.Count;
        // Makes a userdata with a slot number that the cache did not give out, so its collection
        // sends that number back.
        Quill.luaS_pushusertype(_host.L, int.Parse(slot), "Thing");
        lua_settop(_host.L, 0);
        _host.Run("collectgarbage('collect')");
        // The first call frees the slot of "kept" and the second reports it again while empty. The
        // list keeps its length, and the next push takes slot 1.
        Cache.gc(1);
        Cache.gc(1);

        Assert.Equal(count, Cache.cache.Count);
        Assert.Null(Cache.get(1));
        Assert.Equal(1, PushAs("next", "n"));
    }

    /// <summary>
    /// io.stdout is a userdata of another kind, so being a userdata is not enough. A Lua string is
    /// not converted either, even when string is the type asked for.
    /// </summary>
    [Theory]
    [InlineData("42")]
    [InlineData("'text'")]
    [InlineData("{}")]
    [InlineData("io.stdout")]
    public void Reading_anything_but_a_cached_userdata_gives_null(string expr)
    {
        _host.Run("v = " + expr);
        lua_pushstring(_host.L, "v");
        lua_rawget(_host.L, LUA_GLOBALSINDEX);
        Assert.Null(Cache.get(_host.L, -1));
        Assert.Null(Cache.getUserType<string>(_host.L, -1));
        lua_settop(_host.L, 0);
    }

    [Fact]
    public void A_member_called_from_a_coroutine_reads_the_coroutine_stack()
    {
        PushAs("obj", "the receiver");
        object? seen = null;
        LuaCSFunction member = l =>
        {
            seen = Cache.get(l, 1);
            return 0;
        };
        LuaNative.lua_register(_host.L, "member", member);
        // Puts 99 at index 1 of the main stack, so a read from the wrong state would find the
        // number instead of the receiver.
        lua_pushnumber(_host.L, 99);

        _host.Run("coroutine.wrap(function(o) member(o) end)(obj)");

        Assert.Equal("the receiver", seen);
        lua_settop(_host.L, 0);
    }
}
