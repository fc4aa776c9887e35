namespace Engine;

/// <summary>
/// The render state a shader pass declares: blending, face culling, depth test and write, colour mask and
/// stencil. Defaults: no blending, back faces culled, depth test less-or-equal, depth written, all channels,
/// no stencil.
/// </summary>
public sealed class ShaderRenderState
{
    public bool BlendEnabled { get; set; }
    public BlendMode SrcColor { get; set; } = BlendMode.One;
    public BlendMode DstColor { get; set; } = BlendMode.Zero;
    public BlendMode SrcAlpha { get; set; } = BlendMode.One;
    public BlendMode DstAlpha { get; set; } = BlendMode.Zero;
    public BlendOp BlendOp { get; set; } = BlendOp.Add;
    public RenderStateValue Cull { get; set; } = RenderStateValue.Of((int)CullMode.Back);
    public RenderStateValue ZTest { get; set; } = RenderStateValue.Of((int)CompareFunction.LessEqual);
    public RenderStateValue ZWrite { get; set; } = RenderStateValue.Of(1);
    public RenderStateValue ColorMask { get; set; } = RenderStateValue.Of((int)ColorWriteMask.All);
    public StencilState Stencil { get; set; } = new();

    public ShaderRenderState Clone()
    {
        var copy = (ShaderRenderState)MemberwiseClone();
        copy.Stencil = Stencil.Clone();
        return copy;
    }

    /// <summary>The concrete state of one draw, with property-driven values read from <paramref name="lookup"/>.</summary>
    internal ResolvedRenderState Resolve(PropertyLookup lookup, bool invertCulling)
    {
        var cull = (CullMode)Cull.Resolve(lookup);
        if (invertCulling)
            cull = cull switch { CullMode.Back => CullMode.Front, CullMode.Front => CullMode.Back, _ => cull };
        return new ResolvedRenderState
        {
            BlendEnabled = BlendEnabled,
            SrcColor = SrcColor,
            DstColor = DstColor,
            SrcAlpha = SrcAlpha,
            DstAlpha = DstAlpha,
            BlendOp = BlendOp,
            Cull = cull,
            ZTest = (CompareFunction)ZTest.Resolve(lookup),
            ZWrite = ZWrite.Resolve(lookup) != 0,
            ColorMask = (ColorWriteMask)(ColorMask.Resolve(lookup) & 15),
            StencilEnabled = Stencil.Enabled,
            StencilRef = Stencil.Reference.Resolve(lookup),
            StencilReadMask = Stencil.ReadMask.Resolve(lookup),
            StencilWriteMask = Stencil.WriteMask.Resolve(lookup),
            StencilCompare = (CompareFunction)Stencil.Compare.Resolve(lookup),
            StencilPass = (StencilOp)Stencil.Pass.Resolve(lookup),
            StencilFail = (StencilOp)Stencil.Fail.Resolve(lookup),
            StencilZFail = (StencilOp)Stencil.ZFail.Resolve(lookup),
        };
    }
}
