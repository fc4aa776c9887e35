/*
 * Runs small Lua scripts against a started host to check the global functions scripts can call:
 * logging, clock and screen queries, and registration of quit, pause and focus handlers. Results
 * come back through Lua globals, read with the fixture's helpers or with LuaBool and TypeOf, while
 * logged lines are read from the static Debug entries. Handlers are checked by calling the host's
 * OnApplication methods after a script has registered them. The constructor starts a fresh host
 * for each test, and tests that count log lines clear Debug first, because starting may have
 * logged lines too.
 */
using Engine;

namespace Client.Tests.Lua;

public sealed class GlobalFunctionTests : IDisposable
{
    private readonly LuaHostFixture _host = new();

    public GlobalFunctionTests() => _host.StartEmpty();

    public void Dispose() => _host.Dispose();

    private static int LinesContaining(LogType type, string text) =>
        LuaHostFixture.Lines(type).Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// The script calls the function twice, once inside select and once inside rawequal, so the
    /// line is expected twice. LogLua writes nil, a table and true as empty text, leaving only "],
    /// " and the newline. The parentheses around the second call cut its results to one value.
    /// </summary>
    [Theory]
    [InlineData("LogLua", "'hello'", "]hello, \n", LogType.Log)]
    [InlineData("LogLua", "42", "]42, \n", LogType.Log)]
    [InlineData("LogLua", "nil", "], \n", LogType.Log)]
    [InlineData("LogLua", "{}", "], \n", LogType.Log)]
    [InlineData("LogLua", "true", "], \n", LogType.Log)]
    [InlineData("LogWarningLua", "'careful'", "]careful\n", LogType.Warning)]
    [InlineData("LogErrorLua", "'broken'", "[ERROR]broken", LogType.Error)]
    public void A_log_function_with_one_argument_logs_its_text_and_gives_it_back(string fn, string arg, string line, LogType type)
    {
        Debug.Clear();
        _host.Run($"v = {arg}; n = select('#', {fn}(v)); same = rawequal(({fn}(v)), v)");

        Assert.Equal(1, _host.Number("n"));
        Assert.True(LuaBool("same"));
        Assert.Equal(2, LinesContaining(type, line));
    }

    /// <summary>
    /// Two arguments are the wrong count for each listed function, and the last one comes back as
    /// the single result. In the third call LogLua() has no last argument and gives 0 results,
    /// while GetScreenSize(1) gives its 1 back.
    /// </summary>
    [Theory]
    [InlineData("LogLua")]
    [InlineData("LogErrorLua")]
    [InlineData("LogWarningLua")]
    [InlineData("LogToFile")]
    [InlineData("MillisecondNow")]
    [InlineData("GetScreenSize")]
    public void Another_argument_count_logs_nothing_and_gives_back_the_last_argument(string fn)
    {
        bool takesNone = fn is "MillisecondNow" or "GetScreenSize";
        string otherCount = takesNone ? fn + "(1)" : fn + "()";
        Debug.Clear();
        _host.Run($"n = select('#', {fn}('first', 'second')); last = {fn}('first', 'second'); other = select('#', {otherCount})");

        Assert.Equal(1, _host.Number("n"));
        Assert.Equal("second", _host.Text("last"));
        Assert.Equal(takesNone ? 1 : 0, _host.Number("other"));
        Assert.Empty(Debug.Entries);
    }

    /// <summary>
    /// Dividing ticks by 10000 turns units of 100 ns into milliseconds. The result is about 6.4e13,
    /// below 2^53, so a Lua number holds it exactly.
    /// </summary>
    [Fact]
    public void MillisecondNow_and_GetScreenSize_without_arguments_give_the_clock_and_the_screen()
    {
        Services.Now = () => new DateTime(2024, 1, 2, 3, 4, 5, 678);
        _host.Run("ms = MillisecondNow(); s = GetScreenSize(); w, h = s.x, s.y");

        Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, 678).Ticks / 10000, (long)_host.Number("ms"));
        Assert.Equal(Screen.width, _host.Number("w"));
        Assert.Equal(Screen.height, _host.Number("h"));
    }

    [Fact]
    public void LogToFile_appends_its_text_to_the_log_file()
    {
        _host.Run("LogToFile('to the file')");

        string file = Assert.Single(Directory.GetFiles(_host.Env.Persistent + "/logs"));
        Assert.Contains("]to the file\n", File.ReadAllText(file));
    }

    /// <summary>
    /// The quit must still reach onEnd and set ended to 1. If the bad call had cleared the handler,
    /// ended would stay nil and Number would give NaN.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("'text'")]
    [InlineData("function() end, function() end")]
    [InlineData("")]
    public void A_registration_without_exactly_one_function_keeps_the_old_handler_and_gives_nothing(string args)
    {
        _host.Run("function onEnd() ended = (ended or 0) + 1 end; RegisterEndGame(onEnd)");
        _host.Run($"n = select('#', RegisterEndGame({args}))");

        Assert.Equal(0, _host.Number("n"));
        _host.Host.OnApplicationQuit();
        Assert.Equal(1, _host.Number("ended"));
    }

    [Fact]
    public void A_new_registration_replaces_the_handler_and_gives_the_function_back()
    {
        _host.Run("""
            function first() which = 'first' end
            function second() which = 'second' end
            RegisterApplicationPause(first)
            back = rawequal(RegisterApplicationPause(second), second)
            """);

        _host.Host.OnApplicationPause(true);
        Assert.Equal("second", _host.Text("which"));
        Assert.True(LuaBool("back"));
    }

    [Fact]
    public void The_listen_functions_do_nothing_and_give_nothing()
    {
        _host.Run("a = select('#', StartListenObjMap(1, 2)); b = select('#', EndListenObjMap())");
        Assert.Equal(0, _host.Number("a"));
        Assert.Equal(0, _host.Number("b"));
    }

    /// <summary>
    /// Lua passes a C function the state of the running coroutine, whose stack is separate from the
    /// main one, so arguments must be read from that state. The handler registered there must also
    /// work later, when the host calls it from outside the coroutine.
    /// </summary>
    [Fact]
    public void Called_from_a_coroutine_the_arguments_are_read_from_the_coroutine()
    {
        Debug.Clear();
        _host.Run("""
            local co = coroutine.create(function(x)
              r = LogLua('from the coroutine ' .. x)
              RegisterApplicationFocus(function(f) focused = f end)
            end)
            ok = coroutine.resume(co, 7)
            """);

        Assert.Equal("from the coroutine 7", _host.Text("r"));
        Assert.Equal(1, LinesContaining(LogType.Log, "]from the coroutine 7, "));
        _host.Host.OnApplicationFocus(false);
        Assert.False(LuaBool("focused"));
        // An unset global reads as false too, so the type check proves that the handler ran and
        // stored the flag.
        Assert.Equal(Platform.Lua.LuaNative.LUA_TBOOLEAN, TypeOf("focused"));
    }

    /// <summary>
    /// Reads a global by Lua's truth rule, under which nil and false both give false; the pop
    /// leaves the stack as it was.
    /// </summary>
    private bool LuaBool(string global)
    {
        Platform.Lua.LuaNative.lua_pushstring(_host.L, global);
        Platform.Lua.LuaNative.lua_rawget(_host.L, Platform.Lua.LuaNative.LUA_GLOBALSINDEX);
        bool b = Platform.Lua.LuaNative.lua_toboolean(_host.L, -1) != 0;
        Platform.Lua.LuaNative.lua_pop(_host.L, 1);
        return b;
    }

    private int TypeOf(string global)
    {
        Platform.Lua.LuaNative.lua_pushstring(_host.L, global);
        Platform.Lua.LuaNative.lua_rawget(_host.L, Platform.Lua.LuaNative.LUA_GLOBALSINDEX);
        int t = Platform.Lua.LuaNative.lua_type(_host.L, -1);
        Platform.Lua.LuaNative.lua_pop(_host.L, 1);
        return t;
    }
}
