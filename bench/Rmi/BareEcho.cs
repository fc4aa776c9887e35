using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Rmi;

/// <summary>A loopback TCP echo in this process: a server thread sends back every byte it reads, and a client
/// connection that writes a payload and reads it back whole, one round trip at a time.</summary>
public sealed class BareEcho : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly TcpClient _client = new();
    private readonly Thread _server;
    private readonly NetworkStream _stream;

    public BareEcho()
    {
        _listener.Start();
        _server = new Thread(Serve) { IsBackground = true };
        _server.Start();
        _client.NoDelay = true;
        _client.Connect((IPEndPoint)_listener.LocalEndpoint);
        _stream = _client.GetStream();
    }

    private void Serve()
    {
        try
        {
            using TcpClient peer = _listener.AcceptTcpClient();
            peer.NoDelay = true;
            NetworkStream s = peer.GetStream();
            var buffer = new byte[4096];
            int read;
            while ((read = s.Read(buffer, 0, buffer.Length)) > 0)
                s.Write(buffer, 0, read);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The benchmark is over.
        }
    }

    /// <summary>Seconds for <paramref name="n"/> round trips of the payload.</summary>
    public double RoundTrips(byte[] payload, int n)
    {
        var back = new byte[payload.Length];
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            _stream.Write(payload, 0, payload.Length);
            _stream.ReadExactly(back, 0, back.Length);
        }
        return watch.Elapsed.TotalSeconds;
    }

    public void Dispose()
    {
        _client.Dispose();
        _listener.Stop();
    }
}
