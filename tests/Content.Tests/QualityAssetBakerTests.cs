/*
 * Runs QualityAssetBaker on temporary content folders filled with shaders copied from the
 * repository. The first test reads the baked camera bundle back and checks its quality levels; the
 * second checks how the effect shaders are added to the list of bundle sources. Build returns
 * finished bundles by output path and also changes the bundle list and the result passed to it.
 */
using System.Text.Json;
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The sample quality assets and the effect shaders the content tool writes for the display cameras.</summary>
public sealed class QualityAssetBakerTests
{
    private static string Shaders => Path.Combine(RepositoryContent.Folder, "shaders");

    [Fact]
    public void With_the_effect_shader_the_sample_camera_bundle_holds_its_quality_asset_with_four_growing_levels()
    {
        using var folder = new ContentFolder();
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        // Without the effect shader the baker makes nothing and adds no bundle source. The same
        // list and result are passed again below, once the shader is in place.
        Assert.Empty(QualityAssetBaker.Build(folder.ContentDir, bundles, result));
        Assert.Empty(bundles);
        folder.File("shaders/ImgEffectBus.shader", File.ReadAllText(Path.Combine(Shaders, "ImgEffectBus.shader")));
        var built = QualityAssetBaker.Build(folder.ContentDir, bundles, result);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        string path = QualityAssetBaker.OutputPath("showcase");
        Assert.Equal("resources/assets/camera/showcase.vessarn", path);

        AssetBundle bundle = AssetBundle.LoadFromMemory(built[path])!;
        try
        {
            var text = bundle.LoadAsset<TextAsset>("showcase_ImgEffData.asset");
            Assert.NotNull(text);
            using var doc = JsonDocument.Parse(text!.text);
            JsonElement levels = doc.RootElement.GetProperty("lvSet");
            Assert.Equal(4, levels.GetArrayLength());
            // Writes one level as bloom/depth of field/area light/water reflection, so that a
            // whole level can be compared as a single string.
            string Switches(JsonElement l) =>
                $"{l.GetProperty("bloomSet").GetProperty("bloomEnable").GetBoolean()}/{l.GetProperty("dofSet").GetProperty("dofEnable").GetBoolean()}/" +
                $"{l.GetProperty("areaLightSet").GetProperty("areaLightEnable").GetBoolean()}/{l.GetProperty("waterSet").GetProperty("waterReflect").GetBoolean()}";
            // Water reflection is on from the lowest level. Each step up switches on one more
            // effect and keeps the earlier ones: bloom, then depth of field, then area light.
            Assert.Equal(new[] { "False/False/False/True", "True/False/False/True", "True/True/False/True", "True/True/True/True" },
                levels.EnumerateArray().Select(Switches));
            Assert.Equal(27, doc.RootElement.GetProperty("camBehaveSet").GetProperty("_camInitFov").GetDouble());
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void The_effect_shaders_join_the_avatar_shader_bundle_whether_or_not_it_exists()
    {
        using var folder = new ContentFolder();
        foreach (string f in QualityAssetBaker.EffectShaders)
            folder.File("shaders/" + f, File.ReadAllText(Path.Combine(Shaders, f)));
        var result = new BuildResult();
        var fresh = new List<BundleSource>();
        QualityAssetBaker.Build(folder.ContentDir, fresh, result);
        // With no shader bundle in the list, Build must add exactly one, holding the effect
        // shaders in the order of the EffectShaders array.
        BundleSource made = Assert.Single(fresh, b => b.Name == QualityAssetBaker.ShaderBundle);
        Assert.Equal(QualityAssetBaker.EffectShaders, made.Assets.Select(a => Path.GetFileName(a.FilePath)));
        Assert.All(made.Assets, a => Assert.Equal("Shader", a.Type));

        // Here the list already has a bundle of that name. Build must extend this very object,
        // keeping its one asset, because a second source with the same output path would clash
        // with it.
        var existing = new BundleSource { Folder = folder.ContentDir, OutputPath = "resources/" + QualityAssetBaker.ShaderBundle, Name = QualityAssetBaker.ShaderBundle };
        existing.Assets.Add(new AssetSource("x", "Assets/artshader/Other.shader", "Shader"));
        var withExisting = new List<BundleSource> { existing };
        QualityAssetBaker.Build(folder.ContentDir, withExisting, result);
        Assert.Single(withExisting, b => b.Name == QualityAssetBaker.ShaderBundle);
        Assert.Equal(1 + QualityAssetBaker.EffectShaders.Length, existing.Assets.Count);
        // The result is shared by both runs, so this covers errors from either of them.
        Assert.True(result.Success, string.Join("\n", result.Errors));
    }
}
