/*
 * Serves HTTP/1.x file requests on one accepted socket, on a background thread of its own, until
 * an answer or the client ends the connection. The loop in Run alternates TryReadHead, which cuts
 * one request head out of a shared buffer, with Answer, which records the request, takes the fault
 * chosen for it and writes the reply through SendHead and SendBody. Answer's result decides
 * whether the loop goes on. Close and Reset both set _closed, which stops the loop and a body
 * being sent, and whichever runs first decides how the client sees the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Servers.Resource;

/// <summary>
/// One client connection of the <see cref="ResourceServer"/>: reads request heads one after another (keep-alive)
/// and answers each, applying the fault the server picks for it.
/// </summary>
public sealed class ResourceConnection
{
    /// <summary>
    /// Also the size of the receive buffer: a head that fills it without a blank line ends the
    /// connection with no answer.
    /// </summary>
    private const int MaxHeadBytes = 16 * 1024;
    private const int ChunkSize = 64 * 1024;
    private static readonly TimeSpan s_stallLimit = TimeSpan.FromMinutes(10);

    private readonly ResourceServer _server;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    /// <summary>
    /// Bytes 0 to _headLength - 1 are received but not yet consumed; they may already hold the
    /// start of the next request.
    /// </summary>
    private readonly byte[] _head = new byte[MaxHeadBytes];
    private int _headLength;
    private volatile bool _closed;

    internal ResourceConnection(ResourceServer server, Socket socket, int id)
    {
        _server = server;
        _socket = socket;
        _socket.NoDelay = true;
        // The stream does not own the socket, so Close or Reset must dispose it.
        _stream = new NetworkStream(socket, ownsSocket: false);
        Id = id;
    }

    public int Id { get; }

    internal void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "resource-connection-" + Id };
        thread.Start();
    }

    /// <summary>Ends the connection at once.</summary>
    internal void Close()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
    }

    /// <summary>Ends the connection with a reset, so that the client sees a broken transfer rather than an end.</summary>
    private void Reset()
    {
        if (_closed)
            return;
        _closed = true;
        try
        {
            // Linger with a zero timeout makes the dispose below send a reset instead of an
            // orderly end. It must be set first, and there is no Shutdown here because that would
            // announce a normal end.
            _socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        _socket.Dispose();
    }

    private void Run()
    {
        try
        {
            while (!_closed && TryReadHead(out string[] lines))
            {
                if (!Answer(lines))
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client went away; nothing to answer.
        }
        finally
        {
            // Does nothing after Reset, which has already set _closed.
            Close();
            _server.Remove(this);
        }
    }

    /// <summary>Reads up to the blank line that ends a request head; false when the connection ends first or the
    /// head is too long.</summary>
    private bool TryReadHead(out string[] lines)
    {
        lines = [];
        while (true)
        {
            // The buffer is searched before reading, since the previous read may have brought in
            // this whole head too. For "GET /a HTTP/1.1", "Host: x" and a blank line, end is 24
            // and 28 bytes are consumed.
            int end = IndexOfBlankLine();
            if (end >= 0)
            {
                string text = Encoding.ASCII.GetString(_head, 0, end);
                int consumed = end + 4;
                // Moves the bytes after this head to the front; BlockCopy copes with the
                // overlapping ranges.
                Buffer.BlockCopy(_head, consumed, _head, 0, _headLength - consumed);
                _headLength -= consumed;
                lines = text.Split("\r\n");
                return true;
            }
            if (_headLength == _head.Length)
                return false;
            int read = _stream.Read(_head, _headLength, _head.Length - _headLength);
            if (read <= 0)
                return false;
            _headLength += read;
        }
    }

    private int IndexOfBlankLine()
    {
        // Starts from 0 each time, so a blank line split between two reads is still found; the
        // bound keeps stale bytes past _headLength out of the match.
        for (int i = 0; i + 3 < _headLength; i++)
        {
            if (_head[i] == '\r' && _head[i + 1] == '\n' && _head[i + 2] == '\r' && _head[i + 3] == '\n')
                return i;
        }
        return -1;
    }

    /// <summary>Answers one request; false when the connection must end after it.</summary>
    private bool Answer(string[] lines)
    {
        if (Http.HttpRequestHead.Parse(lines) is not { } head)
        {
            SendHead(400, "Bad Request", 0, keepAlive: false);
            return false;
        }
        bool keepAlive = head.KeepAlive;
        string method = head.Method;
        string target = head.Target;
        // The query is cut off before unescaping, so an escaped "?" stays in the path.
        // "/a%20b/c.bin?v=2" gives path "a b/c.bin" and query "v=2".
        int query = target.IndexOf('?');
        string rawPath = query < 0 ? target : target[..query];
        string path;
        try
        {
            path = Uri.UnescapeDataString(rawPath.TrimStart('/'));
        }
        catch (UriFormatException)
        {
            path = "";
        }
        var request = new ResourceRequest(method, target, path, query < 0 ? "" : target[(query + 1)..]);
        // Recorded before the method and file checks, so requests answered 405 or 404 are recorded
        // too.
        ResourceFaultRule? rule = _server.Record(request);
        ResourceFault fault = rule?.Fault ?? ResourceFault.None;

        if (method != "GET" && method != "HEAD")
        {
            SendHead(405, "Method Not Allowed", 0, keepAlive);
            return keepAlive;
        }
        string? file = _server.Resolve(path);
        // A missing file wins over the faults below: a Status or stall rule takes effect only when
        // the path resolves to a file.
        if (fault == ResourceFault.NotFound || file == null)
        {
            _server.Write($"{target}: 404");
            SendHead(404, "Not Found", 0, keepAlive);
            return keepAlive;
        }
        switch (fault)
        {
            case ResourceFault.Status:
                _server.Write($"{target}: {rule!.StatusCode}");
                SendHead(rule.StatusCode, "Fault", 0, keepAlive);
                return keepAlive;
            case ResourceFault.StallBeforeHeaders:
                _server.Write($"{target}: stalled before the headers");
                _server.WaitWhileRunning(s_stallLimit);
                return false;
        }

        if (fault == ResourceFault.None && _server.BytesPerSecond == 0)
        {
            // A plain answer goes out the way a static file server sends it: from the page cache to the socket, with no
            // copy of the file in this process (so no large array per request and no collection pausing every answer).
            long length = new FileInfo(file).Length;
            // The head goes straight to the socket because NetworkStream does not buffer, so it
            // precedes the file's bytes.
            SendHead(200, "OK", length, keepAlive);
            if (method != "HEAD")
                _socket.SendFile(file);
            return keepAlive;
        }
        byte[] body = File.ReadAllBytes(file);
        if (fault == ResourceFault.WrongBody)
        {
            // XOR with a nonzero value changes every byte and keeps the length: 0x00 becomes 0x5A,
            // 0xFF becomes 0xA5. The result is sent by the default case below with a matching
            // Content-Length.
            body = body.Length == 0 ? [0x5A] : body.Select(b => (byte)(b ^ 0x5A)).ToArray();
            _server.Write($"{target}: wrong body");
        }
        bool headOnly = method == "HEAD";
        switch (fault)
        {
            case ResourceFault.NoContentLength:
                // With no length announced, only the close tells the client where the body ends,
                // so the connection cannot be kept.
                SendHead(200, "OK", -1, keepAlive: false);
                if (!headOnly)
                    SendBody(body, body.Length);
                return false;
            case ResourceFault.DropConnection:
                _server.Write($"{target}: connection dropped inside the body");
                SendHead(200, "OK", body.Length, keepAlive);
                // Integer division: a 5-byte body sends 2 bytes after announcing 5.
                SendBody(body, body.Length / 2);
                Reset();
                return false;
            case ResourceFault.StallInBody:
                _server.Write($"{target}: stalled inside the body");
                SendHead(200, "OK", body.Length, keepAlive);
                SendBody(body, body.Length / 2);
                _server.WaitWhileRunning(s_stallLimit);
                return false;
            default:
                SendHead(200, "OK", body.Length, keepAlive);
                if (!headOnly)
                    SendBody(body, body.Length);
                return keepAlive;
        }
    }

    /// <summary>Sends a status line and headers; a negative length sends no Content-Length.</summary>
    private void SendHead(int status, string reason, long length, bool keepAlive)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(reason).Append("\r\n");
        head.Append("Content-Type: application/octet-stream\r\n");
        if (length >= 0)
            head.Append("Content-Length: ").Append(length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        head.Append(keepAlive ? "Connection: keep-alive\r\n" : "Connection: close\r\n");
        head.Append("\r\n");
        byte[] bytes = Encoding.ASCII.GetBytes(head.ToString());
        _stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Sends the first <paramref name="count"/> bytes of the body, paced by the server's rate.</summary>
    private void SendBody(byte[] body, int count)
    {
        var clock = Stopwatch.StartNew();
        int sent = 0;
        while (sent < count && !_closed)
        {
            // Read again for each chunk, so a changed rate applies from the next one; 0 means no
            // pacing.
            long rate = _server.BytesPerSecond;
            int chunk = Math.Min(ChunkSize, count - sent);
            if (rate > 0)
            {
                // About a tenth of a second's worth per write, and at least 1 byte so that rates
                // under 10 still progress. At 100000 bytes per second a chunk is 10000 bytes.
                chunk = (int)Math.Min(chunk, Math.Max(1, rate / 10));
                // Pacing compares the total sent with the time since the start, so oversleeping
                // does not add up. At that rate, 30000 bytes sent are due at 0.3 s; if the clock
                // shows 0.25 s, it sleeps 0.05 s.
                double due = (double)sent / rate;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            _stream.Write(body, sent, chunk);
            sent += chunk;
        }
    }
}
