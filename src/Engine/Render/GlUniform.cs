namespace Engine;

/// <summary>What a uniform of a linked program is fed from.</summary>
internal enum GlUniformSource
{
    Property,
    MatrixV,
    MatrixP,
    MatrixVP,
    MatrixInvV,
    CameraPosition,
    Time,
    ScreenParams,
    ProjectionParams,
    TextureST,
    TexelSize,
    FogColor,
    FogParams,
    AmbientLight,
}

/// <summary>One active uniform of a program: its location, GLSL type, array size and value source.</summary>
internal sealed class GlUniform
{
    public string Name = "";
    public int Location;
    public uint Type;
    public int Size;
    public GlUniformSource Source;

    /// <summary>The property id the value comes from (for texture scale-offset and texel size: the texture's).</summary>
    public int PropertyId;
}
