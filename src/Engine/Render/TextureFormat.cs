namespace Engine;

/// <summary>
/// Pixel formats of <see cref="Texture2D"/>. The 8-bit formats are kept as RGBA bytes on the CPU side; raw data
/// given in their own byte order (<see cref="Texture2D.LoadRawTextureData(byte[])"/>) is converted. RGBAHalf keeps
/// four little-endian 16-bit floats per pixel, RGBAFloat four 32-bit floats, uploaded unchanged.
/// </summary>
public enum TextureFormat
{
    Alpha8 = 1,
    RGB24 = 3,
    RGBA32 = 4,
    ARGB32 = 5,
    R8 = 63,
    RGBAHalf = 17,
    RGBAFloat = 20,
}
