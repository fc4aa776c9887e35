namespace Platform.Rmi;

/// <summary>The first byte of every frame. A peer ignores a well-formed frame of a kind it does not know.</summary>
public static class RmiFrameKind
{
    /// <summary>Client to server, first frame: magic, version, session type, the four client numbers, flags.</summary>
    public const byte Hello = 0x01;

    /// <summary>Server to client: the session is accepted (version, session id).</summary>
    public const byte Welcome = 0x02;

    /// <summary>Server to client: the session is refused (code, reason); the server then closes.</summary>
    public const byte Reject = 0x03;

    /// <summary>Client to server: a remote call (call id, call identity, back object, flags, object, operation, arguments).</summary>
    public const byte Call = 0x10;

    /// <summary>Server to client: the result of a call (call id, flags, payload).</summary>
    public const byte Reply = 0x11;

    /// <summary>Server to client: a call raised (call id, flags, code, text, payload).</summary>
    public const byte Exception = 0x12;

    /// <summary>Server to client: a pushed message (command, flags, payload).</summary>
    public const byte Message = 0x20;

    /// <summary>Either way: an orderly close (code, reason); the sender closes the connection after it.</summary>
    public const byte Bye = 0x30;
}
