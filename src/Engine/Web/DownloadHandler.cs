using System.Text;

namespace Engine;

/// <summary>
/// What a <see cref="WebRequest"/> received: the body, as bytes and as UTF-8 text, once the request is done (empty
/// before, and after a transport failure).
/// </summary>
public sealed class DownloadHandler
{
    private readonly WebRequest _request;

    internal DownloadHandler(WebRequest request) => _request = request;

    /// <summary>True once the request is done.</summary>
    public bool isDone => _request.isDone;

    /// <summary>The body received (the array is not copied).</summary>
    public byte[] data => _request.bytes;

    public string text => _request.text;
}
