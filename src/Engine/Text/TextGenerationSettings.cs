namespace Engine;

/// <summary>
/// How a <see cref="TextGenerator"/> lays a string out: the font, size, style and colour, the alignment in the
/// extent (a rectangle of <see cref="generationExtents"/> with its pivot at the origin), rich text, wrapping
/// and overflow, best fit, and the scale factor by which sizes and extents are multiplied (the generator's
/// output is in those scaled pixels).
/// </summary>
public struct TextGenerationSettings
{
    public Font? font;
    public Color color;
    public int fontSize;
    public float lineSpacing;
    public bool richText;
    public float scaleFactor;
    public FontStyle fontStyle;
    public TextAnchor textAnchor;
    public bool alignByGeometry;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize;
    public int resizeTextMaxSize;
    public bool updateBounds;
    public VerticalWrapMode verticalOverflow;
    public HorizontalWrapMode horizontalOverflow;
    public Vector2 generationExtents;
    public Vector2 pivot;
    public bool generateOutOfBounds;

    public bool Equals(TextGenerationSettings other) =>
        ReferenceEquals(font, other.font) && color.Equals(other.color) && fontSize == other.fontSize && lineSpacing == other.lineSpacing &&
        richText == other.richText && scaleFactor == other.scaleFactor && fontStyle == other.fontStyle && textAnchor == other.textAnchor &&
        alignByGeometry == other.alignByGeometry && resizeTextForBestFit == other.resizeTextForBestFit &&
        resizeTextMinSize == other.resizeTextMinSize && resizeTextMaxSize == other.resizeTextMaxSize &&
        verticalOverflow == other.verticalOverflow && horizontalOverflow == other.horizontalOverflow &&
        generationExtents.Equals(other.generationExtents) && pivot.Equals(other.pivot) && generateOutOfBounds == other.generateOutOfBounds;
}
