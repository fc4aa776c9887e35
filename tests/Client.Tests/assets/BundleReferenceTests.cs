/*
 * Follows the reference counts of bundle records through loads, failures and releases. Handles add
 * to the count of the record they point at, and a loaded record holds one reference on each of its
 * dependencies, so a test compares the counts of A, B and C after each step that should change
 * them. Most tests end by releasing what they hold and checking that the module's map and the
 * engine's list of loaded bundles are empty, which would reveal a leaked reference. Per-frame
 * loads move on only through Step.
 */
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>Reference counts of bundle records over the store A → {B, C}, C → {B}: handles, dependencies, releases
/// during per-frame loads, and the synchronous request that has to fall back to the per-frame path.</summary>
public sealed class BundleReferenceTests : IDisposable
{
    private readonly BundleWorld _world = WithABC();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives 0 both for a missing record and for one whose count is 0, so tests that need the
    /// difference look at the record itself.
    /// </summary>
    private int Count(string name) => _world.Record(name)?.referencedCount ?? 0;

    [Fact]
    public void Two_handles_hold_the_bundle_until_both_are_released_and_each_dependency_goes_once()
    {
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();
        AssetBundleLoader first = module.LoadAssetBundle(A, received.Add);
        AssetBundleLoader second = module.LoadAssetBundle(A, received.Add);

        Assert.Equal(2, received.Count);
        Assert.Same(Loaded(A), received[0]);
        Assert.Same(received[0], received[1]);
        Assert.Same(first.loader, second.loader);
        // The second handle raises only A. B has 2 because the records of A and C each hold it
        // once, and C has 1 from A; dependencies are counted per record, not per handle.
        Assert.Equal((2, 2, 1), (Count(A), Count(B), Count(C)));

        module.DestroyBundleLoader(first);
        Assert.Equal((1, 2, 1), (Count(A), Count(B), Count(C)));
        Assert.NotNull(Loaded(A));

        module.DestroyBundleLoader(second);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The handle still points at the record after the unload, so the record itself has to show
        // that it is released and let go of its bundle and dependencies.
        Assert.True(first.loader!.isRelease);
        Assert.Null(first.loader.assetBundle);
        Assert.Null(first.loader.depLoaders);
    }

    [Fact]
    public void Releasing_a_released_handle_again_changes_nothing()
    {
        AssetBundleModule module = _world.Start();
        AssetBundleLoader keep = module.LoadAssetBundle(A, null);
        AssetBundleLoader twice = module.LoadAssetBundle(A, null);

        module.DestroyBundleLoader(twice);
        // If this second release counted, A would fall from 1 to 0 and be unloaded while the other
        // handle still holds it.
        module.DestroyBundleLoader(twice);
        module.DestroyBundleLoader(null);

        Assert.Equal((1, 2, 1), (Count(A), Count(B), Count(C)));
        Assert.NotNull(Loaded(A));
        module.DestroyBundleLoader(keep);
        Assert.Empty(module.Loaders);
    }

    /// <summary>
    /// The numbers release the handle at successive stages of the load, from before its first frame
    /// (0) to five frames in. The check for no calls before the release proves that the load is
    /// still unfinished in each case.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_handle_released_before_its_per_frame_load_ends_is_never_called_and_leaves_nothing(int framesBeforeRelease)
    {
        AssetBundleModule module = _world.Start();
        int calls = 0;
        AssetBundleLoader handle = module.LoadAssetBundleAsyn(A, _ => calls++);

        Step(framesBeforeRelease);
        Assert.Equal(0, calls);
        module.DestroyBundleLoader(handle);
        Step(10);

        Assert.Equal(0, calls);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void The_per_frame_load_takes_its_dependencies_first_and_holds_one_reference_on_each()
    {
        AssetBundleModule module = _world.Start();
        AssetBundle? bundle = null;
        bool bLoadedFirst = false;
        module.LoadAssetBundleAsyn(A, loaded =>
        {
            bundle = loaded as AssetBundle;
            // Looked up inside the callback, because after the steps it could no longer be told
            // whether the dependencies were there before A.
            bLoadedFirst = Loaded(B) != null && Loaded(C) != null;
        });

        Step(15);

        Assert.NotNull(bundle);
        Assert.True(bLoadedFirst);
        Assert.Equal((1, 2, 1), (Count(A), Count(B), Count(C)));
        Assert.Equal([_world.Record(B), _world.Record(C)], _world.Record(A)!.depLoaders!);
    }

    [Fact]
    public void A_synchronous_request_falls_back_while_a_dependency_loads_per_frame_and_leaks_no_reference()
    {
        AssetBundleModule module = _world.Start();
        // Leaves B in the middle of a per-frame load, so the synchronous request for A below
        // cannot have its dependency at once.
        AssetBundleLoader bHandle = module.LoadAssetBundleAsyn(B, null);
        int calls = 0;
        AssetBundle? received = null;

        AssetBundleLoader aHandle = module.LoadAssetBundle(A, loaded =>
        {
            calls++;
            received = loaded as AssetBundle;
        });

        Assert.Equal(0, calls);
        Assert.False(aHandle.loader!.isDone);
        // The record is mapped although its load is unfinished, so later requests for A can join
        // it.
        Assert.Same(aHandle.loader, _world.Record(A));
        for (int i = 0; i < 20 && calls == 0; i++)
            Step();
        Assert.Equal(1, calls);
        Assert.Same(Loaded(A), received);
        // B has 3 references: its own handle, the record of A and the record of C. One left behind
        // by the abandoned synchronous attempt would make it more.
        Assert.Equal((1, 3, 1), (Count(A), Count(B), Count(C)));

        module.DestroyBundleLoader(aHandle);
        // Releasing A also unloads C, and with them go two of B's three references; the last is
        // B's own handle.
        Assert.Equal(1, Count(B));
        Assert.Null(_world.Record(A));
        Assert.Null(_world.Record(C));

        module.DestroyBundleLoader(bHandle);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_dependency_that_cannot_load_does_not_stop_the_bundle()
    {
        _world.Bundle("assets/t/x.vessarn", [], ("x.txt", "x")).Where = Placement.Broken;
        _world.Bundle("assets/t/e.vessarn", ["assets/t/x.vessarn"], ("e.txt", "e"));
        AssetBundleModule module = _world.Start();
        AssetBundle? received = null;
        int calls = 0;

        AssetBundleLoader handle = module.LoadAssetBundle("assets/t/e.vessarn", loaded =>
        {
            calls++;
            received = loaded as AssetBundle;
        });
        Assert.Equal(0, calls); // the broken dependency fails synchronously, so the bundle goes the per-frame way
        Step(10);

        Assert.Equal(1, calls);
        Assert.NotNull(received);
        Assert.Equal("assets/t/e.vessarn", received!.name);
        BundleRequestLoader dependency = handle.loader!.depLoaders![0]!;
        Assert.True(dependency.isError);
        // Here the failed record is done as well as in error, unlike one that failed in a purely
        // synchronous load, where isDone stays false.
        Assert.True(dependency.isDone);
        // The failed dependency has left the map, yet the bundle's depLoaders still refers to it.
        // The release below has to cope with such an entry.
        Assert.Null(_world.Record("assets/t/x.vessarn"));

        module.DestroyBundleLoader(handle);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_file_the_engine_cannot_load_fails_and_a_later_request_tries_afresh()
    {
        TestBundle broken = _world.Bundle("assets/t/x.vessarn", [], ("x.txt", "x"));
        broken.Where = Placement.Broken;
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();

        AssetBundleLoader failed = module.LoadAssetBundle("assets/t/x.vessarn", received.Add);
        Assert.Equal([null], received);
        Assert.True(failed.loader!.isError);
        Assert.False(failed.loader.isDone);
        Assert.Empty(module.Loaders);

        // Makes the file loadable. The failed record is out of the map by now, so the next request
        // builds a new one instead of repeating the old failure.
        _world.Deliver(broken);
        module.LoadAssetBundle("assets/t/x.vessarn", received.Add);
        Assert.NotNull(received[1]);
        // The stale handle points at the failed record, not at the new one under the same name, so
        // releasing it must leave the new record alone.
        module.DestroyBundleLoader(failed);
        Assert.NotNull(_world.Record("assets/t/x.vessarn"));
    }

    [Fact]
    public void Destroying_the_module_unloads_every_bundle_and_empties_its_map()
    {
        AssetBundleModule module = _world.Start();
        module.LoadAssetBundle(A, null);
        // C is already loaded as a dependency of A, so the count of bundles stays at three, and
        // this request is still waiting for its callback when the module is destroyed.
        module.LoadAssetBundleAsyn("assets/t/c.vessarn", null);
        Assert.Equal(3, AssetBundle.GetAllLoadedAssetBundles().Count());

        Engine.Object.DestroyImmediate(module);

        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(module.Loaders);
    }

    [Fact]
    public void The_snapshot_writes_one_line_per_record_with_its_count()
    {
        AssetBundleModule module = _world.Start();
        module.LoadAssetBundle(A, null);
        module.LoadAssetBundle(C, null);
        Services.Now = () => new DateTime(2024, 5, 6, 7, 8, 9);

        module.LoaderSnapshot();

        string log = File.ReadAllText(XLog.GetLogPath());
        // A has its one handle, B is held by the records of A and C, and C by the record of A and
        // its own handle.
        Assert.Contains("path:assets/t/a.vessarn, count:1\n", log);
        Assert.Contains("path:assets/t/b.vessarn, count:2\n", log);
        Assert.Contains("path:assets/t/c.vessarn, count:2\n", log);
    }
}
