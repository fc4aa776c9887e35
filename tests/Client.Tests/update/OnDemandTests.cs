/*
 * Tests MissingResourceDownload, which fetches one listed file and answers through a success or a
 * failure callback. The constructor serves one file, compares so that the updater knows the list,
 * and clears the recorded calls, so a test sees its own calls alone. Ask then makes a request, and
 * stepping frames delivers the answer, never the request call itself as long as an updater exists.
 * Tests that need other files write a new list and compare again before asking. Server speed and
 * faults decide what is still in flight when the next step comes.
 */
using Servers.Resource;
using Object = Engine.Object;

namespace Client.Tests.Update;

/// <summary>Single files fetched on demand (the asset-bundle module's bundles on neither root), against the loopback
/// resource server: joined requests, failure reports, the independence from a download's reported state, and the
/// path the module takes through the resource manager.</summary>
public sealed class OnDemandTests : IDisposable
{
    private const string Wanted = "resources/assets/ui/wanted.vessarn";
    private readonly UpdateWorld _world = new();
    private readonly byte[] _data = UpdateWorld.Content("wanted", 30_000);

    public OnDemandTests()
    {
        _world.WriteList(_world.Serve(Wanted, _data, package: 7));
        _world.Compare();
        _world.Calls.Clear();
    }

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;
    private ResourceServer Web => _world.Web;

    /// <summary>
    /// Success is recorded under the given name and failure under the name plus " failed", so a
    /// test can tell which requester got which answer.
    /// </summary>
    private void Ask(string name, string path = Wanted) =>
        Updater.MissingResourceDownload(path, 1, _world.Calls.Recorder(name), _world.Calls.Recorder(name + " failed"));

    [Fact]
    public void Two_requests_for_one_file_give_one_download_and_both_callbacks_in_request_order()
    {
        // The 30,000 bytes take about 0.15 s, so the second request arrives while the first is
        // still being served and has to join it.
        Web.BytesPerSecond = 200_000;
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        Ask("first");
        Updater.MissingResourceDownload(Wanted, 1, (size, current, path) =>
        {
            // The callback has to run on the thread that steps the frames, not on the one that
            // downloads. The list must end up with exactly one entry, the test's own thread.
            threads.Add(Environment.CurrentManagedThreadId);
            _world.Calls.Recorder("second")(size, current, path);
        });

        _world.StepUntil(() => _world.Calls.Count("second") > 0, "the file");
        // Three more frames would bring out a callback delivered twice, which the comparison with
        // the whole call log then catches.
        _world.Step(3);

        Assert.Equal([new CallLog.Call("first", 30_000, 30_000, Wanted), new CallLog.Call("second", 30_000, 30_000, Wanted)], _world.Calls.All);
        Assert.Equal([mainThread], threads);
        Assert.Equal(1, Web.CountRequests(Wanted));
        Assert.Equal(_data, File.ReadAllBytes(_world.Persistent + Wanted));
        Assert.Contains($"{Wanted} : {UpdateWorld.Md5(_data)}", _world.Md5CacheLines());
        Assert.Equal(0, Updater.DownloadState);
        Assert.False(Updater.MissingThreadRunning);
    }

    [Fact]
    public void A_file_already_fetched_is_reported_on_the_next_frame_without_a_request()
    {
        Ask("first");
        _world.StepUntil(() => _world.Calls.Count("first") > 0, "the file");
        Ask("again");
        // Even with the file already on disk, the callback must not run inside the request; it
        // waits for the next frame.
        Assert.Equal(0, _world.Calls.Count("again"));
        _world.Step();
        Assert.Equal(1, _world.Calls.Count("again"));
        Assert.Equal(1, Web.CountRequests(Wanted));
    }

    [Fact]
    public void A_file_the_list_does_not_name_is_reported_as_not_delivered_on_the_next_frame()
    {
        // The path has no list entry and so no known size, which is why the failure reports a
        // total of 0. No request may reach the server.
        Ask("unknown", "resources/not_listed.vessarn");
        Assert.Empty(_world.Calls.All);
        _world.Step();
        Assert.Equal([new CallLog.Call("unknown failed", 0, 0, "resources/not_listed.vessarn")], _world.Calls.All);
        Assert.Empty(Web.Requests);
    }

    [Fact]
    public void A_failed_download_is_reported_to_every_requester_and_a_later_request_tries_again()
    {
        // The fault strikes one request and is then used up. Both askers share that failed request
        // and the third causes a new one, which makes two requests in all.
        Web.AddFault(Wanted, ResourceFault.NotFound);
        Ask("first");
        Ask("second");
        _world.StepUntil(() => _world.Calls.Count("second failed") > 0, "the failure");

        // A failed file is reported with its listed size as total and 0 as current, to both askers
        // in the order they asked.
        Assert.Equal([new CallLog.Call("first failed", 30_000, 0, Wanted), new CallLog.Call("second failed", 30_000, 0, Wanted)], _world.Calls.All);
        Assert.False(File.Exists(_world.Persistent + Wanted));

        Ask("third");
        _world.StepUntil(() => _world.Calls.Count("third") > 0, "the second try");
        Assert.Equal(_data, File.ReadAllBytes(_world.Persistent + Wanted));
        Assert.Equal(2, Web.CountRequests(Wanted));
    }

    [Fact]
    public void A_request_while_a_senior_failure_waits_for_its_report_leaves_that_failure_reported()
    {
        _world.WriteList(
            _world.Serve(Wanted, _data, package: 7),
            _world.Serve("resources/senior.vessarn", UpdateWorld.Content("senior", 100), level: 3));
        // With times at -1 the fault does not wear off, so retries cannot rescue the senior file.
        Web.AddFault("resources/senior.vessarn", ResourceFault.NotFound, times: -1);
        _world.Compare();
        _world.Calls.Clear();
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), _world.Calls.Recorder("download failed"), null, false);
        // This polls with Sleep rather than stepping frames, because a frame would deliver the
        // failure and reset the state. The on-demand request has to arrive while state 3 is still
        // waiting for its report.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Updater.DownloadState != 3 && DateTime.UtcNow < end)
            Thread.Sleep(2);
        // The loop also ends after ten seconds, so the state is checked before going on.
        Assert.Equal(3, Updater.DownloadState);

        Ask("wanted");
        _world.StepUntil(() => _world.Calls.Count("wanted") > 0, "the on-demand file");
        _world.Step(3);

        // The failure must reach the scripts once, after the on-demand file has come and gone, and
        // the state must then return to 0.
        Assert.Single(_world.Calls.Of("download failed"));
        Assert.Empty(_world.Calls.Of("downloaded"));
        Assert.Equal(0, Updater.DownloadState);
    }

    [Fact]
    public void A_request_during_a_download_is_fetched_next_without_counting_in_its_total()
    {
        var lines = new List<string> { _world.Serve(Wanted, _data, package: 7) };
        for (int i = 0; i < 4; i++)
            lines.Add(_world.Serve($"resources/n{i}.vessarn", UpdateWorld.Content("n" + i, 20_000)));
        _world.WriteList(lines.ToArray());
        _world.Compare();
        _world.Calls.Clear();
        // At this speed a 20,000-byte file takes about 0.05 s and the four about 0.2 s, so the
        // request below falls into the running download.
        Web.BytesPerSecond = 400_000;

        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), null, null, false);
        Assert.True(Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        Ask("wanted");
        _world.StepUntil(() => _world.Calls.Count("downloaded") > 0, "the download");
        _world.StepUntil(() => _world.Calls.Count("wanted") > 0, "the on-demand file");

        // The total is 4 × 20,000 = 80,000. Had the on-demand file been counted, it would be
        // 110,000.
        Assert.Equal(new CallLog.Call("downloaded", 80_000, 80_000, "{\"successType\":0,\"failCount\":0}"), _world.Calls.Last("downloaded"));
        Assert.Equal(1, Web.CountRequests(Wanted));
        Assert.Equal(_data, File.ReadAllBytes(_world.Persistent + Wanted));
    }

    [Fact]
    public void Waiting_requests_survive_a_new_compare_and_those_it_no_longer_lists_are_told_so()
    {
        byte[] small = UpdateWorld.Content("small", 1000);
        _world.WriteList(_world.Serve(Wanted, _data, package: 7), _world.Serve("resources/b.vessarn", small), _world.Serve("resources/c.vessarn", small));
        _world.Compare();
        _world.Calls.Clear();
        // The first file now takes about a second, which keeps b and c waiting while the list is
        // replaced.
        Web.BytesPerSecond = 30_000;
        Ask("a");
        Assert.True(Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        // While the on-demand thread fetches the first file, two more wait on the list.
        Ask("b", "resources/b.vessarn");
        Ask("c", "resources/c.vessarn");

        // The new list drops c but keeps b, so one waiting request has to be failed and the other
        // carried over.
        _world.WriteList(_world.Serve(Wanted, _data, package: 7), _world.Serve("resources/b.vessarn", small));
        _world.Compare();
        _world.StepUntil(() => _world.Calls.Count("a") + _world.Calls.Count("b") == 2, "the waiting files");

        // The total of 1000 is the size from the earlier list, since the new one has no entry for
        // c.
        Assert.Equal([new CallLog.Call("c failed", 1000, 0, "resources/c.vessarn")], _world.Calls.Of("c failed"));
        Assert.Equal(1, Web.CountRequests("resources/b.vessarn"));
        Assert.Equal(0, Web.CountRequests("resources/c.vessarn"));
        Assert.Equal(small, File.ReadAllBytes(_world.Persistent + "resources/b.vessarn"));
    }

    [Fact]
    public void The_asset_bundle_module_asks_through_the_resource_manager_and_learns_both_outcomes()
    {
        var outcomes = new List<(string Path, bool Delivered)>();
        UpdateWorld.Resources.InitResourceUpdater();
        Action<string, Action<bool>> download = ResourceManager.MissingFileDownload!;

        download(Wanted, delivered => outcomes.Add((Wanted, delivered)));
        download("resources/unknown.vessarn", delivered => outcomes.Add(("resources/unknown.vessarn", delivered)));
        // The two answers may come in either order, as the unlisted path needs no transfer, so the
        // checks below do not look at order.
        _world.StepUntil(() => outcomes.Count == 2, "both answers");

        Assert.Contains(("resources/unknown.vessarn", false), outcomes);
        Assert.Contains((Wanted, true), outcomes);
        // Once delivered, the file must also be found by the normal path lookup, under the
        // persistent root.
        Assert.Equal(_world.Persistent + Wanted, UpdateWorld.Resources.GetFullFilePath(Wanted));
    }

    [Fact]
    public void Without_an_updater_the_failure_callback_is_called_at_once()
    {
        UpdateWorld.Resources.DestroyResUpdateHandle();
        Object.DestroyImmediate(_world.Manager);
        string? failed = null;
        // No frame is stepped here, so the callback has to run inside the call. With no updater
        // there would be nothing to deliver it later.
        UpdateWorld.Resources.MissingResourceDownload(Wanted, 1, null, (_, _, path) => failed = path);
        Assert.Equal(Wanted, failed);
    }
}
