namespace Engine;

/// <summary>
/// A font: one or more TrueType faces (the first face that has a character draws it, so a Latin face and a CJK
/// face can serve one text) and an atlas texture into which characters are rasterised on demand, per pixel size
/// and weight (bold is drawn one pixel wider). When the atlas has to grow, every character moves in it and
/// <see cref="textureRebuilt"/> is raised: texts built before must build again.
/// <para>
/// The font that texts use when they have none is <see cref="Default"/>: the one <see cref="DefaultFontLoader"/>
/// gives (the font bundle sets it), or else a font of the system files named in <see cref="SystemFontFiles"/>
/// that exist.
/// </para>
/// </summary>
public sealed class Font : Object
{
    /// <summary>The faces tried for the default font when no loader gives one: Latin first, then CJK.</summary>
    public static readonly string[] SystemFontFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
    };

    private static readonly List<WeakReference<Font>> s_fonts = new();
    private static Font? s_default;

    private readonly List<FontFace> _faces = new();
    private readonly Dictionary<(int Codepoint, int Size, bool Bold), Glyph> _glyphs = new();
    private readonly GlyphAtlas _atlas;
    private Material? _material;
    private bool _warnedEmpty;

    /// <summary>Raised with the font whose atlas was packed again (texture coordinates changed).</summary>
    public static event Action<Font>? textureRebuilt;

    /// <summary>Gives the default font (the font bundle's); null falls back to the system files.</summary>
    public static Func<Font?>? DefaultFontLoader { get; set; }

    public Font() : this("Font")
    {
    }

    public Font(string name)
    {
        this.name = name;
        _atlas = new GlyphAtlas(name);
        _atlas.Rebuilt += OnAtlasRebuilt;
        lock (s_fonts) s_fonts.Add(new WeakReference<Font>(this));
    }

    /// <summary>A font of the faces' TrueType bytes (first face first); null when none of them is a font.</summary>
    public static Font? CreateFromFontData(string name, params byte[][] faces)
    {
        var font = new Font(name);
        foreach (byte[] data in faces ?? Array.Empty<byte[]>()) font.AddFace(data);
        if (font._faces.Count > 0) return font;
        DestroyImmediate(font);
        return null;
    }

    /// <summary>A font of TrueType files that exist (missing files are passed over); null when none loads.</summary>
    public static Font? CreateFromFiles(string name, params string[] paths)
    {
        var data = new List<byte[]>();
        foreach (string p in paths ?? Array.Empty<string>())
        {
            try
            {
                if (File.Exists(p)) data.Add(File.ReadAllBytes(p));
            }
            catch (IOException e)
            {
                Debug.LogWarning($"Font file {p} could not be read: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Debug.LogWarning($"Font file {p} could not be read: {e.Message}");
            }
        }
        return data.Count == 0 ? null : CreateFromFontData(name, data.ToArray());
    }

    /// <summary>The font of texts without one (made on first use; see the class notes).</summary>
    public static Font? Default
    {
        get
        {
            if (IsAlive(s_default)) return s_default;
            Font? f = null;
            try
            {
                f = DefaultFontLoader?.Invoke();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            if (!IsAlive(f)) f = CreateFromFiles("Default", SystemFontFiles);
            if (f == null)
            {
                Debug.LogError("No default font: neither a font loader nor the system font files give one.");
                return null;
            }
            f.hideFlags = HideFlags.DontUnloadUnusedAsset;
            s_default = f;
            return f;
        }
        set => s_default = value;
    }

    /// <summary>Any installed font: here always the default font.</summary>
    public static Font? CreateDynamicFontFromOSFont(string fontname, int size) => Default;

    public static Font? CreateDynamicFontFromOSFont(string[] fontnames, int size) => Default;

    public static string[] GetOSInstalledFontNames() => SystemFontFiles.Where(File.Exists).Select(Path.GetFileNameWithoutExtension).ToArray()!;

    /// <summary>Adds a face tried after the others; false when the bytes are not a font.</summary>
    public bool AddFace(byte[] data)
    {
        FontFace? face = FontFace.Create(name, data);
        if (face == null) return false;
        _faces.Add(face);
        return true;
    }

    public int faceCount => _faces.Count;

    public bool dynamic => true;

    /// <summary>The nominal size of the font.</summary>
    public int fontSize => 16;

    public int lineHeight => fontSize;

    public int ascent => Ascent(fontSize);

    public string[] fontNames { get; set; } = Array.Empty<string>();

    /// <summary>The atlas texture.</summary>
    public Texture2D texture => _atlas.Texture;

    /// <summary>A UI material drawing this font's atlas.</summary>
    public Material material
    {
        get
        {
            if (IsAlive(_material)) return _material!;
            _material = new Material(UIMaterials.Shader) { name = name + " material", hideFlags = HideFlags.DontUnloadUnusedAsset };
            _material.mainTexture = _atlas.Texture;
            return _material;
        }
        set => _material = value;
    }

    /// <summary>Counts the times the atlas was packed again.</summary>
    internal int AtlasVersion => _atlas.Version;

    internal int AtlasWidth => _atlas.Width;

    internal int AtlasHeight => _atlas.Height;

    public bool HasCharacter(char c) => HasCharacter((int)c);

    public bool HasCharacter(int codepoint) => _faces.Any(f => f.HasGlyph(codepoint));

    /// <summary>Pixels from the top of a line of <paramref name="size"/> to its baseline.</summary>
    internal int Ascent(int size) => _faces.Count > 0 ? _faces[0].AscentPixels(size) : (int)(size * 0.8f);

    internal int Descent(int size) => size - Ascent(size);

    /// <summary>Rasterises the characters of <paramref name="characters"/> at the size (the font's own for 0) and style now.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        if (string.IsNullOrEmpty(characters)) return;
        Request(Codepoints(characters), size <= 0 ? fontSize : size, style is FontStyle.Bold or FontStyle.BoldAndItalic);
    }

    /// <summary>The metrics and texture coordinates of a character already requested; false when it is not in the atlas.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        info = default;
        int s = ClampSize(size <= 0 ? fontSize : size);
        bool bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (!_glyphs.TryGetValue((ch, s, bold), out Glyph? g)) return false;
        GlyphBitmap b = g.Bitmap;
        Rect uv = UvRect(g);
        info = new CharacterInfo
        {
            index = ch, size = s, style = style, advance = b.Advance, minX = b.MinX, maxX = b.MinX + b.Width, minY = b.MinY, maxY = b.MaxY,
            uvBottomLeft = new Vector2(uv.xMin, uv.yMin), uvBottomRight = new Vector2(uv.xMax, uv.yMin),
            uvTopLeft = new Vector2(uv.xMin, uv.yMax), uvTopRight = new Vector2(uv.xMax, uv.yMax),
        };
        return true;
    }

    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size) => GetCharacterInfo(ch, out info, size, FontStyle.Normal);

    public bool GetCharacterInfo(char ch, out CharacterInfo info) => GetCharacterInfo(ch, out info, 0, FontStyle.Normal);

    /// <summary>The glyph of a character, rasterised first when missing.</summary>
    internal Glyph GetGlyph(int codepoint, int size, bool bold)
    {
        size = ClampSize(size);
        if (_glyphs.TryGetValue((codepoint, size, bold), out Glyph? g)) return g;
        Request(new[] { codepoint }, size, bold);
        return _glyphs[(codepoint, size, bold)];
    }

    /// <summary>The texture rectangle of a glyph (0..1, v from the bottom).</summary>
    internal Rect UvRect(Glyph g)
    {
        if (!g.HasPixels) return new Rect(0f, 0f, 0f, 0f);
        float w = _atlas.Width, h = _atlas.Height;
        return new Rect(g.AtlasX / w, g.AtlasY / h, g.Bitmap.Width / w, g.Bitmap.Height / h);
    }

    /// <summary>Whether the glyph is in the atlas already (what <see cref="Request"/> would not add).</summary>
    internal bool HasGlyph(int codepoint, int size, bool bold) => _glyphs.ContainsKey((codepoint, ClampSize(size), bold));

    /// <summary>Rasterises every missing character of the list at one size and weight.</summary>
    internal void Request(IEnumerable<int> codepoints, int size, bool bold)
    {
        size = ClampSize(size);
        int[] missing = codepoints.Distinct().Where(cp => !_glyphs.ContainsKey((cp, size, bold))).ToArray();
        if (missing.Length == 0) return;
        if (_faces.Count == 0 && !_warnedEmpty)
        {
            _warnedEmpty = true;
            Debug.LogError($"Font '{name}' has no face; its texts show nothing.");
        }
        var byFace = new Dictionary<int, List<int>>();
        foreach (int cp in missing)
        {
            int face = _faces.FindIndex(f => f.HasGlyph(cp));
            if (!byFace.TryGetValue(face, out List<int>? list)) byFace[face] = list = new List<int>();
            list.Add(cp);
        }
        foreach (var (face, list) in byFace)
        {
            GlyphBitmap[] bitmaps = face >= 0
                ? _faces[face].Rasterize(list.ToArray(), size)
                : list.Select(_ => new GlyphBitmap { Advance = size / 2 }).ToArray();
            for (int i = 0; i < list.Count; i++)
            {
                GlyphBitmap b = bold ? Embolden(bitmaps[i]) : bitmaps[i];
                var glyph = new Glyph(list[i], size, bold, b);
                _glyphs[(list[i], size, bold)] = glyph;
                _atlas.Add(glyph);
            }
        }
    }

    /// <summary>Sends this font's new atlas pixels to its texture (for a text drawn before the UI applies every font's).</summary>
    internal void ApplyAtlas() => _atlas.Apply();

    /// <summary>Sends the atlas pixels of every live font to their textures (before drawing).</summary>
    internal static void ApplyAll()
    {
        lock (s_fonts)
        {
            s_fonts.RemoveAll(w => !w.TryGetTarget(out Font? f) || f.IsDestroyed);
            foreach (WeakReference<Font> w in s_fonts)
                if (w.TryGetTarget(out Font? f)) f._atlas.Apply();
        }
    }

    internal static IEnumerable<int> Codepoints(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                yield return char.ConvertToUtf32(s[i], s[i + 1]);
                i++;
            }
            else
            {
                yield return s[i];
            }
        }
    }

    private static int ClampSize(int size) => Math.Clamp(size, 1, 500);

    private static GlyphBitmap Embolden(GlyphBitmap b)
    {
        if (b.Width == 0 || b.Height == 0) return new GlyphBitmap { Advance = b.Advance + 1, MinX = b.MinX, MaxY = b.MaxY, Present = b.Present };
        int w = b.Width + 1;
        var cov = new byte[w * b.Height];
        for (int y = 0; y < b.Height; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte here = x < b.Width ? b.Coverage[y * b.Width + x] : (byte)0;
                byte left = x > 0 ? b.Coverage[y * b.Width + x - 1] : (byte)0;
                cov[y * w + x] = Math.Max(here, left);
            }
        }
        return new GlyphBitmap { Width = w, Height = b.Height, Coverage = cov, MinX = b.MinX, MaxY = b.MaxY, Advance = b.Advance + 1, Present = b.Present };
    }

    private void OnAtlasRebuilt()
    {
        try
        {
            textureRebuilt?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        FontUpdateTracker.Rebuilt(this);
    }

    protected internal override void ReleaseResources()
    {
        if (IsAlive(_atlas.Texture)) DestroyImmediate(_atlas.Texture);
        if (IsAlive(_material)) DestroyImmediate(_material);
    }
}
