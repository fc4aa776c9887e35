using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render;

/// <summary>The skinning shader of the shader bundle parses and knows every property and keyword the packages set.</summary>
public sealed class SkinningShaderTests
{
    public const string BundleFolder = "bundles/resources/assets/artshader/shader_gpuskinning.vessarn";

    public static string Source() => File.ReadAllText(Path.Combine(RepositoryContent.Folder, BundleFolder, "GPUSkinning.shader"));

    [Fact]
    public void Parses_with_the_package_properties_and_keywords()
    {
        Shader? s = ShaderParser.Parse(Source(), out string error);
        Assert.True(s != null, error);
        Assert.Equal("GPUSkinning/Unlit", s!.name);
        foreach (string p in new[]
                 {
                     GPUSkinningPlayerResources.TextureMatrixProperty, GPUSkinningPlayerResources.TextureSizeProperty,
                     "_Color", "_FrameIndex", "_FrameIndexWithBlend", "_WaterSwitch", "_light", "_TintColor",
                 })
            Assert.True(s.HasProperty(p), p);
        foreach (string k in new[] { "ROOTOFF_BLENDON_CROSSFADEROOTOFF", "USE_CONSTANT_BUFFER", "USE_COMPUTE_BUFFER", "SHADOW_DRAW" })
            Assert.Contains(k, s.Keywords);
    }

    // The showcase's bloom glows only where the characters marked the stencil; a shader that marks nothing leaves
    // the characters without it.
    [Fact]
    public void Marks_every_pixel_it_draws_with_the_bloom_stencil_of_the_characters()
    {
        Shader s = ShaderParser.Parse(Source(), out _)!;
        StencilState stencil = s.Passes[0].State.Stencil;
        Assert.True(stencil.Enabled);
        Assert.Equal(
            (BloomEffect.CharacterStencil, (int)CompareFunction.Always, (int)StencilOp.Replace),
            (stencil.Reference.Constant, stencil.Compare.Constant, stencil.Pass.Constant));
    }
}
