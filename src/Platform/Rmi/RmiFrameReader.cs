using System.Buffers.Binary;

namespace Platform.Rmi;

/// <summary>Reads length-prefixed frames from a connection's stream, counting the bytes it takes. I/O errors are the caller's.</summary>
public sealed class RmiFrameReader
{
    private readonly Stream _stream;
    private readonly int _maxLength;
    private readonly byte[] _prefix = new byte[RmiProtocol.LengthPrefix];
    private long _bytesRead;

    public RmiFrameReader(Stream stream, int maxLength = RmiProtocol.MaxFrameLength)
    {
        _stream = stream;
        _maxLength = maxLength;
    }

    /// <summary>Bytes taken from the stream so far (may be read from another thread).</summary>
    public long BytesRead => Interlocked.Read(ref _bytesRead);

    /// <summary>Reads one frame: its kind and its body (the bytes after the kind).</summary>
    public RmiReadStatus Read(out byte kind, out byte[] body)
    {
        kind = 0;
        body = Array.Empty<byte>();
        int got = Fill(_prefix);
        if (got == 0)
            return RmiReadStatus.End;
        if (got < _prefix.Length)
            return RmiReadStatus.Truncated;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(_prefix);
        if (length < 1 || length > (uint)_maxLength)
            return RmiReadStatus.BadLength;
        var frame = new byte[length];
        if (Fill(frame) < frame.Length)
            return RmiReadStatus.Truncated;
        kind = frame[0];
        body = frame.AsSpan(1).ToArray();
        return RmiReadStatus.Frame;
    }

    private int Fill(byte[] buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = _stream.Read(buffer, total, buffer.Length - total);
            if (n <= 0)
                break;
            total += n;
            Interlocked.Add(ref _bytesRead, n);
        }
        return total;
    }
}
