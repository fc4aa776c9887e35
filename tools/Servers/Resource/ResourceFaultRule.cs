namespace Servers.Resource;

/// <summary>
/// A fault for requests of one path ("*": every path): applied to the next <see cref="Remaining"/> matching
/// requests (a negative count: to all of them).
/// </summary>
public sealed class ResourceFaultRule
{
    public ResourceFaultRule(string path, ResourceFault fault, int times, int statusCode)
    {
        Path = path;
        Fault = fault;
        Remaining = times;
        StatusCode = statusCode;
    }

    public string Path { get; }
    public ResourceFault Fault { get; }
    public int StatusCode { get; }

    /// <summary>Matching requests the rule still applies to; negative: no limit. Changed under the server's lock.</summary>
    public int Remaining { get; internal set; }

    internal bool Matches(string path) => Remaining != 0 && (Path == "*" || Path == path);
}
