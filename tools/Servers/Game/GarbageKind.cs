namespace Servers.Game;

/// <summary>The kinds of bad frame the game server can send to test a client.</summary>
public enum GarbageKind
{
    /// <summary>A length prefix of 0xFFFFFFFF, far above the largest frame.</summary>
    BadLength = 1,

    /// <summary>A length prefix of 0.</summary>
    ZeroLength = 2,

    /// <summary>A reply frame whose body is too short to hold its call id and flags.</summary>
    ShortReply = 3,

    /// <summary>A well-formed frame of a kind no version defines: a client skips it.</summary>
    UnknownKind = 4,

    /// <summary>A client's frame kind (a call) sent by the server.</summary>
    ClientKind = 5,

    /// <summary>A frame header promising 100 bytes, 10 of them, then the connection closes.</summary>
    CutFrame = 6,
}
