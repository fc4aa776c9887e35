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
}
