namespace Engine;

/// <summary>What a <see cref="WebRequest"/> sends: its body and the body's content type.</summary>
public sealed class UploadHandler
{
    private readonly WebRequest _request;
    private readonly byte[] _body;

    internal UploadHandler(WebRequest request, byte[] body, string contentType)
    {
        _request = request;
        _body = body;
        this.contentType = contentType;
    }

    /// <summary>A copy of the body.</summary>
    public byte[] data => (byte[])_body.Clone();

    public string contentType { get; }

    /// <summary>0 until the request has been answered (or has failed), then 1.</summary>
    public float progress => _request.isDone ? 1f : 0f;
}
