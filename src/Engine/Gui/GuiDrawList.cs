namespace Engine;

/// <summary>
/// What the immediate-mode controls of one frame draw, in window pixels from the top left: filled rectangles (one
/// mesh over a white texture) and text (one mesh over the font's atlas), drawn in that order over everything else
/// through the render device, rectangles clipped to the scroll views they lie in.
/// </summary>
internal sealed class GuiDrawList
{
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_color = Shader.PropertyToID("_Color");

    private readonly List<Vector3> _rectVerts = new();
    private readonly List<Color> _rectColors = new();
    private readonly List<Vector2> _rectUv = new();
    private readonly List<int> _rectTris = new();
    private readonly List<Vector3> _textVerts = new();
    private readonly List<Color> _textColors = new();
    private readonly List<Vector2> _textUv = new();
    private readonly List<int> _textTris = new();
    // One generator for each text of the frame, in drawing order: a text drawn as it was the frame before is not
    // laid out again. Widths are remembered per text and size (cleared when the default font changes or they pile up).
    private readonly List<TextGenerator> _generators = new();
    private int _generatorsUsed;
    private readonly TextGenerator _measurer = new();
    private readonly Dictionary<(string Text, int Size), float> _widths = new();
    private Font? _widthsFont;
    private const int MaxWidths = 1024;
    private Mesh? _rectMesh;
    private Mesh? _textMesh;

    public int RectCount => _rectVerts.Count / 4;

    public int TextQuadCount => _textVerts.Count / 4;

    /// <summary>The texts drawn this frame, in order (for reading back what is on screen).</summary>
    public List<string> Texts { get; } = new();

    public void Clear()
    {
        _rectVerts.Clear();
        _rectColors.Clear();
        _rectUv.Clear();
        _rectTris.Clear();
        _textVerts.Clear();
        _textColors.Clear();
        _textUv.Clear();
        _textTris.Clear();
        Texts.Clear();
        _generatorsUsed = 0;
    }

    public void Rect(Rect r, Rect clip, Color color)
    {
        float x0 = Math.Max(r.xMin, clip.xMin), x1 = Math.Min(r.xMax, clip.xMax);
        float y0 = Math.Max(r.yMin, clip.yMin), y1 = Math.Min(r.yMax, clip.yMax);
        if (x1 <= x0 || y1 <= y0 || color.a <= 0f) return;
        int v = _rectVerts.Count;
        float h = Screen.height;
        _rectVerts.Add(new Vector3(x0, h - y1, 0f));
        _rectVerts.Add(new Vector3(x0, h - y0, 0f));
        _rectVerts.Add(new Vector3(x1, h - y0, 0f));
        _rectVerts.Add(new Vector3(x1, h - y1, 0f));
        for (int i = 0; i < 4; i++)
        {
            _rectColors.Add(color);
            _rectUv.Add(new Vector2(0.5f, 0.5f));
        }
        AddQuad(_rectTris, v);
    }

    private static void AddQuad(List<int> tris, int v)
    {
        tris.Add(v);
        tris.Add(v + 1);
        tris.Add(v + 2);
        tris.Add(v);
        tris.Add(v + 2);
        tris.Add(v + 3);
    }

    /// <summary>A frame of <paramref name="width"/> pixels round <paramref name="r"/>.</summary>
    public void Frame(Rect r, Rect clip, Color color, float width = 1f)
    {
        Rect(new Rect(r.x, r.y, r.width, width), clip, color);
        Rect(new Rect(r.x, r.yMax - width, r.width, width), clip, color);
        Rect(new Rect(r.x, r.y, width, r.height), clip, color);
        Rect(new Rect(r.xMax - width, r.y, width, r.height), clip, color);
    }

    /// <summary>Text laid out in <paramref name="r"/> by <paramref name="anchor"/>; text whose middle lies outside the clip is left out.</summary>
    public void Text(Rect r, Rect clip, string text, Color color, int fontSize, TextAnchor anchor)
    {
        if (string.IsNullOrEmpty(text)) return;
        Font? font = Font.Default;
        if (font == null) return;
        Vector2 middle = r.center;
        if (!clip.Contains(middle)) return;
        Texts.Add(text);
        var settings = new TextGenerationSettings
        {
            font = font,
            color = color,
            fontSize = fontSize,
            lineSpacing = 1f,
            scaleFactor = 1f,
            textAnchor = anchor,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
            generationExtents = new Vector2(r.width, r.height),
            pivot = new Vector2(0.5f, 0.5f),
        };
        if (_generatorsUsed == _generators.Count) _generators.Add(new TextGenerator());
        TextGenerator generator = _generators[_generatorsUsed++];
        generator.Populate(text, settings);
        float cx = middle.x, cy = Screen.height - middle.y;
        IList<UIVertex> verts = generator.verts;
        for (int i = 0; i + 3 < verts.Count; i += 4)
        {
            int v = _textVerts.Count;
            for (int k = 0; k < 4; k++)
            {
                UIVertex u = verts[i + k];
                _textVerts.Add(new Vector3(u.position.x + cx, u.position.y + cy, 0f));
                _textColors.Add(u.color);
                _textUv.Add(new Vector2(u.uv0.x, u.uv0.y));
            }
            AddQuad(_textTris, v);
        }
    }

    /// <summary>The width the text takes at that size.</summary>
    public float TextWidth(string text, int fontSize)
    {
        Font? font = Font.Default;
        if (font == null || string.IsNullOrEmpty(text)) return 0f;
        if (!ReferenceEquals(font, _widthsFont) || _widths.Count >= MaxWidths)
        {
            _widths.Clear();
            _widthsFont = font;
        }
        if (_widths.TryGetValue((text, fontSize), out float known)) return known;
        var settings = new TextGenerationSettings { font = font, fontSize = fontSize, scaleFactor = 1f, lineSpacing = 1f,
            horizontalOverflow = HorizontalWrapMode.Overflow, verticalOverflow = VerticalWrapMode.Overflow };
        float width = _measurer.GetPreferredWidth(text, settings);
        _widths[(text, fontSize)] = width;
        return width;
    }

    /// <summary>Draws the frame's rectangles, then its text, over the whole window.</summary>
    public void Draw()
    {
        if (!RenderSystem.IsActive || (_rectTris.Count == 0 && _textTris.Count == 0)) return;
        RenderSystem.SetTarget(RenderTargetBinding.Whole(null));
        Matrix4x4 proj = Matrix4x4.Ortho(0f, Screen.width, 0f, Screen.height, -100f, 100f);
        Submit(ref _rectMesh, _rectVerts, _rectColors, _rectUv, _rectTris, Texture2D.whiteTexture, proj);
        Font? font = Font.Default;
        if (font == null || _textTris.Count == 0) return;
        // Glyphs met for the first time this frame are in the atlas's pixels; the device gets them now.
        font.ApplyAtlas();
        Submit(ref _textMesh, _textVerts, _textColors, _textUv, _textTris, font.texture, proj);
    }

    private static void Submit(ref Mesh? mesh, List<Vector3> verts, List<Color> colors, List<Vector2> uv, List<int> tris, Texture texture, Matrix4x4 proj)
    {
        if (tris.Count == 0) return;
        if (!Object.IsAlive(mesh))
        {
            mesh = new Mesh { name = "GUI", hideFlags = HideFlags.DontSave };
            mesh.MarkDynamic();
        }
        // Rewritten in place: the same controls as the frame before keep the mesh's arrays.
        if (!mesh!.ShapeForInPlaceWrites(verts.Count, tris.Count)) return;
        IndexFormat format = verts.Count > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        if (mesh.indexFormat != format) mesh.indexFormat = format;
        verts.CopyTo(mesh.VertexData);
        colors.CopyTo(mesh.ColorData);
        uv.CopyTo(mesh.UvData);
        tris.CopyTo(mesh.SubMeshes[0].Indices);
        mesh.TakeInPlaceWrites();
        Material material = UIMaterials.Default;
        PropertySheet block = FrameSubmissions.NewSheet();
        block.SetTexture(s_mainTex, texture);
        block.SetVector(s_color, Color.white);
        Shader shader = material.DrawShader;
        CameraRenderer.Submit(mesh, 0, material, shader, shader.AllPasses(), Matrix4x4.identity, Matrix4x4.identity, proj, block, null, null, null);
    }
}
