/*
 * Covers the places where bundles meet the rest of the engine: SceneManager, GameObject trees,
 * object destruction, Runtime.Reset and the frame loop. The tests write a bundle, load it and then
 * drive time by hand with Frames.Next, since scene loads and async completions take effect only
 * when a frame runs. Unloading is checked from both sides: what disappears with the bundle, and
 * what has already been made from it and stays.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Assets;

/// <summary>Bundles as the rest of the engine sees them: scenes, templates, frames and routines.</summary>
public sealed class AssetBundleEngineTests : IDisposable
{
    private const string SceneText = """{ "objects": [ { "id": 1, "name": "FromBundle" } ] }""";
    private const string TemplateText = """{ "objects": [ { "id": 1, "name": "LG" }, { "id": 2, "parent": 1, "name": "NA" } ] }""";

    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Holds a scene and nothing else, which is what makes isStreamedSceneAssetBundle true. The
    /// bundle name is the same on each call, so a second load works only after the first bundle is
    /// gone.
    /// </summary>
    private AssetBundle LoadScenes() => AssetBundle.LoadFromFile(_folder.Write("Scene.vessarn", [],
        ("Assets/Scenes/Start.json", AssetTypeRegistry.SceneType, Encoding.UTF8.GetBytes(SceneText))))!;

    [Fact]
    public void ScenesOfALoadedBundleCanBeLoadedByNameUntilItIsUnloaded()
    {
        var bundle = LoadScenes();

        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.True(SceneManager.HasScene("Start"));
        SceneManager.LoadScene("Start");
        // The frame has to run before the scene is active and its objects can be found.
        Frames.Next();
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("FromBundle"));

        bundle.Unload(false);

        // Unloading takes the scene's name away from SceneManager but leaves the objects of the
        // scene already running.
        Assert.False(SceneManager.HasScene("Start"));
        Assert.NotNull(GameObject.Find("FromBundle"));
    }

    [Fact]
    public void ABundleDestroyedAsAnObjectUnloadsAndTakesItsScenesAlong()
    {
        var bundle = LoadScenes();

        Object.DestroyImmediate(bundle, allowDestroyingAssets: true);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.False(SceneManager.HasScene("Start"));
        // A second load would give null if the destroyed bundle's name still counted as loaded.
        Assert.NotNull(LoadScenes());
    }

    [Fact]
    public void ResettingTheEngineUnloadsEveryBundle()
    {
        LoadScenes();

        Runtime.Reset();

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.NotNull(LoadScenes());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TemplatesLoadAsInactiveObjectTreesThatUnloadWithTheirObjects(bool unloadAllLoadedObjects)
    {
        var bundle = AssetBundle.LoadFromFile(_folder.Write("assets/ui/login.vessarn", [],
            ("Assets/Login/LG.template", AssetTypeRegistry.TemplateType, Encoding.UTF8.GetBytes(TemplateText))))!;

        var template = bundle.LoadAsset<GameObject>("LG");

        Assert.NotNull(template);
        Assert.Same(template, bundle.LoadAsset("lg.template"));
        Assert.False(template.activeInHierarchy);
        Assert.Null(bundle.LoadAsset<TextAsset>("LG"));
        // GameObject.Find does not see the inactive template, so the loaded tree stays out of the
        // scene until it is instantiated.
        Assert.Null(GameObject.Find("LG"));
        var copy = Object.Instantiate(template);
        Assert.True(copy.activeInHierarchy);
        Assert.NotNull(copy.transform.Find("NA"));

        bundle.Unload(unloadAllLoadedObjects);

        Assert.Equal(unloadAllLoadedObjects, template.IsDestroyed);
        // The copy belongs to the scene, not to the bundle, so it survives even Unload(true),
        // which destroys the template.
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void AsyncRequestsCompleteAtTheStartOfTheNextFrameWithoutBeingPolled()
    {
        string file = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"));
        var seen = new List<string>();
        Frames.Next();

        // Made while frameCount is 1, before the frame of that number runs: done from frame 2 on.
        AssetBundle.LoadFromFileAsync(file).completed += op =>
        {
            // The asset request is made inside the bundle's callback, during frame 2, so it cannot
            // complete before frame 3.
            seen.Add("bundle@" + Time.frameCount);
            ((AssetBundleCreateRequest)op).assetBundle!.LoadAssetAsync("a").completed += _ => seen.Add("asset@" + Time.frameCount);
        };
        Frames.Next();
        Assert.Empty(seen);

        Frames.Next();
        Assert.Equal(["bundle@2"], seen);
        Frames.Next();
        Assert.Equal(["bundle@2", "asset@3"], seen);
    }

    [Fact]
    public void ARoutineYieldingTheRequestsResumesOneFrameLaterEachTime()
    {
        var loader = new GameObject("loader").AddComponent<BundleLoadingBehaviour>();
        loader.File = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"));

        loader.StartCoroutine(loader.Run());
        // The log reports waits of one and two frames; running four shows that the routine adds
        // nothing after that.
        for (int i = 0; i < 4; i++)
            Frames.Next();

        Assert.Equal(["asked, bundle ready", "bundle after 1 frame(s)", "asset a after 2 frame(s)"], loader.Log);
    }
}
