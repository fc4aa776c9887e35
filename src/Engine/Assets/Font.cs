namespace Engine;

/// <summary>
/// A font face read from a TrueType or OpenType file, kept as the file's bytes: text rendering rasterises the glyphs
/// it needs from <see cref="GetFontData"/> on demand, so every character the face has can be drawn. Fonts come from
/// bundles and built-in resources as assets of type "Font" (see <see cref="FontAssets"/>); they are always dynamic.
/// </summary>
public sealed class Font : Object
{
    private readonly byte[] _data;

    private Font(byte[] data, string name)
    {
        _data = data;
        this.name = name;
        fontNames = [name];
    }

    /// <summary>The names the face answers to; the asset's name.</summary>
    public string[] fontNames { get; set; }

    /// <summary>Glyphs are made on demand, at any size.</summary>
    public bool dynamic => true;

    /// <summary>The size the face is drawn at when a text gives none.</summary>
    public int fontSize => 16;

    /// <summary>The number of bytes of the font file.</summary>
    public int dataSize => _data.Length;

    /// <summary>A font over the bytes of a font file (the array is kept, not copied); null with a reason when the
    /// bytes are not a TrueType, OpenType or TrueType-collection file.</summary>
    public static Font? FromBytes(byte[]? data, string name, out string error)
    {
        if (!LooksLikeFontFile(data))
        {
            error = "the bytes are not a TrueType or OpenType font";
            return null;
        }
        error = "";
        return new Font(data!, name ?? "");
    }

    /// <summary>The font file's bytes as stored, without copying them.</summary>
    public ReadOnlyMemory<byte> GetFontData() => _data;

    /// <summary>True when the bytes start like a TrueType (0x00010000 or "true"), OpenType ("OTTO") or collection
    /// ("ttcf") file.</summary>
    public static bool LooksLikeFontFile(byte[]? data)
    {
        if (data == null || data.Length < 12)
            return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u or 0x74727565u or 0x4F54544Fu or 0x74746366u;
    }

    public override string ToString() => name;
}
