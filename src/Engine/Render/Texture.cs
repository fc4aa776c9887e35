namespace Engine;

/// <summary>
/// Base of the textures: size, sampling settings and the device's copy. Row 0 of a texture is its bottom row
/// (texture coordinate v = 0).
/// </summary>
public abstract class Texture : Object
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapModeU = TextureWrapMode.Repeat;
    private TextureWrapMode _wrapModeV = TextureWrapMode.Repeat;
    private int _anisoLevel = 1;

    public abstract int width { get; set; }
    public abstract int height { get; set; }

    public FilterMode filterMode
    {
        get => _filterMode;
        set { _filterMode = value; SamplerVersion++; }
    }

    public TextureWrapMode wrapMode
    {
        get => _wrapModeU;
        set { _wrapModeU = value; _wrapModeV = value; SamplerVersion++; }
    }

    public TextureWrapMode wrapModeU
    {
        get => _wrapModeU;
        set { _wrapModeU = value; SamplerVersion++; }
    }

    public TextureWrapMode wrapModeV
    {
        get => _wrapModeV;
        set { _wrapModeV = value; SamplerVersion++; }
    }

    public int anisoLevel
    {
        get => _anisoLevel;
        set { _anisoLevel = value; SamplerVersion++; }
    }

    public float mipMapBias { get; set; }

    public virtual int mipmapCount => 1;

    public Vector2 texelSize => new(1f / Math.Max(1, width), 1f / Math.Max(1, height));

    /// <summary>Bumped when a sampling setting changes, so the device applies it again.</summary>
    internal int SamplerVersion { get; private set; }

    /// <summary>Bumped when the pixels change, so the device uploads them again.</summary>
    internal int ContentVersion { get; set; }

    /// <summary>The device's copy (a GPU texture), made on first draw.</summary>
    internal DeviceResource? DeviceData { get; set; }

    internal void ReleaseDeviceData()
    {
        DeviceData?.Dispose();
        DeviceData = null;
    }

    protected internal override void ReleaseResources() => ReleaseDeviceData();
}
