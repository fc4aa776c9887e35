namespace RMI;

/// <summary>The kinds of session event the library reports; the bridge hands them to Lua unchanged.</summary>
public enum EventType
{
    EventTypeOnConnect = 1,
    EventTypeOnClose = 2,
    EventTypeOnConnectError = 3,
}
