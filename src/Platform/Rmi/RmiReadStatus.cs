namespace Platform.Rmi;

/// <summary>What <see cref="RmiFrameReader.Read"/> found.</summary>
public enum RmiReadStatus
{
    /// <summary>A whole frame.</summary>
    Frame,

    /// <summary>The peer closed the connection between two frames.</summary>
    End,

    /// <summary>The peer closed the connection inside a frame.</summary>
    Truncated,

    /// <summary>A length prefix of 0 or above the largest frame: the bytes are not this protocol.</summary>
    BadLength,
}
