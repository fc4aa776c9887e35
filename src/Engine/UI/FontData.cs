namespace Engine;

/// <summary>
/// The font settings of a text: face, size, style, best fit, alignment, wrapping, line spacing, rich text.
/// <see cref="defaultFontData"/> gives the settings new texts start from; <see cref="ApplyTo"/> puts a set on a
/// text.
/// </summary>
public sealed class FontData
{
    public Font? font { get; set; }

    public int fontSize { get; set; }

    public FontStyle fontStyle { get; set; }

    public bool bestFit { get; set; }

    public int minSize { get; set; }

    public int maxSize { get; set; }

    public TextAnchor alignment { get; set; }

    public bool alignByGeometry { get; set; }

    public bool richText { get; set; }

    public HorizontalWrapMode horizontalOverflow { get; set; }

    public VerticalWrapMode verticalOverflow { get; set; }

    public float lineSpacing { get; set; }

    /// <summary>Size 14, normal style, upper left, wrapped, truncated below, line spacing 1, rich text on, best fit from 10 to 40.</summary>
    public static FontData defaultFontData => new()
    {
        fontSize = 14,
        lineSpacing = 1f,
        fontStyle = FontStyle.Normal,
        bestFit = false,
        minSize = 10,
        maxSize = 40,
        alignment = TextAnchor.UpperLeft,
        horizontalOverflow = HorizontalWrapMode.Wrap,
        verticalOverflow = VerticalWrapMode.Truncate,
        richText = true,
        alignByGeometry = false,
    };

    /// <summary>Sets the text's font settings to these (a text without a font here keeps drawing with the default font).</summary>
    public void ApplyTo(Text text)
    {
        if (!Object.IsAlive(text)) return;
        text.font = font;
        text.fontSize = fontSize;
        text.fontStyle = fontStyle;
        text.resizeTextForBestFit = bestFit;
        text.resizeTextMinSize = minSize;
        text.resizeTextMaxSize = maxSize;
        text.alignment = alignment;
        text.alignByGeometry = alignByGeometry;
        text.supportRichText = richText;
        text.horizontalOverflow = horizontalOverflow;
        text.verticalOverflow = verticalOverflow;
        text.lineSpacing = lineSpacing;
    }
}
