namespace Platform.Rmi;

/// <summary>The kinds of session event handed to the session-event callback as its eventType.</summary>
public static class RmiEventType
{
    /// <summary>The server accepted the session; calls can be made on it from now on.</summary>
    public const int Connect = 1;

    /// <summary>An open session's connection ended; its pending calls have failed just before.</summary>
    public const int Close = 2;

    /// <summary>The session could not be opened.</summary>
    public const int ConnectError = 3;
}
