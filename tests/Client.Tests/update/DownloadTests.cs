/*
 * Runs the updater's download step against a real HTTP server on loopback and checks what it
 * leaves behind. A test serves files, stores the list that names them, adds faults, runs the
 * compare that fills the waiting lists, and then starts the download; this order matters, because
 * the download works from what the compare found. Threads do the fetching while results and
 * progress come back through callbacks as the test steps frames, so waiting is done by stepping
 * and not by sleeping alone. The outcome is read from the recorded calls, the update log, the MD5
 * cache, the files on disk and the server's request counts.
 */
using Engine;
using Servers.Resource;

namespace Client.Tests.Update;

/// <summary>The downloads after a compare, against the loopback resource server: package tiers, senior files all or
/// nothing, the MD5 check with retries, the faults of a server (wrong body, error statuses, dropped and stalled
/// connections), the reports and their order, and threads of a stopped run.</summary>
public sealed class DownloadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the server, folders, updater
    /// and recorded calls are not shared between cases.
    /// </summary>
    private readonly UpdateWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;
    private ResourceServer Web => _world.Web;

    /// <summary>
    /// The tests compare this JSON as an exact string, so field order and the absence of spaces
    /// count. The doubled braces print single ones: Result(2, 0) gives
    /// {"successType":2,"failCount":0}. In these tests successType is 2 after senior files went in
    /// place and 0 when normal files alone were handled.
    /// </summary>
    private static string Result(int successType, int failCount) => $"{{\"successType\":{successType},\"failCount\":{failCount}}}";

    /// <summary>
    /// Packages 3, 1, 2, 2 with a download up to tier 2 leave p0 out and fetch p1, p2 and p3, so
    /// the total is 4000 + 5000 + 6000 = 15,000 bytes. Both ways of hashing must give the same
    /// result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Normal_files_are_fetched_up_to_the_package_tier_verified_and_put_in_place(bool inLanes)
    {
        Updater.HashInLanes = inLanes;
        var data = new Dictionary<string, byte[]>();
        var lines = new List<string>();
        int[] packages = [3, 1, 2, 2];
        for (int i = 0; i < packages.Length; i++)
        {
            string path = $"resources/p{i}.vessarn";
            data[path] = UpdateWorld.Content(path, 3000 + i * 1000);
            lines.Add(_world.Serve(path, data[path], package: packages[i]));
        }
        _world.WriteList(lines.ToArray());
        _world.Compare();

        _world.Download(threads: 3, toPackageId: 2);

        // The total covers what this run is allowed to fetch, not the whole waiting list, so the
        // 3,000 bytes of p0 are missing from it.
        ulong expected = (ulong)(data["resources/p1.vessarn"].Length + data["resources/p2.vessarn"].Length + data["resources/p3.vessarn"].Length);
        Assert.Equal(new CallLog.Call("downloaded", (int)expected, (int)expected, Result(0, 0)), _world.Calls.Last("downloaded"));
        Assert.Equal(expected, Updater.TotalDownloadSize);
        foreach (string path in new[] { "resources/p1.vessarn", "resources/p2.vessarn", "resources/p3.vessarn" })
        {
            Assert.Equal(data[path], File.ReadAllBytes(_world.Persistent + path));
            Assert.False(File.Exists(_world.Persistent + path + "_tmp"));
            Assert.Equal(1, Web.CountRequests(path));
            Assert.Contains($"{path} : {UpdateWorld.Md5(data[path])}", _world.Md5CacheLines());
        }
        Assert.Equal(0, Web.CountRequests("resources/p0.vessarn"));
        // A file above the tier stays on the waiting list for a later run with a higher tier.
        Assert.Equal(["resources/p0.vessarn"], Updater.WaitingNormal!.Select(e => e.resPath));
        Assert.Equal(0, Updater.DownloadState);
        // The query carries the listed MD5, so a changed file gets a different URL and a cache on
        // the way cannot answer with the old body.
        Assert.All(Web.Requests, r => Assert.Equal("v=" + UpdateWorld.Md5(data[r.Path]), r.Query));
    }

    /// <summary>
    /// The listed size is 70,000 plus extra, up to 300 MiB more than the server sends. The file
    /// passes on its MD5, so a wrong size in the list is neither a failure nor a reason to leave
    /// padding at the end.
    /// </summary>
    [Theory]
    [InlineData(0UL)]
    [InlineData(1UL)]
    [InlineData(100_000UL)]
    [InlineData(300UL << 20)]
    public void A_file_listed_larger_than_its_body_arrives_whole_and_no_longer_than_its_body(ulong extra)
    {
        // The temporary file reserves room for the listed size (up to a limit); what is in place is the body alone.
        byte[] data = UpdateWorld.Content("listed larger", 70_000);
        // The line that Serve returns is dropped on purpose: the list gets a line with the same
        // MD5 and the larger size instead.
        _world.Serve("resources/big.vessarn", data);
        _world.WriteList(UpdateWorld.Line("resources/big.vessarn", UpdateWorld.Md5(data), (ulong)data.Length + extra));
        _world.Compare();

        _world.Download();

        Assert.Equal(Result(0, 0), _world.Calls.Last("downloaded").Text);
        Assert.Equal(data, File.ReadAllBytes(_world.Persistent + "resources/big.vessarn"));
        Assert.False(File.Exists(_world.Persistent + "resources/big.vessarn_tmp"));
    }

    /// <summary>
    /// Levels 3 and 4 are both senior. The total is 2000 + 100 + 100 = 2,200 and the current count
    /// stays at the 2,000 bytes of s1, the one file that was verified.
    /// </summary>
    [Fact]
    public void A_senior_file_that_fails_fails_the_whole_download_and_no_normal_file_is_fetched()
    {
        byte[] first = UpdateWorld.Content("senior first", 2000);
        _world.WriteList(
            _world.Serve("resources/s1.vessarn", first, level: 3),
            _world.Serve("resources/s2.vessarn", UpdateWorld.Content("senior second", 100), level: 4),
            _world.Serve("resources/n.vessarn", UpdateWorld.Content("normal", 100)));
        // With times at -1 the fault does not run out, so both attempts at s2 fail.
        Web.AddFault("resources/s2.vessarn", ResourceFault.NotFound, times: -1);
        _world.Compare();

        _world.Download(seniorRetries: 2);
        // The extra frames give a second report the chance to show up; the next check wants
        // exactly one.
        _world.Step(3);

        Assert.Equal([new CallLog.Call("download failed", 2200, 2000, "")], _world.Calls.Of("download failed"));
        Assert.Empty(_world.Calls.Of("downloaded"));
        Assert.Equal(0, Updater.DownloadState);
        Assert.Equal(2, Web.CountRequests("resources/s2.vessarn"));
        Assert.Equal(0, Web.CountRequests("resources/n.vessarn"));
        // A verified senior file stays in its temporary file until all of them are verified.
        Assert.False(File.Exists(_world.Persistent + "resources/s1.vessarn"));
        Assert.Equal(first, File.ReadAllBytes(_world.Persistent + "resources/s1.vessarn_tmp"));
        // Both failed attempts write a line of their own, which matches the two requests counted
        // above.
        Assert.Equal(2, UpdateWorld.CountOf(_world.UpdateLog(), "resources/s2.vessarn, times:"));
    }

    /// <summary>
    /// Senior files are verified together and moved before any normal file is fetched. Level 1 goes
    /// to the app-private root and level 2 to the persistent root, where the new script bundle
    /// makes the older Lua update obsolete.
    /// </summary>
    [Fact]
    public void Senior_files_go_in_place_first_level_one_in_the_app_private_root_level_two_dropping_the_lua_update()
    {
        byte[] engine = UpdateWorld.Content("engine", 500);
        byte[] scripts = UpdateWorld.Content("scripts", 700);
        // The bundle has to exist beforehand, or the check that it is gone would pass without the
        // updater doing anything.
        _world.WritePersistent(ResourceUpdater.LuaUpdateBundle, [1, 2, 3]);
        _world.WriteList(
            _world.Serve("libengine.so", engine, level: 1, package: 49),
            _world.Serve("luatotal.vessarn", scripts, level: 2),
            _world.Serve("resources/n.vessarn", UpdateWorld.Content("normal", 100)));
        _world.Compare();

        _world.Download();

        Assert.Equal(engine, File.ReadAllBytes(_world.AppPrivate + "libengine.so"));
        Assert.False(File.Exists(_world.Persistent + "libengine.so"));
        Assert.Equal(scripts, File.ReadAllBytes(_world.Persistent + "luatotal.vessarn"));
        Assert.False(File.Exists(_world.Persistent + ResourceUpdater.LuaUpdateBundle));
        Assert.Equal(Result(2, 0), _world.Calls.Last("downloaded").Text);
        // The MD5 cache takes in the normal file but neither senior file, so its single line is
        // the one for n.
        Assert.Equal(["resources/n.vessarn"], _world.Md5CacheLines().Select(l => l.Split(" : ")[0]));
        Assert.Empty(Updater.WaitingSenior!);
        string log = _world.UpdateLog();
        Assert.Contains("md5 succeed, libengine.so, file size:500, resPackage:49\n", log);
        // The order of the two log lines shows that the senior file was verified before the normal
        // file was done.
        Assert.True(log.IndexOf("md5 succeed, luatotal.vessarn", StringComparison.Ordinal) < log.IndexOf("done - resources/n.vessarn", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fault is used up by the first request, so the second of the two allowed attempts gets
    /// the right body.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wrong_body_then_a_good_one_counts_the_file_once_with_one_failure_line_and_one_cache_line(bool inLanes)
    {
        Updater.HashInLanes = inLanes;
        byte[] data = UpdateWorld.Content("retried", 50_000);
        _world.WriteList(_world.Serve("resources/r.vessarn", data));
        Web.AddFault("resources/r.vessarn", ResourceFault.WrongBody);
        _world.Compare();

        _world.Download(normalRetries: 2);

        // The bytes of the refused body must be taken back before the second attempt counts its
        // own, or the sum would not end at 50,000.
        Assert.Equal(50_000ul, Updater.HaveDownloadSize);
        Assert.Equal(Result(0, 0), _world.Calls.Last("downloaded").Text);
        string log = _world.UpdateLog();
        Assert.Equal(1, UpdateWorld.CountOf(log, "md5 failed, need:" + UpdateWorld.Md5(data)));
        Assert.Equal(1, UpdateWorld.CountOf(log, "done - resources/r.vessarn - size:50000 - packId:0\n"));
        Assert.Equal([$"resources/r.vessarn : {UpdateWorld.Md5(data)}"], _world.Md5CacheLines());
        Assert.Equal(2, Web.CountRequests("resources/r.vessarn"));
        Assert.Equal(data, File.ReadAllBytes(_world.Persistent + "resources/r.vessarn"));
    }

    /// <summary>
    /// Thirty files on ten threads keep several hashes of different lengths going side by side. A
    /// mix-up between lanes would show as a wrong MD5 for a good file, and so as an extra request
    /// or a missing file.
    /// </summary>
    [Fact]
    public void Downloads_hashed_in_the_lanes_are_each_verified_a_file_corrupted_once_is_fetched_again_and_a_lasting_one_refused()
    {
        // The test fails on a machine without AVX2 instead of passing quietly on another hashing
        // path.
        Assert.True(Md5LaneEngine.IsSupported, "this machine has no AVX2, so the downloads cannot be hashed in the lanes here");
        const int threads = 10;
        int piece = Md5LaneEngine.PieceSize;
        // Lengths on both sides of the 64-byte MD5 block and of the lane engine's piece size, with
        // the empty file and whole multiples of a piece, where the handling of the last block
        // changes.
        int[] edges = [0, 1, 63, 64, 65, piece - 1, piece, piece + 1, 2 * piece, 3 * piece + 77];
        var data = new Dictionary<string, byte[]>();
        var lines = new List<string>();
        for (int i = 0; i < 3 * threads; i++)
        {
            string path = $"resources/l{i}.vessarn";
            // After the ten edge lengths, an index divisible by 5 gives a length from 55 to 65,
            // around the point where MD5 padding needs another block: i = 15 gives 55 + 4 = 59.
            // The rest spread over zero to two pieces plus an offset: i = 12 gives 0 + 977 * 12 =
            // 11,724.
            data[path] = UpdateWorld.Content(path, i < edges.Length ? edges[i] : i % 5 == 0 ? 55 + i % 11 : piece * (i % 3) + 977 * i);
            lines.Add(_world.Serve(path, data[path]));
        }
        // One file comes with a wrong body once; the server sends another with one byte changed half way through.
        const string once = "resources/l12.vessarn";
        const string lasting = "resources/l7.vessarn";
        Web.AddFault(once, ResourceFault.WrongBody);
        // The copy keeps data[lasting] intact as the expected content. Flipping one bit leaves the
        // length unchanged, so the hash alone can tell the two apart.
        byte[] sent = data[lasting].ToArray();
        sent[sent.Length / 2] ^= 0x01;
        // Serve has already produced the list line from the good bytes, so overwriting the served
        // file now makes the body disagree with its listed MD5 on each attempt.
        File.WriteAllBytes(Path.Combine(_world.ServerDir, lasting), sent);
        _world.WriteList(lines.ToArray());
        _world.Compare();

        _world.Download(threads: threads, normalRetries: 2);

        Assert.Equal(Result(0, 1), _world.Calls.Last("downloaded").Text);
        string log = _world.UpdateLog();
        // The "got" value is checked as well: the lanes must compute the true MD5 of the corrupted
        // bytes, not just some value that differs. It is logged twice because two attempts are
        // allowed.
        Assert.Equal(2, UpdateWorld.CountOf(log, $"md5 failed, need:{UpdateWorld.Md5(data[lasting])}, got:{UpdateWorld.Md5(sent)}, ip:"));
        Assert.Equal(1, UpdateWorld.CountOf(log, $"md5 failed, need:{UpdateWorld.Md5(data[once])}"));
        Assert.False(File.Exists(_world.Persistent + lasting));
        foreach (var (path, bytes) in data)
        {
            Assert.False(File.Exists(_world.Persistent + path + "_tmp"));
            // A second request is right for the two spoiled files alone; two for any other file
            // would mean that a good body was refused.
            Assert.Equal(path == once || path == lasting ? 2 : 1, Web.CountRequests(path));
            if (path != lasting)
                Assert.Equal(bytes, File.ReadAllBytes(_world.Persistent + path));
        }
        // The refused file must not enter the cache, which leaves 29 lines for 30 files.
        Assert.Equal(data.Count - 1, _world.Md5CacheLines().Length);
        ulong expected = (ulong)data.Where(d => d.Key != lasting).Sum(d => (long)d.Value.Length);
        Assert.Equal(expected, Updater.HaveDownloadSize);
    }

    /// <summary>
    /// Putting a file in place must not wait until its thread finishes the next body, otherwise an
    /// on-demand request would hang behind a stall that has nothing to do with it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_received_goes_in_place_while_the_next_body_stalls_and_an_on_demand_request_for_it_is_answered(bool wrongFirst)
    {
        // A file fetched again waits for a free thread of its run: with a wrong first body, the second thread, which
        // has nothing left to take, fetches it while the first is held by the stall.
        byte[] first = FirstInPlaceWhileTheNextStalls(wrongFirst);
        Updater.MissingResourceDownload("resources/first.vessarn", 1, _world.Calls.Recorder("wanted"), _world.Calls.Recorder("not delivered"));
        // Either callback ends the wait, so a refusal shows up in the next assertion and not as a
        // timeout.
        _world.StepUntil(() => _world.Calls.Count("wanted") + _world.Calls.Count("not delivered") > 0, "the on-demand answer");

        Assert.Equal(1, _world.Calls.Count("wanted"));
        Assert.Equal(first, File.ReadAllBytes(_world.Persistent + "resources/first.vessarn"));
        Assert.Equal(0, _world.Calls.Count("downloaded")); // the second body still stalls
    }

    [Fact]
    public void A_file_a_stopped_run_received_is_in_place_for_the_next_run_and_not_fetched_again()
    {
        byte[] first = FirstInPlaceWhileTheNextStalls(wrongFirst: false);

        Updater.StopCompareAndDownload();
        // The compare finds the first file on disk with the listed MD5 and does not list it again.
        // The stalled file has package 1, so the run up to tier 0 leaves it out.
        _world.Compare();
        _world.Download(threads: 1, toPackageId: 0);

        // The count spans both runs, so one request means that the second run used the file the
        // stopped run had received.
        Assert.Equal(1, Web.CountRequests("resources/first.vessarn"));
        Assert.Equal(first, File.ReadAllBytes(_world.Persistent + "resources/first.vessarn"));
    }

    [Fact]
    public void Files_fetched_again_wait_for_a_thread_of_their_run_so_it_never_has_more_requests_going_than_threads()
    {
        // The stall has to hold its thread well past the two seconds watched at the end; a short
        // timeout would free the thread and let a further retry go out.
        Updater.RequestTimeout = TimeSpan.FromSeconds(20);
        const int files = 4;
        var lines = new List<string>();
        for (int i = 0; i < files; i++)
        {
            string path = $"resources/w{i}.vessarn";
            lines.Add(_world.Serve(path, UpdateWorld.Content(path, 5000)));
            // The faults of a path are used in the order they were added: the first request gets a
            // wrong body and the retry stalls.
            Web.AddFault(path, ResourceFault.WrongBody);
            Web.AddFault(path, ResourceFault.StallInBody);
        }
        _world.WriteList(lines.ToArray());
        _world.Compare();

        // The first argument is the number of threads, the second the attempts for a normal file,
        // the fourth the highest package tier, and the last one asks for the size alert.
        Updater.ResourceDownload(1, 2, 1, 100, _world.Calls.Recorder("downloaded"), null, null, false);

        // One thread: the first file fetched again stalls and holds it, so no other request goes out beside it.
        _world.StepUntil(() => Web.Requests.GroupBy(r => r.Path).Any(g => g.Count() == 2), "a file fetched again");
        // Four first attempts and one stalled retry make at most five requests, so a sixth would
        // prove that a second retry ran beside the first.
        Assert.False(Web.WaitForRequests(files + 2, TimeSpan.FromSeconds(2)), "a second retry ran beside the stalled one");
    }

    /// <summary>A download of a small file and then one whose body stalls, on one thread, or with
    /// <paramref name="wrongFirst"/> on two with the small file's first body wrong and a second attempt allowed;
    /// returns once the small file is in place, with the second still stalled, and gives the small file's bytes.</summary>
    private byte[] FirstInPlaceWhileTheNextStalls(bool wrongFirst)
    {
        // Long enough for the second body to be still stalled while the caller makes its checks.
        Updater.RequestTimeout = TimeSpan.FromSeconds(20);
        byte[] first = UpdateWorld.Content("first", 5000);
        // Package 1 on the stalled file lets a caller leave it out of a later run by asking for
        // tier 0.
        _world.WriteList(
            _world.Serve("resources/first.vessarn", first),
            _world.Serve("resources/stalled.vessarn", UpdateWorld.Content("stalled", 40_000), package: 1));
        Web.AddFault("resources/stalled.vessarn", ResourceFault.StallInBody);
        if (wrongFirst)
            Web.AddFault("resources/first.vessarn", ResourceFault.WrongBody);
        _world.Compare();
        // Tier 100 takes in both files. With a wrong first body there have to be two threads,
        // because the retry needs one that the stall does not hold.
        Updater.ResourceDownload(wrongFirst ? 2 : 1, wrongFirst ? 2 : 1, 1, 100, _world.Calls.Recorder("downloaded"), null, null, false);
        Assert.True(Web.WaitForRequests(2, TimeSpan.FromSeconds(10)), "the second file was not requested");
        _world.StepUntil(() => File.Exists(_world.Persistent + "resources/first.vessarn"), "the first file in place");
        return first;
    }

    /// <summary>
    /// The leftover has 10,000 bytes and the body 100. If the temporary file were not cut to what
    /// was received, 9,900 old bytes would follow the body and the file's MD5 would not match.
    /// </summary>
    [Fact]
    public void A_leftover_longer_temporary_file_does_not_spoil_the_check()
    {
        byte[] data = UpdateWorld.Content("short", 100);
        _world.WriteList(_world.Serve("resources/t.vessarn", data));
        _world.WritePersistent("resources/t.vessarn_tmp", UpdateWorld.Content("long leftover", 10_000));
        _world.Compare();

        _world.Download();

        Assert.Equal(Result(0, 0), _world.Calls.Last("downloaded").Text);
        Assert.Equal(data, File.ReadAllBytes(_world.Persistent + "resources/t.vessarn"));
    }

    /// <summary>
    /// The number is the status code to send and matters for the Status rows alone. 299 lies in the
    /// success range but still counts as a failure, and it is logged as a number because
    /// HttpStatusCode has no name for it. The first text stops at the colon, as the port differs
    /// from run to run.
    /// </summary>
    public static TheoryData<ResourceFault, int, string> Faults => new()
    {
        { ResourceFault.NotFound, 0, "resources/f.vessarn, times:0, error:NotFound, ip:http://127.0.0.1:" },
        { ResourceFault.Status, 500, "resources/f.vessarn, times:0, error:InternalServerError, ip:" },
        { ResourceFault.Status, 299, "resources/f.vessarn, times:0, error:299, ip:" },
        { ResourceFault.WrongBody, 0, "md5 failed, need:" },
        { ResourceFault.DropConnection, 0, "resources/f.vessarn download fail, http " },
        { ResourceFault.StallInBody, 0, "resources/f.vessarn download fail, http the body stalled for 1 s" },
        { ResourceFault.StallBeforeHeaders, 0, "resources/f.vessarn download fail, http no answer within 1 s" },
    };

    /// <summary>
    /// With one thread, the good file can arrive only if that thread carries on after the failure.
    /// The total keeps both sizes, 80,000 + 4,000, while the current count ends at 4,000, since
    /// whatever arrived of the faulty file is taken back.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_normal_file_is_counted_its_bytes_are_taken_back_and_the_download_goes_on(ResourceFault fault, int status, string logged)
    {
        // The log texts of the two stall rows name this limit as "1 s", so they have to change
        // along with it.
        Updater.RequestTimeout = TimeSpan.FromSeconds(1);
        byte[] good = UpdateWorld.Content("good", 4000);
        _world.WriteList(
            _world.Serve("resources/f.vessarn", UpdateWorld.Content("faulty", 80_000)),
            _world.Serve("resources/g.vessarn", good, package: 1));
        Web.AddFault("resources/f.vessarn", fault, times: -1, statusCode: status);
        _world.Compare();

        _world.Download(threads: 1);

        Assert.Equal(new CallLog.Call("downloaded", 84_000, 4000, Result(0, 1)), _world.Calls.Last("downloaded"));
        Assert.Contains(logged, _world.UpdateLog());
        Assert.False(File.Exists(_world.Persistent + "resources/f.vessarn"));
        Assert.False(File.Exists(_world.Persistent + "resources/f.vessarn_tmp"));
        Assert.Equal(good, File.ReadAllBytes(_world.Persistent + "resources/g.vessarn"));
    }

    /// <summary>
    /// Three attempts over two URLs go to the first, the second and the first again, which gives
    /// the counts 2 and 1.
    /// </summary>
    [Fact]
    public void Attempts_rotate_over_the_base_URLs()
    {
        // Both servers read the same folder, so either could deliver the file if its fault did not
        // stop it.
        using var second = ResourceServer.Start(_world.ServerDir);
        Updater.SetDownloadUrlList([Web.BaseUrl, second.BaseUrl], ["127.0.0.1", "127.0.0.1"]);
        byte[] data = UpdateWorld.Content("rotated", 100);
        _world.WriteList(_world.Serve("resources/u.vessarn", data));
        Web.AddFault("*", ResourceFault.NotFound, times: -1);
        // This fault covers one request. A third attempt sent here would succeed, so the failed
        // result also shows that it went back to the first server.
        second.AddFault("*", ResourceFault.NotFound, times: 1);
        _world.Compare();

        _world.Download(normalRetries: 3);

        Assert.Equal(2, Web.CountRequests("resources/u.vessarn"));
        Assert.Equal(1, second.CountRequests("resources/u.vessarn"));
        Assert.Equal(Result(0, 1), _world.Calls.Last("downloaded").Text);
    }

    /// <summary>
    /// Two cases of having no work: before a compare the call is dropped without a callback, and
    /// after a compare of an empty list it reports a plain success.
    /// </summary>
    [Fact]
    public void Nothing_to_download_reports_the_result_on_the_next_frame_without_progress()
    {
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("early"), null, null, false);
        _world.Step(2);
        Assert.Empty(_world.Calls.All);

        _world.WriteListText("");
        _world.Compare();
        // The compare records calls too; clearing them lets the final check cover all that the
        // download reports.
        _world.Calls.Clear();
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), _world.Calls.Recorder("download failed"),
            _world.Calls.Recorder("downloading"), true);
        // The result must not arrive inside the call itself, even with the size alert asked for:
        // with a total of zero there is nothing to alert about.
        Assert.Empty(_world.Calls.All);

        _world.Step();

        Assert.Equal([new CallLog.Call("downloaded", 0, 0, Result(0, 0))], _world.Calls.All);
        Assert.Equal(0, Updater.DownloadState);
    }

    /// <summary>
    /// With the last argument true, the run stops after announcing its total of 6,000 bytes and
    /// waits for StartMainDownload. The announcement uses the success callback, so its text is what
    /// tells it from a result.
    /// </summary>
    [Fact]
    public void The_size_alert_calls_back_at_once_and_nothing_is_fetched_until_the_main_download_starts()
    {
        byte[] data = UpdateWorld.Content("alerted", 6000);
        _world.WriteList(_world.Serve("resources/al.vessarn", data));
        _world.Compare();

        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), _world.Calls.Recorder("download failed"),
            _world.Calls.Recorder("downloading"), true);

        Assert.Equal([new CallLog.Call("downloaded", 6000, 0, ResourceUpdater.TotalSizeAlert)], _world.Calls.Of("downloaded"));
        // Enough frames for progress to be reported at least once, and time for a thread started
        // too early to reach the server.
        for (int i = 0; i < 40; i++)
        {
            _world.Step();
            Thread.Sleep(1);
        }
        Assert.Empty(Web.Requests);
        Assert.NotEmpty(_world.Calls.Of("downloading"));
        Assert.All(_world.Calls.Of("downloading"), c => Assert.Equal((6000, 0), (c.Total, c.Current)));

        Updater.StartMainDownload();
        Updater.StartMainDownload();
        // The alert was the first "downloaded" call, so the result is the second.
        _world.StepUntil(() => _world.Calls.Count("downloaded") == 2, "the result");

        Assert.Equal(new CallLog.Call("downloaded", 6000, 6000, Result(0, 0)), _world.Calls.Last("downloaded"));
        // One thread asked for: the second start found its main thread running.
        Assert.Equal(1, Updater.DownloadThreadsStarted);
        Assert.Equal(1, Web.CountRequests("resources/al.vessarn"));
    }

    /// <summary>
    /// 60,000 bytes at 100,000 per second take about 0.6 seconds, long enough to span many frames
    /// and at least one report.
    /// </summary>
    [Fact]
    public void Progress_reaches_the_scripts_at_most_every_three_tenths_of_a_second()
    {
        byte[] data = UpdateWorld.Content("slow", 60_000);
        _world.WriteList(_world.Serve("resources/slow.vessarn", data));
        Web.BytesPerSecond = 100_000;
        _world.Compare();
        var times = new List<float>();
        var reported = new List<int>();

        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), null, (_, current, _) =>
        {
            // Time.time is the frame clock, so the gaps are measured in the time the scripts see.
            times.Add(Time.time);
            reported.Add(current);
        }, false);
        _world.StepUntil(() => _world.Calls.Count("downloaded") > 0, "the download");

        Assert.NotEmpty(times);
        // Zipping the list with itself shifted by one pairs each report with the next; a single
        // report gives no pair and passes. The small tolerance absorbs float rounding.
        Assert.All(times.Zip(times.Skip(1)), p => Assert.True(p.Second - p.First > 0.3f - 1e-4f));
        Assert.True(reported.Zip(reported.Skip(1)).All(p => p.First <= p.Second));
    }

    /// <summary>
    /// At 10,000 bytes per second the 1,000 bytes take about a tenth of a second, so the first run
    /// is still going when the second call comes. That call gets no callback at all.
    /// </summary>
    [Fact]
    public void A_new_download_during_a_running_one_is_ignored()
    {
        _world.WriteList(_world.Serve("resources/one.vessarn", UpdateWorld.Content("one", 1000)));
        Web.BytesPerSecond = 10_000;
        _world.Compare();

        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), null, null, false);
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("second"), null, null, false);
        _world.StepUntil(() => _world.Calls.Count("downloaded") > 0, "the download");

        Assert.Equal(1, Updater.DownloadThreadsStarted);
        Assert.Empty(_world.Calls.Of("second"));
    }

    /// <summary>
    /// A thread cannot be cut off inside a stalled read, so it outlives the stop and fails later,
    /// when the next run has its own counts. Its late failure must not reach them.
    /// </summary>
    [Fact]
    public void Threads_of_a_stopped_download_change_nothing_of_the_next_one()
    {
        Updater.RequestTimeout = TimeSpan.FromSeconds(1);
        byte[] later = UpdateWorld.Content("later", 3000);
        _world.WriteList(
            _world.Serve("resources/stalled.vessarn", UpdateWorld.Content("stalled", 40_000)),
            _world.Serve("resources/later.vessarn", later, package: 1));
        Web.AddFault("resources/stalled.vessarn", ResourceFault.StallInBody);
        _world.Compare();
        // Tier 0 takes the stalled file and leaves the other, with package 1, for the second run.
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("first"), _world.Calls.Recorder("first failed"), null, false);
        Assert.True(Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        Thread.Sleep(100); // the stalled thread has counted half of the body

        Updater.StopCompareAndDownload();
        Assert.Equal(0, Updater.DownloadState);
        // No new compare is needed: the stalled file left the waiting list when the first run took
        // it, so the total here is the 3,000 bytes of the other file.
        _world.Download(threads: 1, toPackageId: 1);
        Assert.Equal(new CallLog.Call("downloaded", 3000, 3000, Result(0, 0)), _world.Calls.Last("downloaded"));

        // The stalled thread now times out: its failure belongs to the stopped run.
        _world.StepUntil(() => _world.UpdateLog().Contains("resources/stalled.vessarn download fail"), "the stalled thread");
        _world.Step(5);
        // If the old thread took its bytes back from this count, 3,000 minus about 20,000 would
        // wrap round to a huge unsigned number.
        Assert.Equal(3000ul, Updater.HaveDownloadSize);
        Assert.Equal(0, Updater.DownloadFailCount);
        Assert.Equal(0, Updater.DownloadState);
        Assert.Empty(_world.Calls.Of("first").Concat(_world.Calls.Of("first failed")));
        Assert.Single(_world.Calls.Of("downloaded"));
    }

    /// <summary>
    /// The updater must have finished its own state before it calls back, or the download started
    /// inside the callback would be ignored as a second one during a running one.
    /// </summary>
    [Fact]
    public void A_callback_may_start_the_next_download_at_once()
    {
        byte[] data = UpdateWorld.Content("again", 300);
        _world.WriteList(_world.Serve("resources/again.vessarn", data));
        Web.AddFault("resources/again.vessarn", ResourceFault.NotFound, times: 1);
        _world.Compare();
        bool retried = false;
        // The lambda refers to its own variable, which therefore has to be declared before the
        // lambda is assigned.
        ResourceUpdater.WebCallBack retry = null!;
        retry = (_, _, text) =>
        {
            _world.Calls.Recorder("result")(0, 0, text);
            if (retried)
                return;
            // Set before the new run starts, so that its result ends the chain instead of starting
            // a third run.
            retried = true;
            // The failed file is back on the list after a new compare; the download starts from the callback.
            Updater.ResourceCheck(UpdateWorld.ListFile, 1, (_, _, _) =>
                Updater.ResourceDownload(1, 1, 1, 0, retry, null, null, false), null, "");
        };

        Updater.ResourceDownload(1, 1, 1, 0, retry, null, null, false);
        _world.StepUntil(() => _world.Calls.Count("result") == 2, "the second result");

        // The expected second text repeats a fail count of 1 although the file is whole by then,
        // so it is the bytes on disk that show the second run succeeded.
        Assert.Equal([Result(0, 1), Result(0, 1)], _world.Calls.Of("result").Select(c => c.Text));
        Assert.Equal(data, File.ReadAllBytes(_world.Persistent + "resources/again.vessarn"));
    }
}
