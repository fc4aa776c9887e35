using System.Text;

namespace Engine;

/// <summary>
/// What an asset loader of <see cref="AssetTypeRegistry"/> is given: the asset's full name, its type, its bytes
/// and where it comes from (the bundle, or null for a built-in resource file).
/// </summary>
public sealed class AssetBundleEntryData
{
    private string? _text;

    public AssetBundleEntryData(string name, string type, byte[] bytes, AssetBundle? bundle = null)
    {
        Name = name;
        Type = type;
        Bytes = bytes;
        Bundle = bundle;
    }

    /// <summary>The full name of the asset.</summary>
    public string Name { get; }

    /// <summary>The file name without extension: the name of the object made from it.</summary>
    public string ShortName => AssetNames.ShortName(Name);

    /// <summary>The asset type, a key of <see cref="AssetTypeRegistry"/>.</summary>
    public string Type { get; }

    /// <summary>The asset's bytes as stored.</summary>
    public byte[] Bytes { get; }

    /// <summary>The bytes read as UTF-8, without a leading byte-order mark.</summary>
    public string Text => _text ??= DecodeText(Bytes);

    /// <summary>The bundle the asset is in, so a loader can reach its other assets; null for a resource file.</summary>
    public AssetBundle? Bundle { get; }

    internal static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
