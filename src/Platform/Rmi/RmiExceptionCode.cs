namespace Platform.Rmi;

/// <summary>
/// Exception codes of calls that failed on the client side. They are negative; a server raises its own codes,
/// which the library hands on unchanged.
/// </summary>
public static class RmiExceptionCode
{
    /// <summary>The call's session does not exist or is not open.</summary>
    public const int NotConnected = -1;

    /// <summary>The session's connection ended before the reply came.</summary>
    public const int ConnectionClosed = -2;

    /// <summary>No reply within the call timeout.</summary>
    public const int Timeout = -3;

    /// <summary>The session was abandoned, removed, replaced or its server stopped.</summary>
    public const int Abandoned = -4;

    /// <summary>The prepared call was cleared or replaced by another before it was sent.</summary>
    public const int Cancelled = -5;

    /// <summary>The call's arguments exceed the largest frame.</summary>
    public const int TooLarge = -6;
}
