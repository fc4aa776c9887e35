namespace Engine;

/// <summary>
/// The texture of a font's rasterised characters, packed in shelves from the bottom-left. When a character does
/// not fit, the atlas doubles (width and height by turns, up to <see cref="MaxSize"/>) and every character is
/// packed again: their texture coordinates change, so <see cref="Rebuilt"/> is raised. The pixel at (0, 0) stays
/// transparent: geometry that should show nothing samples it. Pixels are white with the coverage as alpha;
/// changes reach the texture at <see cref="Apply"/>.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int MaxSize = 4096;
    private const int Padding = 1;
    private const int Reserved = 2;

    private readonly List<Glyph> _glyphs = new();
    private byte[] _pixels;
    private int _x = Reserved, _y, _rowHeight;
    private bool _dirty = true;
    private bool _sizeChanged = true;

    public GlyphAtlas(string name, int size = 256)
    {
        Width = Height = size;
        _pixels = new byte[Width * Height * 4];
        Texture = new Texture2D(Width, Height, TextureFormat.RGBA32, false)
        {
            name = name + " atlas", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp,
            hideFlags = HideFlags.DontUnloadUnusedAsset,
        };
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public Texture2D Texture { get; }

    /// <summary>Counts the times every character was packed again.</summary>
    public int Version { get; private set; }

    public event Action? Rebuilt;

    /// <summary>Places a glyph; false when even the largest atlas has no room (it is then drawn as blank).</summary>
    public bool Add(Glyph glyph)
    {
        if (!glyph.HasPixels)
        {
            _glyphs.Add(glyph);
            return true;
        }
        while (!Place(glyph))
        {
            if (!Grow())
            {
                Debug.LogError($"{Texture.name}: no room for more characters in a {Width} x {Height} atlas.");
                return false;
            }
        }
        _glyphs.Add(glyph);
        return true;
    }

    /// <summary>Sends changed pixels to the texture.</summary>
    public void Apply()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_sizeChanged)
        {
            _sizeChanged = false;
            Texture.Reinitialize(Width, Height, TextureFormat.RGBA32, false);
        }
        Texture.LoadRawTextureData(_pixels);
        Texture.Apply(false);
    }

    public void Clear()
    {
        _glyphs.Clear();
        Array.Clear(_pixels);
        _x = Reserved;
        _y = 0;
        _rowHeight = 0;
        _dirty = true;
        Version++;
    }

    private bool Place(Glyph g)
    {
        int w = g.Bitmap.Width + Padding, h = g.Bitmap.Height + Padding;
        if (w > Width || h > Height) return false;
        if (_x + w > Width)
        {
            _y += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + h > Height) return false;
        g.AtlasX = _x;
        g.AtlasY = _y;
        Blit(g);
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }

    private void Blit(Glyph g)
    {
        GlyphBitmap b = g.Bitmap;
        for (int row = 0; row < b.Height; row++)
        {
            // Bitmap rows run from the top; atlas rows from the bottom.
            int ay = g.AtlasY + (b.Height - 1 - row);
            for (int col = 0; col < b.Width; col++)
            {
                int p = ((ay * Width) + g.AtlasX + col) * 4;
                _pixels[p] = 255;
                _pixels[p + 1] = 255;
                _pixels[p + 2] = 255;
                _pixels[p + 3] = b.Coverage[row * b.Width + col];
            }
        }
        _dirty = true;
    }

    private bool Grow()
    {
        if (Width >= MaxSize && Height >= MaxSize) return false;
        if (Width <= Height) Width = Math.Min(MaxSize, Width * 2);
        else Height = Math.Min(MaxSize, Height * 2);
        _pixels = new byte[Width * Height * 4];
        _x = Reserved;
        _y = 0;
        _rowHeight = 0;
        _sizeChanged = true;
        _dirty = true;
        foreach (Glyph g in _glyphs.Where(g => g.HasPixels).OrderByDescending(g => g.Bitmap.Height).ToList())
        {
            if (!Place(g))
            {
                // Larger sizes always hold what the smaller held; this cannot happen, but keep the glyph blank if it does.
                g.AtlasX = g.AtlasY = 0;
            }
        }
        Version++;
        try
        {
            Rebuilt?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        return true;
    }
}
