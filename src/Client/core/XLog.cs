using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// The framework's logger: levelled, time-stamped lines in the engine log (copied to the desktop console when it
/// is open), errors with a call-stack position and the current Lua traceback, and plain lines appended to files
/// under "logs/" in the persistent folder, one file per second. Static members only, for the main thread.
/// <para>
/// A text that comes without arguments is never parsed as a format, so braces in messages are safe. A text with
/// arguments whose format is broken (a stray brace) is logged unformatted with the arguments after it; the logger
/// never throws while it reports.
/// </para>
/// </summary>
public static class XLog
{
    private const string TimeFormat = "HH:mm:ss.ffff";

    private static readonly object s_setUpLock = new();
    private static bool s_setUp;
    private static bool s_isEditor;

    /// <summary>The threshold: lines below it are dropped before any formatting. <see cref="Client.LogLevel.Info"/> after set-up.</summary>
    public static LogLevel LogLevel
    {
        get
        {
            EnsureSetUp();
            return s_threshold;
        }
        set
        {
            EnsureSetUp();
            s_threshold = value;
        }
    }

    private static LogLevel s_threshold = LogLevel.Info;

    /// <summary>Whether the app runs inside the engine's editor (changes the log folder and the fall-back writer).</summary>
    internal static bool IsEditor
    {
        get
        {
            EnsureSetUp();
            return s_isEditor;
        }
        set
        {
            EnsureSetUp();
            s_isEditor = value;
        }
    }

    /// <summary>Reports an error: the text (filled from <paramref name="args"/> when any are given), the current Lua
    /// traceback, and the position of the caller a few frames up.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogError(string? err, params object?[]? args)
    {
        EnsureSetUp();
        string text = Fill(err, args) + LuaTraceback();
        LogErrorWithStack(text, 10);
    }

    /// <summary>Writes "[ERROR]err\n\nfile:line\tmethod" to the standard output and to the engine log at error level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void LogErrorWithStack(string? err, int stack)
    {
        EnsureSetUp();
        StackFrame frame = GetTopStack(stack);
        string file = Path.GetFileName(frame.GetFileName() ?? "");
        int line = frame.GetFileLineNumber();
        string text = "[ERROR]" + (err ?? "") + "\n\n" + file + ":" + line.ToString(CultureInfo.InvariantCulture) + "\t" + MethodText(frame);
        try
        {
            Console.Out.Write(text);
        }
        catch (IOException)
        {
            // A closed standard output must not stop the engine-log line.
        }
        DoLog(text, null, LogLevel.Error);
    }

    /// <summary>The frame <paramref name="stack"/> steps out from this routine (frame 0), or the outermost one.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static StackFrame GetTopStack(int stack)
    {
        var trace = new StackTrace(0, true);
        int count = trace.FrameCount;
        int index = Math.Clamp(stack, 0, Math.Max(count - 1, 0));
        return trace.GetFrame(index) ?? new StackFrame();
    }

    /// <summary>The one writer of engine-log lines: "[time,frame]text\n\n" at the level's severity.</summary>
    public static void DoLog(string? szMsg, object?[]? args, LogLevel emLevel)
    {
        EnsureSetUp();
        if (emLevel < LogLevel)
            return;
        string line = "[" + Services.Now().ToString(TimeFormat, CultureInfo.InvariantCulture) + "," +
                      Time.frameCount.ToString(CultureInfo.InvariantCulture) + "]" + Fill(szMsg, args) + "\n\n";
        LogType consoleType;
        switch (emLevel)
        {
            case LogLevel.Trace:
            case LogLevel.Warning:
                Debug.LogWarning(line);
                consoleType = LogType.Warning;
                break;
            case LogLevel.Error:
                Debug.LogError(line);
                consoleType = LogType.Error;
                break;
            default:
                Debug.Log(line);
                consoleType = LogType.Log;
                break;
        }
        if (XConsoleHelper.ConsoleAlive)
            XConsoleHelper.Write((int)consoleType, line);
    }

    public static void LogWarning(string? err, params object?[]? args) => DoLog(err, args, LogLevel.Warning);

    /// <summary>Joins the text of every item, each followed by ", ", and logs it at Info. A missing item reads "null".</summary>
    public static void Logs(params object?[]? logs)
    {
        var sb = new StringBuilder();
        foreach (object? item in logs ?? [])
            sb.Append(TextOf(item)).Append(", ");
        DoLog(sb.ToString(), null, LogLevel.Info);
    }

    /// <summary>Appends "[time,frame]text\n" to the log file of the current second.</summary>
    public static bool LogToFile(string? szMsg)
    {
        EnsureSetUp();
        string line = "[" + Services.Now().ToString(TimeFormat, CultureInfo.InvariantCulture) + "," +
                      Time.frameCount.ToString(CultureInfo.InvariantCulture) + "]" + (szMsg ?? "") + "\n";
        return LogToFile(line, true);
    }

    /// <summary>
    /// Writes the text as it is to the log file of the current second (see <see cref="GetLogPath"/>), creating the
    /// folder when it is missing: appended (file created when missing), or to a new file that must not exist yet.
    /// The file is opened, written, flushed and closed on every call, shared for reading and writing. A failure is
    /// reported through <see cref="LogError"/> and gives false.
    /// </summary>
    public static bool LogToFile(string? szMsg, bool append)
    {
        string path = GetLogPath();
        try
        {
            XFolderTools.CreateDirectory(Path.GetDirectoryName(path));
            using var stream = new FileStream(path, append ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite);
            byte[] bytes = new UTF8Encoding(false).GetBytes(szMsg ?? "");
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            LogError("LogToFile failed for " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The log file of the current second: "logs/" (the editor) or the persistent folder + "/logs/",
    /// then "game_Y_M_D_h_m_s.log" with no leading zeros.</summary>
    public static string GetLogPath()
    {
        string folder = IsEditor ? "logs/" : Application.persistentDataPath.TrimEnd('/', '\\') + "/logs/";
        DateTime t = Services.Now();
        string name = string.Format(CultureInfo.InvariantCulture, "game_{0}_{1}_{2}_{3}_{4}_{5}.log",
            t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second);
        return folder + name;
    }

    /// <summary>Milliseconds of the local clock since midnight of 1 January of the year 1.</summary>
    public static long MillisecondNow() => Services.Now().Ticks / 10000;

    /// <summary>The fall-back writer for a failed set-up: the engine log at Info in the editor, else one line on the
    /// standard output.</summary>
    public static void LogConsole_MultiThread(string? log, params object?[]? args)
    {
        if (s_isEditor)
        {
            DoLog(log, args, LogLevel.Info);
            return;
        }
        try
        {
            Console.Out.WriteLine(Fill(log, args));
        }
        catch (IOException)
        {
            // Nowhere left to report to.
        }
    }

    /// <summary>Set-up on first use: the threshold, the desktop console and the editor flag.</summary>
    private static void EnsureSetUp()
    {
        if (s_setUp)
            return;
        lock (s_setUpLock)
        {
            if (s_setUp)
                return;
            s_setUp = true;
            s_threshold = LogLevel.Info;
            XConsoleHelper.InitConsole();
            try
            {
                s_isEditor = Application.isEditor;
            }
            catch (Exception e)
            {
                LogConsole_MultiThread("Log Static Constructor Failed!");
                LogConsole_MultiThread(e.Message + " , " + e.StackTrace);
            }
        }
    }

    static XLog() => Runtime.AfterReset += ResetForTests;

    /// <summary>Back to the state before set-up (tests).</summary>
    internal static void ResetForTests()
    {
        lock (s_setUpLock)
        {
            s_setUp = false;
            s_isEditor = false;
            s_threshold = LogLevel.Info;
        }
    }

    /// <summary>The text filled from the arguments; unchanged without arguments; unformatted with the arguments
    /// after it when the format is broken.</summary>
    internal static string Fill(string? format, object?[]? args)
    {
        format ??= "";
        if (args == null || args.Length == 0)
            return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " (arguments: " + string.Join(", ", args.Select(TextOf)) + ")";
        }
    }

    private static string LuaTraceback()
    {
        try
        {
            return LuaStack.GetLuaTraceback() ?? "";
        }
        catch (Exception)
        {
            // The traceback is an extra; an error report must not fail because of it.
            return "";
        }
    }

    private static string TextOf(object? value)
    {
        if (value == null)
            return "null";
        try
        {
            return Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
        catch (Exception)
        {
            return value.GetType().FullName ?? "?";
        }
    }

    private static string MethodText(StackFrame frame)
    {
        var method = frame.GetMethod();
        if (method == null)
            return "";
        string type = method.DeclaringType?.FullName ?? "";
        return type.Length > 0 ? type + "." + method.Name : method.Name;
    }
}
