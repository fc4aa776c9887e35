using Raylib_cs;

namespace Engine;

/// <summary>
/// One TrueType face: its file's bytes, its vertical metrics and character map, and rasterisation through
/// raylib's font loader (which needs no window). A face is scaled so that ascender minus descender spans the
/// requested pixel size.
/// </summary>
internal sealed class FontFace
{
    private readonly byte[] _data;
    private readonly TrueTypeInfo _info;

    private FontFace(string name, byte[] data, TrueTypeInfo info)
    {
        Name = name;
        _data = data;
        _info = info;
    }

    public string Name { get; }

    /// <summary>A face of the font file's bytes; null with the reason logged when they are not a usable font.</summary>
    public static FontFace? Create(string name, byte[] data)
    {
        if (data == null || data.Length == 0)
        {
            Debug.LogError($"Font '{name}': no font data.");
            return null;
        }
        TrueTypeInfo? info = TrueTypeInfo.Read(data, out string error);
        if (info == null)
        {
            Debug.LogError($"Font '{name}': {error}.");
            return null;
        }
        return new FontFace(name, data, info);
    }

    public bool HasGlyph(int codepoint) => _info.HasGlyph(codepoint);

    /// <summary>Pixels from the top of a line of <paramref name="size"/> down to the baseline.</summary>
    public int AscentPixels(int size) => (int)(_info.Ascent * (size / (float)(_info.Ascent - _info.Descent)));

    /// <summary>Pixels from the baseline down to the bottom of a line (positive).</summary>
    public int DescentPixels(int size) => size - AscentPixels(size);

    /// <summary>Rasterises the characters at one size; characters the face lacks come back empty and not present.</summary>
    public unsafe GlyphBitmap[] Rasterize(int[] codepoints, int size)
    {
        var result = new GlyphBitmap[codepoints.Length];
        int ascent = AscentPixels(size);
        var present = new List<int>();
        for (int i = 0; i < codepoints.Length; i++)
        {
            result[i] = new GlyphBitmap { Advance = 0, Present = HasGlyph(codepoints[i]) };
            if (result[i].Present) present.Add(i);
        }
        if (present.Count == 0 || size <= 0) return result;
        int[] cps = present.Select(i => codepoints[i]).ToArray();
        try
        {
            fixed (byte* data = _data)
            fixed (int* c = cps)
            {
                GlyphInfo* glyphs = Raylib.LoadFontData(data, _data.Length, size, c, cps.Length, FontType.Default);
                if (glyphs == null)
                {
                    Debug.LogError($"Font '{Name}': glyphs at size {size} could not be made.");
                    return result;
                }
                try
                {
                    for (int k = 0; k < cps.Length; k++)
                    {
                        GlyphInfo g = glyphs[k];
                        GlyphBitmap b = result[present[k]];
                        b.Advance = g.AdvanceX;
                        b.MinX = g.OffsetX;
                        b.MaxY = ascent - g.OffsetY;
                        bool blank = cps[k] == ' ' || cps[k] == '\t' || cps[k] == 0x3000;
                        if (!blank && g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0 &&
                            g.Image.Format == PixelFormat.UncompressedGrayscale)
                        {
                            b.Width = g.Image.Width;
                            b.Height = g.Image.Height;
                            b.Coverage = new byte[b.Width * b.Height];
                            new ReadOnlySpan<byte>(g.Image.Data, b.Coverage.Length).CopyTo(b.Coverage);
                        }
                    }
                }
                finally
                {
                    Raylib.UnloadFontData(glyphs, cps.Length);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogError($"Font '{Name}': the rasteriser is not available ({e.Message}).");
        }
        return result;
    }
}
