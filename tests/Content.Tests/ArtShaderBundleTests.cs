/*
 * Scans the repository's own content rather than a temporary folder, then parses the shader source
 * behind each expected asset, so a renamed, missing or unparsable shadow shader fails here.
 */
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The repository's art shader bundle carries the shadow shaders the client loads from it by name.</summary>
public sealed class ArtShaderBundleTests
{
    [Theory]
    [InlineData("ShadowProjectReciever", "Sample/ShadowProjectReceiver")]
    [InlineData("ShadowDepth", "Sample/ShadowDepth")]
    [InlineData("ShadowDepthVSM", "Sample/ShadowDepthVSM")]
    [InlineData("ShadowMapReceiver", "Sample/ShadowMapReceiver")]
    public void The_shader_bundle_imports_each_shadow_shader_under_its_asset_name(string asset, string shaderName)
    {
        var result = new BuildResult();
        List<BundleSource> bundles = new ContentScanner(RepositoryContent.Folder, result).ScanBundles();

        Assert.True(result.Success, string.Join("\n", result.Errors));
        BundleSource bundle = Assert.Single(bundles, b => b.Name == "assets/artshader/shader.vessarn");
        // Exactly one asset may have this short name; a second would make the lookup by name
        // ambiguous.
        AssetSource source = Assert.Single(bundle.Assets, a => AssetNames.ShortName(a.Name) == asset);
        Assert.Equal("Shader", source.Type);
        Shader? shader = ShaderParser.Parse(File.ReadAllText(source.FilePath), out string error);
        Assert.True(shader != null, error);
        Assert.Equal(shaderName, shader!.name);
    }
}
