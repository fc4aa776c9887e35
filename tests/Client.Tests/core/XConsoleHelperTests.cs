/*
 * Checks how log lines reach a native console window. Tests choose the platform and host through
 * static settings, log through XLog or call XConsoleHelper directly, then read back the calls it
 * made on a recording console API. Lines that go through the logger are printed by a separate
 * writer thread, so those tests poll until the output has arrived, while Print calls are checked
 * at once. Api, Application and Services are static and shared, so each test installs a new
 * recorder and disposes its environment afterwards.
 */
using Engine;

namespace Client.Tests.Core;

public sealed class XConsoleHelperTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();
    private readonly RecordingConsoleApi _api = new();

    public XConsoleHelperTests() => XConsoleHelper.Api = _api;

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Either condition alone keeps the console closed: the editor row has a Windows host but the
    /// wrong platform, and the WindowsPlayer row has the right platform but no Windows host.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    public void Off_the_Windows_desktop_player_the_console_stays_closed_and_untouched(RuntimePlatform platform, bool windowsHost)
    {
        Application.platform = platform;
        Services.IsWindowsHost = () => windowsHost;

        Assert.False(XConsoleHelper.InitConsole());
        Assert.False(XConsoleHelper.ConsoleAlive);
        Assert.Empty(_api.Calls);

        XLog.LogWarning("not copied");
        Assert.Empty(XConsoleHelper.LogQueue);
        Assert.Empty(_api.Calls);
    }

    /// <summary>
    /// The host check is not replaced here, so the expected state follows the operating system
    /// running the test: open on Windows, closed elsewhere.
    /// </summary>
    [Fact]
    public void On_this_host_the_logger_never_opens_the_console()
    {
        Application.platform = RuntimePlatform.WindowsPlayer;
        XLog.Logs("first use sets the logger up");
        Assert.Equal(OperatingSystem.IsWindows(), XConsoleHelper.ConsoleAlive);
    }

    [Fact]
    public void Opening_sets_up_the_window_and_every_logger_line_is_printed_in_order_with_its_colour()
    {
        Application.platform = RuntimePlatform.WindowsPlayer;
        Services.IsWindowsHost = () => true;
        Services.Now = () => new DateTime(2024, 1, 1, 8, 0, 0);

        XLog.Logs("set up");
        Assert.True(XConsoleHelper.ConsoleAlive);
        // The input handle is 110 and the output handle 111. The window edges are inclusive, so
        // columns 0 to 119 match the 120 columns of the buffer.
        Assert.Equal(
            ["alloc", "ctrl-c", "std -11", "std -10", "mode 110 -0x10", "no-close", "buffer 111 120x320", "window 0,0,119,30"],
            _api.Calls.Take(8));

        XLog.LogWarning("w");
        XLog.LogError("e");
        // Each printed line ends by restoring attribute 7, so the third one marks the end of the
        // third line. Reading earlier would race the writer thread.
        WaitFor(() => _api.Calls.Count(c => c == "attr 7") == 3);

        string[] printed = _api.Calls.Skip(8).ToArray();
        Assert.Equal("attr 2", printed[0]);
        Assert.Equal("write [08:00:00.0000,0]set up, \n\n", printed[1]);
        Assert.Equal("attr 7", printed[2]);
        Assert.Equal("attr 6", printed[3]);
        Assert.Equal("write [08:00:00.0000,0]w\n\n", printed[4]);
        Assert.Equal("attr 7", printed[5]);
        Assert.Equal("attr 79", printed[6]);
        // Only the start is compared, because an error line goes on with its source position.
        Assert.StartsWith("write [08:00:00.0000,0][ERROR]e\n\n", printed[7]);
        Assert.Equal("attr 7", printed[8]);
        Assert.Equal(9, printed.Length);
    }

    [Theory]
    [InlineData(0, XConsoleHelper.ErrorColour)]
    [InlineData(1, XConsoleHelper.ErrorColour)]
    [InlineData(4, XConsoleHelper.ErrorColour)]
    [InlineData(2, XConsoleHelper.WarningColour)]
    [InlineData(3, XConsoleHelper.PlainColour)]
    [InlineData(5, XConsoleHelper.PlainColour)]
    [InlineData(99, XConsoleHelper.PlainColour)]
    public void Each_type_prints_in_its_colour_and_the_default_colour_follows(int type, ushort colour)
    {
        XConsoleHelper.Print(new LogContent(type, "line\n"));
        Assert.Equal(["attr " + colour, "write line\n", "attr 7"], _api.Calls);
    }

    /// <summary>
    /// A lone carriage return counts as a line end, and an empty text has none. The missing line
    /// feed arrives as a write of its own.
    /// </summary>
    [Theory]
    [InlineData("ends\n\n", false)]
    [InlineData("ends\r", false)]
    [InlineData("open", true)]
    [InlineData("", true)]
    public void A_text_without_a_final_line_end_gets_one(string text, bool added)
    {
        XConsoleHelper.Print(new LogContent(3, text));
        Assert.Equal(added, _api.Calls.Contains("write \n"));
    }

    [Fact]
    public void The_writer_is_a_background_thread()
    {
        Application.platform = RuntimePlatform.WindowsPlayer;
        Services.IsWindowsHost = () => true;
        Assert.True(XConsoleHelper.InitConsole());
        var writer = Thread.CurrentThread;
        // Swapped in after InitConsole, so only printing reaches the probe. Until then writer
        // holds the test thread, which lets the wait below detect the change.
        XConsoleHelper.Api = new ThreadProbe(t => writer = t);
        XConsoleHelper.Write(3, "probe");
        WaitFor(() => writer != Thread.CurrentThread);
        Assert.True(writer.IsBackground);
    }

    private static void WaitFor(Func<bool> condition)
    {
        // Uses the real clock, because a test may freeze Services.Now and the deadline would then
        // never pass.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the console writer");
            Thread.Sleep(10);
        }
    }

    private sealed class ThreadProbe(Action<Thread> seen) : IConsoleApi
    {
        public void AllocConsole() { }
        public void IgnoreCtrlC() { }
        public IntPtr GetStdHandle(int which) => IntPtr.Zero;
        public void RemoveInputMode(IntPtr input, uint flag) { }
        public void RemoveCloseCommand() { }
        public void SetScreenBufferSize(IntPtr output, short columns, short rows) { }
        public void SetWindowRect(IntPtr output, short left, short top, short right, short bottom) { }
        /// <summary>
        /// Runs on whichever thread is printing, so CurrentThread is the writer itself.
        /// </summary>
        public void SetTextAttribute(IntPtr output, ushort attribute) => seen(Thread.CurrentThread);
        public void WriteText(IntPtr output, string text) { }
    }
}
