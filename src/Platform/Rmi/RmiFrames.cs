namespace Platform.Rmi;

/// <summary>Builds frames: a length prefix, the kind byte, then the body written into the returned buffer.</summary>
public static class RmiFrames
{
    /// <summary>Starts a frame of <paramref name="kind"/>; write its fields and payload, then call <see cref="End"/>.</summary>
    public static RmiBuffer Begin(byte kind, int capacity = 64)
    {
        var frame = new RmiBuffer(capacity + RmiProtocol.LengthPrefix + 1);
        frame.WriteRawInt32(0);
        frame.WriteRawByte(kind);
        return frame;
    }

    /// <summary>Fills in the length and gives the frame's bytes; null when the frame is longer than a peer accepts.</summary>
    public static byte[]? End(RmiBuffer frame)
    {
        int length = frame.Length - RmiProtocol.LengthPrefix;
        if (length < 1 || length > RmiProtocol.MaxFrameLength)
            return null;
        frame.PatchRawInt32(0, length);
        return frame.ToArray();
    }
}
