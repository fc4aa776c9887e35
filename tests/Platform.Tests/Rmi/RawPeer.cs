using System.Buffers.Binary;
using System.Net.Sockets;

namespace Platform.Tests.Rmi;

/// <summary>One accepted connection of a <see cref="RawServer"/>.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly Socket _socket;
    private readonly NetworkStream _stream;

    public RawPeer(Socket socket)
    {
        _socket = socket;
        _socket.ReceiveTimeout = 5000;
        _stream = new NetworkStream(socket, ownsSocket: true);
    }

    /// <summary>Reads one frame whole: its length prefix, kind and body, as sent.</summary>
    public byte[] ReadFrame()
    {
        var prefix = ReadExactly(4);
        int length = BinaryPrimitives.ReadInt32LittleEndian(prefix);
        return prefix.Concat(ReadExactly(length)).ToArray();
    }

    public void Write(byte[] bytes) => _stream.Write(bytes);

    public void Dispose() => _stream.Dispose();

    private byte[] ReadExactly(int count)
    {
        var buffer = new byte[count];
        _stream.ReadExactly(buffer);
        return buffer;
    }
}
