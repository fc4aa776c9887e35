namespace Platform.Rmi;

/// <summary>The code handed with a session event.</summary>
public static class RmiEventCode
{
    /// <summary>Connect: the session is open.</summary>
    public const int Ok = 0;

    /// <summary>Connect error: the server refused the connection or could not be reached.</summary>
    public const int Refused = 1;

    /// <summary>Connect error: no accepted session within the connect timeout.</summary>
    public const int Timeout = 2;

    /// <summary>Connect error: the host name did not resolve.</summary>
    public const int Unresolved = 3;

    /// <summary>Connect error: the server refused the session in its handshake.</summary>
    public const int Rejected = 4;

    /// <summary>Close (or connect error during the handshake): the server closed the connection.</summary>
    public const int ClosedByServer = 5;

    /// <summary>Close: the connection failed (reset, network error).</summary>
    public const int Lost = 6;

    /// <summary>Close (or connect error during the handshake): the server sent bytes that are not a valid frame.</summary>
    public const int Protocol = 7;
}
