using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Servers.Http;

/// <summary>
/// A loopback HTTP/1.1 server for client tests: every answer carries a Content-Length and closes the connection.
/// Paths answer what <see cref="Route"/> set for them (the query is ignored); without a route, "/echo" answers 200
/// with the request's body, "/status/N" answers status N with a short text, and anything else 404. Every request is
/// recorded. Start it in-process (port 0 picks a free port) or run the Servers program in its "http" mode.
/// </summary>
public sealed class HttpTestServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly object _lock = new();
    private readonly Dictionary<string, Func<HttpTestRequest, HttpTestReply>> _routes = new(StringComparer.Ordinal);
    private readonly List<HttpTestRequest> _requests = new();
    private volatile bool _stopped;

    private HttpTestServer(TcpListener listener)
    {
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static HttpTestServer Start(int port = 0, Action<string>? log = null)
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        var server = new HttpTestServer(listener) { Log = log };
        new Thread(server.AcceptLoop) { IsBackground = true, Name = "http-test-accept" }.Start();
        return server;
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port + "/";

    public Action<string>? Log { get; set; }

    public IReadOnlyList<HttpTestRequest> Requests
    {
        get
        {
            lock (_lock)
                return _requests.ToArray();
        }
    }

    /// <summary>Answers requests for <paramref name="path"/> (without query) through <paramref name="reply"/>.</summary>
    public void Route(string path, Func<HttpTestRequest, HttpTestReply> reply)
    {
        lock (_lock)
            _routes[path] = reply;
    }

    /// <summary>Answers requests for <paramref name="path"/> with a fixed reply.</summary>
    public void Route(string path, HttpTestReply reply) => Route(path, _ => reply);

    public void Stop()
    {
        _stopped = true;
        _listener.Stop();
    }

    public void Dispose() => Stop();

    private void AcceptLoop()
    {
        while (!_stopped)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            new Thread(() => Serve(client)) { IsBackground = true, Name = "http-test-connection" }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                HttpTestRequest? request = Read(stream);
                if (request == null)
                    return;
                Func<HttpTestRequest, HttpTestReply>? route;
                lock (_lock)
                {
                    _requests.Add(request);
                    _routes.TryGetValue(request.Path, out route);
                }
                HttpTestReply reply = route?.Invoke(request) ?? BuiltIn(request);
                Log?.Invoke(request.Method + " " + request.Target + " -> " + reply.Status);
                if (reply.StallMilliseconds > 0)
                    Thread.Sleep(reply.StallMilliseconds);
                string head = "HTTP/1.1 " + reply.Status + " " + reply.Reason + "\r\nContent-Length: " + reply.Body.Length
                    + "\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n";
                stream.Write(Encoding.ASCII.GetBytes(head));
                stream.Write(reply.Body);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
                // the client went away
            }
        }
    }

    private static HttpTestReply BuiltIn(HttpTestRequest request)
    {
        if (request.Path == "/echo")
            return HttpTestReply.Ok(request.Body);
        if (request.Path.StartsWith("/status/", StringComparison.Ordinal) && int.TryParse(request.Path[8..], out int status) && status is >= 100 and <= 999)
            return HttpTestReply.Text(status, "Status " + status, "status " + status);
        return HttpTestReply.Text(404, "Not Found", "not found");
    }

    /// <summary>The request line, the headers and a Content-Length body; null when the connection ends first.</summary>
    private static HttpTestRequest? Read(Stream stream)
    {
        var lines = new List<string>();
        while (true)
        {
            string? line = ReadLine(stream);
            if (line == null || (line.Length == 0 && lines.Count == 0))
                return null;
            if (line.Length == 0)
                break;
            lines.Add(line);
        }
        if (HttpRequestHead.Parse(lines) is not { } head)
            return null;
        var body = new byte[head.ContentLength];
        stream.ReadExactly(body);
        return new HttpTestRequest(head.Method, head.Target, head.Headers, body);
    }

    private static string? ReadLine(Stream stream)
    {
        var bytes = new List<byte>();
        while (true)
        {
            int b = stream.ReadByte();
            if (b < 0)
                return bytes.Count == 0 ? null : Encoding.ASCII.GetString(bytes.ToArray());
            if (b == '\n')
                return Encoding.ASCII.GetString(bytes.ToArray()).TrimEnd('\r');
            bytes.Add((byte)b);
        }
    }
}
