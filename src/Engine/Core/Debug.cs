using System.Globalization;

namespace Engine;

/// <summary>
/// The engine log. Every entry is kept in <see cref="Entries"/> (the newest <see cref="MaxEntries"/>, older ones are
/// dropped) for tests to read, and announced through <see cref="LogWritten"/>, which the player uses to print the
/// log (when full, the oldest tenth is dropped at once). Safe to call from any thread; <see cref="LogWritten"/> is raised on the calling thread, outside the lock.
/// A format method called without arguments logs its text as is (braces are safe).
/// </summary>
public static class Debug
{
    /// <summary>How many entries <see cref="Entries"/> keeps at most; when full, the oldest tenth is dropped.</summary>
    public const int MaxEntries = 10000;

    private static readonly object s_lock = new();
    private static readonly List<LogEntry> s_entries = new();

    /// <summary>Raised for every entry after it has been stored. A failing listener is ignored.</summary>
    public static event Action<LogEntry>? LogWritten;

    /// <summary>A snapshot of the kept entries, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (s_lock) return s_entries.ToArray();
        }
    }

    public static bool isDebugBuild => true;

    public static void Clear()
    {
        lock (s_lock) s_entries.Clear();
    }

    public static void Log(object? message) => Write(LogType.Log, Text(message));
    public static void Log(object? message, Object? context) => Write(LogType.Log, Text(message));
    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message));
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, Text(message));
    public static void LogError(object? message) => Write(LogType.Error, Text(message));
    public static void LogError(object? message, Object? context) => Write(LogType.Error, Text(message));
    public static void LogAssertion(object? message) => Write(LogType.Assert, Text(message));

    public static void LogException(Exception exception) =>
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.StackTrace ?? "");

    public static void LogException(Exception exception, Object? context) => LogException(exception);

    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, Format(format, args));
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, Format(format, args));
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, Format(format, args));

    /// <summary>Logs an assertion failure when the condition is false.</summary>
    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message == null ? "Assertion failed" : Text(message));
    }

    public static void DrawLine(Vector3 start, Vector3 end) { }
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) { }
    public static void DrawRay(Vector3 start, Vector3 dir) { }
    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f) { }

    /// <summary>True when an entry of the given kind contains the text.</summary>
    public static bool Contains(LogType type, string text)
    {
        lock (s_lock) return s_entries.Exists(e => e.Type == type && e.Text.Contains(text, StringComparison.Ordinal));
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";

    private static string Format(string format, object?[] args)
    {
        if (args == null || args.Length == 0) return format;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }

    private static void Write(LogType type, string text, string stackTrace = "")
    {
        var entry = new LogEntry(type, text, stackTrace);
        lock (s_lock)
        {
            if (s_entries.Count >= MaxEntries) s_entries.RemoveRange(0, s_entries.Count - MaxEntries + MaxEntries / 10);
            s_entries.Add(entry);
        }
        Action<LogEntry>? listeners = LogWritten;
        if (listeners == null) return;
        foreach (Delegate d in listeners.GetInvocationList())
        {
            try
            {
                ((Action<LogEntry>)d)(entry);
            }
            catch (Exception)
            {
                // A broken listener must not break the caller or the other listeners.
            }
        }
    }
}
