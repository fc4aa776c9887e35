namespace Platform.Rmi;

internal enum RmiSessionState
{
    /// <summary>Connecting or in its handshake: no call can be made yet.</summary>
    Connecting,

    /// <summary>The connect event was delivered: calls go out.</summary>
    Open,

    /// <summary>Ended: closed, failed to connect or abandoned.</summary>
    Closed,
}
