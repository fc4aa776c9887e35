namespace Engine;

/// <summary>
/// The render state of one draw, every value fixed. <see cref="Cull"/> is in the engine's terms (front faces are
/// wound clockwise on screen) and already includes the culling inversion of <see cref="GL.invertCulling"/>.
/// </summary>
public struct ResolvedRenderState
{
    public bool BlendEnabled;
    public BlendMode SrcColor, DstColor, SrcAlpha, DstAlpha;
    public BlendOp BlendOp;
    public CullMode Cull;
    public CompareFunction ZTest;
    public bool ZWrite;
    public ColorWriteMask ColorMask;
    public bool StencilEnabled;
    public int StencilRef, StencilReadMask, StencilWriteMask;
    public CompareFunction StencilCompare;
    public StencilOp StencilPass, StencilFail, StencilZFail;
}
