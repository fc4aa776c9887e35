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

    public UpdateHttp(TimeSpan timeout)
    {
        Timeout = timeout > TimeSpan.Zero ? timeout : DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = Timeout,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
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
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException)
        {
            throw new TimeoutException($"no answer within {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
    }

    /// <summary>Reads the next piece of a body into <paramref name="buffer"/>; 0 at its end. Throws
    /// <see cref="TimeoutException"/> when nothing arrives within <see cref="Timeout"/>.</summary>
    public int Read(Stream body, byte[] buffer)
    {
        // One time-out source per thread, re-armed for every piece: a download reads thousands of pieces.
        CancellationTokenSource limit = t_limit ??= new CancellationTokenSource();
        limit.CancelAfter(Timeout);
        try
        {
            ValueTask<int> read = body.ReadAsync(buffer.AsMemory(), limit.Token);
            return read.IsCompletedSuccessfully ? read.Result : read.AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException e) when (limit.IsCancellationRequested)
        {
            throw new TimeoutException($"the body stalled for {Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s", e);
        }
        finally
        {
            if (!limit.TryReset())
            {
                limit.Dispose();
                t_limit = null;
            }
        }
    }

    [ThreadStatic]
    private static CancellationTokenSource? t_limit;

    /// <summary>Ends every request in flight (they fail) and refuses new ones.</summary>
    public void Close() => _client.Dispose();

    /// <summary>The name of a status in the HTTP status enumeration ("PartialContent" for 206), or its number.</summary>
    public static string StatusName(HttpStatusCode status) =>
        Enum.IsDefined(status) ? status.ToString() : ((int)status).ToString(CultureInfo.InvariantCulture);
}
