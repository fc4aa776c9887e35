/*
 * Stores a picture as one byte array and converts between that storage, colours, raw format bytes
 * and PNG. The 8-bit formats share a four-byte r, g, b, a layout in memory, whatever their raw
 * layout is, so ReadPixel, WritePixel and the raw loaders must agree on it. Pixel edits change
 * only the array; Apply then raises ContentVersion, which tells the device to upload again, and
 * the device answers with OnUploaded. Public pixel access passes through CheckReadable first,
 * because the array may have been dropped after an upload.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A picture in memory, uploaded to the device on first draw and after each <see cref="Apply"/>. Pixels are kept
/// on the CPU side, row 0 at the bottom, as RGBA bytes for the 8-bit formats, four 16-bit floats (RGBAHalf) or
/// four 32-bit floats (RGBAFloat). <see cref="LoadImage(byte[])"/> reads PNG bytes (the top row of the file
/// becomes the last row); <see cref="LoadRawTextureData(byte[])"/> takes rows bottom first. A texture made
/// unreadable by <see cref="Apply(bool, bool)"/> drops its CPU copy once uploaded and refuses pixel access.
/// </summary>
public sealed class Texture2D : Texture
{
    /// <summary>
    /// Built-in textures by key, made on demand by Builtin and kept for later callers.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> s_builtin = new(StringComparer.Ordinal);

    private int _width;
    private int _height;
    /// <summary>
    /// Holds width * height * BytesPerPixel(format) bytes, so size, format and array have to change
    /// together. Null once OnUploaded has released it.
    /// </summary>
    private byte[]? _pixels;
    private bool _mipChain;

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32, true, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain)
        : this(width, height, textureFormat, mipChain, false)
    {
    }

    public Texture2D(int width, int height, TextureFormat textureFormat, bool mipChain, bool linear)
    {
        // A bad size is logged and raised to at least 1 on each axis instead of throwing, so the
        // caller still gets a texture whose array is not empty.
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Texture2D of {width} x {height}: the size must be positive; made 1 x 1.");
            width = Math.Max(1, width);
            height = Math.Max(1, height);
        }
        _width = width;
        _height = height;
        format = textureFormat;
        _mipChain = mipChain;
        this.linear = linear;
        _pixels = new byte[width * height * BytesPerPixel(textureFormat)];
        isReadable = true;
    }

    public TextureFormat format { get; private set; }

    /// <summary>True when the texture is not to be treated as sRGB colour (kept for the data it describes).</summary>
    public bool linear { get; }

    public bool isReadable { get; private set; }

    /// <summary>
    /// Counts the full size plus each halving of the longer side down to 1: 256 x 64 gives 1 +
    /// log2(256) = 9 levels.
    /// </summary>
    public override int mipmapCount => _mipChain ? 1 + (int)MathF.Floor(MathF.Log2(Math.Max(_width, _height))) : 1;

    internal bool HasMipChain => _mipChain;

    public override int width
    {
        get => _width;
        // The base class demands a setter, but a new width without a new pixel array would break
        // the array's length rule, so this one only logs.
        set => Debug.LogError("Texture2D.width cannot be set; use Reinitialize.");
    }

    public override int height
    {
        get => _height;
        set => Debug.LogError("Texture2D.height cannot be set; use Reinitialize.");
    }

    /// <summary>The pixels in the device's layout, or null once released (unreadable and uploaded).</summary>
    internal byte[]? PixelData => _pixels;

    /// <summary>Set by <see cref="Apply(bool, bool)"/> with makeNoLongerReadable: drop the pixels after the upload.</summary>
    internal bool ReleaseAfterUpload { get; private set; }

    /// <summary>Called by the device once it holds the pixels.</summary>
    internal void OnUploaded()
    {
        // Dropping the array is delayed until here because the upload itself reads it through
        // PixelData; Apply has already closed pixel access by then.
        if (ReleaseAfterUpload)
            _pixels = null;
    }

    public static Texture2D whiteTexture => Builtin("white", new Color32(255, 255, 255, 255));
    public static Texture2D blackTexture => Builtin("black", new Color32(0, 0, 0, 255));
    public static Texture2D grayTexture => Builtin("gray", new Color32(128, 128, 128, 255));
    public static Texture2D redTexture => Builtin("red", new Color32(255, 0, 0, 255));
    /// <summary>
    /// Read as a tangent-space normal, 128, 128, 255 is about (0, 0, 1), a flat surface.
    /// </summary>
    public static Texture2D normalTexture => Builtin("bump", new Color32(128, 128, 255, 128));

    /// <summary>The built-in texture of a shader default name ("white", "black", "gray", "bump", "red"), or null.</summary>
    internal static Texture2D? BuiltinByName(string name) => (name ?? "").ToLowerInvariant() switch
    {
        "white" => whiteTexture,
        "black" => blackTexture,
        "gray" or "grey" => grayTexture,
        "bump" => normalTexture,
        "red" => redTexture,
        _ => null,
    };

    private static Texture2D Builtin(string key, Color32 c)
    {
        // A cached texture may have been destroyed since; it is then made anew and the entry
        // overwritten below.
        if (s_builtin.TryGetValue(key, out var t) && IsAlive(t))
            return t;
        t = new Texture2D(4, 4, TextureFormat.RGBA32, false) { name = "Builtin " + key, hideFlags = HideFlags.DontUnloadUnusedAsset };
        var fill = new Color32[16];
        Array.Fill(fill, c);
        t.SetPixels32(fill);
        t.Apply(false);
        s_builtin[key] = t;
        return t;
    }

    /// <summary>Gives the texture a new size and format; the pixels become black-transparent.</summary>
    public bool Reinitialize(int width, int height, TextureFormat textureFormat, bool hasMipMap)
    {
        // Checked before any field is touched, so a refused size leaves the texture as it was.
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Texture2D.Reinitialize to {width} x {height}: the size must be positive.");
            return false;
        }
        _width = width;
        _height = height;
        format = textureFormat;
        _mipChain = hasMipMap;
        _pixels = new byte[width * height * BytesPerPixel(textureFormat)];
        isReadable = true;
        // Cancels a release asked for by an earlier Apply; otherwise the next upload would drop
        // the new array too.
        ReleaseAfterUpload = false;
        // The cleared pixels count as new content, so the device takes them up without a call to
        // Apply.
        ContentVersion++;
        return true;
    }

    public bool Reinitialize(int width, int height) => Reinitialize(width, height, format, _mipChain);

    public bool Resize(int width, int height) => Reinitialize(width, height);

    // ---- pixels ----

    public Color GetPixel(int x, int y)
    {
        // An unreadable texture answers with opaque magenta as well as the logged error.
        if (!CheckReadable())
            return new Color(1f, 0f, 1f, 1f);
        // Coordinates outside the picture are legal here and follow each axis's wrap mode, which
        // GetPixelBilinear relies on at the edges. SetPixel, in contrast, ignores them.
        x = Wrap(x, _width, wrapModeU);
        y = Wrap(y, _height, wrapModeV);
        return ReadPixel(y * _width + x);
    }

    /// <summary>The colour at texture coordinates (u, v), filtered between the four nearest texels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (!CheckReadable())
            return new Color(1f, 0f, 1f, 1f);
        // Texel centres lie at half positions, hence the 0.5. With width 4, u = 0.5 gives fx =
        // 1.5: x0 is 1, tx is 0.5, and the result lies halfway between columns 1 and 2.
        float fx = u * _width - 0.5f, fy = v * _height - 0.5f;
        // Floor, not a plain cast, since the cast rounds towards zero. At u = 0, fx is -0.5 and
        // must give column -1 with tx 0.5; GetPixel then wraps or clamps that column.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        Color b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    public void SetPixel(int x, int y, Color color)
    {
        // A position outside the picture is skipped without an error, so drawing code may run over
        // the edges.
        if (!CheckReadable() || x < 0 || y < 0 || x >= _width || y >= _height)
            return;
        WritePixel(y * _width + x, color);
    }

    public Color[] GetPixels()
    {
        if (!CheckReadable())
            return Array.Empty<Color>();
        var result = new Color[_width * _height];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadPixel(i);
        return result;
    }

    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!CheckReadable() || !InBounds(x, y, blockWidth, blockHeight))
            return Array.Empty<Color>();
        var result = new Color[blockWidth * blockHeight];
        // Rows of the block are packed without gaps in the result, while the source index steps by
        // the full texture width. In a texture 8 wide, a block at (2, 1) starts at index 1 * 8 + 2
        // = 10.
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                result[j * blockWidth + i] = ReadPixel((y + j) * _width + x + i);
        return result;
    }

    public void SetPixels(Color[] colors)
    {
        if (!CheckReadable())
            return;
        // The length is checked before the first write, so a short array changes nothing. Surplus
        // colours are ignored.
        if (colors == null || colors.Length < _width * _height)
        {
            Debug.LogError($"Texture2D.SetPixels needs {_width * _height} colours.");
            return;
        }
        for (int i = 0; i < _width * _height; i++)
            WritePixel(i, colors[i]);
    }

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (!CheckReadable() || !InBounds(x, y, blockWidth, blockHeight))
            return;
        if (colors == null || colors.Length < blockWidth * blockHeight)
        {
            Debug.LogError($"Texture2D.SetPixels needs {blockWidth * blockHeight} colours.");
            return;
        }
        for (int j = 0; j < blockHeight; j++)
            for (int i = 0; i < blockWidth; i++)
                WritePixel((y + j) * _width + x + i, colors[j * blockWidth + i]);
    }

    public Color32[] GetPixels32()
    {
        if (!CheckReadable())
            return Array.Empty<Color32>();
        var result = new Color32[_width * _height];
        // Formats stored in four bytes already lie in memory as Color32 values do, so the array is
        // copied whole. The half and float formats need a conversion for each pixel.
        if (BytesPerPixel(format) == 4)
        {
            MemoryMarshal.Cast<byte, Color32>(_pixels).CopyTo(result);
            return result;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadPixel(i);
        return result;
    }

    public void SetPixels32(Color32[] colors)
    {
        if (!CheckReadable())
            return;
        if (colors == null || colors.Length < _width * _height)
        {
            Debug.LogError($"Texture2D.SetPixels32 needs {_width * _height} colours.");
            return;
        }
        // The same shortcut in the other direction; the span is cut to the pixel count because the
        // caller's array may be longer than the storage.
        if (BytesPerPixel(format) == 4)
        {
            MemoryMarshal.AsBytes(colors.AsSpan(0, _width * _height)).CopyTo(_pixels);
            return;
        }
        for (int i = 0; i < _width * _height; i++)
            WritePixel(i, colors[i]);
    }

    /// <summary>Makes the changed pixels the ones drawn; with <paramref name="makeNoLongerReadable"/> the CPU copy goes after the upload.</summary>
    public void Apply(bool updateMipmaps = true, bool makeNoLongerReadable = false)
    {
        // Tests the array and not isReadable, so a texture closed to pixel access can still be
        // applied as long as its pixels have not been released.
        if (_pixels == null)
        {
            Debug.LogError($"Texture2D '{name}' is not readable; Apply has nothing to upload.");
            return;
        }
        // Nothing is uploaded here: the device compares versions and fetches the pixels at a later
        // draw.
        ContentVersion++;
        if (makeNoLongerReadable)
        {
            // Pixel access stops at once, but the array stays until OnUploaded, since the pending
            // upload still needs it.
            isReadable = false;
            ReleaseAfterUpload = true;
        }
    }

    /// <summary>
    /// Fills the texture from bytes in its format, rows bottom first: RGBA32 r, g, b, a; ARGB32 a, r, g, b; RGB24
    /// r, g, b; Alpha8 and R8 one byte; RGBAHalf four little-endian 16-bit floats; RGBAFloat four 32-bit floats.
    /// Apply uploads them. False, with an error logged, when the byte count does not match.
    /// </summary>
    public bool LoadRawTextureData(byte[] data)
    {
        int pixels = _width * _height;
        // The raw size can differ from the stored size: a 2 x 2 RGB24 texture takes 12 bytes here
        // and keeps 16. Only too few bytes are refused; extra ones are ignored.
        int expected = pixels * RawBytesPerPixel(format);
        if (data == null || data.Length < expected)
        {
            Debug.LogError($"Texture2D.LoadRawTextureData: {data?.Length ?? 0} bytes given, {expected} needed for {_width} x {_height} {format}.");
            return false;
        }
        // After a release there is no array to fill, so one is made in the stored layout.
        _pixels ??= new byte[pixels * BytesPerPixel(format)];
        // If the release request still stands, the new bytes can be applied and uploaded, but
        // pixel access remains refused.
        isReadable = !ReleaseAfterUpload;
        switch (format)
        {
            case TextureFormat.RGBA32:
            case TextureFormat.RGBAHalf:
            case TextureFormat.RGBAFloat:
                // For these formats the raw layout and the stored layout are the same.
                Buffer.BlockCopy(data, 0, _pixels, 0, expected);
                break;
            case TextureFormat.ARGB32:
                // Moves alpha from first to last place: raw 255, 10, 20, 30 is stored as 10, 20,
                // 30, 255.
                for (int i = 0; i < pixels; i++)
                {
                    _pixels[4 * i] = data[4 * i + 1];
                    _pixels[4 * i + 1] = data[4 * i + 2];
                    _pixels[4 * i + 2] = data[4 * i + 3];
                    _pixels[4 * i + 3] = data[4 * i];
                }
                break;
            case TextureFormat.RGB24:
                // Three bytes are widened to four, with alpha filled in as opaque.
                for (int i = 0; i < pixels; i++)
                {
                    _pixels[4 * i] = data[3 * i];
                    _pixels[4 * i + 1] = data[3 * i + 1];
                    _pixels[4 * i + 2] = data[3 * i + 2];
                    _pixels[4 * i + 3] = 255;
                }
                break;
            case TextureFormat.Alpha8:
                // The single byte becomes alpha over white, the same filling WritePixel uses for
                // this format.
                for (int i = 0; i < pixels; i++)
                {
                    _pixels[4 * i] = _pixels[4 * i + 1] = _pixels[4 * i + 2] = 255;
                    _pixels[4 * i + 3] = data[i];
                }
                break;
            default:
                // The single byte becomes red, with green and blue 0 and alpha opaque, matching
                // WritePixel for R8.
                for (int i = 0; i < pixels; i++)
                {
                    _pixels[4 * i] = data[i];
                    _pixels[4 * i + 1] = _pixels[4 * i + 2] = 0;
                    _pixels[4 * i + 3] = 255;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// Copies the memory into a managed array first, so the caller's block need only stay valid
    /// during the call, with at least size bytes readable. A size too small for the format shows up
    /// only as the logged error.
    /// </summary>
    public void LoadRawTextureData(IntPtr data, int size)
    {
        var bytes = new byte[size];
        Marshal.Copy(data, bytes, 0, size);
        LoadRawTextureData(bytes);
    }

    /// <summary>The pixels as <see cref="LoadRawTextureData(byte[])"/> takes them.</summary>
    public byte[] GetRawTextureData()
    {
        if (!CheckReadable())
            return Array.Empty<byte>();
        int pixels = _width * _height;
        switch (format)
        {
            case TextureFormat.RGBA32:
            case TextureFormat.RGBAHalf:
            case TextureFormat.RGBAFloat:
                // A copy, so that edits to the returned bytes do not reach the texture.
                return (byte[])_pixels!.Clone();
            case TextureFormat.ARGB32:
            {
                var r = new byte[pixels * 4];
                // Undoes the reordering of LoadRawTextureData by putting the stored fourth byte
                // first.
                for (int i = 0; i < pixels; i++)
                {
                    r[4 * i] = _pixels![4 * i + 3];
                    r[4 * i + 1] = _pixels[4 * i];
                    r[4 * i + 2] = _pixels[4 * i + 1];
                    r[4 * i + 3] = _pixels[4 * i + 2];
                }
                return r;
            }
            case TextureFormat.RGB24:
            {
                var r = new byte[pixels * 3];
                for (int i = 0; i < pixels; i++)
                {
                    r[3 * i] = _pixels![4 * i];
                    r[3 * i + 1] = _pixels[4 * i + 1];
                    r[3 * i + 2] = _pixels[4 * i + 2];
                }
                return r;
            }
            default:
            {
                var r = new byte[pixels];
                // Picks the stored byte that carries the data: Alpha8 keeps it in alpha, R8 in
                // red. The other three are constant filling and are not returned.
                int channel = format == TextureFormat.Alpha8 ? 3 : 0;
                for (int i = 0; i < pixels; i++)
                    r[i] = _pixels![4 * i + channel];
                return r;
            }
        }
    }

    /// <summary>
    /// Replaces the texture with a decoded PNG (size and pixels; the format becomes RGBA32) and uploads it. False,
    /// with the texture unchanged, when the bytes are not a picture.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        // Decoding finishes before any field changes, which is what keeps the old picture intact
        // on failure.
        if (!ImageCodec.TryDecode(data, out int w, out int h, out byte[] rgba, out string error))
        {
            Debug.LogError($"Texture2D.LoadImage: {error}");
            return false;
        }
        _width = w;
        _height = h;
        format = TextureFormat.RGBA32;
        // The decoded array becomes the storage itself, already in the r, g, b, a layout of
        // RGBA32.
        _pixels = rgba;
        isReadable = true;
        // Reset before Apply, which sets it again only if markNonReadable asks for it; an old
        // request would otherwise drop the new pixels.
        ReleaseAfterUpload = false;
        Apply(true, markNonReadable);
        return true;
    }

    /// <summary>The pixels as PNG bytes (8 bits per channel), or an empty array when the texture is not readable.</summary>
    public byte[] EncodeToPNG()
    {
        if (!CheckReadable())
            return Array.Empty<byte>();
        // Goes through GetPixels32, so half and float pixels are reduced to 8 bits per channel
        // here.
        var rgba = MemoryMarshal.AsBytes(GetPixels32().AsSpan()).ToArray();
        return ImageCodec.EncodePng(rgba, _width, _height);
    }

    /// <summary>
    /// Copies a rectangle of the active render texture (or of the screen when none is active) into the pixels at
    /// (destX, destY); <see cref="Apply"/> uploads them. Headless there is nothing drawn, and the pixels stay.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        if (!CheckReadable())
            return;
        int sx = (int)source.x, sy = (int)source.y, sw = (int)source.width, sh = (int)source.height;
        // Cuts the rectangle at the right and top edges of this texture: with width 256 and destX
        // 200, a request for 100 columns reads 56. A negative destination is not cut but refused
        // below.
        sw = Math.Min(sw, _width - destX);
        sh = Math.Min(sh, _height - destY);
        if (sw <= 0 || sh <= 0 || destX < 0 || destY < 0)
            return;
        Color32[]? read = RenderSystem.Device.ReadPixels(RenderTexture.active, sx, sy, sw, sh);
        // A null answer means the device had nothing to read, and the pixels keep their values.
        if (read == null)
            return;
        for (int j = 0; j < sh; j++)
            for (int i = 0; i < sw; i++)
                WritePixel((destY + j) * _width + destX + i, read[j * sw + i]);
    }

    // ---- storage ----

    internal static int BytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.RGBAHalf => 8,
        TextureFormat.RGBAFloat => 16,
        _ => 4,
    };

    /// <summary>
    /// Bytes for one pixel in the caller's raw data, as opposed to BytesPerPixel, which gives the
    /// stored size. They differ for RGB24, Alpha8 and R8, which are widened to four bytes.
    /// </summary>
    private static int RawBytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.RGBAHalf => 8,
        TextureFormat.RGBAFloat => 16,
        TextureFormat.RGB24 => 3,
        TextureFormat.Alpha8 or TextureFormat.R8 => 1,
        _ => 4,
    };

    /// <summary>
    /// Takes a pixel index, not a byte offset, and does no checks of its own: callers must have
    /// passed CheckReadable and kept the index inside the picture.
    /// </summary>
    private Color ReadPixel(int index)
    {
        byte[] p = _pixels!;
        switch (format)
        {
            case TextureFormat.RGBAHalf:
            {
                int o = index * 8;
                return new Color(
                    (float)BitConverter.UInt16BitsToHalf(BitConverter.ToUInt16(p, o)),
                    (float)BitConverter.UInt16BitsToHalf(BitConverter.ToUInt16(p, o + 2)),
                    (float)BitConverter.UInt16BitsToHalf(BitConverter.ToUInt16(p, o + 4)),
                    (float)BitConverter.UInt16BitsToHalf(BitConverter.ToUInt16(p, o + 6)));
            }
            case TextureFormat.RGBAFloat:
            {
                int o = index * 16;
                return new Color(BitConverter.ToSingle(p, o), BitConverter.ToSingle(p, o + 4),
                    BitConverter.ToSingle(p, o + 8), BitConverter.ToSingle(p, o + 12));
            }
            default:
            {
                // Covers all the four-byte formats, ARGB32 included, because storage order is r,
                // g, b, a for each of them. The Color32 is converted to Color on return.
                int o = index * 4;
                return new Color32(p[o], p[o + 1], p[o + 2], p[o + 3]);
            }
        }
    }

    /// <summary>
    /// The counterpart of ReadPixel, with the same demands on its callers. It changes only the
    /// array, so the device sees the result after Apply.
    /// </summary>
    private void WritePixel(int index, Color c)
    {
        byte[] p = _pixels!;
        switch (format)
        {
            case TextureFormat.RGBAHalf:
            {
                int o = index * 8;
                WriteHalf(p, o, c.r);
                WriteHalf(p, o + 2, c.g);
                WriteHalf(p, o + 4, c.b);
                WriteHalf(p, o + 6, c.a);
                break;
            }
            case TextureFormat.RGBAFloat:
            {
                int o = index * 16;
                BitConverter.TryWriteBytes(p.AsSpan(o), c.r);
                BitConverter.TryWriteBytes(p.AsSpan(o + 4), c.g);
                BitConverter.TryWriteBytes(p.AsSpan(o + 8), c.b);
                BitConverter.TryWriteBytes(p.AsSpan(o + 12), c.a);
                break;
            }
            default:
            {
                // Converted once to 8 bits per channel; the inner switch then decides which
                // channels the format keeps and which get a constant.
                Color32 c32 = c;
                int o = index * 4;
                switch (format)
                {
                    case TextureFormat.Alpha8:
                        // Alpha8 keeps no colour, so red, green and blue are forced to white
                        // whatever the caller passed.
                        p[o] = p[o + 1] = p[o + 2] = 255;
                        p[o + 3] = c32.a;
                        break;
                    case TextureFormat.R8:
                        p[o] = c32.r;
                        p[o + 1] = p[o + 2] = 0;
                        p[o + 3] = 255;
                        break;
                    case TextureFormat.RGB24:
                        p[o] = c32.r;
                        p[o + 1] = c32.g;
                        p[o + 2] = c32.b;
                        p[o + 3] = 255;
                        break;
                    default:
                        p[o] = c32.r;
                        p[o + 1] = c32.g;
                        p[o + 2] = c32.b;
                        p[o + 3] = c32.a;
                        break;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Half precision rounds the value, and magnitudes beyond its largest finite number, 65504,
    /// become infinity.
    /// </summary>
    private static void WriteHalf(byte[] p, int offset, float value) =>
        BitConverter.TryWriteBytes(p.AsSpan(offset), BitConverter.HalfToUInt16Bits((Half)value));

    /// <summary>
    /// The remainder in C# keeps the sign of the left side, so size is added and the remainder
    /// taken again: for size 4, -1 gives -1, then 3, and stays 3, while 5 gives 1. Modes other than
    /// Repeat hold the edge texel.
    /// </summary>
    private static int Wrap(int i, int size, TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.Repeat => ((i % size) + size) % size,
        _ => Math.Clamp(i, 0, size - 1),
    };

    /// <summary>
    /// The far edges are exclusive, so a block may end exactly at the width or height. A block of
    /// zero size passes and simply moves no pixels.
    /// </summary>
    private bool InBounds(int x, int y, int w, int h)
    {
        if (x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= _width && y + h <= _height)
            return true;
        Debug.LogError($"Texture2D '{name}': the block ({x}, {y}, {w}, {h}) is outside {_width} x {_height}.");
        return false;
    }

    private bool CheckReadable()
    {
        // Both tests are needed: between Apply with makeNoLongerReadable and the upload the array
        // still exists, yet access is already closed.
        if (_pixels != null && isReadable)
            return true;
        Debug.LogError($"Texture2D '{name}' is not readable.");
        return false;
    }
}
