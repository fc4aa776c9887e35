namespace Platform.Rmi;

/// <summary>One thing to deliver in the next pump, queued by a worker thread or by an entry.</summary>
internal sealed class RmiEvent
{
    public RmiEventKind Kind { get; init; }

    /// <summary>The connection that reported it; null for the library's own events.</summary>
    public RmiConnection? Connection { get; init; }

    public int Code { get; init; }

    /// <summary>An exception's text, or what went wrong (for the log).</summary>
    public string? Text { get; init; }

    public uint CallId { get; init; }

    public int Command { get; init; }

    /// <summary>Whether the payload's values carry marks.</summary>
    public bool Marks { get; init; }

    public byte[] Payload { get; init; } = Array.Empty<byte>();

    /// <summary>The exception handler of a <see cref="RmiEventKind.LocalException"/>.</summary>
    public int Handler { get; init; }
}
