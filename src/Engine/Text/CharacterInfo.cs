namespace Engine;

/// <summary>
/// A character of a font at a size: its advance and its box against the pen and baseline (pixels, y up), and the
/// texture coordinates of the box's corners in the font's texture.
/// </summary>
public struct CharacterInfo
{
    public int index;
    public int size;
    public FontStyle style;
    public int advance;
    public int minX;
    public int maxX;
    public int minY;
    public int maxY;
    public Vector2 uvBottomLeft;
    public Vector2 uvBottomRight;
    public Vector2 uvTopLeft;
    public Vector2 uvTopRight;

    public int glyphWidth => maxX - minX;
    public int glyphHeight => maxY - minY;
    public int bearing => minX;
}
