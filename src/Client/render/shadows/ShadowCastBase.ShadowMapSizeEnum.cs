namespace Client;

public partial class ShadowCastBase
{
    /// <summary>The side of the square render texture in pixels.</summary>
    public enum ShadowMapSizeEnum
    {
        _64x64 = 64,
        _128x128 = 128,
        _256x256 = 256,
        _512x512 = 512,
        _1024x1024 = 1024,
        _2048x2048 = 2048,
        _4096x4096 = 4096,
    }
}
