namespace Engine;

/// <summary>
/// Draws <see cref="text"/> in the world, in its object's x/y plane facing -z, with the engine's fonts: laid out
/// by the <see cref="TextGenerator"/> (line breaks, rich text when <see cref="richText"/>), its lines lined up
/// with each other by <see cref="alignment"/> and the whole placed about the object's origin by
/// <see cref="anchor"/>, one pixel of the font at <see cref="fontSize"/> being
/// <see cref="characterSize"/> / 10 world units. The glyphs come from the font's atlas (bound as "_MainTex"),
/// tinted by <see cref="color"/> as vertex colour, with the material "Engine/Sprite" unless given another. The
/// font is <see cref="Font.Default"/> until one is set; a size of 0 is the font's own. The mesh is laid out again
/// when a setting changes or the atlas is packed again.
/// </summary>
public sealed class TextMesh : Renderer
{
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");

    private readonly TextGenerator _generator = new();
    private readonly PropertySheet _drawBlock = new();
    private readonly List<Vector3> _positions = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private Mesh? _mesh;
    private Font? _font;
    private string _text = "";
    private int _fontSize;
    private float _characterSize = 1f;
    private float _lineSpacing = 1f;
    private TextAnchor _anchor = TextAnchor.UpperLeft;
    private TextAlignment _alignment = TextAlignment.Left;
    private FontStyle _fontStyle = FontStyle.Normal;
    private bool _richText = true;
    private Color _color = Color.white;
    private bool _dirty = true;
    private int _builtAtlas = -1;
    private Font? _builtFont;

    public TextMesh()
    {
        sharedMaterial = SpriteRenderer.DefaultMaterial;
    }

    [SerializeProperty]
    public string text { get => _text; set => Set(ref _text, value ?? ""); }

    [SerializeProperty]
    public Font? font
    {
        get => IsAlive(_font) ? _font : null;
        set
        {
            _font = value;
            _dirty = true;
        }
    }

    /// <summary>The pixel size the glyphs are drawn at (0: the font's own size).</summary>
    [SerializeProperty]
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }

    [SerializeProperty]
    public float characterSize { get => _characterSize; set => Set(ref _characterSize, value); }

    [SerializeProperty]
    public float lineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    /// <summary>Which point of the text's box lies at the object's origin.</summary>
    [SerializeProperty]
    public TextAnchor anchor { get => _anchor; set => Set(ref _anchor, value); }

    /// <summary>How the lines line up with each other inside the text's box.</summary>
    [SerializeProperty]
    public TextAlignment alignment { get => _alignment; set => Set(ref _alignment, value); }

    [SerializeProperty]
    public FontStyle fontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }

    [SerializeProperty]
    public bool richText { get => _richText; set => Set(ref _richText, value); }

    [SerializeProperty]
    public Color color { get => _color; set => Set(ref _color, value); }

    public override Bounds bounds
    {
        get
        {
            Mesh? m = Build();
            return m == null ? new Bounds(transform.position, Vector3.zero) : TransformBounds(m.bounds, transform.localToWorldMatrix);
        }
    }

    internal override PropertySheet? DrawBlock
    {
        get
        {
            PropertySheet? own = base.DrawBlock;
            if (own != null) _drawBlock.CopyFrom(own);
            else _drawBlock.Clear();
            Font? f = UsedFont;
            if (f != null && !_drawBlock.Contains(s_mainTex)) _drawBlock.SetTexture(s_mainTex, f.texture);
            return _drawBlock;
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        objectToWorld = transform.localToWorldMatrix;
        Mesh? m = Build();
        mesh = m!;
        return m != null && m.vertexCount > 0;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
        _mesh = null;
    }

    private Font? UsedFont => font ?? Font.Default;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    /// <summary>The laid-out mesh (in the object's space, world units), or null without a font.</summary>
    private Mesh? Build()
    {
        Font? f = UsedFont;
        if (f == null) return null;
        if (!_dirty && IsAlive(_mesh) && _builtFont == f && _builtAtlas == f.AtlasVersion)
        {
            f.ApplyAtlas();
            return _mesh;
        }
        var settings = new TextGenerationSettings
        {
            font = f,
            fontSize = _fontSize > 0 ? _fontSize : f.fontSize,
            color = _color,
            lineSpacing = _lineSpacing,
            richText = _richText,
            scaleFactor = 1f,
            fontStyle = _fontStyle,
            textAnchor = (TextAnchor)((int)_anchor / 3 * 3 + (int)_alignment),
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = Vector2.zero,
            pivot = new Vector2((int)_alignment * 0.5f, 1f - (int)_anchor / 3 * 0.5f),
            generateOutOfBounds = true,
        };
        if (!_generator.PopulateWithErrors(_text, settings, gameObject)) return null;
        f.ApplyAtlas();
        float scale = _characterSize / 10f;
        IList<UIVertex> verts = _generator.verts;
        int quads = Math.Max(0, verts.Count / 4 - 1);
        // The lines are laid out about x = 0 by the alignment; the box then moves to where the anchor wants it.
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int i = 0; i < 4 * quads; i++)
        {
            minX = Math.Min(minX, verts[i].position.x);
            maxX = Math.Max(maxX, verts[i].position.x);
        }
        float shift = quads == 0 ? 0f : -(maxX - minX) * ((int)_anchor % 3 * 0.5f) - minX;
        _positions.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
        for (int q = 0; q < quads; q++)
        {
            int start = _positions.Count;
            for (int k = 0; k < 4; k++)
            {
                UIVertex v = verts[4 * q + k];
                _positions.Add(new Vector3(v.position.x + shift, v.position.y, v.position.z) * scale);
                _colors.Add(v.color);
                _uvs.Add(new Vector2(v.uv0.x, v.uv0.y));
            }
            _indices.Add(start);
            _indices.Add(start + 1);
            _indices.Add(start + 2);
            _indices.Add(start + 2);
            _indices.Add(start + 3);
            _indices.Add(start);
        }
        if (!IsAlive(_mesh))
        {
            _mesh = new Mesh { name = "TextMesh", hideFlags = HideFlags.DontSave };
            _mesh.MarkDynamic();
        }
        _mesh!.Clear();
        _mesh.SetVertices(_positions);
        _mesh.SetColors(_colors);
        _mesh.SetUVs(0, _uvs);
        _mesh.SetTriangles(_indices, 0);
        _dirty = false;
        _builtFont = f;
        _builtAtlas = f.AtlasVersion;
        return _mesh;
    }
}
