namespace Servers.Resource;

/// <summary>What the <see cref="ResourceServer"/> does instead of serving a file normally.</summary>
public enum ResourceFault
{
    /// <summary>Serve the file normally (a rule of this kind only counts the request).</summary>
    None,

    /// <summary>Answer 200 with a body of the file's length whose bytes are all changed (one byte for an empty file).</summary>
    WrongBody,

    /// <summary>Answer 404.</summary>
    NotFound,

    /// <summary>Answer with the rule's status code and an empty body.</summary>
    Status,

    /// <summary>Announce the full length, send half the body, then reset the connection.</summary>
    DropConnection,

    /// <summary>Read the request and answer nothing until the client gives up or the server stops.</summary>
    StallBeforeHeaders,

    /// <summary>Announce the full length, send half the body, then send nothing more until the client gives up or
    /// the server stops.</summary>
    StallInBody,

    /// <summary>Answer 200 without a Content-Length: the body ends when the server closes the connection.</summary>
    NoContentLength,
}
