namespace Engine;

/// <summary>The vertex channels a canvas passes to its shaders beyond position, colour and first texture coordinate.</summary>
[Flags]
public enum AdditionalCanvasShaderChannels
{
    None = 0,
    TexCoord1 = 1,
    TexCoord2 = 2,
    TexCoord3 = 4,
    Normal = 8,
    Tangent = 16,
}
