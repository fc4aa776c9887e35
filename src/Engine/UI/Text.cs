namespace Engine;

/// <summary>A text element: the string, the font by name, its size and style, colour and alignment.</summary>
public class Text : Graphic
{
    private string _text = "";
    private string _fontName = "";
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _supportRichText = true;
    private float _lineSpacing = 1f;

    [SerializeProperty]
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The name of the font face (the fonts come with the text rendering).</summary>
    [SerializeProperty]
    public string fontName
    {
        get => _fontName;
        set
        {
            _fontName = value ?? "";
            SetAllDirty();
        }
    }

    [SerializeProperty]
    public int fontSize
    {
        get => _fontSize;
        set
        {
            _fontSize = value;
            SetAllDirty();
        }
    }

    [SerializeProperty]
    public FontStyle fontStyle
    {
        get => _fontStyle;
        set
        {
            _fontStyle = value;
            SetAllDirty();
        }
    }

    [SerializeProperty]
    public TextAnchor alignment
    {
        get => _alignment;
        set
        {
            _alignment = value;
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public bool supportRichText
    {
        get => _supportRichText;
        set
        {
            _supportRichText = value;
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public float lineSpacing
    {
        get => _lineSpacing;
        set
        {
            _lineSpacing = value;
            SetVerticesDirty();
        }
    }
}
