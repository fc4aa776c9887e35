namespace Engine;

/// <summary>
/// A text element: the string laid out by a <see cref="TextGenerator"/> in the rectangle with the font, size,
/// style, alignment, wrapping and rich text set here. The generator works in screen pixels (sizes times the
/// canvas's scale factor, <see cref="pixelsPerUnit"/>); the mesh takes every generated vertex but the last
/// four, divided by the pixels per unit. While it builds, the text ignores the rebuilt notification of its
/// font's atlas (its own request may grow the atlas); other texts of the font build again. As a layout element
/// its preferred width is the unwrapped width and its preferred height the height wrapped at its width.
/// <see cref="SetGray"/> shows a grey colour and keeps the colour to show again afterwards.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    private string _text = "";
    private string _fontName = "";
    private Font? _font;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _supportRichText = true;
    private float _lineSpacing = 1f;
    private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private bool _alignByGeometry;
    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private bool _ignoreRebuilt;
    private bool _isGray;
    private Color _savedColor;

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
            SetLayoutDirty();
        }
    }

    /// <summary>The name of the font face (templates name it; the font itself is <see cref="font"/>).</summary>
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

    /// <summary>The font; the default font while none is set.</summary>
    [SerializeProperty]
    public Font? font
    {
        get => _font;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            FontUpdateTracker.UntrackText(this);
            _font = value;
            if (IsActive()) FontUpdateTracker.TrackText(this);
            SetAllDirty();
        }
    }

    /// <summary>The font drawn with: <see cref="font"/> or the default one.</summary>
    internal Font? ActiveFont => Object.IsAlive(_font) ? _font : Font.Default;

    [SerializeProperty]
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = value; SetAllDirty(); } }

    [SerializeProperty]
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetAllDirty(); } }

    [SerializeProperty]
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }

    [SerializeProperty]
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; SetAllDirty(); } }

    [SerializeProperty]
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetAllDirty(); } }

    [SerializeProperty]
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { _horizontalOverflow = value; SetAllDirty(); } }

    [SerializeProperty]
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { _verticalOverflow = value; SetAllDirty(); } }

    [SerializeProperty]
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; SetAllDirty(); } }

    [SerializeProperty]
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; SetAllDirty(); } }

    [SerializeProperty]
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; SetAllDirty(); } }

    [SerializeProperty]
    public bool alignByGeometry { get => _alignByGeometry; set { _alignByGeometry = value; SetVerticesDirty(); } }

    /// <summary>The generator of the mesh.</summary>
    public TextGenerator cachedTextGenerator => _generator ??= new TextGenerator(_text.Length);

    /// <summary>A second generator for the layout sizes.</summary>
    public TextGenerator cachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    public override Texture mainTexture => ActiveFont is { } f ? f.texture : Texture2D.whiteTexture;

    /// <summary>Screen pixels per unit of the text's space: the canvas's scale factor (1 without a canvas).</summary>
    public float pixelsPerUnit
    {
        get
        {
            Canvas? c = canvas;
            return c == null ? 1f : c.scaleFactor;
        }
    }

    // ---- grey ----

    public bool isGray => _isGray;

    /// <summary>On: keeps the colour and shows <paramref name="grey"/> (with the present alpha); off: shows the kept colour again.</summary>
    public void SetGray(bool on, Color grey)
    {
        if (on && !_isGray)
        {
            _savedColor = color;
            _isGray = true;
            color = new Color(grey.r, grey.g, grey.b, color.a);
        }
        else if (!on && _isGray)
        {
            _isGray = false;
            color = _savedColor;
        }
    }

    public void SetGray(bool on) => SetGray(on, new Color(0.521f, 0.521f, 0.521f, 1f));

    // ---- generation ----

    /// <summary>The pivot of an alignment: x 0, 0.5, 1 from left to right, y 1, 0.5, 0 from top to bottom.</summary>
    public static Vector2 GetTextAnchorPivot(TextAnchor anchor) => new(((int)anchor % 3) * 0.5f, 1f - ((int)anchor / 3) * 0.5f);

    /// <summary>The settings that lay the text out in an extent of <paramref name="extents"/>.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        generationExtents = extents,
        font = ActiveFont,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        color = color,
        lineSpacing = _lineSpacing,
        richText = _supportRichText,
        textAnchor = _alignment,
        alignByGeometry = _alignByGeometry,
        scaleFactor = pixelsPerUnit,
        resizeTextForBestFit = _bestFit,
        resizeTextMinSize = _minSize,
        resizeTextMaxSize = _maxSize,
        updateBounds = false,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        pivot = rectTransform.pivot,
        generateOutOfBounds = false,
    };

    /// <summary>The font's atlas was packed again: build again (at once when the canvases are rebuilding).</summary>
    public void FontTextureChanged()
    {
        if (!Object.IsAlive(this) || _ignoreRebuilt) return;
        cachedTextGenerator.Invalidate();
        if (!IsActive()) return;
        if (CanvasUpdateRegistry.IsRebuildingGraphics() || CanvasUpdateRegistry.IsRebuildingLayout()) UpdateGeometry();
        else SetAllDirty();
    }

    // The four corners handed to the vertex helper, which copies them.
    private static readonly UIVertex[] s_quad = new UIVertex[4];

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        toFill.Clear();
        if (ActiveFont == null) return;
        _ignoreRebuilt = true;
        try
        {
            TextGenerationSettings settings = GetGenerationSettings(rectTransform.rect.size);
            cachedTextGenerator.PopulateWithErrors(_text, settings, gameObject);
            IList<UIVertex> verts = cachedTextGenerator.verts;
            float unitsPerPixel = 1f / pixelsPerUnit;
            int count = verts.Count - 4;
            if (count <= 0) return;
            Vector2 offset = Vector2.zero;
            var first = new Vector2(verts[0].position.x, verts[0].position.y) * unitsPerPixel;
            Vector2 adjusted = PixelAdjustPoint(first);
            if (!adjusted.Equals(first)) offset = adjusted - first;
            UIVertex[] quad = s_quad;
            for (int i = 0; i < count; i++)
            {
                int k = i & 3;
                quad[k] = verts[i];
                quad[k].position *= unitsPerPixel;
                quad[k].position.x += offset.x;
                quad[k].position.y += offset.y;
                if (k == 3) toFill.AddUIVertexQuad(quad);
            }
        }
        finally
        {
            _ignoreRebuilt = false;
        }
    }

    // ---- layout element ----

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float minWidth => 0f;

    public virtual float preferredWidth =>
        cachedTextGeneratorForLayout.GetPreferredWidth(_text, GetGenerationSettings(Vector2.zero)) / pixelsPerUnit;

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    public virtual float preferredHeight =>
        cachedTextGeneratorForLayout.GetPreferredHeight(_text, GetGenerationSettings(new Vector2(rectTransform.rect.size.x, 0f))) / pixelsPerUnit;

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        cachedTextGenerator.Invalidate();
        FontUpdateTracker.TrackText(this);
    }

    protected override void OnDisable()
    {
        FontUpdateTracker.UntrackText(this);
        base.OnDisable();
    }

    public override void SetNativeSize()
    {
    }
}
