/*
 * Checks how require finds modules once LuaLoader.Register has added its searcher to a Lua state.
 * The outer class covers script bundles at feature level 8, and the nested Legacy class covers the
 * packed cache at level 7. Tests write real bundle files through the fixture, register their paths
 * in the order base, first update, second update, extra, and then call Require, which gives back
 * either the module's value or the error text. Opened bundles are shared static state, so the
 * outer class unloads them before the fixture goes.
 */
using System.Text;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client.Tests.Lua;

/// <summary>The searcher over the script bundles and over the legacy cache, on a real state with real bundle files.</summary>
public sealed class ModuleLoaderTests : IDisposable
{
    private readonly LuaHostFixture _host;
    /// <summary>
    /// A separate state with only the standard libraries, so the loader under test is the one thing
    /// added to it.
    /// </summary>
    private readonly IntPtr _l;

    public ModuleLoaderTests() : this(8)
    {
    }

    private ModuleLoaderTests(int level)
    {
        _host = new LuaHostFixture(level);
        _l = luaL_newstate();
        luaL_openlibs(_l);
    }

    public void Dispose()
    {
        // Bundles are closed first because they were opened from files that belong to the
        // fixture's environment.
        LuaLoader.unloadAssetBundle();
        _host.Dispose();
    }

    /// <summary>Writes each named bundle with modules that return the bundle's tag; gives the four paths.</summary>
    private string[] WriteBundles(Dictionary<string, string[]> modulesByBundle)
    {
        // The order matches the path parameters of Register, so index i can be passed on directly.
        string[] tags = ["total", "update1", "update2", "updateEx"];
        var paths = new string[4];
        for (int i = 0; i < 4; i++)
        {
            // A bundle that is not asked for gets an empty path, which Register accepts as absent.
            if (!modulesByBundle.TryGetValue(tags[i], out string[]? modules))
            {
                paths[i] = "";
                continue;
            }
            string tag = tags[i];
            // The tag "updateEx" gives the file luaupdateex.vessarn, and each module in it returns
            // "updateEx", which shows where a loaded module came from.
            paths[i] = _host.WriteScripts("lua" + tag.ToLowerInvariant() + ".vessarn",
                modules.Select(m => (m, $"return '{tag}'")).ToArray());
        }
        return paths;
    }

    /// <summary>
    /// Calls require under pcall, so a failure comes back as its message instead of failing the
    /// run. The status stays in the global ok for RequireStatus. The name is placed inside single
    /// quotes and must not contain one.
    /// </summary>
    private string Require(string name)
    {
        LuaHostFixture.Run(_l, $"ok, got = pcall(require, '{name}')");
        lua_pushstring(_l, "got");
        lua_rawget(_l, LUA_GLOBALSINDEX);
        string text = lua_tostring(_l, -1);
        lua_pop(_l, 1);
        return text;
    }

    /// <summary>
    /// For an ordinary module the extra bundle wins over the second update, then the first update,
    /// then the base. Agent is also taken from the extra bundle first, but next from its own
    /// packaged bundle: with "t1 u1 u2 agent" the result is "agent", although both updates hold
    /// one.
    /// </summary>
    public static TheoryData<string, string, string> Precedence => new()
    {
        // module, bundles holding it ("t1", "u1", "u2", "ex" and "agent" for the packaged agent), expected source
        { "M", "t1 ex", "updateEx" },
        { "M", "t1 u1 u2", "update2" },
        { "M", "t1 u1", "update1" },
        { "M", "t1", "total" },
        { "M", "u2", "update2" },
        { "Agent", "t1 u1 u2 agent", "agent" },
        { "Agent", "t1 ex agent", "updateEx" },
        { "ui.login", "t1", "total" },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Each_module_comes_from_the_first_bundle_of_the_precedence_that_holds_it(string module, string holders, string expected)
    {
        var map = new Dictionary<string, string[]>();
        string[] set = holders.Split(' ');
        // Bundles outside the row are still written, holding only "Other". For "t1" the search
        // therefore has to pass through three registered bundles that lack M before it reaches the
        // base.
        foreach (var (key, tag) in new[] { ("t1", "total"), ("u1", "update1"), ("u2", "update2"), ("ex", "updateEx") })
            map[tag] = set.Contains(key) ? [module] : ["Other"];
        if (set.Contains("agent"))
            _host.WriteAgent("return 'agent'");
        string[] p = WriteBundles(map);

        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));

        Assert.Equal(expected, Require(module));
    }

    /// <summary>
    /// Lua 5.1 joins the searchers' notes directly, so each must bring its own newline and tab;
    /// without them a note would run into the one before it and the split lines would not match.
    /// </summary>
    [Fact]
    public void Module_names_are_exact_and_a_missing_module_gives_a_note_on_its_own_line_as_lua51_notes_are()
    {
        string[] p = WriteBundles(new() { ["total"] = ["Main"] });
        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));

        string message = Require("main");
        string[] lines = message.Split('\n');
        Assert.Equal("module 'main' not found:", lines[0]);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("\tno ", l));
        Assert.Contains("\tno module 'main' in the script bundles", lines);
        Assert.Equal("total", Require("Main"));
    }

    /// <summary>
    /// The base bundle is no fallback for Agent, unlike for other names.
    /// </summary>
    [Fact]
    public void Agent_without_its_packaged_bundle_is_not_found_even_when_the_base_bundle_holds_it()
    {
        string[] p = WriteBundles(new() { ["total"] = ["Agent"] });
        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));

        Assert.Contains("module 'Agent' not found", Require("Agent"));
    }

    /// <summary>
    /// All three modules fail to compile, but only Bad, from the base bundle, may leave a loader
    /// line. The chunk is named by its module, so the message says "Bad:1:" without a path.
    /// </summary>
    [Fact]
    public void A_compile_error_is_logged_for_normal_bundles_but_not_for_the_extra_bundle_or_Agent()
    {
        _host.WriteScripts("luatotal.vessarn", ("Bad", "x = = 1"));
        _host.WriteScripts("luaupdateex.vessarn", ("AlsoBad", "y = = 2"));
        _host.WriteAgent("z = = 3");
        Debug.Clear();
        Assert.True(LuaLoader.Register(_l, _host.Env.Packaged + "/luatotal.vessarn", "", "", _host.Env.Packaged + "/luaupdateex.vessarn"));

        Require("Bad");
        Require("AlsoBad");
        Require("Agent");

        string line = Assert.Single(LuaHostFixture.Lines(LogType.Log), l => l.Contains("[loader_quill]"));
        Assert.StartsWith("[loader_quill] error loading module Bad from file Bad :\n\tBad:1:", line);
    }

    [Fact]
    public void A_bundled_module_with_a_syntax_error_raises_it_from_require_as_lua51_does_and_no_file_of_that_name_is_loaded()
    {
        const string bad = "x = = 1\n";
        _host.WriteScripts("luatotal.vessarn", ("Bad", bad), ("Hashed", "#!/usr/bin/env lua5.1\nreturn debug.getinfo(1, 'l').currentline"));
        string disk = Path.Combine(_host.Env.Packaged, "disk");
        Directory.CreateDirectory(disk);
        // A valid file of the same name is put on package.path. If the searcher only gave a note
        // for the broken module, Lua's own file searcher would go on to load this file and hide
        // the error.
        File.WriteAllText(Path.Combine(disk, "Bad.lua"), "return 'from disk'");
        LuaHostFixture.Run(_l, "package.path = '" + disk + "/?.lua'");
        Assert.True(LuaLoader.Register(_l, _host.Env.Packaged + "/luatotal.vessarn", "", "", ""));

        string first = Require("Bad");
        Assert.Equal("false", RequireStatus());
        // A failed load must leave nothing in package.loaded, so a second require fails with the
        // same message.
        Assert.Equal(first, Require("Bad"));
        Assert.Equal("2", Require("Hashed"));

        // lua5.1 on a file holding the same text: the same message but for the file's name.
        string reference = string.Join("\n", Platform.Tests.Lua.Lua51Interpreter.RunModule("Bad", bad));
        // The interpreter loads the text from ./Bad.lua, so only that name is replaced; its output
        // begins with the pcall status and a tab, which are put before the message here.
        Assert.Equal(reference.Replace("./Bad.lua", "Bad"), "false\t" + first);
    }

    /// <summary>
    /// Gives "true" or "false" for the latest Require. Call it before the next one, which
    /// overwrites ok.
    /// </summary>
    private string RequireStatus()
    {
        LuaHostFixture.Run(_l, "okText = tostring(ok)");
        lua_pushstring(_l, "okText");
        lua_rawget(_l, LUA_GLOBALSINDEX);
        string text = lua_tostring(_l, -1);
        lua_pop(_l, 1);
        return text;
    }

    [Fact]
    public void The_searcher_goes_second_after_the_preload_searcher()
    {
        string[] p = WriteBundles(new() { ["total"] = ["M"] });
        // The loaders are copied beforehand because Register changes the table in place.
        LuaHostFixture.Run(_l, "before = {}; for i, f in ipairs(package.loaders) do before[i] = f end");

        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));

        LuaHostFixture.Run(_l, """
            n = #package.loaders
            same = package.loaders[1] == before[1] and package.loaders[3] == before[2]
                and package.loaders[4] == before[3] and package.loaders[5] == before[4]
            """);
        // Lua 5.1 starts with four loaders. The new one takes index 2, so the old entries 2 to 4
        // move to 3 to 5 and preloaded modules still come first.
        Assert.Equal(5, LuaHostFixture.Number(_l, "n"));
        LuaHostFixture.Run(_l, "assert(same)");
    }

    [Fact]
    public void Unloading_closes_the_bundles_and_a_new_registration_opens_them_again()
    {
        string[] p = WriteBundles(new() { ["total"] = ["M"] });
        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());

        LuaLoader.unloadAssetBundle();
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // M was not required before the unload, so package.loaded cannot answer for the closed
        // bundle.
        Assert.Contains("not found", Require("M"));

        // Registering the same paths twice must not open the bundle a second time.
        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));
        Assert.True(LuaLoader.Register(_l, p[0], p[1], p[2], p[3]));
        Assert.Single(AssetBundle.GetAllLoadedAssetBundles());
    }

    // ---- the legacy cache (feature level 7) ----

    public sealed class Legacy : IDisposable
    {
        /// <summary>
        /// Level 7 makes Register read one pack per bundle into the cache, where level 8 searches
        /// the bundles' assets.
        /// </summary>
        private readonly LuaHostFixture _host = new(featureLevel: 7);
        private readonly IntPtr _l;

        public Legacy()
        {
            _l = luaL_newstate();
            luaL_openlibs(_l);
            // The fallback for Agent when no extra pack holds one.
            File.WriteAllText(_host.Env.Builtin + "/Agent.txt", "return 'built-in agent'");
        }

        public void Dispose() => _host.Dispose();

        private string Require(string name)
        {
            LuaHostFixture.Run(_l, $"ok, got = pcall(require, '{name}')");
            lua_pushstring(_l, "got");
            lua_rawget(_l, LUA_GLOBALSINDEX);
            string text = lua_tostring(_l, -1);
            lua_pop(_l, 1);
            return text;
        }

        /// <summary>
        /// Require("Main") finds the entry "main", since the cache is searched in lower case. The
        /// agent inside the base pack is passed over for the built-in file.
        /// </summary>
        [Fact]
        public void Updates_override_the_base_pack_and_names_are_looked_up_in_lower_case()
        {
            string total = _host.WritePack("luatotal.vessarn", ("main", "return 'base main'"), ("shared", "return 'base shared'"), ("agent", "return 'packed agent'"));
            string update = _host.WritePack("luaupdate.vessarn", ("shared", "return 'updated shared'"));

            Assert.True(LuaLoader.Register(_l, total, update, "", ""));

            Assert.Equal("base main", Require("Main"));
            Assert.Equal("updated shared", Require("shared"));
            Assert.Equal("built-in agent", Require("Agent"));
        }

        [Fact]
        public void Agent_comes_from_the_extra_pack_when_it_holds_one()
        {
            string total = _host.WritePack("luatotal.vessarn", ("main", "return 1"));
            string extra = _host.WritePack("luaupdateex.vessarn", ("agent", "return 'extra agent'"));

            Assert.True(LuaLoader.Register(_l, total, "", "", extra));

            Assert.Equal("extra agent", Require("Agent"));
        }

        /// <summary>
        /// A duplicate in the base pack makes Register return false and log an error. In an update
        /// the last entry wins, over the base as well, so main gives 3.
        /// </summary>
        [Fact]
        public void A_name_twice_in_the_base_pack_stops_the_registration_but_an_update_may_repeat_it()
        {
            string twice = _host.WritePack("luatotal.vessarn", ("main", "return 1"), ("main", "return 2"));
            Assert.False(LuaLoader.Register(_l, twice, "", "", ""));
            Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("'main' is in the base pack twice"));

            string total = _host.WritePack("luabase.vessarn", ("main", "return 1"));
            string update = _host.WritePack("luaupdate.vessarn", ("main", "return 2"), ("main", "return 3"));
            Assert.True(LuaLoader.Register(_l, total, update, "", ""));
            Assert.Equal("3", Require("main"));
        }

        /// <summary>
        /// The four bytes of 255 read as the length -1, and 9, 0, 0, 0 announces nine bytes where
        /// only one follows.
        /// </summary>
        public static TheoryData<string, byte[]> BrokenPacks => new()
        {
            { "truncated", Truncated() },
            { "negative length", Raw([255, 255, 255, 255, (byte)'m']) },
            { "length past the end", Raw([9, 0, 0, 0, (byte)'m']) },
            { "unknown unpacked size", UnknownSize() },
        };

        [Theory]
        [MemberData(nameof(BrokenPacks))]
        public void A_pack_that_cannot_be_read_stops_the_registration(string why, byte[] asset)
        {
            _host.Env.WritePackagedBundle("luatotal.vessarn", ("Assets/" + LuaLoader.PackAsset, asset));

            Assert.False(LuaLoader.Register(_l, _host.Env.Packaged + "/luatotal.vessarn", "", "", ""), why);
            Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("legacy pack"));
        }

        /// <summary>
        /// A path that is given must exist, whereas an empty path is simply left out.
        /// </summary>
        [Fact]
        public void A_missing_pack_bundle_stops_the_registration()
        {
            Assert.False(LuaLoader.Register(_l, _host.Env.Packaged + "/luatotal.vessarn", "", "", ""));
        }

        /// <summary>
        /// Compresses the bytes correctly, so unpacking succeeds and the failure comes from reading
        /// the records.
        /// </summary>
        private static byte[] Raw(byte[] records) => Lzma.Compress(records);

        private static byte[] Truncated()
        {
            Assert.True(LegacyPack.TryWrite([("main", Encoding.UTF8.GetBytes("return 1"))], false, out byte[] pack, out _));
            // Dropping the last four bytes damages the compressed stream, not the records in it.
            return pack[..^4];
        }

        private static byte[] UnknownSize()
        {
            // The records themselves are well formed: a name of length 1, "m", with an empty
            // source. In the LZMA header, bytes 5 to 12 hold the unpacked size, and all ones there
            // mean that it is unknown.
            byte[] pack = Lzma.Compress([1, 0, 0, 0, (byte)'m', 0, 0, 0, 0]);
            for (int i = 5; i < 13; i++)
                pack[i] = 0xFF;
            return pack;
        }
    }
}
