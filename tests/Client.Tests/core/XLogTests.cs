/*
 * Checks the text, severity and destination of what XLog writes, both to the engine's debug log
 * and to files. The constructor freezes Services.Now at a fixed moment, so time prefixes and file
 * names can be compared exactly; tests about the passage of time replace that clock. Most tests
 * log one line and read it back through SingleEntry from the static Debug.Entries, so a test that
 * logs again must clear the entries first.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Client.Tests.Core;

public sealed class XLogTests : IDisposable
{
    /// <summary>
    /// The 250 milliseconds appear as .2500 in a line, since the prefix has four fractional digits.
    /// </summary>
    private static readonly DateTime Moment = new(2024, 3, 7, 9, 5, 2, 250);
    private readonly ClientTestEnvironment _env = new();

    public XLogTests() => Services.Now = () => Moment;

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Fails on no entry and also on a second one, so each use also proves that nothing extra was
    /// logged.
    /// </summary>
    private static LogEntry SingleEntry() => Assert.Single(Debug.Entries);

    [Fact]
    public void A_line_carries_the_time_the_frame_count_and_two_line_feeds()
    {
        // Two steps bring the frame count to 2, the number after the comma in the expected prefix.
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        XLog.DoLog("hello", null, LogLevel.Info);

        Assert.Equal("[09:05:02.2500,2]hello\n\n", SingleEntry().Text);
    }

    [Theory]
    [InlineData(LogLevel.Trace, LogType.Warning)]
    [InlineData(LogLevel.Debug, LogType.Log)]
    [InlineData(LogLevel.Info, LogType.Log)]
    [InlineData(LogLevel.Warning, LogType.Warning)]
    [InlineData(LogLevel.Error, LogType.Error)]
    [InlineData((LogLevel)42, LogType.Log)]
    public void Levels_map_to_engine_severities(LogLevel level, LogType expected)
    {
        // The default threshold is Info, which would drop the Trace and Debug rows before they
        // were mapped.
        XLog.LogLevel = LogLevel.All;
        XLog.DoLog("x", null, level);

        Assert.Equal(expected, SingleEntry().Type);
    }

    [Theory]
    [InlineData(LogLevel.Trace)]
    [InlineData(LogLevel.Debug)]
    [InlineData(LogLevel.All)]
    public void Lines_below_the_default_threshold_produce_nothing(LogLevel level)
    {
        // The argument throws when turned into text, so this also shows that the threshold is
        // checked before any formatting is done.
        XLog.DoLog("dropped {0}", [new ThrowingFormattable()], level);
        Assert.Equal(LogLevel.Info, XLog.LogLevel);
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void A_raised_threshold_drops_info_but_keeps_warnings()
    {
        XLog.LogLevel = LogLevel.Warning;
        XLog.Logs("info");
        XLog.LogWarning("warn");
        Assert.Equal(LogType.Warning, SingleEntry().Type);
    }

    /// <summary>
    /// Formatting a text such as a single brace would throw, so a call without arguments must
    /// bypass the formatter.
    /// </summary>
    [Theory]
    [InlineData("a {brace} and {0} and }{")]
    [InlineData("{")]
    public void Braces_without_arguments_are_written_unchanged(string text)
    {
        XLog.LogWarning(text);
        Assert.EndsWith("]" + text + "\n\n", SingleEntry().Text);
        Debug.Clear();
        XLog.LogError(text);
        Assert.Contains("[ERROR]" + text + "\n\n", SingleEntry().Text);
    }

    [Fact]
    public void Arguments_fill_the_placeholders()
    {
        XLog.LogWarning("{0} of {1}", 3, "four");
        Assert.EndsWith("]3 of four\n\n", SingleEntry().Text);
    }

    /// <summary>
    /// When formatting fails the message is kept: the raw text is followed by the arguments, here 7
    /// and x, in a single entry that is still an error.
    /// </summary>
    [Fact]
    public void A_stray_brace_with_arguments_logs_the_text_unformatted_with_the_arguments_after_it()
    {
        XLog.LogError("bad {format", 7, "x");
        string text = SingleEntry().Text;
        Assert.Equal(LogType.Error, SingleEntry().Type);
        Assert.Contains("[ERROR]bad {format (arguments: 7, x)\n\n", text);
    }

    [Fact]
    public void LogError_writes_the_error_the_position_and_the_method()
    {
        // Depth 0 is GetTopStack itself, so depth 1 names its caller, LogErrorWithStack. The
        // position is a bare file name, a colon, the line number, a tab and the full method name.
        XLog.LogErrorWithStack("E", 1);
        LogEntry entry = SingleEntry();
        Assert.Equal(LogType.Error, entry.Type);
        var match = Regex.Match(entry.Text, @"^\[09:05:02\.2500,0\]\[ERROR\]E\n\n(?<file>[^:\n]*):(?<line>\d+)\t(?<method>[^\n]*)\n\n$");
        Assert.True(match.Success, entry.Text);
        Assert.Equal("Client.XLog.LogErrorWithStack", match.Groups["method"].Value);
        Assert.Equal("XLog.cs", match.Groups["file"].Value);
    }

    [Fact]
    public void LogError_appends_the_Lua_traceback_while_a_state_exists()
    {
        XLog.LogError("before");
        // The line feeds directly after the text show that no traceback was added while there was
        // no Lua state.
        Assert.Contains("[ERROR]before\n\n", SingleEntry().Text);

        LuaStack.Instance.Init(new GameObject("GameManager"));
        Assert.NotEqual(IntPtr.Zero, LuaStack.state);
        string traceback = LuaStack.GetLuaTraceback();
        Assert.StartsWith("stack traceback:", traceback);
        Debug.Clear();

        XLog.LogError("E");
        // The traceback joins the message without a separator, and the line feeds come after both.
        Assert.Contains("[ERROR]E" + traceback + "\n\n", SingleEntry().Text);
    }

    [Fact]
    public void A_depth_beyond_the_call_stack_gives_its_outermost_frame()
    {
        var all = new System.Diagnostics.StackTrace(0, false);
        // Far more frames than exist, so the depth is limited to the last one. Methods are
        // compared because each stack capture creates its own frame objects.
        var frame = XLog.GetTopStack(10_000);
        Assert.Equal(all.GetFrame(all.FrameCount - 1)!.GetMethod(), frame.GetMethod());
        Assert.Equal(nameof(XLog.GetTopStack), XLog.GetTopStack(0).GetMethod()!.Name);
    }

    /// <summary>
    /// The separator also follows the last item, so 1 and x give "1, x, " before the line feeds.
    /// </summary>
    [Fact]
    public void Logs_follows_every_item_with_the_separator()
    {
        XLog.Logs(1, "x");
        Assert.EndsWith("]1, x, \n\n", SingleEntry().Text);
        Assert.Equal(LogType.Log, SingleEntry().Type);
    }

    [Fact]
    public void Logs_with_a_missing_item_still_logs()
    {
        XLog.Logs("a", null, 2.5);
        Assert.EndsWith("]a, null, 2.5, \n\n", SingleEntry().Text);
    }

    /// <summary>
    /// Without padding, text order is not time order: month 12 sorts before month 3.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 7, 9, 5, 2, "game_2024_3_7_9_5_2.log")]
    [InlineData(2025, 12, 31, 23, 59, 59, "game_2025_12_31_23_59_59.log")]
    [InlineData(2026, 1, 1, 0, 0, 0, "game_2026_1_1_0_0_0.log")]
    public void Log_file_names_carry_no_leading_zeros(int y, int mo, int d, int h, int mi, int s, string name)
    {
        Services.Now = () => new DateTime(y, mo, d, h, mi, s);
        Assert.Equal(_env.Persistent + "/logs/" + name, XLog.GetLogPath());
        // In the editor the folder is relative to the working directory instead of under the
        // persistent path.
        XLog.IsEditor = true;
        Assert.Equal("logs/" + name, XLog.GetLogPath());
    }

    [Fact]
    public void File_lines_of_one_second_share_a_file_and_the_next_second_starts_another()
    {
        // The clock reads this captured variable, so the times are 2.1, 2.6 and 3.1 seconds: two
        // lines for the first file and one for the next.
        DateTime now = new(2024, 3, 7, 9, 5, 2, 100);
        Services.Now = () => now;
        Runtime.Step(0.1f);
        Assert.True(XLog.LogToFile("one {0}"));
        now = now.AddMilliseconds(500);
        XLog.LogToFile("two");
        now = now.AddMilliseconds(500);
        XLog.LogToFile("three");

        string logs = _env.Persistent + "/logs/";
        // File lines end in one line feed rather than two, and the placeholder stays as written
        // because nothing is formatted.
        Assert.Equal("[09:05:02.1000,1]one {0}\n[09:05:02.6000,1]two\n", File.ReadAllText(logs + "game_2024_3_7_9_5_2.log"));
        Assert.Equal("[09:05:03.1000,1]three\n", File.ReadAllText(logs + "game_2024_3_7_9_5_3.log"));
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void Writing_a_new_file_over_an_existing_one_fails_with_a_report_and_keeps_the_file()
    {
        // With the second argument given, the text is stored without prefix or line feed. The
        // frozen clock gives both calls the same path, so passing false meets an existing file.
        XLog.LogToFile("kept", true);
        Assert.False(XLog.LogToFile("lost", false));
        Assert.Equal("kept", File.ReadAllText(XLog.GetLogPath()));
        Assert.Equal(LogType.Error, SingleEntry().Type);
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_reported_not_thrown()
    {
        // A plain file already has the folder's name, so the directory cannot be created.
        File.WriteAllText(_env.Persistent + "/logs", "a file where the folder should be");
        Assert.False(XLog.LogToFile("x"));
        Assert.Contains("LogToFile failed", SingleEntry().Text);
    }

    [Fact]
    public void MillisecondNow_counts_local_ticks_in_milliseconds()
    {
        // A tick is 100 nanoseconds, so 10000 make a millisecond. The count starts at year 1, not
        // at the Unix epoch.
        Assert.Equal(Moment.Ticks / 10000, XLog.MillisecondNow());
    }

    /// <summary>
    /// Both overloads throw, because formatting uses the IFormattable one while plain conversion
    /// uses the other.
    /// </summary>
    private sealed class ThrowingFormattable : IFormattable
    {
        public string ToString(string? format, IFormatProvider? formatProvider) => throw new InvalidOperationException("formatted");
        public override string ToString() => throw new InvalidOperationException("formatted");
    }
}
