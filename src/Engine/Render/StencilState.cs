/*
 * Groups a pass's stencil settings, which ShaderRenderState.Resolve turns into concrete numbers
 * for each draw.
 */
namespace Engine;

/// <summary>The stencil settings a shader pass declares. Without a "@stencil" line the test is off.</summary>
public sealed class StencilState
{
    public bool Enabled { get; set; }
    public RenderStateValue Reference { get; set; } = RenderStateValue.Of(0);
    public RenderStateValue ReadMask { get; set; } = RenderStateValue.Of(255);
    public RenderStateValue WriteMask { get; set; } = RenderStateValue.Of(255);
    public RenderStateValue Compare { get; set; } = RenderStateValue.Of((int)CompareFunction.Always);
    public RenderStateValue Pass { get; set; } = RenderStateValue.Of((int)StencilOp.Keep);
    public RenderStateValue Fail { get; set; } = RenderStateValue.Of((int)StencilOp.Keep);
    public RenderStateValue ZFail { get; set; } = RenderStateValue.Of((int)StencilOp.Keep);

    /// <summary>
    /// A shallow copy is enough for ShaderRenderState.Clone: assigning a property on one copy
    /// replaces only that copy's value.
    /// </summary>
    public StencilState Clone() => (StencilState)MemberwiseClone();
}
