namespace Engine;

/// <summary>The width of mesh indices: 16 bits (up to 65535 vertices) or 32 bits.</summary>
public enum IndexFormat
{
    UInt16 = 0,
    UInt32 = 1,
}
