namespace Engine;

/// <summary>A character of one size and weight in a font's atlas: its bitmap and where the atlas holds it.</summary>
internal sealed class Glyph
{
    public Glyph(int codepoint, int size, bool bold, GlyphBitmap bitmap)
    {
        Codepoint = codepoint;
        Size = size;
        Bold = bold;
        Bitmap = bitmap;
    }

    public int Codepoint { get; }
    public int Size { get; }
    public bool Bold { get; }
    public GlyphBitmap Bitmap { get; }

    /// <summary>The bitmap's place in the atlas, in pixels from the bottom-left (empty for blank characters).</summary>
    public int AtlasX, AtlasY;

    public bool HasPixels => Bitmap.Width > 0 && Bitmap.Height > 0;
}
