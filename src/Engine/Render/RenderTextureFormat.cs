namespace Engine;

/// <summary>Colour formats of a <see cref="RenderTexture"/>.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, RGBA.</summary>
    ARGB32 = 0,
    /// <summary>16-bit floats per channel.</summary>
    ARGBHalf = 2,
    /// <summary>32-bit floats per channel.</summary>
    ARGBFloat = 11,
    /// <summary>The default format: ARGB32.</summary>
    Default = 7,
    /// <summary>The default high-range format: ARGBHalf.</summary>
    DefaultHDR = 9,
    /// <summary>One 8-bit channel.</summary>
    R8 = 16,
    /// <summary>One 32-bit float channel.</summary>
    RFloat = 14,
}
