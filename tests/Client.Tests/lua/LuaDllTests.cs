/*
 * Tests two separate low-level pieces: loading a Lua chunk through a reader callback, and the slot
 * pool that hands out numbers for held objects. The load test works on a bare state of its own and
 * needs no host. The pool test needs no Lua at all.
 */
using System.Runtime.InteropServices;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

/// <summary>The native library's piecewise chunk load and the framework's second slot pool.</summary>
public sealed class LuaDllTests
{
    [Fact]
    public void A_chunk_handed_over_in_pieces_loads_and_runs_and_a_failing_reader_ends_it_as_incomplete()
    {
        IntPtr L = luaL_newstate();
        var pinned = new List<GCHandle>();
        try
        {
            // The cut falls inside an expression, so the pieces run only if they are joined
            // unchanged: 20 + 22 gives 42.
            string[] pieces = ["local a = 20 ", "return a ", "+ 22"];
            int next = 0;
            LuaChunkReader reader = (IntPtr l, IntPtr data, out UIntPtr size) =>
            {
                // A null pointer with size zero tells Lua that the chunk has ended.
                if (next >= pieces.Length)
                {
                    size = UIntPtr.Zero;
                    return IntPtr.Zero;
                }
                byte[] bytes = System.Text.Encoding.UTF8.GetBytes(pieces[next++]);
                // Lua reads the buffer after the callback has returned, so the array must not
                // move; the handles are freed only after the state is closed.
                GCHandle h = GCHandle.Alloc(bytes, GCHandleType.Pinned);
                pinned.Add(h);
                size = (UIntPtr)bytes.Length;
                return h.AddrOfPinnedObject();
            };
            Assert.Equal(0, LuaDLL.lua_load(L, reader, IntPtr.Zero, "pieces"));
            Assert.Equal(0, lua_pcall(L, 0, 1, 0));
            Assert.Equal(42.0, lua_tonumber(L, -1));
            lua_settop(L, 0);

            // The reader captures both variables, so resetting them makes it serve the new piece.
            next = 0;
            pieces = ["return (1 +"];
            int calls = 0;
            // The first call delivers "return (1 +" and the second throws. The load must then
            // return an error code naming the chunk, not let the exception through.
            LuaChunkReader failing = (IntPtr l, IntPtr data, out UIntPtr size) =>
            {
                if (calls++ == 0) return reader(l, data, out size);
                throw new InvalidOperationException("the source went away");
            };
            Assert.NotEqual(0, LuaDLL.lua_load(L, failing, IntPtr.Zero, "broken"));
            Assert.Contains("broken", Quill.luaS_tostring(L, -1));
        }
        finally
        {
            lua_close(L);
            foreach (GCHandle h in pinned) h.Free();
        }
    }

    /// <summary>
    /// Slots 2 and then 1 are freed, so "d" gets 1, "e" gets 2 and "f" opens slot 4. The second
    /// removal of slot 1 must not queue it again, or "e" would get 1 as well.
    /// </summary>
    [Fact]
    public void The_pool_reuses_the_last_freed_node_first_and_answers_null_for_free_or_unknown_nodes()
    {
        var pool = new ObjectPool();
        int a = pool.Add("a"), b = pool.Add("b"), c = pool.Add("c");
        Assert.Equal((1, 2, 3, 3), (a, b, c, pool.Count));
        Assert.Equal("b", pool.Remove(b));
        Assert.Equal("a", pool.Remove(a));
        Assert.Null(pool.Remove(a));
        Assert.Null(pool.Get(b));
        Assert.Null(pool.Get(0));
        Assert.Null(pool.Get(99));
        Assert.Equal(1, pool.Add("d"));
        Assert.Equal(2, pool.Add("e"));
        Assert.Equal(4, pool.Add("f"));
        Assert.Equal(("d", "e", "c", 4), (pool.Get(1), pool.Get(2), pool.Get(3), pool.Count));
    }
}
