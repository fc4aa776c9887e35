namespace Servers.Http;

/// <summary>
/// The head of one HTTP/1.x request, parsed from its lines (the request line, then the header lines, without the
/// blank line that ends them): method, target, version and the headers by lower-case name. The loopback servers
/// share it.
/// </summary>
public sealed class HttpRequestHead
{
    private HttpRequestHead(string method, string target, string version, Dictionary<string, string> headers)
    {
        Method = method;
        Target = target;
        Version = version;
        Headers = headers;
    }

    public string Method { get; }

    /// <summary>The path with its query, as sent.</summary>
    public string Target { get; }

    /// <summary>"HTTP/1.1" or "HTTP/1.0".</summary>
    public string Version { get; }

    /// <summary>The headers by lower-case name; a repeated header keeps its last value.</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Whether the connection stays open after the answer: HTTP/1.1 unless "Connection: close", HTTP/1.0 never.</summary>
    public bool KeepAlive => Version != "HTTP/1.0"
        && !(Headers.TryGetValue("connection", out string? c) && c.Equals("close", StringComparison.OrdinalIgnoreCase));

    /// <summary>The Content-Length, or 0 when there is none or it is not a number.</summary>
    public int ContentLength => Headers.TryGetValue("content-length", out string? text) && int.TryParse(text, out int n) && n > 0 ? n : 0;

    /// <summary>Parses the lines; null when the request line is not "METHOD TARGET HTTP/1.x".</summary>
    public static HttpRequestHead? Parse(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0)
            return null;
        string[] parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            return null;
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Count; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon > 0)
                headers[lines[i][..colon].Trim().ToLowerInvariant()] = lines[i][(colon + 1)..].Trim();
        }
        return new HttpRequestHead(parts[0], parts[1], parts[2], headers);
    }
}
