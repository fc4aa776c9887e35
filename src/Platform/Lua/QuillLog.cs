namespace Platform.Lua;

/// <summary>
/// The library's three message hooks (info, warning, error). A hook that is not set falls back to the console;
/// a hook that throws is reported on the console and never lets the exception out.
/// </summary>
internal static class QuillLog
{
    private static Action<string>? s_info;
    private static Action<string>? s_warning;
    private static Action<string>? s_error;

    public static void SetInfo(Action<string>? hook) => s_info = hook;
    public static void SetWarning(Action<string>? hook) => s_warning = hook;
    public static void SetError(Action<string>? hook) => s_error = hook;

    public static void Info(string text) => Send(s_info, text, Console.Out);
    public static void Warning(string text) => Send(s_warning, text, Console.Error);
    public static void Error(string text) => Send(s_error, text, Console.Error);

    private static void Send(Action<string>? hook, string text, TextWriter fallback)
    {
        try
        {
            if (hook is null)
                fallback.WriteLine(text);
            else
                hook(text);
        }
        catch (Exception e)
        {
            try { Console.Error.WriteLine("quill: log hook failed: " + e.Message + " (message: " + text + ")"); }
            catch { /* nowhere left to report */ }
        }
    }
}
