using System.Text;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Platform.Tests.Lua;

/// <summary>Scripts run through the library's state as the host makes it, against the same scripts under lua5.1.</summary>
[Collection(LuaCollection.Name)]
public class Lua51SemanticsTests
{
    /// <summary>Loads the chunk as the host loads a module and runs it; gives what it printed.</summary>
    private static List<string> RunHosted(string source, out LuaTestState lua)
    {
        lua = new LuaTestState();
        Quill.luaS_openextlibs(lua.L);
        byte[] bytes = Encoding.UTF8.GetBytes(source);
        Assert.Equal(0, Quill.luaLS_loadbuffer(lua.L, bytes, bytes.Length, "script"));
        Assert.True(lua_pcall(lua.L, 0, 0, 0) == 0, lua_tostring(lua.L, -1));
        return lua.Infos;
    }

    public static TheoryData<string> Scripts => new()
    {
        // print is a C function, calls the global tostring at each call, joins with tabs and returns nothing.
        """
        print(debug.getinfo(print).what, type(print))
        local real = tostring
        tostring = function(v) return "<" .. real(v) .. ">" end
        print(1, "a", nil, true)
        tostring = real
        print(select("#", print("x")))
        print()
        """,
        // A first line starting with '#' is skipped, and the line numbers stay those of the file.
        """
        #!/usr/bin/env lua5.1 this line is not Lua
        print(debug.getinfo(1, "l").currentline)
        print(select(2, pcall(error, "at", 1)) ~= nil)
        """,
        // The pattern functions still behave as 5.1's on ordinary and long-but-shallow patterns.
        """
        print(string.find("hello world", "o w"), ("hello"):match("(h)(e)"), string.gsub("abc", "%w", "%0%0"))
        for k, v in string.gmatch("a=1, b=2", "(%w+)=(%w+)") do print(k, v) end
        print(string.find(("-"):rep(3000), ("%-"):rep(3000)))
        print(string.find(("?"):rep(3000), ("?"):rep(3000), 1, true))
        """,
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_prints_what_it_prints_under_lua51(string source)
    {
        List<string> hosted = RunHosted(source, out LuaTestState lua);
        using (lua)
        {
            string[] reference = Lua51Interpreter.Run(source);
            Assert.Equal(reference, hosted.SelectMany(l => l.Split('\n')).Select(l => l.Replace("[string \"script\"]", "script")).ToArray());
        }
    }

    [Fact]
    public void A_pattern_that_would_recurse_past_the_C_stack_gives_a_Lua_error_and_the_state_goes_on()
    {
        using var lua = new LuaTestState();
        Quill.luaS_openextlibs(lua.L);
        lua.Run("""
            local s = ("a"):rep(3e5)
            local p = ("a?"):rep(3e5) .. ("a"):rep(3e5)
            results = {}
            for _, f in ipairs({ string.find, string.match, string.gmatch, string.gsub }) do
              local ok, e = pcall(f, s, p, "")
              results[#results + 1] = tostring(ok) .. " " .. tostring(e)
            end
            ok2, e2 = pcall(function() return s:find(("(a*)"):rep(1500)) end)
            after = select(2, ("hello"):find("l+"))
            """);
        lua.Run("joined = table.concat(results, '|')");
        Assert.Equal(4, lua.Text("joined")!.Split('|').Count(r => r.StartsWith("false ") && r.Contains("pattern too complex")));
        Assert.False(lua.Bool("ok2"));
        Assert.Contains("pattern too complex", lua.Text("e2"));
        Assert.Equal(4, lua.Number("after"));
    }
}
