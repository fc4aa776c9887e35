/*
 * Drives the map and nav agent bindings by running Lua snippets and reading the results back
 * through Lua globals. xUnit builds a new instance for each test case, so the constructor sets up
 * the map world first, then the Lua state, and leaves the globals go and map for the snippets.
 * Load starts the map and gathers its reports in the Lua table progress; Run executes a snippet
 * and Number fetches a global as a double. ObjectCacheObject leads from a Lua value to the C#
 * object behind it. Bad calls are judged by the count of returned values, the log and the map id.
 */
using System.Text;
using Client.Tests.Lua;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.World;

/// <summary>
/// The scripts' table "MapManager" in a real Lua state over the small fixture map (4 × 3 cells of 32 units): its
/// nav mesh has a hole at column 2 of row 1, so a walk along row 1 meets a wall and a path around it bends.
/// </summary>
public sealed class MapBindingTests : IDisposable
{
    private const int Id = 7;
    private readonly MapWorld _world = new();

    public MapBindingTests()
    {
        // The # at column 2, row 1 spans x 64 to 96 and z 32 to 64; the walks and rays along z 48
        // below run into it, those along z 16 pass it.
        _world.AddMap(Id, MapWorld.TinyRegion(), MapWorld.Nav(["....", "..#.", "...."], 32, 32));
        _world.Start();
        // Both script bundles must be written before Init, which is handed the manager that serves
        // them. Their scripts are empty, so they bring no code of their own into the state.
        _world.Bundles.Env.WritePackagedBundle("luatotal.vessarn",
            ("Test", Array.Empty<byte>()), ("Update", Array.Empty<byte>()), ("Main", Array.Empty<byte>()));
        _world.Bundles.Env.WritePackagedBundle(LuaLoader.AgentBundle, (LuaLoader.AgentAsset, Encoding.UTF8.GetBytes("")));
        LuaStack.RmiBridge = new RecordingRmiBridge();
        LuaStack.Instance.Init(_world.Bundles.Manager);
        // rawset takes the key and the value pushed above it off the stack, so this binds the
        // global go and leaves the stack level.
        lua_pushstring(LuaStack.state, "go");
        ObjectCache.instance!.push(LuaStack.state, new GameObject("plain"));
        lua_rawset(LuaStack.state, LUA_GLOBALSINDEX);
        Run("map = MapManager:GetInstance()");
        // Entries logged during the setup are dropped, because a later test asserts an empty log.
        Debug.Clear();
    }

    public void Dispose() => _world.Dispose();

    private static void Run(string code) => LuaHostFixture.Run(LuaStack.state, code);

    private static double Number(string global) => LuaHostFixture.Number(LuaStack.state, global);

    /// <summary>
    /// The table is a global so that a later snippet can read what the callback appended. With the
    /// bundle at hand the load finishes inside the call, so a test can query the map right after
    /// it.
    /// </summary>
    private static void Load() =>
        Run($"progress = {{}}; map:LoadMap({Id}, 0, 0, function(p) progress[#progress + 1] = p end)");

    [Fact]
    public void A_map_loads_from_a_script_with_its_progress_and_the_getters_answer_it()
    {
        Load();
        // The second LoadMap of id 7 appends to the same table, so again counts the two earlier
        // reports plus one.
        Run("""
            n = #progress; p1 = progress[1]; p2 = progress[2]
            again_map = MapManager:GetInstance()
            id = map:GetMapID(); w = map:GetMapWidth(); h = map:GetMapHeight()
            pw = map:GetPlaneWidth(); ph = map:GetPlaneHeight()
            vw = map:GetPlaneViewWidth(); vh = map:GetPlaneViewHeight()
            map:LoadMap(7, 0, 0, function(p) progress[#progress + 1] = p end)
            again = #progress; last = progress[#progress]
            """);

        // The first report is a float widened to a double, about 0.1000000015, hence the rounding.
        Assert.Equal((2.0, 0.1, 1.0), (Number("n"), Math.Round(Number("p1"), 5), Number("p2")));
        // 1785.2896 is 1024 × 1.7434468, and that factor is 1 / sin 35°.
        Assert.Equal((7.0, 128.0, 1785.2896), (Number("id"), Number("w"), Math.Round(Number("h"), 4)));
        Assert.Equal((128.0, 96.0, 0.0, 0.0), (Number("pw"), Number("ph"), Number("vw"), Number("vh")));
        // The same id again: a single 1.
        Assert.Equal((3.0, 1.0), (Number("again"), Number("last")));
        Assert.Same(MapManager.GetInstance(), ObjectCacheObject("map"));
        Assert.Same(MapManager.GetInstance(), ObjectCacheObject("again_map"));
        Assert.Empty(MapWorld.Errors());
    }

    [Fact]
    public void A_load_given_no_function_still_loads_and_DestroyMap_clears_the_id()
    {
        // A callback that is no function is passed over without an error: the id is 7 right after
        // the call and 0 once DestroyMap has run.
        Run($"map:LoadMap({Id}, 0, 0, 5); a = map:GetMapID(); map:DestroyMap(); b = map:GetMapID()");

        Assert.Equal((7.0, 0.0), (Number("a"), Number("b")));
        Assert.Empty(MapWorld.Errors());
    }

    /// <summary>
    /// A cell is x / 32 and z / 32 rounded down: (112, 16) is column 3 of row 0, (80, 80) column 2
    /// of row 2. x 140 gives column 4, one past the last, and reads 0. 300 is 256 + 44, so its low
    /// byte is 44. The fill starts at column 0, row 0 and spreads over joined cells of type 0, so
    /// it reaches row 1 but stops at 253.
    /// </summary>
    [Theory]
    [InlineData("before a map, every cell", "", 112, 16, 0)]
    [InlineData("the blocked cell", "LOAD", 112, 16, 252)]
    [InlineData("a region cell", "LOAD", 48, 48, 253)]
    [InlineData("the jump cell", "LOAD", 80, 80, 254)]
    [InlineData("past the end of row 0", "LOAD", 140, 16, 0)]
    [InlineData("a cell holding 44, replaced through the low byte of 300", "LOAD map:ReplaceMapPointType(300, 7)", 16, 80, 7)]
    [InlineData("the fill reaches a joined cell", "LOAD map:SetBlockMapPointType(Vector3(16, 0, 16), 0, 9)", 16, 48, 9)]
    [InlineData("the fill stops at other types", "LOAD map:SetBlockMapPointType(Vector3(16, 0, 16), 0, 9)", 48, 48, 253)]
    [InlineData("a fill before a map changes nothing", "map:SetBlockMapPointType(Vector3(16, 0, 16), 0, 9) LOAD", 16, 16, 0)]
    public void Cell_members_read_and_change_the_grid(string why, string setup, float x, float z, int expected)
    {
        // LOAD becomes a load without a callback; its place in the setup text decides whether the
        // change comes before or after the map.
        Run(setup.Replace("LOAD", $"map:LoadMap({Id}, 0, 0, nil)"));
        Run($"t = map:GetMapPointType(Vector3({x}, 0, {z}))");

        Assert.True(expected == Number("t"), $"{why}: {Number("t")}");
    }

    [Fact]
    public void FindPath_answers_the_count_it_filled_never_past_the_table_and_leaves_the_table_unwritten()
    {
        Load();
        // The tables start as -1 so that a write would show. small has 8 entries while its call
        // claims room for 256, and the limit of 9 would split a group of four; both calls must
        // answer 8.
        Run("""
            big = {}; for i = 1, 64 do big[i] = -1 end
            small = {}; for i = 1, 8 do small[i] = -1 end
            straight = map:FindPath(Vector3(16, 0, 16), Vector3(112, 0, 16), big, 64)
            around = map:FindPath(Vector3(16, 0, 48), Vector3(112, 0, 48), big, 64)
            clamped = map:FindPath(Vector3(16, 0, 48), Vector3(112, 0, 48), small, 256)
            capped = map:FindPath(Vector3(16, 0, 48), Vector3(112, 0, 48), big, 9)
            offmesh = map:FindPath(Vector3(-500, 0, 48), Vector3(112, 0, 48), big, 64)
            untouched = (big[1] == -1 and small[1] == -1) and 1 or 0
            len = map:GetPathLength(Vector3(16, 0, 16), Vector3(112, 0, 16))
            """);

        // 8 numbers fit the two ends of a straight walk at four numbers a point, so 16 or more
        // means at least two corners between the ends.
        Assert.Equal(8, Number("straight"));
        Assert.True(Number("around") >= 16, "a path around the hole bends: " + Number("around"));
        Assert.Equal(8, Number("clamped"));
        Assert.Equal(8, Number("capped"));
        Assert.Equal(0, Number("offmesh"));
        Assert.Equal(1, Number("untouched"));
        Assert.Equal(96, Number("len"), 3);
    }

    [Fact]
    public void Raycast_gives_the_wall_point_with_w_0_and_a_reached_end_with_w_1()
    {
        Load();
        Run("""
            wall = map:Raycast(Vector3(16, 0, 48), Vector3(112, 0, 48))
            free = map:Raycast(Vector3(16, 0, 16), Vector3(112, 0, 16))
            wx, wz, ww = wall.x, wall.z, wall.w
            fx, fz, fw = free.x, free.z, free.w
            """);

        Assert.Equal(0, Number("ww"));
        // The ray runs along row 1 and the hole begins at 2 × 32 = 64, so it must stop at that x
        // or just before it.
        Assert.InRange(Number("wx"), 63, 64);
        Assert.Equal(48, Number("wz"), 3);
        Assert.Equal((112.0, 16.0, 1.0), (Number("fx"), Number("fz"), Number("fw")));
    }

    /// <summary>
    /// A colon passes the receiver as an argument, so map.GetMapID() arrives with none and
    /// map:GetMapID(1) with two, where one is expected.
    /// </summary>
    [Theory]
    [InlineData("map:GetMapID(1)")]
    [InlineData("map.GetMapID()")]
    [InlineData("MapManager.GetInstance()")]
    [InlineData("MapManager:GetInstance(1)")]
    [InlineData("map:LoadMap(7, 0, 0)")]
    [InlineData("map:LoadMap(7, 0, 0, nil, 1)")]
    [InlineData("map:FindPath(Vector3(16, 0, 16), Vector3(112, 0, 16), {}, 8, 1)")]
    [InlineData("map:Raycast(Vector3(16, 0, 16))")]
    [InlineData("map:GetMapPointType()")]
    [InlineData("map:SetBlockMapPointType(Vector3(16, 0, 16), 0)")]
    [InlineData("map:ReplaceMapPointType(0)")]
    [InlineData("map:SetMapColor()")]
    [InlineData("map:InitMap(1)")]
    public void A_call_with_another_count_gives_nothing_logs_nothing_and_does_nothing(string call)
    {
        // select('#', ...) counts the returned values, which tells no result apart from a single
        // nil.
        Run("r = select('#', " + call + ")");

        Assert.Equal(0, Number("r"));
        Assert.Empty(Debug.Entries);
        // An id still at 0 shows that the LoadMap calls with a wrong count started nothing.
        Assert.Equal(0, MapManager.GetInstance().MapID());
    }

    /// <summary>
    /// Position 1 is the receiver, so the first argument written after a colon is number 2 in the
    /// messages.
    /// </summary>
    [Theory]
    [InlineData("no receiver", "MapManager.GetMapID(nil)", "expect self, but get null")]
    [InlineData("a receiver of another class", "MapManager.GetMapID(go)", "Unable to cast")]
    [InlineData("a start that is no vector", "map:FindPath(1, Vector3(0, 0, 0), {}, 8)", "Invalid vector3 argument at 2")]
    [InlineData("an id that is no number", "map:LoadMap({}, 0, 0, nil)", "arg 2 expect number")]
    public void A_bad_value_is_logged_and_gives_nothing(string why, string call, string logged)
    {
        Run("r = select('#', " + call + ")");

        Assert.True(Number("r") == 0, why);
        Assert.Contains(MapWorld.Errors(), e => e.Contains(logged));
        Assert.Equal(0, MapManager.GetInstance().MapID());
    }

    [Fact]
    public void A_nav_mesh_agent_bound_by_the_generator_walks_from_a_script_along_the_map_and_reports_its_end()
    {
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(16, 0, 16);
        RecastNavAgent agent = hero.AddComponent<RecastNavAgent>();
        lua_pushstring(LuaStack.state, "agent");
        ObjectCache.instance!.push(LuaStack.state, agent);
        lua_rawset(LuaStack.state, LUA_GLOBALSINDEX);
        Load();
        // The callback copies its values into globals, with isBreak turned into 1 or 0, because
        // Number hands back a double.
        Run("""
            ended = 0
            ok = agent:Move(Vector3(80, 0, 16), 0, function(pos, distance, grid, extra, isBreak)
                ended = ended + 1; ex, ez, broke = pos.x, pos.z, isBreak and 1 or 0
            end)
            """);

        // Fifty steps of 0.02 make one second, which must be enough for the 64 units. That ended
        // is 1 afterwards shows the callback did not fire again on a later frame.
        for (int i = 0; i < 50; i++)
            Runtime.Step(0.02f);

        Run("okn = ok and 1 or 0");
        Assert.Equal(1, Number("okn"));
        Assert.Equal(1, Number("ended"));
        Assert.Equal((80.0, 16.0, 0.0), (Math.Round(Number("ex"), 3), Math.Round(Number("ez"), 3), Number("broke")));
        Assert.Equal(new Vector3(80, 0, 16), hero.transform.position);
        Assert.Empty(MapWorld.Errors());
    }

    private static object? ObjectCacheObject(string global)
    {
        IntPtr l = LuaStack.state;
        lua_pushstring(l, global);
        lua_rawget(l, LUA_GLOBALSINDEX);
        // The pop sits in finally so that the value pushed by rawget leaves the stack even when
        // the lookup throws.
        try
        {
            return ObjectCache.instance!.get(l, -1);
        }
        finally
        {
            lua_pop(l, 1);
        }
    }
}
