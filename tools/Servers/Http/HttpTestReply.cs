namespace Servers.Http;

/// <summary>
/// What the HTTP test server answers: a status with its reason, a body, and optionally a stall before the headers
/// (to make a client time out).
/// </summary>
public sealed record HttpTestReply(int Status, string Reason, byte[] Body, int StallMilliseconds = 0)
{
    public static HttpTestReply Ok(byte[] body) => new(200, "OK", body);

    public static HttpTestReply Text(int status, string reason, string body) => new(status, reason, System.Text.Encoding.UTF8.GetBytes(body));
}
