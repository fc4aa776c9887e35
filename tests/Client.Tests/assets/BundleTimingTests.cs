/*
 * Pins down the frame on which a load calls back, and what happens when the bundle's file has to
 * be downloaded first. Tests describe their bundles before Start, make requests, and then advance
 * frames with Step or StepUntil while the callbacks record what they get. The download tests put
 * their own delegate in ResourceManager.MissingFileDownload and keep its completion callback, so
 * the test itself decides when and how the download ends.
 */
using Engine;
using static Client.Tests.Assets.BundleWorld;

namespace Client.Tests.Assets;

/// <summary>When per-frame loads call back: the one-start-per-frame gate, joining a loaded record, and bundles whose
/// file is on neither root (fetched through the hot update, or failing when it cannot deliver them).</summary>
public sealed class BundleTimingTests : IDisposable
{
    private readonly BundleWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Steps until <paramref name="done"/> holds (at most 30 frames); the number of frames stepped.</summary>
    private static int StepUntil(Func<bool> done)
    {
        // The condition is tested before each step, so a condition that already holds gives 0
        // frames. A result of 30 means that the limit was reached.
        int frames = 0;
        while (!done() && frames < 30)
        {
            Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Three_per_frame_requests_of_one_frame_pass_the_gate_on_three_consecutive_frames()
    {
        string[] names = ["assets/t/one.vessarn", "assets/t/two.vessarn", "assets/t/three.vessarn"];
        foreach (string name in names)
            _world.Bundle(name, [], ("x.txt", name));
        AssetBundleModule module = _world.Start();
        var calledAt = new Dictionary<string, int>();

        foreach (string name in names)
            module.LoadAssetBundleAsyn(name, b => calledAt[name] = Time.frameCount);
        // No step has run since the requests, so they all share this frame. Were it frame 100, the
        // callbacks would come on 101, 102 and 103.
        int requested = Time.frameCount;
        Step(10);

        // Each passes the gate one frame after the other and its file load ends a frame after that.
        Assert.Equal([requested + 1, requested + 2, requested + 3], names.Select(n => calledAt[n]));
    }

    [Fact]
    public void A_per_frame_request_of_a_loaded_bundle_calls_back_exactly_one_frame_later()
    {
        _world.Bundle(A, [], ("a.txt", "a"));
        AssetBundleModule module = _world.Start();
        module.LoadAssetBundle(A, null);
        Engine.Object? received = null;
        int calls = 0;

        module.LoadAssetBundleAsyn(A, b =>
        {
            calls++;
            received = b;
        });
        // Even a bundle that is already loaded is not handed over inside the call, so callers can
        // rely on the callback coming after the request returns.
        Assert.Equal(0, calls);
        Step();

        Assert.Equal(1, calls);
        Assert.Same(Loaded(A), received);
        // More frames show that the callback is used up after its one call.
        Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_request_joining_a_load_in_progress_is_called_when_it_ends_with_the_same_bundle()
    {
        _world.Bundle(A, [], ("a.txt", "a"));
        AssetBundleModule module = _world.Start();
        var received = new List<(string Who, Engine.Object? Bundle)>();

        module.LoadAssetBundleAsyn(A, b => received.Add(("first", b)));
        module.LoadAssetBundleAsyn(A, b => received.Add(("second", b)));
        // The synchronous request finds the load in progress and has to wait for it as well, so it
        // is called last, in the order of the requests.
        module.LoadAssetBundle(A, b => received.Add(("synchronous", b)));
        StepUntil(() => received.Count == 3);

        Assert.Equal(["first", "second", "synchronous"], received.Select(r => r.Who));
        Assert.All(received, r => Assert.Same(Loaded(A), r.Bundle));
        // Three handles share one record, each with a reference of its own.
        Assert.Equal(3, _world.Record(A)!.referencedCount);
    }

    [Fact]
    public void A_bundle_on_neither_root_waits_for_the_download_and_then_loads_the_file()
    {
        TestBundle missing = _world.Bundle("assets/t/late.vessarn", [], ("late.txt", "late"));
        missing.Where = Placement.Nowhere;
        var asked = new List<string>();
        Action<bool>? finish = null;
        ResourceManager.MissingFileDownload = (path, done) =>
        {
            asked.Add(path);
            finish = done;
        };
        AssetBundleModule module = _world.Start();
        Engine.Object? received = null;
        int calls = 0;

        module.LoadAssetBundle("assets/t/late.vessarn", b =>
        {
            calls++;
            received = b;
        });
        Step(10);
        // Ten frames of waiting ask for the file once, not once per frame, and under its path
        // below "resources/" instead of the bare bundle name.
        Assert.Equal(["resources/assets/t/late.vessarn"], asked);
        Assert.Equal(0, calls);

        // The file has to be in place before success is reported, because the load then goes on to
        // open it. Success without a file ends in failure, as the "claimed but absent" case shows.
        _world.Deliver(missing);
        finish!(true);
        StepUntil(() => calls > 0);

        Assert.Equal(1, calls);
        Assert.NotNull(received);
        Assert.Equal("assets/t/late.vessarn", received!.name);
        Assert.Same(received, _world.Record("assets/t/late.vessarn")!.assetBundle);
    }

    public static TheoryData<string> Undeliverable => new() { "updater without a server list", "refused at once", "refused later", "claimed but absent" };

    [Theory]
    [MemberData(nameof(Undeliverable))]
    public void A_bundle_the_updater_cannot_deliver_finishes_as_failed_with_null(string updater)
    {
        _world.Bundle("assets/t/gone.vessarn", [], ("gone.txt", "gone")).Where = Placement.Nowhere;
        Action<bool>? later = null;
        // The first case falls through to null, so no delegate is set. "refused later" and
        // "claimed but absent" keep the callback in the same way and differ only in the value
        // passed to it afterwards.
        ResourceManager.MissingFileDownload = updater switch
        {
            "refused at once" => (_, done) => done(false),
            "refused later" => (_, done) => later = done,
            "claimed but absent" => (_, done) => later = done,
            _ => null,
        };
        AssetBundleModule module = _world.Start();
        var received = new List<Engine.Object?>();

        AssetBundleLoader handle = module.LoadAssetBundle("assets/t/gone.vessarn", received.Add);
        Step(3);
        // Passes true only for "claimed but absent" and false for "refused later". In the other
        // two cases nothing was kept, and the call is skipped.
        later?.Invoke(updater == "claimed but absent");
        int frames = StepUntil(() => received.Count > 0);

        Assert.Equal([null], received);
        Assert.True(frames < 30);
        Assert.True(handle.loader!.isError);
        // A failed download leaves the record both in error and done.
        Assert.True(handle.loader.isDone);
        Assert.Empty(module.Loaders);
        // The record is already out of the map, so giving back its handle has to pass without
        // effect.
        module.DestroyBundleLoader(handle);
        Assert.Empty(module.Loaders);
    }

    [Fact]
    public void A_handle_released_while_its_bundle_downloads_stops_the_load()
    {
        TestBundle missing = _world.Bundle("assets/t/late.vessarn", [], ("late.txt", "late"));
        missing.Where = Placement.Nowhere;
        Action<bool>? finish = null;
        ResourceManager.MissingFileDownload = (_, done) => finish = done;
        AssetBundleModule module = _world.Start();
        int calls = 0;

        AssetBundleLoader handle = module.LoadAssetBundleAsyn("assets/t/late.vessarn", _ => calls++);
        Step(5);
        // Released before the download ends. The file is then delivered and success reported, so a
        // load that was not really stopped would have all it needs to finish and show up in the
        // checks below.
        module.DestroyBundleLoader(handle);
        _world.Deliver(missing);
        finish!(true);
        Step(5);

        Assert.Equal(0, calls);
        Assert.Empty(module.Loaders);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }
}
