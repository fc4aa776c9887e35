namespace Platform.Rmi;

/// <summary>Constants of the wire protocol (see <see cref="Mistrabel"/> for the whole of it).</summary>
public static class RmiProtocol
{
    /// <summary>"MSTB", the first four bytes of a Hello body.</summary>
    public static ReadOnlySpan<byte> Magic => "MSTB"u8;

    public const ushort Version = 1;

    /// <summary>Largest frame length (kind byte and body) that a peer accepts.</summary>
    public const int MaxFrameLength = 16 * 1024 * 1024;

    /// <summary>Bytes before the kind: the frame length as a little-endian uint32.</summary>
    public const int LengthPrefix = 4;
}
