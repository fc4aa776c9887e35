namespace Engine;

/// <summary>One line of the engine log: its kind, its text and, for exceptions, the stack trace.</summary>
public sealed class LogEntry
{
    public LogEntry(LogType type, string text, string stackTrace = "")
    {
        Type = type;
        Text = text;
        StackTrace = stackTrace;
    }

    public LogType Type { get; }
    public string Text { get; }
    public string StackTrace { get; }

    public override string ToString() => Type + ": " + Text;
}
