namespace Engine;

/// <summary>How much call stack a log entry of a kind carries (<see cref="Application.SetStackTraceLogType"/>).</summary>
public enum StackTraceLogType
{
    None = 0,
    ScriptOnly = 1,
    Full = 2,
}
