namespace Servers.Resource;

/// <summary>One request the <see cref="ResourceServer"/> received: the method, the target as sent (path and query)
/// and the decoded path relative to the root, without its leading "/".</summary>
public sealed record ResourceRequest(string Method, string Target, string Path, string Query);
