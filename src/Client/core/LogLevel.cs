namespace Client;

/// <summary>Levels of <see cref="XLog"/> lines, stored as 32-bit integers.</summary>
public enum LogLevel
{
    All = 0,
    Trace = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
}
