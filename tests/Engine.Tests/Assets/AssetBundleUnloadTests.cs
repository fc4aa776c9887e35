/*
 * Tests what unloading does to a bundle, to the objects loaded from it and to later loads. The
 * flag given to Unload decides whether loaded objects are destroyed, while the bundle itself is
 * destroyed and leaves the loaded list either way. Reloading the file, or loading an asset again
 * after it was destroyed, must give a new object.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleUnloadTests : IDisposable
{
    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadDestroysTheLoadedObjectsOnlyWhenAsked(bool unloadAllLoadedObjects)
    {
        string file = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"), ("Assets/b.txt", "b"));
        var bundle = AssetBundle.LoadFromFile(file)!;
        var a = bundle.LoadAsset<TextAsset>("a")!;

        bundle.Unload(unloadAllLoadedObjects);

        Assert.Equal(unloadAllLoadedObjects, a.IsDestroyed);
        if (!unloadAllLoadedObjects)
            Assert.Equal("a", a.text);
        Assert.True(bundle.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void AnUnloadedBundleLoadsNothingAndAReloadMakesNewObjects()
    {
        string file = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"));
        var bundle = AssetBundle.LoadFromFile(file)!;
        var kept = bundle.LoadAsset<TextAsset>("a")!;
        bundle.Unload(false);
        // Empties the log so that the error found below can only come from the calls after the
        // unload.
        Debug.Clear();

        Assert.Null(bundle.LoadAsset("a"));
        Assert.Empty(bundle.LoadAllAssets());
        Assert.True(Debug.Contains(LogType.Error, "has been unloaded"));
        // A second unload does nothing to objects the first one let go, even though it now asks
        // for their destruction.
        bundle.Unload(true);
        Assert.False(kept.IsDestroyed);

        var reloaded = AssetBundle.LoadFromFile(file)!;
        var fresh = reloaded.LoadAsset<TextAsset>("a")!;
        Assert.NotSame(kept, fresh);
        Assert.Equal(kept.text, fresh.text);
    }

    [Fact]
    public void AnAssetDestroyedByItsUserIsMadeAgainOnTheNextLoad()
    {
        var bundle = AssetBundle.LoadFromFile(_folder.Write("assets/a.vessarn", ("Assets/a.txt", "a")))!;
        var first = bundle.LoadAsset("a")!;

        // The bundle is still loaded, so its remembered object is now a destroyed one and must be
        // replaced, not handed out again.
        Object.DestroyImmediate(first, allowDestroyingAssets: true);

        var second = bundle.LoadAsset<TextAsset>("a");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
    }

    [Fact]
    public void UnloadAllAssetBundlesEmptiesTheLoadedList()
    {
        var a = AssetBundle.LoadFromFile(_folder.Write("assets/a.vessarn", ("Assets/a.txt", "a")))!;
        var b = AssetBundle.LoadFromFile(_folder.Write("assets/b.vessarn", ("Assets/b.txt", "b")))!;
        var objectOfB = b.LoadAsset("b")!;
        // The list keeps the order of loading.
        Assert.Equal([a, b], AssetBundle.GetAllLoadedAssetBundles());

        AssetBundle.UnloadAllAssetBundles(true);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.True(objectOfB.IsDestroyed);
    }
}
