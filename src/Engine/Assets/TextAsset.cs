namespace Engine;

/// <summary>
/// A text or raw binary asset: <see cref="bytes"/> as stored, <see cref="text"/> as UTF-8 (a leading byte-order
/// mark dropped). Every asset type that has no loader of its own also loads as a text asset.
/// </summary>
public class TextAsset : Object
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset() : this("")
    {
    }

    public TextAsset(string text)
    {
        _text = text;
        _bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    /// <summary>An asset over the given bytes; the array is kept, not copied.</summary>
    public TextAsset(byte[] bytes)
    {
        _bytes = bytes;
    }

    /// <summary>The content as text.</summary>
    public string text => _text ??= AssetBundleEntryData.DecodeText(_bytes);

    /// <summary>A copy of the content's bytes.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    /// <summary>The number of bytes, without copying them.</summary>
    public long dataSize => _bytes.LongLength;

    public override string ToString() => text;
}
