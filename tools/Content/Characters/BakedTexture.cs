namespace Content;

/// <summary>The bone texture of a baked character: its bytes, size and the first pixel of each clip.</summary>
public sealed record BakedTexture(byte[] Bytes, int Width, int Height, List<int> Segments);
