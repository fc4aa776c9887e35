/*
 * Checks that garbage collection paced by the host, with one luaS_gcstep per simulated frame,
 * keeps up with scripts that allocate through managed functions, and that collectgarbage still
 * behaves as scripts expect. Hosted builds the state for both tests, with the Thing class and the
 * managed functions the scripts call. The scripts make garbage and leave figures in globals, which
 * the assertions read back through LuaTestState. The call counter is static, which works because
 * xUnit runs the tests of one collection one after another.
 */
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>The library-paced collector: raising finalisers under allocation pressure inside managed calls.</summary>
[Collection(LuaCollection.Name)]
public class CollectorTests
{
    /// <summary>
    /// Carries over from one test to the next, so a test that reads it has to zero it first.
    /// </summary>
    private static int s_completed;

    /// <summary>A managed function that allocates on the Lua heap (as every binding member pushing results does).</summary>
    private static int Alloc(IntPtr L)
    {
        lua_createtable(L, 4, 4);
        for (int i = 1; i <= 4; i++)
        {
            lua_pushstring(L, "value " + i + " of call " + s_completed);
            // lua_rawseti pops the string it stores, which puts the table back on top for the next
            // turn and, after the loop, in place as the single result.
            lua_rawseti(L, -2, i);
        }
        // Reached only when the calls above return normally, so an error escaping from one of them
        // would leave this count short.
        s_completed++;
        return 1;
    }

    private static LuaTestState Hosted()
    {
        var lua = new LuaTestState();
        Quill.luaS_openextlibs(lua.L);
        Quill.tolua_open(lua.L, _ => 0);
        // The class has to be declared before a script assigns Thing.__gc or calls thing().
        Quill.tolua_cclass(lua.L, "Thing", "Thing", "", 0);
        lua_register(lua.L, "alloc", Alloc);
        lua_register(lua.L, "thing", L =>
        {
            Quill.luaS_pushusertype(L, 1, "Thing");
            return 1;
        });
        return lua;
    }

    [Fact]
    public void Raising_finalisers_under_allocation_in_managed_calls_are_logged_with_tracebacks_and_the_heap_stays_bounded()
    {
        using LuaTestState lua = Hosted();
        s_completed = 0;
        lua.Run("""
            local function raising() error("finaliser boom") end
            -- Finalisers from newproxy, from a shared proxy metatable, and one written into a class table.
            for i = 1, 1000 do getmetatable(newproxy(true)).__gc = raising end
            local shared = newproxy(true)
            getmetatable(shared).__gc = raising
            for i = 1, 1000 do local p = newproxy(shared) end
            shared = nil
            Thing.__gc = raising
            for i = 1, 1000 do local t = thing() end
            calls, maxkb = 0, 0
            """);
        for (int frame = 0; frame < 20; frame++)
        {
            lua.Run("""
                for i = 1, 20000 do
                  local t = alloc(i)
                  calls = calls + 1
                  if i % 1000 == 0 then maxkb = math.max(maxkb, collectgarbage("count")) end
                end
                """);
            Quill.luaS_gcstep(lua.L);
        }
        // Finalisers still pending get up to 400 more steps, and the loop stops early once the
        // expected number of errors is in.
        for (int frame = 0; frame < 400 && lua.Errors.Count < 3001; frame++)
            Quill.luaS_gcstep(lua.L);

        Assert.Equal(400000, lua.Number("calls"));
        Assert.Equal(400000, s_completed);
        Assert.True(lua.Number("maxkb") < 4 * 1024, "the heap reached " + lua.Number("maxkb") + " KB");
        // 1000 separate proxies, the shared proxy itself, 1000 proxies using its metatable and
        // 1000 things give 3001, so each finaliser must run exactly once.
        Assert.Equal(3001, lua.Errors.Count(e => e.Contains("finaliser boom")));
        Assert.All(lua.Errors, e => Assert.Contains("stack traceback", e));
    }

    [Fact]
    public void Collectgarbage_still_collects_raises_a_finalisers_error_to_the_script_and_stop_pauses_the_pacing()
    {
        using LuaTestState lua = Hosted();
        lua.Run("""
            junk = {}
            for i = 1, 50000 do junk[i] = { i, tostring(i) } end
            before = collectgarbage("count")
            junk = nil
            collectgarbage()
            after = collectgarbage("count")
            getmetatable(newproxy(true)).__gc = function() error("in collect") end
            ok, message = pcall(collectgarbage)
            collectgarbage("stop")
            stopped = collectgarbage("count")
            for i = 1, 20000 do local t = { i } end
            """);
        // This step comes while the script has the collector stopped, so it must leave the 20000
        // dead tables alone; the growth measured next shows whether it did.
        Quill.luaS_gcstep(lua.L);
        lua.Run("grown = collectgarbage('count') - stopped; collectgarbage('restart')");

        Assert.True(lua.Number("after") < lua.Number("before") / 2, lua.Number("before") + " KB then " + lua.Number("after") + " KB");
        Assert.False(lua.Bool("ok"));
        Assert.Contains("in collect", lua.Text("message"));
        Assert.True(lua.Number("grown") > 500, "the stopped collector collected: " + lua.Number("grown") + " KB");
    }
}
