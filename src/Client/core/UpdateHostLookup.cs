using System.Net;
using System.Net.Sockets;

namespace Client;

/// <summary>
/// The blocking address lookup of the update log: the first address a host name has, as text (dotted form for
/// IPv4), or "0.0.0.0" when it has none, the lookup fails or it takes longer than <see cref="Timeout"/>. A name
/// that already is an address is given back as it is. Any thread.
/// </summary>
public static class UpdateHostLookup
{
    public const string NoAddress = "0.0.0.0";

    /// <summary>How long a lookup may block its caller (the log head runs on the main thread).</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(2);

    public static string GetIp(string? host)
    {
        if (string.IsNullOrWhiteSpace(host))
            return NoAddress;
        if (IPAddress.TryParse(host, out IPAddress? literal))
            return literal.ToString();
        try
        {
            Task<IPAddress[]> lookup = Dns.GetHostAddressesAsync(host);
            if (!lookup.Wait(Timeout))
                return NoAddress;
            IPAddress[] addresses = lookup.Result;
            return addresses.Length > 0 ? addresses[0].ToString() : NoAddress;
        }
        catch (Exception e) when (e is AggregateException or SocketException or ArgumentException)
        {
            return NoAddress;
        }
    }
}
