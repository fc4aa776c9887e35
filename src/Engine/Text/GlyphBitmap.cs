namespace Engine;

/// <summary>
/// One rasterised character at one size: its coverage (rows from the top, one byte a pixel), where the bitmap
/// sits against the pen and baseline (pixels, y up), and how far the pen moves on.
/// </summary>
internal sealed class GlyphBitmap
{
    public int Width;
    public int Height;
    public byte[] Coverage = Array.Empty<byte>();

    /// <summary>Left edge from the pen.</summary>
    public int MinX;

    /// <summary>Top edge above the baseline.</summary>
    public int MaxY;

    public int Advance;

    /// <summary>Whether the font had a glyph for the character.</summary>
    public bool Present;

    public int MinY => MaxY - Height;
}
