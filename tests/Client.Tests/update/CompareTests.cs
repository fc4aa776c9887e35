/*
 * Drives ResourceUpdater's compare of a server list with the files of a temporary UpdateWorld and
 * checks what it decides. A test writes the list, the local files and perhaps the MD5 cache first,
 * then starts the compare, either through the world's Compare helper or through ResourceCheck
 * followed by frame steps when the timing matters. Results are read from the two wait lists, the
 * cache lines, the update log and the recorded callbacks. The compare reports through callbacks
 * during later steps, so assertions on reports must come after stepping.
 */
using System.Text;
using Engine;

namespace Client.Tests.Update;

/// <summary>The compare of the stored server list with the local files: the classification of every entry, the
/// compare's lifecycle and its reports, the verified-MD5 cache, the update log's size limit, and the faults that
/// once left a compare hanging.</summary>
public sealed class CompareTests : IDisposable
{
    private const string File1 = "resources/assets/ui/a.vessarn";
    /// <summary>
    /// xunit creates a new instance of the class for each test case, so each one gets its own world
    /// and Dispose clears it away again.
    /// </summary>
    private readonly UpdateWorld _world = new(serve: false);

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;

    /// <summary>
    /// The state of the listed file before the compare. Missing has no case in the test's switch,
    /// because nothing needs to be written for it.
    /// </summary>
    public enum Local
    {
        Missing,
        MissingPackagedSame,
        MissingPackagedOther,
        PresentCached,
        PresentChanged,
        PresentSame,
    }

    /// <summary>
    /// The wait list that must hold the entry afterwards; Nothing means that it is on neither.
    /// </summary>
    public enum Outcome
    {
        Nothing,
        Senior,
        Normal,
    }

    /// <summary>
    /// Level 0 entries that need a download go to the normal list and leave the success type at 0;
    /// higher levels go to the senior list. Level 1 is decided by its package number instead of by
    /// the file: 48 is still settled, 49 is queued and gives type 2, while the other senior rows
    /// give type 1.
    /// </summary>
    public static TheoryData<string, int, int, Local, Outcome, bool, int> Classification => new()
    {
        // case, level, package, local state, wait list, a cache line written, success type after the report
        { "level 1 up to the engine version", 1, 48, Local.Missing, Outcome.Nothing, false, 0 },
        { "level 1 above the engine version", 1, 49, Local.Missing, Outcome.Senior, false, 2 },
        { "missing, packaged with the same MD5", 0, 0, Local.MissingPackagedSame, Outcome.Nothing, false, 0 },
        { "missing, packaged with another MD5", 0, 0, Local.MissingPackagedOther, Outcome.Normal, false, 0 },
        { "missing normal file", 0, 0, Local.Missing, Outcome.Normal, false, 0 },
        { "missing level 3 file", 3, 0, Local.Missing, Outcome.Senior, false, 1 },
        { "present, in the MD5 cache (not hashed)", 0, 0, Local.PresentCached, Outcome.Nothing, false, 0 },
        { "present, changed, level 0", 0, 0, Local.PresentChanged, Outcome.Normal, false, 0 },
        { "present, changed, level 2", 2, 0, Local.PresentChanged, Outcome.Senior, false, 1 },
        { "present, same content", 0, 0, Local.PresentSame, Outcome.Nothing, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Classification))]
    public void Every_entry_is_settled_queued_or_put_on_its_wait_list(string name, int level, int package, Local local,
        Outcome outcome, bool cacheLine, int successType)
    {
        // The listed MD5 and size come from the same bytes, so PresentSame only has to write these
        // bytes to match, and the other states differ from the list by their own content or MD5.
        byte[] listed = Encoding.UTF8.GetBytes("the listed content of " + name);
        string md5 = UpdateWorld.Md5(listed);
        _world.WriteList(UpdateWorld.Line(File1, md5, (ulong)listed.Length, level, package));
        switch (local)
        {
            case Local.MissingPackagedSame:
                UpdateWorld.Packaged(File1, md5, (ulong)listed.Length);
                break;
            case Local.MissingPackagedOther:
                UpdateWorld.Packaged(File1, UpdateWorld.Md5("older"), 5);
                break;
            case Local.PresentCached:
                // The cache is trusted: the file is not hashed, so even other bytes count as matching.
                _world.WritePersistent(File1, Encoding.UTF8.GetBytes("not what the list says"));
                // A cache line has the form "path : MD5" and must carry the listed MD5 to count as
                // a match for this entry.
                _world.WritePersistent(ResourceUpdater.UpdateFileMD5Name, Encoding.UTF8.GetBytes($"{File1} : {md5}\n"));
                break;
            case Local.PresentChanged:
                _world.WritePersistent(File1, Encoding.UTF8.GetBytes("an older content"));
                break;
            case Local.PresentSame:
                _world.WritePersistent(File1, listed);
                break;
        }

        _world.Compare();

        // Both lists are checked in each case, so an entry put on the wrong list, or on both,
        // fails as well.
        Assert.Equal(outcome == Outcome.Senior, Updater.WaitingSenior!.Any(e => e.resPath == File1));
        Assert.Equal(outcome == Outcome.Normal, Updater.WaitingNormal!.Any(e => e.resPath == File1));
        // One line is expected either because the compare wrote it after hashing a match or
        // because the test put it there. A cached entry must therefore not get a second line.
        int cacheLines = (cacheLine ? 1 : 0) + (local == Local.PresentCached ? 1 : 0);
        Assert.Equal(cacheLines, _world.Md5CacheLines().Count(l => l == $"{File1} : {md5}"));
        Assert.Equal(successType, Updater.DownloadSuccessType);
        // The closing report counts entries handled, not files to download: it is 1 of 1 with an
        // empty text even when the entry was queued.
        Assert.Equal(new CallLog.Call("compared", 1, 1, ""), _world.Calls.Last("compared"));
    }

    [Fact]
    public void A_later_senior_file_does_not_lower_the_engine_level_success_type_and_wait_lists_are_sorted()
    {
        // The lines are deliberately out of order. engine.so, level 1 with package 49, raises the
        // success type to 2, and resources/s2 follows it with a level that alone would give only
        // 1, so the higher value has to survive.
        _world.WriteList(
            UpdateWorld.Line("resources/n3", UpdateWorld.Md5("n3"), 2, 0, 3),
            UpdateWorld.Line("resources/s5", UpdateWorld.Md5("s5"), 2, 5, 0),
            UpdateWorld.Line("engine.so", UpdateWorld.Md5("e"), 1, 1, 49),
            UpdateWorld.Line("resources/n1", UpdateWorld.Md5("n1"), 2, 0, 1),
            UpdateWorld.Line("resources/s2", UpdateWorld.Md5("s2"), 2, 2, 0));

        _world.Compare();

        Assert.Equal(2, Updater.DownloadSuccessType);
        Assert.Equal(["engine.so", "resources/s2", "resources/s5"], Updater.WaitingSenior!.Select(e => e.resPath));
        Assert.Equal(["resources/n1", "resources/n3"], Updater.WaitingNormal!.Select(e => e.resPath));
    }

    [Fact]
    public void An_empty_list_reports_finished_on_the_next_frame()
    {
        _world.WriteListText("");
        Updater.ResourceCheck(UpdateWorld.ListFile, 4, _world.Calls.Recorder("compared"), _world.Calls.Recorder("comparing"), "");
        // ResourceCheck must return before the callback runs; even with nothing to do, the report
        // waits for the next step. The three further steps below show that it is not repeated.
        Assert.Empty(_world.Calls.All);

        _world.Step();

        Assert.Equal([new CallLog.Call("compared", 0, 0, "")], _world.Calls.All);
        Assert.Equal(0, Updater.CompareThreadsStarted);
        _world.Step(3);
        Assert.Single(_world.Calls.All);
    }

    [Fact]
    public void A_list_fully_covered_by_the_cache_starts_no_thread()
    {
        var lines = new List<string>();
        var cache = new StringBuilder();
        for (int i = 0; i < 5; i++)
        {
            byte[] data = UpdateWorld.Content("cached" + i, 100);
            string path = $"resources/c{i}.vessarn";
            _world.WritePersistent(path, data);
            // The same MD5 goes into the list and the cache, so all five entries are settled
            // without hashing. That is why a single step is enough for the 5 of 5 report and the
            // thread count stays 0.
            lines.Add(UpdateWorld.Line(path, UpdateWorld.Md5(data), 100));
            cache.Append(path).Append(" : ").Append(UpdateWorld.Md5(data)).Append('\n');
        }
        _world.WriteList(lines.ToArray());
        _world.WritePersistent(ResourceUpdater.UpdateFileMD5Name, Encoding.UTF8.GetBytes(cache.ToString()));

        Updater.ResourceCheck(UpdateWorld.ListFile, 4, _world.Calls.Recorder("compared"), _world.Calls.Recorder("comparing"), "");
        _world.Step();

        Assert.Equal(0, Updater.CompareThreadsStarted);
        Assert.Equal([new CallLog.Call("compared", 5, 5, "")], _world.Calls.All);
        Assert.Empty(Updater.WaitingNormal!);
    }

    [Fact]
    public void A_second_start_during_a_compare_does_nothing_and_progress_reports_only_changes()
    {
        var lines = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            byte[] data = UpdateWorld.Content("hashed" + i, 20_000);
            string path = $"resources/h{i}.vessarn";
            _world.WritePersistent(path, data);
            // Even entries list the true MD5 and odd ones a foreign one. Of the 40 files, 20 must
            // therefore end on the normal wait list and 20 as new cache lines.
            lines.Add(UpdateWorld.Line(path, i % 2 == 0 ? UpdateWorld.Md5(data) : UpdateWorld.Md5("other"), 20_000));
        }
        _world.WriteList(lines.ToArray());

        Updater.ResourceCheck(UpdateWorld.ListFile, 3, _world.Calls.Recorder("compared"), _world.Calls.Recorder("comparing"), "");
        // This call comes while the first compare is still running. Were it accepted, its own
        // recorders would be called and more than three threads would be started.
        Updater.ResourceCheck(UpdateWorld.ListFile, 3, _world.Calls.Recorder("second"), _world.Calls.Recorder("second progress"), "");
        // Hashing runs on other threads, so the number of frames it takes is not fixed; the test
        // steps until the report arrives instead of counting frames.
        _world.StepUntil(() => _world.Calls.Count("compared") > 0, "the compare");
        _world.Step(3);

        Assert.Equal(3, Updater.CompareThreadsStarted);
        Assert.Equal(0, _world.Calls.Count("second") + _world.Calls.Count("second progress"));
        Assert.Single(_world.Calls.Of("compared"));
        int[] progress = _world.Calls.Of("comparing").Select(c => c.Current).ToArray();
        // Pairs each value with its successor: 3, 9 passes, because progress may skip values
        // between frames, while 5, 5 or 9, 3 fails. With fewer than two reports there is nothing
        // to compare and the check passes.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.First < p.Second), "progress repeated or went back: " + string.Join(",", progress));
        Assert.All(_world.Calls.Of("comparing"), c => Assert.Equal(40, c.Total));
        Assert.Equal(20, Updater.WaitingNormal!.Length);
        Assert.Equal(20, _world.Md5CacheLines().Length);
    }

    /// <summary>
    /// The file is present but not cached, so it has to be hashed. With no thread at all the
    /// compare could not finish, hence the lower bound of one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_thread_count_of_zero_or_less_still_hashes_on_one_thread(int threads)
    {
        byte[] data = UpdateWorld.Content("one", 1000);
        _world.WritePersistent(File1, data);
        _world.WriteList(UpdateWorld.Line(File1, UpdateWorld.Md5(data), 1000));

        _world.Compare(threads);

        Assert.Equal(1, Updater.CompareThreadsStarted);
        Assert.Equal([$"{File1} : {UpdateWorld.Md5(data)}"], _world.Md5CacheLines());
    }

    [Fact]
    public void A_queued_file_that_cannot_be_read_counts_as_changed_and_the_compare_ends()
    {
        // A link to nowhere (inside the root) exists as a name but cannot be opened.
        Directory.CreateDirectory(_world.Persistent + "resources");
        File.CreateSymbolicLink(_world.Persistent + "resources/gone.vessarn", _world.Persistent + "resources/nowhere");
        byte[] data = UpdateWorld.Content("fine", 500);
        _world.WritePersistent("resources/fine.vessarn", data);
        _world.WriteList(
            UpdateWorld.Line("resources/gone.vessarn", UpdateWorld.Md5("x"), 1),
            UpdateWorld.Line("resources/fine.vessarn", UpdateWorld.Md5(data), 500));

        // With a single thread both files depend on the same worker, so a failed read must not end
        // it before the readable file is settled. Only the broken link is then queued, and the
        // state returns to 0.
        _world.Compare(1);

        Assert.Equal(["resources/gone.vessarn"], Updater.WaitingNormal!.Select(e => e.resPath));
        Assert.Equal(0, Updater.CompareState);
        Assert.Contains("resources/gone.vessarn cannot be read", _world.UpdateLog());
    }

    /// <summary>
    /// The three lists fail for different reasons: too few fields, a size that is not a number, and
    /// the same path listed twice.
    /// </summary>
    [Theory]
    [InlineData("resources/a : 0123 : 5\n")]
    [InlineData("resources/a : 0123 : five : 0 : 0 : - : 0\n")]
    [InlineData("resources/a : 0123 : 5 : 0 : 0 : - : 0\nresources/a : 0123 : 5 : 0 : 0 : - : 0\n")]
    public void A_list_that_does_not_parse_is_reported_to_the_scripts_and_a_retry_runs(string bad)
    {
        _world.WriteListText(bad);
        Updater.ResourceCheck(UpdateWorld.ListFile, 2, _world.Calls.Recorder("compared"), null, "");
        _world.Step(2);
        Assert.Equal(0, Updater.CompareState);
        CallLog.Call failed = Assert.Single(_world.Calls.All);
        // The failure comes through the same callback as success. An empty list also reports 0 of
        // 0, so only the JSON text tells a script that the compare failed.
        Assert.Equal(("compared", 0, 0), (failed.Name, failed.Total, failed.Current));
        Assert.StartsWith("{\"type\":3,\"msg\":\"the server list server_res_list.data is not valid: line ", failed.Text);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("is not valid"));

        // A second compare can only start because the failed one went back to state 0; its normal
        // 1 of 1 report proves that nothing of the failure was left behind.
        _world.WriteList(UpdateWorld.Line(File1, UpdateWorld.Md5("x"), 1));
        _world.Compare();
        Assert.Equal(new CallLog.Call("compared", 1, 1, ""), _world.Calls.Last("compared"));
    }

    [Fact]
    public void A_missing_list_is_reported_and_leaves_the_compare_idle()
    {
        // The compare-finished callback must also run when there is no list to read, or a caller
        // waiting for it would never continue.
        Updater.ResourceCheck("not_there.data", 2, _world.Calls.Recorder("compared"), null, "");
        _world.Step();
        Assert.Equal(0, Updater.CompareState);
        CallLog.Call failed = Assert.Single(_world.Calls.All);
        Assert.Equal((0, 0), (failed.Total, failed.Current));
        Assert.Contains("not_there.data cannot be read", failed.Text);
    }

    [Fact]
    public void Entries_whose_path_leaves_the_root_are_refused_before_any_file_is_touched()
    {
        // A file beside the persistent root that a "../" entry would have been compared with (and later replaced).
        string outside = Path.GetFullPath(_world.Persistent + "../outside.txt");
        File.WriteAllText(outside, "keep me");
        byte[] data = UpdateWorld.Content("ok", 10);
        // The refused forms are a parent step at the start, parent steps further in, an absolute
        // path, backslashes as separators and a drive letter. The last entry is valid and shows
        // that one refused line does not stop the rest of the list.
        _world.WriteList(
            UpdateWorld.Line("../outside.txt", UpdateWorld.Md5("keep me"), 7),
            UpdateWorld.Line("resources/../../outside.txt", UpdateWorld.Md5("x"), 7),
            UpdateWorld.Line(outside, UpdateWorld.Md5("x"), 7),
            UpdateWorld.Line("resources\\..\\..\\outside.txt", UpdateWorld.Md5("x"), 7),
            UpdateWorld.Line("c:/outside.txt", UpdateWorld.Md5("x"), 7),
            UpdateWorld.Line("resources/ok.vessarn", UpdateWorld.Md5(data), 10));

        _world.Compare();

        Assert.Equal(["resources/ok.vessarn"], Updater.UpdateResMap!.Keys);
        Assert.Equal(["resources/ok.vessarn"], Updater.WaitingNormal!.Select(e => e.resPath));
        // The total is 1, not 6: refused entries are left out of the count as well as out of the
        // map.
        Assert.Equal(new CallLog.Call("compared", 1, 1, ""), _world.Calls.Last("compared"));
        Assert.Equal(5, UpdateWorld.CountOf(_world.UpdateLog(), "refused, path outside the root"));
        // The first refused entry lists the true MD5 and size of the outside file. Had it been
        // compared, it would have matched and left a cache line, so an empty cache shows that it
        // was not hashed.
        Assert.Empty(_world.Md5CacheLines());
        Assert.Equal("keep me", File.ReadAllText(outside));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void The_MD5_cache_is_rewritten_from_two_repeats_on_with_the_later_MD5_winning(int repeats, bool rewritten)
    {
        var text = new StringBuilder("p/a : a1\np/b : b1\np/c : c1\n");
        string[] again = ["p/a", "p/b", "p/a"];
        // Appends p/a : a2, then p/b : b3, then p/a : a4, as many of them as the case asks for.
        // The slice cuts off "p/", and i + 2 makes each MD5 different from the earlier ones.
        for (int i = 0; i < repeats; i++)
            text.Append(again[i]).Append(" : ").Append(again[i][2..]).Append(i + 2).Append('\n');
        _world.WritePersistent(ResourceUpdater.UpdateFileMD5Name, Encoding.UTF8.GetBytes(text.ToString()));
        _world.WriteListText("");

        _world.Compare();

        string file = _world.ReadPersistentText(ResourceUpdater.UpdateFileMD5Name);
        string lastA = repeats >= 3 ? "a4" : repeats >= 1 ? "a2" : "a1";
        string lastB = repeats >= 2 ? "b3" : "b1";
        // With one repeat the file keeps all four lines, though the map already holds a2. From two
        // on it shrinks to one line per path, in order of first appearance and with the last MD5.
        Assert.Equal(rewritten ? $"p/a : {lastA}\np/b : {lastB}\np/c : c1\n" : text.ToString(), file);
        Assert.Equal(lastA, Updater.UpdateFileMD5Map["p/a"]);
        Assert.Equal(lastB, Updater.UpdateFileMD5Map["p/b"]);
    }

    [Fact]
    public void Cache_lines_still_buffered_are_kept_when_the_next_compare_rewrites_the_cache()
    {
        byte[] data = UpdateWorld.Content("buffered", 64);
        _world.WritePersistent(File1, data);
        _world.WriteList(UpdateWorld.Line(File1, UpdateWorld.Md5(data), 64));
        _world.Compare();
        // The match line is only buffered now; a cache with two repeats is rewritten at the next start.
        File.AppendAllText(_world.Persistent + ResourceUpdater.UpdateFileMD5Name, "p/x : 1\np/x : 2\np/x : 3\n");

        _world.Compare();

        string cache = _world.ReadPersistentText(ResourceUpdater.UpdateFileMD5Name);
        // A rewrite built only from what was on disk would lose the buffered match, and the file
        // would have to be hashed again.
        Assert.Contains($"{File1} : {UpdateWorld.Md5(data)}\n", cache);
        Assert.Equal(1, UpdateWorld.CountOf(cache, "p/x : 3\n"));
        // The kept line let the second compare trust the file: only the first one hashed.
        Assert.Equal(1, Updater.CompareThreadsStarted);
    }

    [Fact]
    public void A_cut_off_cache_line_is_dropped_instead_of_failing_the_compare()
    {
        byte[] data = UpdateWorld.Content("cut", 64);
        _world.WritePersistent(File1, data);
        // The second line breaks off inside the path, with no separator, MD5 or line end, as after
        // an interrupted write. The complete line before it must still count, so no thread is
        // started.
        _world.WritePersistent(ResourceUpdater.UpdateFileMD5Name, Encoding.UTF8.GetBytes($"{File1} : {UpdateWorld.Md5(data)}\nresources/b.vess"));
        _world.WriteList(UpdateWorld.Line(File1, UpdateWorld.Md5(data), 64));

        _world.Compare();

        Assert.Equal(0, Updater.CompareThreadsStarted);
        Assert.Equal([$"{File1} : {UpdateWorld.Md5(data)}"], _world.Md5CacheLines());
    }

    /// <summary>
    /// The limit itself is still allowed: a log of exactly that length is kept, and one byte more
    /// empties it.
    /// </summary>
    [Theory]
    [InlineData(ResourceUpdater.MaxUpdateLogLength, ResourceUpdater.MaxUpdateLogLength)]
    [InlineData(ResourceUpdater.MaxUpdateLogLength + 1, 0)]
    public void The_update_log_is_emptied_at_a_compare_start_only_above_three_MiB(long length, long after)
    {
        string log = _world.Persistent + ResourceUpdater.UpdateLogName;
        using (var file = File.Create(log))
            file.SetLength(length);
        _world.WriteListText("");

        Updater.ResourceCheck(UpdateWorld.ListFile, 1, null, null, "");

        // No step has run, so the log must have been emptied inside ResourceCheck itself.
        Assert.Equal(after, new FileInfo(log).Length);
    }

    [Fact]
    public void A_compare_given_the_list_MD5_opens_the_log_with_its_head()
    {
        // The clock is static and shared with other tests. It is fixed here so that the date in
        // the head can be compared exactly, and restored in the finally block even when the
        // assertion fails.
        Services.Now = () => new DateTime(2026, 1, 2, 3, 4, 5);
        try
        {
            // URLs and IPs are paired by position. With two URLs and one IP, the second URL has no
            // partner and is logged with an all-zero address.
            Updater.SetDownloadUrlList(["http://127.0.0.1:1/a/", "http://localhost:1/b/"], ["127.0.0.1"]);
            _world.WriteListText("");
            Updater.ResourceCheck(UpdateWorld.ListFile, 1, null, null, "0123456789abcdef0123456789abcdef");

            Assert.Equal("\n\n##### 01/02/2026 03:04:05 #####\nserverListMD5:0123456789abcdef0123456789abcdef\n" +
                         "url:http://127.0.0.1:1/a/, ip:127.0.0.1\nurl:http://localhost:1/b/, ip:0.0.0.0\n", _world.UpdateLog());
        }
        finally
        {
            Services.Now = () => DateTime.Now;
        }
    }

    [Fact]
    public void The_listed_size_answers_GetFileSize_once_a_list_was_compared()
    {
        // Zero is the answer both before a list was compared and for a path that is not listed, so
        // a caller cannot tell these cases apart by the size.
        Assert.Equal(0ul, UpdateWorld.Resources.GetFileSize(File1));
        _world.WriteList(UpdateWorld.Line(File1, UpdateWorld.Md5("x"), 1234));
        _world.Compare();
        // No local file was written, so 1234 can only come from the list entry and not from the
        // disk.
        Assert.Equal(1234ul, UpdateWorld.Resources.GetFileSize(File1));
        Assert.Equal(1234ul, Updater.GetFileSizeInResList(File1));
        Assert.Equal(0ul, Updater.GetFileSizeInResList("resources/none"));
    }
}
