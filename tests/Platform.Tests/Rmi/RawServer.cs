using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Rmi;

/// <summary>A bare loopback listener whose peers the test drives byte by byte, to check the wire format by hand.</summary>
internal sealed class RawServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public RawServer()
    {
        _listener.Start();
    }

    public string Address => "127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public RawPeer Accept()
    {
        var accept = _listener.AcceptSocketAsync();
        Assert.True(accept.Wait(TimeSpan.FromSeconds(5)), "no client connected");
        return new RawPeer(accept.Result);
    }

    public void Dispose() => _listener.Stop();
}
