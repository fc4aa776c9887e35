/*
 * Checks which bundle a given name leads to, and what unloading that bundle takes along. A test
 * describes its own bundles in an empty BundleWorld before Start, loads them through
 * AssetBundleModule, and compares the returned handle, the module's records and the engine's
 * loaded bundles. The GPU-skinning tests go on to release the bundle, because the matching package
 * is dropped on unload.
 */
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>How bundle names are read: lower-casing at the entry points, exact names in the manifests, unlisted
/// names, and the GPU-skinning package that goes with a "_gs" bundle.</summary>
public sealed class BundleNameTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Mixed_case_names_load_the_lower_case_bundle_but_are_not_packed()
    {
        _world.Bundle(A, [], ("a.txt", "a"));
        AssetBundleModule module = _world.Start();
        Engine.Object? received = null;

        AssetBundleLoader handle = module.LoadAssetBundle("Assets/T/A.Vessarn", b => received = b);

        Assert.Same(Loaded(A), received);
        Assert.Equal(A, handle.loader!.bundlePath);
        Assert.Same(handle.loader, _world.Record(A));
        Assert.True(module.IsAssetBundlePacked(A));
        // The load lower-cases its name but this query takes it as given, so the same text that
        // just loaded a bundle is reported as not packed. Callers have to pass the lower-case
        // name.
        Assert.False(module.IsAssetBundlePacked("Assets/T/A.Vessarn"));
        Assert.False(BundleWorld.Resources.IsAssetBundlePacked("assets/t/none.vessarn"));
    }

    [Fact]
    public void An_unlisted_name_gives_a_failed_record_and_null_at_once_or_on_a_later_frame()
    {
        _world.Bundle(A, [], ("a.txt", "a"));
        // A file on the packaged root that no manifest lists.
        _world.WritePackagedFile("resources/assets/t/stray.vessarn", new AssetBundleWriter("assets/t/stray.vessarn").ToArray());
        _world.ExtraListed.Add(("resources/assets/t/stray.vessarn", "00000000000000000000000000000000", 1));
        AssetBundleModule module = _world.Start();
        var synchronous = new List<Engine.Object?>();
        var perFrame = new List<Engine.Object?>();

        AssetBundleLoader handle = module.LoadAssetBundle("assets/t/stray.vessarn", synchronous.Add);
        module.LoadAssetBundleAsyn("assets/t/stray.vessarn", perFrame.Add);

        Assert.Equal([null], synchronous);
        Assert.True(handle.loader!.isError);
        // A synchronous failure sets isError and leaves isDone false, so code that waits for
        // isDone alone would never see this record finish.
        Assert.False(handle.loader.isDone);
        // The per-frame request never answers inside the call, even when the name is bound to
        // fail.
        Assert.Empty(perFrame);
        Step(3);
        Assert.Equal([null], perFrame);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// The length counts the "_gs" ending: "abcdefg_gs" has 10 characters and its package goes,
    /// "abcdefgh_gs" has 11 and nothing goes. "abc_gs_x" shows that "_gs" has to end the stem, not
    /// merely occur in it.
    /// </summary>
    [Theory]
    [InlineData("assets/role/abc_gs.vessarn", "abc_gs")]
    [InlineData("abc_gs.vessarn", "abc_gs")]
    [InlineData("assets/role/deep/x/abcdefg_gs.vessarn", "abcdefg_gs")]
    [InlineData("assets/role/abcdefgh_gs.vessarn", null)]
    [InlineData("assets/role/abcdefghij_gs.vessarn", null)]
    [InlineData("assets/role/abc.vessarn", null)]
    [InlineData("assets/role/abc_gs_x.vessarn", null)]
    public void Unloading_a_gs_bundle_unloads_its_package_when_the_stem_has_at_most_ten_characters(string bundle, string? package)
    {
        _world.Bundle(bundle, [], ("x.txt", "x"));
        AssetBundleModule module = _world.Start();
        GPUSkinningPlayerMonoManager manager = _world.Manager.AddComponent<GPUSkinningPlayerMonoManager>();
        var packages = new Dictionary<string, GPUSkinningPlayerResources>();
        // All six names are registered in every case, so a wrongly chosen package, such as "abc"
        // for "abc_gs", would show up as destroyed.
        foreach (string name in new[] { "abc_gs", "abcdefg_gs", "abcdefgh_gs", "abcdefghij_gs", "abc", "abc_gs_x" })
        {
            packages[name] = new GPUSkinningPlayerResources();
            manager.AddInstancePackage(name, packages[name]);
        }
        AssetBundleLoader handle = module.LoadAssetBundle(bundle, null);
        Assert.NotNull(Loaded(bundle));

        module.DestroyBundleLoader(handle);

        Assert.Null(Loaded(bundle));
        string[] unloaded = packages.Where(p => p.Value.IsDestroyed).Select(p => p.Key).ToArray();
        Assert.Equal(package == null ? [] : [package], unloaded);
        // The destroyed package must also leave the manager: 6 registered and 1 unloaded leaves 5.
        Assert.Equal(packages.Count - unloaded.Length, manager.Packages.Count);
    }

    [Fact]
    public void Unloading_ordinary_bundles_brings_no_GPU_skinning_manager_into_being()
    {
        _world.Bundle(A, [], ("a.txt", "a"));
        AssetBundleModule module = _world.Start();

        module.DestroyBundleLoader(module.LoadAssetBundle(A, null));
        // Loaded again and left held, so that destroying the module does the unloading this time.
        // Neither way of unloading may create the manager.
        module.LoadAssetBundle(A, null);
        Engine.Object.DestroyImmediate(module);

        Assert.Null(GameObject.Find("GPUSkinningMgr"));
    }
}
