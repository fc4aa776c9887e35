/*
 * Checks the loading calls of the resource manager against real bundle files that the world writes
 * to disk. Each test gets its own world, declares the bundles it needs and then calls Start, which
 * writes those declared so far and creates the module; a bundle declared later would have no file.
 * Requests then go through the manager, with frames stepped by hand where a result may arrive
 * later. The outcome is read from callbacks, from the module's records and their reference counts,
 * from the set of loaded bundles and from the error log.
 */
using System.Text;
using Client.Tests.Core;
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>The loading facade of the resource manager: instancing loads, the default font, the shader bundles and
/// the sequence-frame material, extra shader bundles, the module's creation and destruction, stale handles.</summary>
public sealed class LoadingFacadeTests : IDisposable
{
    private const string Template = """
        { "objects": [ { "id": 1, "name": "Hero", "components": [ { "type": "Transform" } ] } ] }
        """;

    /// <summary>The CJK font the setup script installs; the sample font bundle is built from it too.</summary>
    private const string SystemFont = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    private readonly BundleWorld _world = new();

    /// <summary>
    /// Registers the shader and font asset types before any bundle holding them is declared or
    /// loaded, then adds the heroes bundle that many tests share. Nothing is on disk yet, so a test
    /// can still add bundles before it calls Start.
    /// </summary>
    public LoadingFacadeTests()
    {
        RenderAssets.Register();
        FontAssets.Register();
        _world.Bundle("assets/t/heroes.vessarn", [], ("readme.txt", "heroes"))
            .Add("Assets/Hero.template", AssetTypeRegistry.TemplateType, Encoding.UTF8.GetBytes(Template));
    }

    public void Dispose() => _world.Dispose();

    private static ResourceManager Rm => BundleWorld.Resources;

    private static byte[] SequenceFrameSource() => File.ReadAllBytes(Path.Combine(RepositoryContent.Folder,
        "bundles/resources/assets/uishader/uishader.vessarn/SequenceFrame.shader"));

    /// <summary>
    /// Must run before Start, which writes only the bundles declared by then. The UI bundle gets
    /// UI/Other in both cases, so leaving out the sequence-frame shader gives a bundle that loads
    /// but lacks that one asset, rather than a missing bundle.
    /// </summary>
    private void ShaderBundles(bool withSequenceFrame = true)
    {
        TestBundle ui = _world.Bundle(ResourceManager.UiShaderBundle, []);
        ui.Add("Assets/Other.shader", RenderAssets.ShaderType, Encoding.UTF8.GetBytes(
            "@shader UI/Other\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main() { FragColor = vec4(1.0); }\n"));
        if (withSequenceFrame)
            ui.Add("Assets/SequenceFrame.shader", RenderAssets.ShaderType, SequenceFrameSource());
        _world.Bundle(ResourceManager.ArtShaderBundle, [], ("shader_list.txt", "list"));
    }

    [Fact]
    public void LoadInstanceAsset_gives_a_new_copy_each_time_while_the_template_stays_cached()
    {
        _world.Start();
        Engine.Object? template = null;
        // Fetches the cached template itself, so that the copies can be compared with it. The name
        // "Hero" finds "Assets/Hero.template": folder and extension are not part of the key.
        Rm.LoadAsset("assets/t/heroes.vessarn", "Hero", typeof(GameObject), o => template = o);
        var copies = new List<Engine.Object?>();

        Rm.LoadInstanceAsset("assets/t/heroes.vessarn", "Hero", typeof(GameObject), copies.Add);
        Rm.LoadInstanceAsset("assets/t/heroes.vessarn", "Hero", typeof(GameObject), copies.Add);
        Rm.LoadInstanceAssetAsyn("assets/t/heroes.vessarn", "Hero", typeof(GameObject), copies.Add);
        // The Asyn request needs frames to finish. Only the number of copies and their being
        // distinct are checked, so the order in which the three arrive does not matter.
        Step(3);

        Assert.NotNull(template);
        Assert.Equal(3, copies.Count);
        Assert.Equal(3, copies.Distinct().Count());
        Assert.All(copies, c =>
        {
            Assert.IsType<GameObject>(c);
            Assert.NotSame(template, c);
            Assert.Equal("Hero(Clone)", c!.name);
        });
        // The record's entry must still hold the template and not one of the copies; otherwise
        // later instances would be cloned from an object the caller owns and may change.
        Assert.Same(template, _world.Record("assets/t/heroes.vessarn")!.assetLoaders["Hero"].asset);
    }

    [Fact]
    public void LoadInstanceAsset_of_an_asset_the_bundle_lacks_gives_null()
    {
        _world.Start();
        var received = new List<Engine.Object?>();

        Rm.LoadInstanceAsset("assets/t/heroes.vessarn", "Villain", typeof(GameObject), received.Add);
        Rm.LoadInstanceAssetAsyn("assets/t/heroes.vessarn", "Villain", typeof(GameObject), received.Add);
        Step(3);

        // Two nulls mean that both variants still call back, once each, when the bundle loads but
        // has no such asset. A caller waiting on the callback is not left hanging.
        Assert.Equal([null, null], received);
    }

    [Fact]
    public void InitShader_loads_the_UI_shaders_then_the_art_bundle_and_makes_the_sequence_frame_material()
    {
        ShaderBundles();
        _world.Start();

        Rm.InitShader();

        // No frame is stepped after InitShader, so both bundles must be loaded within the call.
        // The exact list fixes the order, UI before art, and shows that both stay loaded.
        Assert.Equal([ResourceManager.UiShaderBundle, ResourceManager.ArtShaderBundle],
            AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name));
        Material? first = ResourceManager.GetSequenceFrameMaterial();
        Material? second = ResourceManager.GetSequenceFrameMaterial();
        Assert.NotNull(first);
        // Each call makes a new material, so one user's property changes do not reach another's,
        // while the shader behind them is a single shared object.
        Assert.NotSame(first, second);
        Assert.Equal("SequenceFrame", first!.shader!.name);
        Assert.Same(first.shader, second!.shader);
        Assert.NotNull(Shader.Find("UI/Other"));
        Assert.True(first.shader.HasProperty("_Frame"));
        Assert.Same(Shader.Find("SequenceFrame"), first.shader);
        Assert.Equal([], Errors());
    }

    /// <summary>
    /// The three situations reach the same null by different ways: InitShader runs with no shader
    /// bundle on disk, it runs with a UI bundle lacking the shader, or it has not been called.
    /// </summary>
    [Theory]
    [InlineData("no bundle")]
    [InlineData("no SequenceFrame")]
    [InlineData("not yet")]
    public void Without_the_sequence_frame_shader_the_material_is_null_and_logged(string situation)
    {
        if (situation == "no SequenceFrame")
            ShaderBundles(withSequenceFrame: false);
        _world.Start();
        if (situation != "not yet")
            Rm.InitShader();
        // Drops whatever InitShader logged, so the error found below must come from
        // GetSequenceFrameMaterial itself.
        Debug.Clear();

        Material? material = ResourceManager.GetSequenceFrameMaterial();

        Assert.Null(material);
        Assert.Contains(Errors(), e => e.Contains("GetSequenceFrameMaterial"));
    }

    [Fact]
    public void InitExtraShaders_calls_back_once_with_null_whether_or_not_the_bundle_loads()
    {
        _world.Bundle("assets/t/extra.vessarn", [])
            .Add("Assets/Extra.shader", RenderAssets.ShaderType, Encoding.UTF8.GetBytes(
                "@shader Extra/Skin\n@vertex\nvoid main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main() { FragColor = vec4(1.0); }\n"));
        _world.Start();
        var received = new List<Engine.Object?>();

        Rm.InitExtraShaders("assets/t/extra.vessarn", received.Add);
        // This bundle is not declared, so no file exists for it. Its callback must still come
        // within the five frames stepped below.
        Rm.InitExtraShaders("assets/t/none.vessarn", received.Add);
        Step(5);

        // The callback only signals the end of the attempt: null arrives for the loaded bundle as
        // well as for the missing one. Success shows in Shader.Find, not in the argument.
        Assert.Equal([null, null], received);
        Assert.NotNull(Shader.Find("Extra/Skin"));
    }

    [Fact]
    public void InitFont_keeps_the_font_of_the_font_bundle()
    {
        // The bundle is built from the installed font file, so this line throws if that file is
        // absent. The asset name, without folder and extension, becomes the font's name checked
        // below.
        _world.Bundle(ResourceManager.FontBundle, []).Add("Assets/msyhbd.ttf", FontAssets.FontType, File.ReadAllBytes(SystemFont));
        _world.Start();

        Rm.InitFont();

        Font? font = Rm.defaultFont;
        Assert.NotNull(font);
        // One font object is reachable in three ways: the field, the getter and the engine-wide
        // default. InitFont has to set them all, and does so without a frame being stepped.
        Assert.Same(font, Rm.GetDefaultFont());
        Assert.Same(font, Font.Default);
        Assert.Equal("msyhbd", font!.name);
        Assert.Equal(2, font.faceCount);
        Assert.True(font.HasCharacter('中'));
        Assert.True(font.HasCharacter('A'));
        Assert.Empty(Errors());
    }

    [Theory]
    [InlineData("no bundle")]
    [InlineData("not a font")]
    public void InitFont_without_a_font_leaves_none_and_logs(string situation)
    {
        // Here the bundle loads and holds an asset called msyhbd, but of the text type, so the
        // name matches and the type does not. In the other case there is no bundle file at all.
        if (situation == "not a font")
            _world.Bundle(ResourceManager.FontBundle, [], ("msyhbd.txt", "text, not a font"));
        _world.Start();

        Rm.InitFont();
        Step(5);

        Assert.Null(Rm.defaultFont);
        Assert.Contains(Errors(), e => e.Contains("The default font msyhbd"));
    }

    [Fact]
    public void InitLoader_keeps_the_module_it_finds_and_DestroyAssetBundleModule_removes_it_at_once()
    {
        _world.Start();
        AssetBundleModule module = _world.Module;
        // Start has already run InitLoader on this object. A second run must find the existing
        // component and keep it, since a second module would have its own records and reference
        // counts.
        Rm.InitLoader(_world.Manager);
        Assert.Same(module, Rm.AssetBundleModule);
        Assert.Single(_world.Manager.GetComponents<AssetBundleModule>());
        // Leaves a bundle loaded with its handle unreleased, so the last check shows that
        // destroying the module unloads bundles that still have references. No frame is stepped in
        // between.
        Rm.LoadAssetBundle("assets/t/heroes.vessarn", null);

        Rm.DestroyAssetBundleModule();

        Assert.Null(Rm.AssetBundleModule);
        Assert.Null(_world.Manager.GetComponent<AssetBundleModule>());
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Without_a_module_the_forwarders_log_and_call_back_with_null()
    {
        _world.Start();
        Rm.DestroyAssetBundleModule();
        // Start and the removal may log; clearing here lets the error count below cover only the
        // calls that follow.
        Debug.Clear();
        var received = new List<object?>();

        Assert.Null(Rm.LoadAssetBundle("assets/t/heroes.vessarn", received.Add));
        Assert.Null(Rm.LoadAsset("assets/t/heroes.vessarn", "Hero", typeof(GameObject), received.Add));
        // The four callback arguments are packed into one tuple, so this call can share the list
        // with the two that pass a single object.
        Rm.LoadMuiltAsset("assets/t/heroes.vessarn", ["Hero"], typeof(GameObject), (h, n, o, p) => received.Add((h, n, o, p)));

        // The multi-asset call reports once with no handle, an empty name, no asset and progress
        // 1, although one name was asked for.
        Assert.Equal([null, null, ((AssetBundleLoader?)null, "", (Engine.Object?)null, 1f)], received);
        Assert.False(Rm.IsAssetBundlePacked("assets/t/heroes.vessarn"));
        // One error for each of the three load calls; IsAssetBundlePacked answers false without
        // adding a fourth.
        Assert.Equal(3, Errors().Length);
    }

    [Fact]
    public void Handles_kept_across_a_new_module_are_harmless_when_released()
    {
        _world.Bundle("assets/t/base.vessarn", [], ("base.txt", "base"));
        _world.Bundle("assets/t/top.vessarn", ["assets/t/base.vessarn"], ("top.txt", "top"));
        _world.Start();
        // Two handles from the first module, one for the bundle and one for an asset, both
        // pointing at records that go away with that module.
        AssetBundleLoader stale = Rm.LoadAssetBundle("assets/t/top.vessarn", null)!;
        AssetBundleLoader staleAsset = Rm.LoadAsset("assets/t/top.vessarn", "top", typeof(TextAsset), null)!;

        Rm.DestroyAssetBundleModule();
        Rm.InitLoader(_world.Manager);
        Engine.Object? fresh = null;
        AssetBundleLoader current = Rm.LoadAssetBundle("assets/t/top.vessarn", b => fresh = b)!;
        // Released only after the new module has loaded the same bundle. If a release went by
        // bundle name, these two would take the new record's count from 1 to 0 and unload a bundle
        // that is in use.
        Rm.DestroyBundleLoader(stale);
        Rm.DestroyBundleLoader(staleAsset);

        Assert.NotNull(fresh);
        Assert.Same(fresh, Loaded("assets/t/top.vessarn"));
        Assert.NotNull(Loaded("assets/t/base.vessarn"));
        Assert.Same(current.loader, _world.Record("assets/t/top.vessarn"));
        // The new handle is the one reference on top, and top is the one reference on base, so the
        // stale releases changed neither count. Releasing the current handle then unloads both
        // bundles.
        Assert.Equal(1, current.loader!.referencedCount);
        Assert.Equal(1, _world.Record("assets/t/base.vessarn")!.referencedCount);
        Rm.DestroyBundleLoader(current);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
