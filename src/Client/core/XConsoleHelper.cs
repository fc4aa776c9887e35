using Engine;

namespace Client;

/// <summary>
/// The coloured text console of the Windows desktop player. <see cref="XLog"/> asks it to open once and then hands
/// it a copy of every engine-log line; a writer thread prints them in the colour of their type. On every other
/// platform (and on any host that is not Windows) it never opens and nothing is handed to it.
/// <para>
/// The writer is a background thread, so closing the game's window ends the process even though nothing closes the
/// console. <see cref="WriteLogMutex"/> guards the queue: the enqueue, the emptiness test and the dequeue; the writer
/// never holds it while it prints or sleeps.
/// </para>
/// </summary>
public static class XConsoleHelper
{
    internal const ushort ErrorColour = 0x4F;
    internal const ushort WarningColour = 6;
    internal const ushort PlainColour = 2;
    internal const ushort DefaultColour = 7;

    private static readonly IntPtr s_invalidHandle = new(-1);
    private static Thread? s_writer;

    public static IntPtr StdOutHandle { get; private set; } = s_invalidHandle;
    public static IntPtr StdInHandle { get; private set; } = s_invalidHandle;
    public static bool ConsoleAlive { get; private set; }

    internal static readonly Queue<LogContent> LogQueue = new();
    internal static readonly object WriteLogMutex = new();

    /// <summary>The console functions; tests put a recorder here.</summary>
    internal static IConsoleApi Api { get; set; } = new WindowsConsoleApi();

    /// <summary>Opens the console on the Windows desktop player and starts the writer; false elsewhere, with nothing
    /// changed and no console function called.</summary>
    public static bool InitConsole()
    {
        if (Application.platform != RuntimePlatform.WindowsPlayer || !Services.IsWindowsHost())
            return false;
        if (ConsoleAlive)
            return true;
        IConsoleApi api = Api;
        api.AllocConsole();
        api.IgnoreCtrlC();
        StdOutHandle = api.GetStdHandle(-11);
        StdInHandle = api.GetStdHandle(-10);
        api.RemoveInputMode(StdInHandle, 0x10);
        api.RemoveCloseCommand();
        api.SetScreenBufferSize(StdOutHandle, 120, 320);
        api.SetWindowRect(StdOutHandle, 0, 0, 119, 30);
        ConsoleAlive = true;
        s_writer = new Thread(WriterLoop) { IsBackground = true, Name = "Desktop console writer" };
        s_writer.Start();
        return true;
    }

    /// <summary>Queues one line for the writer.</summary>
    public static void Write(int logType, string? text)
    {
        lock (WriteLogMutex)
            LogQueue.Enqueue(new LogContent(logType, text ?? ""));
    }

    /// <summary>The text colour of a log type: error, assert and exception white on red, warning yellow, the rest
    /// green.</summary>
    internal static ushort ColourFor(int logType) => logType switch
    {
        0 or 1 or 4 => ErrorColour,
        2 => WarningColour,
        _ => PlainColour,
    };

    /// <summary>Prints one record: its colour, its text, a line end when it has none, the default colour.</summary>
    internal static void Print(LogContent record)
    {
        IConsoleApi api = Api;
        api.SetTextAttribute(StdOutHandle, ColourFor(record.LogType));
        api.WriteText(StdOutHandle, record.Log);
        if (!record.Log.EndsWith('\n') && !record.Log.EndsWith('\r'))
            api.WriteText(StdOutHandle, "\n");
        api.SetTextAttribute(StdOutHandle, DefaultColour);
    }

    static XConsoleHelper() => Runtime.AfterReset += ResetForTests;

    /// <summary>Stops the writer and forgets the queue (tests).</summary>
    internal static void ResetForTests()
    {
        ConsoleAlive = false;
        s_writer?.Join(1000);
        s_writer = null;
        lock (WriteLogMutex)
            LogQueue.Clear();
        StdOutHandle = s_invalidHandle;
        StdInHandle = s_invalidHandle;
        Api = new WindowsConsoleApi();
    }

    private static void WriterLoop()
    {
        while (ConsoleAlive)
        {
            LogContent? record;
            lock (WriteLogMutex)
                LogQueue.TryDequeue(out record);
            if (record == null)
            {
                Thread.Sleep(100);
                continue;
            }
            try
            {
                Print(record);
            }
            catch (Exception)
            {
                // A console that cannot print must not take the game down.
            }
        }
    }
}
