using System.Globalization;

namespace Platform.Rmi;

/// <summary>
/// A session's server address: "host:port", optionally after a scheme ("tcp://host:port") and before a path that
/// is ignored; an IPv6 host in brackets ("[::1]:port"). The port is 1..65535.
/// </summary>
internal static class RmiUrl
{
    public static bool TryParse(string? url, out string host, out int port)
    {
        host = "";
        port = 0;
        if (string.IsNullOrWhiteSpace(url))
            return false;
        string rest = url.Trim();
        int scheme = rest.IndexOf("://", StringComparison.Ordinal);
        if (scheme >= 0)
            rest = rest[(scheme + 3)..];
        int slash = rest.IndexOf('/');
        if (slash >= 0)
            rest = rest[..slash];

        string portText;
        if (rest.StartsWith('['))
        {
            int close = rest.IndexOf(']');
            if (close < 0 || close + 1 >= rest.Length || rest[close + 1] != ':')
                return false;
            host = rest[1..close];
            portText = rest[(close + 2)..];
        }
        else
        {
            int colon = rest.LastIndexOf(':');
            if (colon <= 0 || rest.IndexOf(':') != colon)
                return false;
            host = rest[..colon];
            portText = rest[(colon + 1)..];
        }
        if (host.Length == 0)
            return false;
        return int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;
    }
}
