namespace Engine;

/// <summary>
/// A texture that cameras and blits draw into: a colour buffer in <see cref="format"/> and, with
/// <see cref="depth"/> 16, a depth buffer, or with 24 (or 32) a depth buffer with 8 stencil bits. The device
/// makes it on <see cref="Create"/> or first use; <see cref="Release"/> frees the device's copy, which is made
/// again when next used. Temporaries come from a pool (<see cref="GetTemporary(int, int, int, RenderTextureFormat)"/>)
/// and go back with <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static RenderTexture? s_active;

    private int _width;
    private int _height;
    private int _depth;
    private RenderTextureFormat _format;
    private bool _created;

    public RenderTexture(int width, int height, int depth) : this(width, height, depth, RenderTextureFormat.Default)
    {
    }

    public RenderTexture(int width, int height, int depth, RenderTextureFormat format)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        if (width <= 0 || height <= 0)
            Debug.LogError($"RenderTexture of {width} x {height}: the size must be positive; made {_width} x {_height}.");
        _depth = NormaliseDepth(depth);
        _format = Normalise(format);
        wrapMode = TextureWrapMode.Clamp;
    }

    public RenderTexture(RenderTexture other) : this(other.width, other.height, other.depth, other.format)
    {
    }

    public override int width
    {
        get => _width;
        set => Reshape(ref _width, Math.Max(1, value));
    }

    public override int height
    {
        get => _height;
        set => Reshape(ref _height, Math.Max(1, value));
    }

    /// <summary>Depth bits: 0 (none), 16, or 24 (with 8 stencil bits; 32 is taken as 24).</summary>
    public int depth
    {
        get => _depth;
        set => Reshape(ref _depth, NormaliseDepth(value));
    }

    public RenderTextureFormat format
    {
        get => _format;
        set
        {
            var f = Normalise(value);
            if (f == _format) return;
            _format = f;
            ReleaseDeviceData();
        }
    }

    public bool hasStencil => _depth >= 24;

    public int antiAliasing { get; set; } = 1;
    public bool useMipMap { get; set; }
    public bool autoGenerateMips { get; set; } = true;
    public bool isPowerOfTwo { get; set; }
    public bool enableRandomWrite { get; set; }

    /// <summary>True when the texture was taken from the pool of temporaries.</summary>
    internal bool IsTemporary { get; set; }

    public RenderBuffer colorBuffer => new(this, false);
    public RenderBuffer depthBuffer => new(this, true);

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> and <see cref="GL.Clear"/> act on; null is the screen.</summary>
    public static RenderTexture? active
    {
        get => IsAlive(s_active) ? s_active : null;
        set
        {
            s_active = value;
            RenderSystem.BindActiveTarget();
        }
    }

    /// <summary>Sets the active texture without binding it (for the render pipeline, which binds itself).</summary>
    internal static void SetActiveWithoutBinding(RenderTexture? rt) => s_active = rt;

    public bool Create()
    {
        _created = true;
        RenderSystem.Device.CreateRenderTarget(this);
        return true;
    }

    public bool IsCreated() => _created;

    /// <summary>Frees the device's buffers; the texture is made again when next drawn into or sampled.</summary>
    public void Release()
    {
        _created = false;
        ReleaseDeviceData();
    }

    /// <summary>A hint that the contents are no longer needed; they stay until overwritten.</summary>
    public void DiscardContents()
    {
    }

    public void DiscardContents(bool discardColor, bool discardDepth)
    {
    }

    public void MarkRestoreExpected()
    {
    }

    internal void MarkCreated() => _created = true;

    protected internal override void ReleaseResources()
    {
        if (ReferenceEquals(s_active, this))
            s_active = null;
        RenderTexturePool.Forget(this);
        base.ReleaseResources();
    }

    // ---- temporaries ----

    public static RenderTexture GetTemporary(int width, int height) => GetTemporary(width, height, 0, RenderTextureFormat.Default);

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer) =>
        GetTemporary(width, height, depthBuffer, RenderTextureFormat.Default);

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer, RenderTextureFormat format) =>
        RenderTexturePool.Get(width, height, depthBuffer, format, 1);

    public static RenderTexture GetTemporary(int width, int height, int depthBuffer, RenderTextureFormat format, int antiAliasing) =>
        RenderTexturePool.Get(width, height, depthBuffer, format, antiAliasing);

    /// <summary>Hands a temporary back to the pool; anything else is refused with an error.</summary>
    public static void ReleaseTemporary(RenderTexture? temp) => RenderTexturePool.Release(temp);

    internal static int NormaliseDepth(int depth) => depth <= 0 ? 0 : depth <= 16 ? 16 : 24;

    internal static RenderTextureFormat Normalise(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.Default => RenderTextureFormat.ARGB32,
        RenderTextureFormat.DefaultHDR => RenderTextureFormat.ARGBHalf,
        _ => f,
    };

    private void Reshape(ref int field, int value)
    {
        if (field == value)
            return;
        if (_created)
        {
            Debug.LogError($"RenderTexture '{name}': its size and depth cannot change while it is created; Release it first.");
            return;
        }
        field = value;
        ReleaseDeviceData();
    }
}
