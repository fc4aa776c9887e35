namespace Engine;

/// <summary>
/// Reads a URL as a per-frame task: the request is made in one frame and reports done from the next frame on (a
/// routine can yield it). Only file URLs are read: the text after "file://" is the path, taken literally, so a "#",
/// "%" or "?" in it is part of the file name and nothing is decoded ("file:///data/a%20b.txt" opens the file named
/// "a%20b.txt" in "/data"). Any other URL, a missing file or one that cannot be read ends the request with
/// <see cref="error"/> set and no content. Nothing is logged and nothing is thrown.
/// </summary>
public sealed class WebLoader : NextFrameOperation
{
    /// <summary>The prefix of the URLs this loader reads.</summary>
    public const string FileScheme = "file://";

    private readonly byte[] _bytes = [];
    private string? _text;

    public WebLoader(string? url)
    {
        this.url = url ?? "";
        string? path = FilePath(this.url);
        if (path == null)
        {
            error = "Unsupported URL: " + this.url;
            return;
        }
        try
        {
            _bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = "Cannot read " + path + ": " + e.Message;
        }
    }

    /// <summary>The URL as given.</summary>
    public string url { get; }

    /// <summary>Why the read failed; null when it succeeded.</summary>
    public string? error { get; }

    /// <summary>A copy of the bytes read (empty after an error).</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    /// <summary>The number of bytes read, without copying them.</summary>
    public int bytesDownloaded => _bytes.Length;

    /// <summary>The bytes read as UTF-8, a leading byte-order mark dropped ("" after an error).</summary>
    public string text => _text ??= AssetBundleEntryData.DecodeText(_bytes);

    /// <summary>
    /// Decodes the bytes read (PNG, JPEG, BMP or QOI) into <paramref name="texture"/>, which takes the picture's size
    /// and becomes RGBA32 whatever it was made with. False, with the texture unchanged, after a failed read or when
    /// the bytes are not a picture (the texture logs why).
    /// </summary>
    public bool LoadImageIntoTexture(Texture2D? texture)
    {
        if (error != null || !Object.IsAlive(texture))
            return false;
        return texture!.LoadImage(_bytes);
    }

    /// <summary>The file path of a file URL (the text after "file://", as it is); null for any other URL.</summary>
    public static string? FilePath(string? url)
    {
        if (url == null || !url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
            return null;
        string path = url[FileScheme.Length..];
        return path.Length == 0 ? null : path;
    }
}
