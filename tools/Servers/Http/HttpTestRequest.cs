namespace Servers.Http;

/// <summary>One request the HTTP test server received: method, target (path with query), headers and body.</summary>
public sealed record HttpTestRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>The target without its query.</summary>
    public string Path => Target.Split('?', 2)[0];

    /// <summary>A header's value ("" when absent); names compare without case.</summary>
    public string Header(string name) => Headers.TryGetValue(name.ToLowerInvariant(), out string? v) ? v : "";
}
