using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using WebRequest = Engine.WebRequest;

namespace Client;

/// <summary>
/// The scripts' web client, one component on the object tagged "GameManager". Every request but
/// <see cref="PostJson"/> runs as a per-frame task of the engine's web request and calls its callback once, in a
/// later frame, with the status code and a map: "data" always; after a successful answer "size" and "speed" first.
/// A failed request (no answer, or an error status) gives only "data": the request's error text, or
/// "request error, respCode:" and the code. Every request ends after the script's time-out when it is above 0, else
/// after the engine's default. Destroying the component drops the requests in flight without callbacks.
/// </summary>
public sealed class HttpClient : ScriptBehaviour
{
    /// <summary>Divides a text header from a binary body in a download that is asked to split.</summary>
    public const string Separator = "|{&&}|";

    public const string UnzipFailed = "{'code':0,'data':'data unzip fail'}";
    public const string NoUploadFile = "file not exists or empty !";
    public const string NoAddress = "0.0.0.0";

    /// <summary>The status a download reports when its body arrived but the file could not be saved; "data" then
    /// holds <see cref="SaveFailed"/> and the reason.</summary>
    public const int SaveFailedCode = -1;

    public const string SaveFailed = "file save fail: ";

    /// <summary>How much bigger than the packed body an inflated one may be.</summary>
    public const int InflateFactor = 16;

    private static readonly byte[] s_separator = Encoding.UTF8.GetBytes(Separator);

    private static HttpClient? m_instance;

    /// <summary>The component; made on the object tagged "GameManager" when there is none (null, logged, without that object).</summary>
    public static HttpClient? Instance
    {
        get
        {
            if (Engine.Object.IsAlive(m_instance))
                return m_instance;
            m_instance = null;
            GameObject? manager = GameObject.FindWithTag("GameManager");
            if (manager == null)
            {
                XLog.LogError("HttpClient: no object is tagged GameManager");
                return null;
            }
            return manager.AddComponent<HttpClient>();
        }
    }

    private void Awake() => m_instance = this;

    public void Get(string? url, bool needUnZip, float timeout, HttpCallback? callback) =>
        Send(WebRequest.Get(url), needUnZip, timeout, callback, null);

    /// <summary>
    /// Posts the items "key=value" (split at the first "=") as a form; items without "=" are skipped. A key given
    /// twice is logged and nothing is sent or called back.
    /// </summary>
    public void Post(string? url, string[]? data, bool needUnZip, float timeout, HttpCallback? callback)
    {
        var form = new List<KeyValuePair<string, string>>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (string? item in data ?? [])
        {
            int eq = item?.IndexOf('=') ?? -1;
            if (eq < 0)
                continue;
            string key = item![..eq];
            if (!keys.Add(key))
            {
                XLog.LogError("HttpClient.Post: the form field '" + key + "' is given twice; nothing was sent");
                return;
            }
            form.Add(new(key, item[(eq + 1)..]));
        }
        Send(WebRequest.Post(url, form), needUnZip, timeout, callback, null);
    }

    /// <summary>
    /// Posts <paramref name="data"/> as JSON and waits for the answer on the calling thread. A successful answer
    /// calls back at once with 200, "size" (the answer's UTF-8 bytes, a 32-bit integer), "speed" and "data" (its
    /// text). A failure, an error status included, is logged and calls nothing back.
    /// </summary>
    public void PostJson(string? url, string? data, bool needUnZip, float timeout, HttpCallback? callback)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(data ?? ""), "application/json");
        request.timeout = timeout;
        request.SendBlocking();
        if (request.isNetworkError || request.isHttpError)
        {
            XLog.LogError("HttpClient.PostJson " + url + ": " + ErrorText(request));
            return;
        }
        string text = request.text;
        int size = Encoding.UTF8.GetByteCount(text);
        var map = new Dictionary<string, object>
        {
            ["size"] = size,
            ["speed"] = Speed(size, Time.realtimeSinceStartupAsDouble - start),
            ["data"] = text,
        };
        callback?.Invoke(200, map);
    }

    /// <summary>PUTs the base64 text of <paramref name="data"/>'s UTF-8 bytes.</summary>
    public void PutBase64(string? url, string? data, bool needUnZip, float timeout, HttpCallback? callback)
    {
        string base64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(data ?? ""));
        Send(WebRequest.Put(url, Encoding.UTF8.GetBytes(base64)), needUnZip, timeout, callback, null);
    }

    /// <summary>PUTs the whole file; a missing or empty one sends nothing and calls back at once with -1.</summary>
    public void UploadFile(string? url, string? fileFullPath, bool needUnZip, float timeout, HttpCallback? callback)
    {
        byte[]? body = null;
        try
        {
            if (!string.IsNullOrEmpty(fileFullPath) && File.Exists(fileFullPath))
                body = File.ReadAllBytes(fileFullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            XLog.LogError("HttpClient.UploadFile: " + e.Message);
        }
        if (body == null || body.Length == 0)
        {
            callback?.Invoke(-1, new Dictionary<string, object> { ["data"] = NoUploadFile });
            return;
        }
        Send(WebRequest.Put(url, body), needUnZip, timeout, callback, null);
    }

    /// <summary>
    /// GETs the URL into <paramref name="fileFullPath"/>. With <paramref name="needUnZip"/> the body is split at the
    /// first separator: the text before it is "data" and only the bytes after it are saved (without a separator the
    /// whole body is "data" and nothing is saved). Without it the whole body is saved and "data" is its MD5 text.
    /// A file that cannot be saved is reported with the status <see cref="SaveFailedCode"/> and "data" alone, holding
    /// <see cref="SaveFailed"/> and the reason.
    /// </summary>
    public void DownloadFile(string? url, string? fileFullPath, bool needUnZip, float timeout, HttpCallback? callback) =>
        Send(WebRequest.Get(url), needUnZip, timeout, callback, fileFullPath ?? "");

    /// <summary>
    /// The first address of the name as text ("0.0.0.0" when it has none); null, logged, when the lookup fails or
    /// takes longer than the engine's default request time-out.
    /// </summary>
    public string? GetIpByDomainName(string? domainName)
    {
        try
        {
            if (string.IsNullOrEmpty(domainName))
                throw new ArgumentException("no name to look up");
            Task<IPAddress[]> lookup = Dns.GetHostAddressesAsync(domainName);
            if (!lookup.Wait(TimeSpan.FromSeconds(WebRequest.DefaultTimeout)))
                throw new TimeoutException("the lookup of " + domainName + " timed out");
            IPAddress[] addresses = lookup.Result;
            return addresses.Length > 0 ? addresses[0].ToString() : NoAddress;
        }
        catch (Exception e) when (e is AggregateException or SocketException or ArgumentException or TimeoutException)
        {
            XLog.LogError("GetIpByDomainName: " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }

    /// <summary>Bytes per second; 0 when no time was measured.</summary>
    public static float Speed(double bytes, double elapsed) => elapsed > 0 ? (float)(bytes / elapsed) : 0f;

    /// <summary>
    /// The map of a finished per-frame request. <paramref name="savePath"/> is null for requests that save nothing.
    /// <paramref name="code"/> is the response's status, or <see cref="SaveFailedCode"/> when the file could not be saved.
    /// </summary>
    public static Dictionary<string, object> Result(WebRequest request, bool needUnZip, string? savePath, double elapsed, out int code)
    {
        var map = new Dictionary<string, object>();
        code = (int)request.responseCode;
        if (request.isNetworkError || request.isHttpError)
        {
            map["data"] = ErrorText(request);
            return map;
        }
        byte[] body = request.bytes;
        string data;
        if (savePath == null)
        {
            data = needUnZip ? Inflate(body) : Encoding.UTF8.GetString(body);
        }
        else if (needUnZip)
        {
            int at = body.AsSpan().IndexOf(s_separator);
            if (at < 0)
            {
                data = Encoding.UTF8.GetString(body);
            }
            else
            {
                data = Encoding.UTF8.GetString(body, 0, at);
                if (!Save(savePath, body.AsSpan(at + s_separator.Length), out string why))
                    return SaveFailure(map, why, out code);
            }
        }
        else
        {
            if (!Save(savePath, body, out string why))
                return SaveFailure(map, why, out code);
            data = XStringTools.BytesToMD5(body);
        }
        map["size"] = (ulong)body.LongLength;
        map["speed"] = Speed(body.LongLength, elapsed);
        map["data"] = data;
        return map;
    }

    /// <summary>The UTF-8 text of the inflated body, at most 16 times its packed size; the fixed text when it will not inflate.</summary>
    public static string Inflate(byte[] body)
    {
        long capacity = (long)body.Length * InflateFactor;
        if (capacity > Array.MaxLength)
            return UnzipFailed;
        var dest = new byte[capacity];
        int written = dest.Length;
        int status = RMI.RmiDLL.zip_uncompress(body, body.Length, dest, ref written);
        return status == 0 ? Encoding.UTF8.GetString(dest, 0, Math.Clamp(written, 0, dest.Length)) : UnzipFailed;
    }

    private static string ErrorText(WebRequest request) =>
        string.IsNullOrEmpty(request.error) ? "request error, respCode:" + request.responseCode : request.error;

    private static Dictionary<string, object> SaveFailure(Dictionary<string, object> map, string why, out int code)
    {
        code = SaveFailedCode;
        map.Clear();
        map["data"] = SaveFailed + why;
        return map;
    }

    /// <summary>Writes the file whole, creating its folder; false with the reason (logged) when it cannot.</summary>
    private static bool Save(string path, ReadOnlySpan<byte> bytes, out string why)
    {
        why = "";
        try
        {
            if (path.Length == 0)
                throw new ArgumentException("no file to save to");
            int slash = path.LastIndexOf('/');
            if (slash > 0)
                Directory.CreateDirectory(path[..slash]);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            XLog.LogError("HttpClient: cannot save " + path + ": " + e.Message);
            return false;
        }
    }

    private void Send(WebRequest request, bool needUnZip, float timeout, HttpCallback? callback, string? savePath)
    {
        request.timeout = timeout;
        StartCoroutine(Run(request, needUnZip, callback, savePath));
    }

    private static IEnumerator Run(WebRequest request, bool needUnZip, HttpCallback? callback, string? savePath)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        using (request)
        {
            yield return request.SendWebRequest();
            Dictionary<string, object> map = Result(request, needUnZip, savePath, Time.realtimeSinceStartupAsDouble - start, out int code);
            callback?.Invoke(code, map);
        }
    }
}
