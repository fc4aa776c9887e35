namespace Client;

/// <summary>One line waiting for the desktop console: its engine log type (error 0, assert 1, warning 2, plain 3,
/// exception 4) and its text.</summary>
public sealed class LogContent
{
    public LogContent(int logType, string log)
    {
        LogType = logType;
        Log = log;
    }

    public int LogType { get; }
    public string Log { get; }
}
