/*
 * Checks how a bundle record answers asset requests, by driving AssetBundleModule over the
 * three-bundle store of WithABC. A test starts the module, makes its requests, lets frames pass
 * with Step where a load needs them, and then reads the callbacks' results and the record's own
 * state. Synchronous and asynchronous loads meet in the record's assetLoaders, so the order of the
 * calls and the number of steps between them decide which path is tested. xUnit builds a new
 * instance for each test, so no test sees another's world.
 */
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>Assets through a bundle record's cache: shared between synchronous and asynchronous loads, keyed by name
/// alone, and an asynchronous load keeping its bundle loaded until it ends.</summary>
public sealed class AssetCacheTests : IDisposable
{
    private readonly BundleWorld _world = WithABC();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void LoadAsset_twice_gives_the_same_object_from_one_cache_entry()
    {
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();

        module.LoadAsset(A, "a", typeof(TextAsset), received.Add);
        module.LoadAsset(A, "a", typeof(TextAsset), received.Add);

        Assert.Equal(2, received.Count);
        Assert.Equal("text of a", ((TextAsset)received[0]!).text);
        Assert.Same(received[0], received[1]);
        // Single also proves that the second request added no entry of its own.
        AssetLoader entry = Assert.Single(_world.Record(A)!.assetLoaders).Value;
        Assert.True(entry.isDone);
        Assert.Same(received[0], entry.asset);
    }

    [Fact]
    public void The_cache_key_is_the_name_alone_so_a_second_type_gets_the_first_entry()
    {
        AssetBundleModule module = _world.Start();
        Engine.Object? asText = null, asOther = null;

        module.LoadAsset(A, "a", typeof(TextAsset), o => asText = o);
        module.LoadAsset(A, "a", typeof(Texture2D), o => asOther = o);

        Assert.NotNull(asText);
        Assert.Same(asText, asOther);
    }

    [Fact]
    public void LoadAsset_during_a_running_asynchronous_load_is_called_when_that_load_ends()
    {
        AssetBundleModule module = _world.Start();
        // With A already loaded, the asynchronous request only has to join its record, so one step
        // is enough to reach the asset task. A per-frame load of A from nothing takes more than
        // five frames.
        module.LoadAssetBundle(A, null);
        Engine.Object? fromAsync = null, fromSync = null;
        int syncCalls = 0;

        module.LoadAssetAsyn(A, "a", typeof(TextAsset), o => fromAsync = o);
        Step(); // the bundle request joins the loaded record a frame later and starts the asset task
        // The indexer throws when the key is absent, so this shows both that the entry exists and
        // that it is unfinished.
        Assert.False(_world.Record(A)!.assetLoaders["a"].isDone);
        module.LoadAsset(A, "a", typeof(TextAsset), o =>
        {
            syncCalls++;
            fromSync = o;
        });
        // The synchronous request waits on the running entry instead of answering inside the call.
        Assert.Equal(0, syncCalls);
        Step(3);

        Assert.Equal(1, syncCalls);
        Assert.NotNull(fromAsync);
        Assert.Same(fromAsync, fromSync);
    }

    [Fact]
    public void After_an_asynchronous_load_the_asset_is_served_at_once()
    {
        AssetBundleModule module = _world.Start();
        Engine.Object? fromAsync = null, fromSync = null;

        module.LoadAssetAsyn(B, "b", typeof(TextAsset), o => fromAsync = o);
        Step(5);
        Assert.NotNull(fromAsync);
        // No step follows, so the callback has to run inside this call.
        module.LoadAsset(B, "b", typeof(TextAsset), o => fromSync = o);

        Assert.NotNull(fromSync);
        Assert.Same(fromAsync, fromSync);
    }

    [Fact]
    public void An_asynchronous_asset_load_keeps_its_released_bundle_until_it_ends()
    {
        AssetBundleModule module = _world.Start();
        module.LoadAssetBundle(C, null);
        int calls = 0;

        AssetBundleLoader handle = module.LoadAssetAsyn(C, "c", typeof(TextAsset), _ => calls++);
        // Stops on the frame the asset task is first counted, because stepping further could let
        // it finish before the handles are released. The limit of ten frames keeps a load that
        // never starts from hanging the test.
        for (int i = 0; i < 10 && _world.Record(C)!.loadingAssetCount == 0; i++)
            Step();
        BundleRequestLoader record = _world.Record(C)!;
        Assert.Equal(1, record.loadingAssetCount);
        module.DestroyBundleLoader(handle);
        // The handle of the first LoadAssetBundle call was not kept, so a new one pointing at the
        // same record gives back that reference.
        module.DestroyBundleLoader(new AssetBundleLoader { loader = record }); // the other holder goes too

        // Both references are gone (2 to 0), and only loadingAssetCount, still 1, keeps the bundle
        // and its record in place.
        Assert.Equal(0, record.referencedCount);
        Assert.NotNull(Loaded(C));
        Assert.Same(record, _world.Record(C));
        Step(3);

        // The callback belonged to a released handle, so the end of the load calls nobody. It does
        // carry out the postponed unload, which also frees B, the dependency of C.
        Assert.Equal(0, calls);
        Assert.Null(Loaded(C));
        Assert.Null(Loaded(B));
        Assert.Empty(module.Loaders);
        Assert.True(record.isRelease);
    }

    [Fact]
    public void A_request_arriving_while_only_an_asset_load_holds_the_bundle_keeps_it()
    {
        AssetBundleModule module = _world.Start();
        AssetBundleLoader first = module.LoadAssetBundle(C, null);
        module.LoadAssetAsyn(C, "c", typeof(TextAsset), null);
        Step();
        BundleRequestLoader record = _world.Record(C)!;
        Assert.Equal(1, record.loadingAssetCount);
        module.DestroyBundleLoader(first);
        module.DestroyBundleLoader(new AssetBundleLoader { loader = record });
        Assert.Equal(0, record.referencedCount);

        // Arrives while the count is 0 but the record is still mapped, so it takes the same record
        // back to 1. When the asset load then ends, it must look at the count again and leave the
        // bundle loaded.
        AssetBundleLoader late = module.LoadAssetBundle(C, null);
        Step(3);

        Assert.Same(record, late.loader);
        Assert.Equal(1, record.referencedCount);
        Assert.NotNull(Loaded(C));
        // No asset load is running any more, so this release unloads the bundle within the call,
        // without a step.
        module.DestroyBundleLoader(late);
        Assert.Null(Loaded(C));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    public void A_name_the_bundle_lacks_gives_null_and_a_done_empty_entry(string name)
    {
        AssetBundleModule module = _world.Start();
        Debug.Clear();
        var synchronous = new List<Engine.Object?>();
        var asynchronous = new List<Engine.Object?>();

        // The asynchronous load goes first and leaves a finished entry without an asset, so the
        // synchronous request below meets that entry.
        module.LoadAssetAsyn(B, name, typeof(TextAsset), asynchronous.Add);
        Step(5);
        module.LoadAsset(B, name, typeof(TextAsset), synchronous.Add);

        Assert.Equal([null], asynchronous);
        Assert.Equal([null], synchronous);
        AssetLoader entry = _world.Record(B)!.assetLoaders[name];
        Assert.True(entry.isDone);
        Assert.Null(entry.asset);
        bool logged = Errors().Any(e => e.Contains("assetName is invalid, type:TextAsset"));
        // Both names give null, but only the empty one is reported as invalid: "" expects the
        // error in the log, "missing" expects none.
        Assert.Equal(name.Length == 0, logged);
    }

    [Fact]
    public void An_unloadable_bundle_calls_asset_loads_back_with_null()
    {
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();

        module.LoadAsset("assets/t/none.vessarn", "a", typeof(TextAsset), received.Add);
        module.LoadAssetAsyn("assets/t/none.vessarn", "a", typeof(TextAsset), received.Add);
        // The results are compared only after these frames, so the test fixes one null for each
        // request but not the frame on which it comes.
        Step(5);

        Assert.Equal([null, null], received);
    }

    [Fact]
    public void A_released_handle_of_a_synchronous_load_waiting_on_an_asynchronous_one_is_not_called()
    {
        AssetBundleModule module = _world.Start();
        module.LoadAssetBundle(A, null);
        module.LoadAssetAsyn(A, "a", typeof(TextAsset), null);
        // Brings the asset task into progress, so that the synchronous request below has to wait
        // and can be released while it waits.
        Step();
        int calls = 0;

        AssetBundleLoader handle = module.LoadAsset(A, "a", typeof(TextAsset), _ => calls++);
        module.DestroyBundleLoader(handle);
        Step(3);

        Assert.Equal(0, calls);
        // Releasing a waiting handle drops only its callback; the load it waited on still runs to
        // its end.
        Assert.True(_world.Record(A)!.assetLoaders["a"].isDone);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();
        // The throwing callback is registered first, so the second one is reached only if the
        // exception is caught for each callback separately.
        module.LoadAssetBundleAsyn(A, _ => throw new InvalidOperationException("boom"));
        module.LoadAssetBundleAsyn(A, received.Add);

        Step(15);

        Assert.Single(received);
        Assert.NotNull(received[0]);
        Assert.Contains(Errors(), e => e.Contains("boom"));
    }
}
