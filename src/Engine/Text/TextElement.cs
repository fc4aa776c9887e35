namespace Engine;

/// <summary>One character of a string being laid out, with the style the rich text gave it.</summary>
internal struct TextElement
{
    public TextElementKind Kind;
    public int Codepoint;
    public Color32 Color;
    public int Size;
    public bool Bold;
    public bool Italic;

    /// <summary>For a quad: its height and width in pixels.</summary>
    public float QuadHeight;
    public float QuadWidth;
}
