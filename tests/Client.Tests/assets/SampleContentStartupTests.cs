/*
 * Boots the whole client on really built bundles and scenes, then checks what the start sequence
 * leaves behind. xUnit makes a new instance, and so a new client environment, for each test, while
 * the built content comes from the shared fixture. The constructor points the engine's static
 * paths at that content before Boot loads the client scene and steps two frames. The assertions
 * then compare the resource facade, the module on the game manager's object, the engine's own
 * bundle list and the log.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Assets;

/// <summary>The full client started on the sample content as the content tool builds it: the start sequence loads
/// the font, the UI shader bundle with its sequence-frame material and the art shader bundle through the facade,
/// with no error in the log, and a restart makes a new module that stale handles cannot disturb.</summary>
public sealed class SampleContentStartupTests : IClassFixture<SampleContentBuild>, IDisposable
{
    private const float Frame = 0.02f;
    private readonly ClientTestEnvironment _env = new();

    /// <summary>
    /// The field initialiser has already made the environment when this body runs, so the paths set
    /// here apply on top of it. Both tests use the same built folders, so neither may write into
    /// them.
    /// </summary>
    public SampleContentStartupTests(SampleContentBuild content)
    {
        RenderAssets.Register();
        FontAssets.Register();
        Application.dataPath = content.Packaged;
        Engine.Resources.Root = content.Builtin;
        SceneManager.BuiltInSceneFolder = Path.Combine(content.Builtin, "scenes");
    }

    public void Dispose()
    {
        // This static outlives the test instance; left set, it could send a later test to the
        // sample folder for its scenes.
        SceneManager.BuiltInSceneFolder = null;
        _env.Dispose();
    }

    private static ResourceManager Rm => ResourceManager.GetInstance();

    private static void Boot()
    {
        SceneManager.LoadScene(ClientBoot.FullClientScene);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
    }

    /// <summary>
    /// Warnings count as problems too, plain log lines do not. Returning the texts makes a failed
    /// comparison with the empty list show what was logged.
    /// </summary>
    private static string[] Problems() => Debug.Entries
        .Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert or LogType.Warning)
        .Select(e => e.Type + ": " + e.Text).ToArray();

    private static string[] LoadedNames() => AssetBundle.GetAllLoadedAssetBundles().Select(b => b.name).ToArray();

    [Fact]
    public void Start_up_loads_the_font_and_the_shader_bundles_through_the_facade_without_errors()
    {
        Boot();

        GameObject manager = GameManager.GetInstance()!.gameObject;
        AssetBundleModule? module = Rm.AssetBundleModule;
        Assert.NotNull(module);
        Assert.Same(manager.GetComponent<AssetBundleModule>(), module);
        Assert.True(module!.IsAssetBundlePacked(ResourceManager.FontBundle));
        Assert.True(module.IsAssetBundlePacked(ResourceManager.UiShaderBundle));
        Assert.True(module.IsAssetBundlePacked("assets/map/1001/1001_cfg.vessarn"));

        Font? font = Rm.defaultFont;
        Assert.NotNull(font);
        Assert.Same(font, Font.Default);
        // The bundle's CJK face, then the system Latin face for the letters it lacks.
        Assert.Equal(2, font!.faceCount);
        Assert.True(font.HasCharacter('进'));
        Assert.True(font.HasCharacter('A'));

        Material? material = ResourceManager.GetSequenceFrameMaterial();
        Assert.NotNull(material);
        Assert.Equal("SequenceFrame", material!.shader!.name);

        // The keys are sorted ordinally because a dictionary promises no order, and the match is
        // exact: one loader more fails. The engine's list below may hold further bundles, since
        // the first argument of Subset is the larger set.
        Assert.Equal([ResourceManager.ArtShaderBundle, ResourceManager.FontBundle, ResourceManager.UiShaderBundle],
            module.Loaders.Keys.Order(StringComparer.Ordinal));
        Assert.Subset(LoadedNames().ToHashSet(),
            new HashSet<string> { ResourceManager.FontBundle, ResourceManager.UiShaderBundle, ResourceManager.ArtShaderBundle });
        Assert.Equal([], Problems());
    }

    [Fact]
    public void RestartGame_makes_a_new_module_and_stale_handles_stay_harmless()
    {
        Boot();
        AssetBundleModule first = Rm.AssetBundleModule!;
        Engine.Object? before = null;
        AssetBundleLoader stale = Rm.LoadAssetBundle("assets/ui/login.vessarn", b => before = b)!;
        Assert.NotNull(before);
        Font? oldFont = Rm.defaultFont;

        GameManager.GetInstance()!.RestartGame();
        Runtime.Step(Frame);

        AssetBundleModule second = Rm.AssetBundleModule!;
        Assert.NotSame(first, second);
        Assert.Single(GameManager.GetInstance()!.gameObject.GetComponents<AssetBundleModule>());
        Assert.True(before!.IsDestroyed);
        Assert.True(oldFont!.IsDestroyed);
        Assert.NotNull(Rm.defaultFont);
        Assert.False(Rm.defaultFont!.IsDestroyed);
        Assert.NotNull(ResourceManager.GetSequenceFrameMaterial());

        // The new loader is taken before the stale handle is destroyed, so a release that went by
        // bundle name alone would lower the current count from 1 to 0 and be caught below.
        Engine.Object? after = null;
        AssetBundleLoader current = Rm.LoadAssetBundle("assets/ui/login.vessarn", b => after = b)!;
        Rm.DestroyBundleLoader(stale);
        Assert.NotNull(after);
        Assert.False(after!.IsDestroyed);
        Assert.Same(current.loader, second.Loaders["assets/ui/login.vessarn"]);
        Assert.Equal(1, current.loader!.referencedCount);
        Assert.Equal(1, second.Loaders["assets/ui/common.vessarn"].referencedCount);
        Assert.Contains("assets/ui/login.vessarn", LoadedNames());
        Assert.Equal([], Problems());
    }
}
