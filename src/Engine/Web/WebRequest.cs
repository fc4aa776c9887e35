using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// An HTTP request run as a per-frame task: <see cref="SendWebRequest"/> starts it on the network stack and the
/// returned operation reports done in the first frame after the answer (or the failure) has arrived, never in the
/// frame that sent it; a routine can yield the operation. Until then the request shows no result; afterwards
/// <see cref="responseCode"/>, <see cref="error"/>, the two failure flags and the body are set, all on the main
/// thread. <see cref="SendBlocking"/> runs the same request on the calling thread instead.
/// <para>
/// Every request ends: after <see cref="timeout"/> seconds when it is above 0, else after
/// <see cref="DefaultTimeout"/>. A transport failure (no connection, a time-out, a cut-off answer) sets
/// <see cref="isNetworkError"/>, code 0 and an error text; an answer with a status of 400 or more sets
/// <see cref="isHttpError"/> and the error "HTTP code reason", keeping the body. Certificates are always checked.
/// Nothing is thrown.
/// </para>
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPost = "POST";
    public const string MethodPut = "PUT";

    /// <summary>The time-out of a request that sets none (or 0 or less), in seconds.</summary>
    public const int DefaultTimeout = 60;

    private static readonly System.Net.Http.HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly object _lock = new();
    private Task? _task;
    private CancellationTokenSource? _cancel;
    private WebResult? _arrived;
    private byte[] _bytes = [];
    private string? _text;
    private int _aborted;

    private WebRequest(string? url, string method, byte[]? body, string? contentType)
    {
        this.url = url ?? "";
        this.method = method;
        _body = body;
        _contentType = contentType;
        downloadHandler = new DownloadHandler(this);
        if (body != null)
            uploadHandler = new UploadHandler(this, body, contentType ?? "application/octet-stream");
    }

    public static WebRequest Get(string? url) => new(url, MethodGet, null, null);

    /// <summary>A POST of the fields as an URL-encoded form ("application/x-www-form-urlencoded").</summary>
    public static WebRequest Post(string? url, IEnumerable<KeyValuePair<string, string>>? form)
    {
        string body = string.Join("&", (form ?? []).Select(f => Uri.EscapeDataString(f.Key) + "=" + Uri.EscapeDataString(f.Value ?? "")));
        return new WebRequest(url, MethodPost, Encoding.UTF8.GetBytes(body), "application/x-www-form-urlencoded");
    }

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string? url, byte[]? body, string? contentType) =>
        new(url, MethodPost, body ?? [], string.IsNullOrEmpty(contentType) ? "application/octet-stream" : contentType);

    /// <summary>A PUT of raw bytes ("application/octet-stream").</summary>
    public static WebRequest Put(string? url, byte[]? body) => new(url, MethodPut, body ?? [], "application/octet-stream");

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds the request may take in all; 0 or less gives <see cref="DefaultTimeout"/>.</summary>
    public float timeout { get; set; }

    /// <summary>The operation of the running request (null before <see cref="SendWebRequest"/>).</summary>
    public WebRequestOperation? operation { get; private set; }

    /// <summary>True once the result has been taken in (a frame after it arrived, or at once after <see cref="SendBlocking"/>).</summary>
    public bool isDone { get; private set; }

    /// <summary>The HTTP status code; 0 before the end and after a transport failure.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong; null after a successful answer.</summary>
    public string? error { get; private set; }

    /// <summary>The request did not get a whole answer (connection, time-out, cut-off body, bad URL).</summary>
    public bool isNetworkError { get; private set; }

    /// <summary>The answer's status was 400 or more.</summary>
    public bool isHttpError { get; private set; }

    /// <summary>The body received (empty before the end and after a transport failure); the array is not copied.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The body as UTF-8 text.</summary>
    public string text => _text ??= Encoding.UTF8.GetString(_bytes);

    /// <summary>What the request receives.</summary>
    public DownloadHandler downloadHandler { get; }

    /// <summary>What the request sends: null for a request without a body (GET).</summary>
    public UploadHandler? uploadHandler { get; }

    /// <summary>The number of body bytes received.</summary>
    public ulong downloadedBytes => (ulong)_bytes.LongLength;

    /// <summary>
    /// Sends the request; the operation reports done in a frame after the result arrived. A second call gives the
    /// same operation and sends nothing.
    /// </summary>
    public WebRequestOperation SendWebRequest()
    {
        if (operation != null)
            return operation;
        operation = new WebRequestOperation(this);
        _cancel = new CancellationTokenSource(TimeoutSpan);
        CancellationToken token = _cancel.Token;
        _task = Task.Run(async () =>
        {
            WebResult result = await RunAsync(token).ConfigureAwait(false);
            lock (_lock)
                _arrived = result;
        });
        return operation;
    }

    /// <summary>Runs the request on the calling thread, waiting for the answer; the result is set when it returns.</summary>
    public void SendBlocking()
    {
        if (operation != null || isDone)
            return;
        using var cancel = new CancellationTokenSource(TimeoutSpan);
        WebResult result = Task.Run(() => RunAsync(cancel.Token)).GetAwaiter().GetResult();
        Apply(result);
    }

    /// <summary>Stops a running request; it ends as a network error "Request aborted".</summary>
    public void Abort()
    {
        Volatile.Write(ref _aborted, 1);
        try
        {
            _cancel?.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        Abort();
    }

    /// <summary>Takes in the arrived result (main thread); true once the request is done.</summary>
    internal bool Poll()
    {
        if (isDone)
            return true;
        WebResult? result;
        lock (_lock)
            result = _arrived;
        if (result == null)
            return false;
        Apply(result);
        return true;
    }

    private TimeSpan TimeoutSpan => TimeSpan.FromSeconds(timeout > 0f && float.IsFinite(timeout) ? Math.Min(timeout, 86400f) : DefaultTimeout);

    private void Apply(WebResult result)
    {
        responseCode = result.Code;
        error = result.Error;
        isNetworkError = result.NetworkError;
        isHttpError = !result.NetworkError && result.Code >= 400;
        _bytes = result.Body;
        _text = null;
        isDone = true;
        _cancel?.Dispose();
        _cancel = null;
    }

    private async Task<WebResult> RunAsync(CancellationToken token)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return WebResult.Failed("Cannot resolve destination host: unsupported URL '" + url + "'");
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), uri);
            if (_body != null)
            {
                message.Content = new ByteArrayContent(_body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType!);
            }
            using HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            string? error = code >= 400 ? "HTTP " + code + " " + (response.ReasonPhrase ?? "") : null;
            return new WebResult(code, error?.TrimEnd(), false, body);
        }
        catch (OperationCanceledException)
        {
            return WebResult.Failed(Volatile.Read(ref _aborted) != 0 ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return WebResult.Failed(e.InnerException?.Message ?? e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException)
        {
            return WebResult.Failed(e.Message);
        }
    }
}
