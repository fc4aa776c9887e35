/*
 * Answers HTTP requests on the local machine so that tests can run without a real server. One
 * background thread accepts connections and gives each its own thread, which reads the request,
 * stores it in Last, asks Handler for the answer and writes it. A test sets Handler before it
 * sends and reads Last once its request is done. Dispose stops the listener, which also ends the
 * accepting thread.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A minimal loopback HTTP server: each connection gets one answer from <see cref="Handler"/> (method, path, body
/// in; status, body and a stall in milliseconds out) and is closed. The last request is kept.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url can read only once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public LoopbackHttp()
    {
        _listener.Start();
        new Thread(Accept) { IsBackground = true }.Start();
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>
    /// Runs on the connection's thread, not on the test's.
    /// </summary>
    public Func<string, string, byte[], (int Status, byte[] Body, int Stall)> Handler { get; set; } =
        (_, _, _) => (200, Encoding.UTF8.GetBytes("ok"), 0);

    /// <summary>
    /// Set before Handler is called, so it is in place by the time the client sees an answer.
    /// </summary>
    public (string Method, string Path, string ContentType, byte[] Body) Last { get; private set; }

    public void Dispose() => _listener.Stop();

    private void Accept()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the waiting accept call throw, and that is how this
                // loop ends.
                return;
            }
            // With a thread of its own, a stalled answer does not hold up the next connection.
            new Thread(() => Serve(client)) { IsBackground = true }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                // Latin-1 turns each byte into one character and back, so Content-Length can count
                // characters and binary bodies survive unchanged.
                var reader = new StreamReader(client.GetStream(), Encoding.Latin1);
                string[] first = (reader.ReadLine() ?? "").Split(' ');
                int length = 0;
                string type = "";
                for (string? line = reader.ReadLine(); !string.IsNullOrEmpty(line); line = reader.ReadLine())
                {
                    if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                        length = int.Parse(line[15..].Trim());
                    if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                        type = line[13..].Trim();
                }
                var chars = new char[length];
                // ReadBlock goes on until the full length or the end of the stream, where a plain
                // Read may return early.
                reader.ReadBlock(chars, 0, length);
                byte[] body = Encoding.Latin1.GetBytes(chars);
                Last = (first[0], first.Length > 1 ? first[1] : "", type, body);
                var (status, reply, stall) = Handler(first[0], Last.Path, body);
                // The client may give up during the stall. A write that then fails is swallowed
                // below.
                if (stall > 0)
                    Thread.Sleep(stall);
                var stream = client.GetStream();
                stream.Write(Encoding.ASCII.GetBytes("HTTP/1.1 " + status + " Reason" + status + "\r\nContent-Length: " + reply.Length + "\r\nConnection: close\r\n\r\n"));
                stream.Write(reply);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }
}
