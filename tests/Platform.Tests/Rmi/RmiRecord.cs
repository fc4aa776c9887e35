namespace Platform.Tests.Rmi;

/// <summary>
/// One callback as the library made it. Event: session type, event type, code, URL. Message: the command in
/// <see cref="Code"/>. Exception: code and text.
/// </summary>
internal sealed record RmiRecord(RmiCallbackKind Kind, int Handler, int SessionType, int EventType, int Code, string? Text)
{
    public int ThreadId { get; init; }

    /// <summary>Whether the test was inside update_rmiframe when the callback came.</summary>
    public bool InPump { get; init; }
}
