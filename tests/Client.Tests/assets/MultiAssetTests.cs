/*
 * Checks the call that loads several assets of one bundle, with the sample store in which A needs
 * B and C, and C needs B. Each name gives the caller a handle that holds one reference on the
 * bundle's record, so every handle has to be released before the bundle unloads. The tests collect
 * the callbacks and compare them with the record's count and the loaded bundles. They cover loads
 * that finish inside the call as well as those that need frames.
 */
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>Several assets of one bundle in one call: one handle (one reference) per name, callbacks in list order,
/// the request's own reference gone afterwards.</summary>
public sealed class MultiAssetTests : IDisposable
{
    private readonly BundleWorld _world = WithABC();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Being a record, it compares by value, so a whole callback can be checked in one comparison.
    /// </summary>
    private sealed record Call(AssetBundleLoader? Handle, string Name, Engine.Object? Asset, float Progress);

    [Fact]
    public void Three_names_give_three_handles_in_order_and_the_third_release_unloads_the_bundle()
    {
        AssetBundleModule module = _world.Start();
        var calls = new List<Call>();

        module.LoadMuiltAsset(A, ["a", "shared", "nothing"], typeof(TextAsset), (h, n, o, p) => calls.Add(new Call(h, n, o, p)));

        Assert.Equal(["a", "shared", "nothing"], calls.Select(c => c.Name));
        Assert.All(calls, c => Assert.Equal(1f, c.Progress));
        Assert.Equal("text of a", ((TextAsset)calls[0].Asset!).text);
        Assert.Equal("a's shared", ((TextAsset)calls[1].Asset!).text);
        // A name the bundle lacks still gets its callback and a handle, and that handle counts as
        // a reference that must be released.
        Assert.Null(calls[2].Asset);
        Assert.Equal(3, calls.Select(c => c.Handle).Distinct().Count());
        BundleRequestLoader record = _world.Record(A)!;
        Assert.All(calls, c => Assert.Same(record, c.Handle!.loader));
        // Three names give exactly three references; a fourth would mean that the request had kept
        // its own.
        Assert.Equal(3, record.referencedCount);

        // Released out of order: the count goes 3, 2, 1 with A still loaded, and the last release
        // brings it to 0. The records of B and C go with it, so no loaders remain.
        module.DestroyBundleLoader(calls[0].Handle);
        module.DestroyBundleLoader(calls[2].Handle);
        Assert.NotNull(Loaded(A));
        module.DestroyBundleLoader(calls[1].Handle);
        Assert.Null(Loaded(A));
        Assert.Empty(module.Loaders);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_list_calls_nothing_and_leaves_the_count_where_it_was(bool alreadyHeld)
    {
        AssetBundleModule module = _world.Start();
        if (alreadyHeld)
            module.LoadAssetBundle(A, null);
        int calls = 0;

        module.LoadMuiltAsset(A, [], typeof(TextAsset), (_, _, _, _) => calls++);

        Assert.Equal(0, calls);
        // A missing record counts as 0. If A was not held, the empty request leaves it unloaded;
        // if it was held, the one earlier reference remains.
        Assert.Equal(alreadyHeld ? 1 : 0, _world.Record(A)?.referencedCount ?? 0);
        Assert.Equal(alreadyHeld, Loaded(A) != null);
    }

    /// <summary>
    /// The broken file fails inside the call, so 0 frames are stepped; the bundle without a file
    /// may take up to five.
    /// </summary>
    [Theory]
    [InlineData("assets/t/broken.vessarn", 0)]
    [InlineData("assets/t/nowhere.vessarn", 5)]
    public void An_unloadable_bundle_calls_back_once_with_no_handle_no_name_and_no_asset(string bundle, int frames)
    {
        _world.Bundle("assets/t/broken.vessarn", [], ("x.txt", "x")).Where = Placement.Broken;
        _world.Bundle("assets/t/nowhere.vessarn", [], ("x.txt", "x")).Where = Placement.Nowhere;
        AssetBundleModule module = _world.Start();
        var calls = new List<Call>();

        module.LoadMuiltAsset(bundle, ["a", "b"], typeof(TextAsset), (h, n, o, p) => calls.Add(new Call(h, n, o, p)));
        Step(frames);

        Assert.Equal([new Call(null, "", null, 1f)], calls);
        Assert.Empty(module.Loaders);
        // Two names were asked for, so more frames are stepped to catch a late second callback.
        Step(5);
        Assert.Single(calls);
    }

    [Fact]
    public void Names_being_loaded_asynchronously_are_loaded_now_and_the_task_later_gives_the_same_object()
    {
        AssetBundleModule module = _world.Start();
        // Holds A so that the bundle is loaded and the request below is only for the asset.
        module.LoadAssetBundle(A, null);
        Engine.Object? fromAsync = null;
        module.LoadAssetAsyn(A, "a", typeof(TextAsset), o => fromAsync = o);
        // One frame starts the task but does not finish it: the entry exists and is not done. The
        // multi-asset call must complete this same entry, or the task would end with a different
        // object.
        Step();
        AssetLoader entry = _world.Record(A)!.assetLoaders["a"];
        Assert.False(entry.isDone);
        var calls = new List<Call>();

        module.LoadMuiltAsset(A, ["a"], typeof(TextAsset), (h, n, o, p) => calls.Add(new Call(h, n, o, p)));
        Assert.True(entry.isDone);
        Assert.NotNull(calls.Single().Asset);
        Step(3);

        Assert.Same(calls[0].Asset, fromAsync);
        Assert.Same(calls[0].Asset, entry.asset);
    }

    [Fact]
    public void A_bundle_that_must_load_per_frame_hands_out_its_handles_when_it_arrives()
    {
        AssetBundleModule module = _world.Start();
        // B is still loading per frame when A is requested. A needs B, so it cannot finish inside
        // the call, and the callbacks wait for later frames.
        AssetBundleLoader b = module.LoadAssetBundleAsyn(B, null);
        var calls = new List<Call>();

        module.LoadMuiltAsset(A, ["a", "shared"], typeof(TextAsset), (h, n, o, p) => calls.Add(new Call(h, n, o, p)));
        Assert.Empty(calls);
        Step(15);

        Assert.Equal(["a", "shared"], calls.Select(c => c.Name));
        Assert.Equal(2, _world.Record(A)!.referencedCount);
        foreach (Call call in calls)
            module.DestroyBundleLoader(call.Handle);
        // This handle is a reference of its own on B, apart from the one A held, so B stays loaded
        // until it is released too.
        module.DestroyBundleLoader(b);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
