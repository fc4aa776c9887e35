namespace Platform.Rmi;

/// <summary>What a queued <see cref="RmiEvent"/> reports.</summary>
internal enum RmiEventKind
{
    /// <summary>The server welcomed the session.</summary>
    Connected,

    /// <summary>The connection could not be made (code in <see cref="RmiEvent.Code"/>).</summary>
    ConnectFailed,

    /// <summary>The connection ended (code in <see cref="RmiEvent.Code"/>); a connect error when it was not welcomed yet.</summary>
    Closed,

    Reply,
    Exception,
    Message,

    /// <summary>A call could not be made: the invoke-error callback.</summary>
    InvokeError,

    /// <summary>A call failed on this side: the exception callback of its handler.</summary>
    LocalException,
}
