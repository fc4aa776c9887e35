using System.Globalization;
using System.Net;
using System.Net.Http;

namespace Client;

/// <summary>
/// The blocking HTTP GETs of the hot update, for its worker threads. Every request has a time-out: the connection
/// and the response headers must arrive within <see cref="Timeout"/>, and so must every piece of the body, so a
/// stalled server ends in the ordinary failure path (a <see cref="TimeoutException"/>) while a long download that
/// keeps moving is never cut off. <see cref="Close"/> ends the requests in flight. Any thread.
/// </summary>
public sealed class UpdateHttp
{
    /// <summary>The time-out unless the updater is given another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    private readonly System.Net.Http.HttpClient _client;
    private bool _closed;

    public UpdateHttp(TimeSpan timeout)
    {
        Timeout = timeout > TimeSpan.Zero ? timeout : DefaultTimeout;
        TimeSpan limit = Timeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            // The socket itself bounds every receive, so bodies are read with plain blocking reads on the worker
            // thread (no task, timer or thread hop per piece) and a stalled server still ends in a time-out.
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp)
                {
                    NoDelay = true,
                    ReceiveTimeout = (int)Math.Min(int.MaxValue, limit.TotalMilliseconds),
                };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, cancel).ConfigureAwait(false);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        _client = new System.Net.Http.HttpClient(handler) { Timeout = Timeout };
    }

    public TimeSpan Timeout { get; }

    /// <summary>Sends a GET and returns once the headers arrived; the body is read with <see cref="Read"/>.</summary>
    public HttpResponseMessage Get(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        try
        {
            return _client.Send(request, HttpCompletionOption.ResponseHeadersRead);
        }
        // No request is ever cancelled but by the client's own time-out or by Close, and the time-out does not always
        // come back as one (its timer can race the socket's), so any other cancellation is the time-out too.
        catch (Exception e) when (e is OperationCanceledException && !Volatile.Read(ref _closed) || e is HttpRequestException or IOException && IsTimeOut(e))
        {
            throw new TimeoutException($"no answer within {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
    }

    /// <summary>Reads the next piece of a body into <paramref name="buffer"/> from <paramref name="offset"/> on; 0 at
    /// its end. Throws <see cref="TimeoutException"/> when nothing arrives within <see cref="Timeout"/>.</summary>
    public int Read(Stream body, byte[] buffer, int offset = 0)
    {
        try
        {
            return body.Read(buffer, offset, buffer.Length - offset);
        }
        catch (IOException e) when (IsTimeOut(e))
        {
            throw new TimeoutException($"the body stalled for {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
    }

    private static bool IsTimeOut(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.TimedOut })
                return true;
        }
        return false;
    }

    /// <summary>Ends every request in flight (they fail) and refuses new ones.</summary>
    public void Close()
    {
        Volatile.Write(ref _closed, true);
        _client.Dispose();
    }

    /// <summary>The name of a status in the HTTP status enumeration ("PartialContent" for 206), or its number.</summary>
    public static string StatusName(HttpStatusCode status) =>
        Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(CultureInfo.InvariantCulture);
}
