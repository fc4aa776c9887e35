/*
 * Exercises the updater's maintenance calls against real files in the roots that UpdateWorld sets
 * up for each test. A test puts files on disk with Put, writes a server list and runs a compare,
 * because the clean-up deletes nothing until a compare has been made. It then calls the
 * ResourceManager member and looks at the disk, the recorded callbacks or the requests the server
 * saw. Where a download or compare must still be busy, the server is slowed or the work made
 * large. Dispose tears the world down after each test.
 */
using System.Text;

namespace Client.Tests.Update;

/// <summary>The maintenance members the scripts call: removing files the server list no longer names, the file and
/// folder operations on the roots (confined to them), stopping, and destroying the updater.</summary>
public sealed class MaintenanceTests : IDisposable
{
    private readonly UpdateWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;
    private static ResourceManager Resources => UpdateWorld.Resources;

    /// <summary>
    /// The file's content is its own path, so it does not match the MD5 "x" and size 1 that the
    /// tests here put in the list. A listed file is therefore kept for its name, not for its
    /// content.
    /// </summary>
    private string Put(string path) => _world.WritePersistent(path, Encoding.UTF8.GetBytes(path));

    [Fact]
    public void Files_the_list_no_longer_names_are_deleted_by_their_real_path_and_nothing_else()
    {
        // Mixed.vessarn is listed below as mixed.vessarn, so names must match without regard to
        // case. The last two are not listed at all and survive because they lie outside
        // resources/.
        string[] kept =
        [
            Put("resources/assets/resources/nested.vessarn"),
            Put("resources/ui/Mixed.vessarn"),
            Put("resources/plain.vessarn"),
            Put("other/outside_resources.txt"),
            Put("luatotal.vessarn"),
        ];
        // Unlisted.vessarn carries a capital letter: on a case-sensitive file system, deleting it
        // by a lower-cased name would miss it. The _tmp file goes although the name without that
        // suffix is listed.
        string[] gone =
        [
            Put("resources/ui/Unlisted.vessarn"),
            Put("resources/assets/resources/old.vessarn"),
            Put("resources/plain.vessarn_tmp"),
        ];
        _world.WriteList(
            UpdateWorld.Line("resources/assets/resources/nested.vessarn", "x", 1),
            UpdateWorld.Line("resources/ui/mixed.vessarn", "x", 1),
            UpdateWorld.Line("resources/plain.vessarn", "x", 1));

        // No compare has run yet, so there is no list to judge by. Treating that as an empty list
        // would delete everything under resources/.
        Resources.DeleteUselessUpdateRes();
        Assert.All(kept.Concat(gone), f => Assert.True(File.Exists(f), f + " was deleted before any compare"));

        _world.Compare();
        Resources.DeleteUselessUpdateRes();

        Assert.All(kept, f => Assert.True(File.Exists(f), f + " was deleted"));
        Assert.All(gone, f => Assert.False(File.Exists(f), f + " was kept"));
    }

    [Fact]
    public void The_clean_up_is_refused_while_a_download_runs()
    {
        _world.WriteList(_world.Serve("resources/slow.vessarn", UpdateWorld.Content("slow", 30_000)));
        string stray = Put("resources/stray.vessarn");
        // 30,000 bytes at 30,000 bytes per second keep the download busy for about a second, long
        // enough for the refused call below.
        _world.Web.BytesPerSecond = 30_000;
        _world.Compare();
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), null, null, false);
        // The clean-up must be called with the transfer under way, so the test waits until the
        // server has seen the request.
        Assert.True(_world.Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));

        Resources.DeleteUselessUpdateRes();
        Assert.True(File.Exists(stray));

        // Once the result is reported, the same call deletes the stray file, which shows that the
        // earlier refusal came from the running download. The downloaded file is listed and stays.
        _world.StepUntil(() => _world.Calls.Count("downloaded") > 0, "the download");
        Resources.DeleteUselessUpdateRes();
        Assert.False(File.Exists(stray));
        Assert.True(File.Exists(_world.Persistent + "resources/slow.vessarn"));
    }

    [Fact]
    public void The_file_and_folder_operations_work_inside_their_roots()
    {
        string file = Put("a/b.txt");
        Resources.DeleteFile("a/b.txt", true);
        Assert.False(File.Exists(file));

        Resources.CreateDirectory("x/y/", true);
        Assert.True(Directory.Exists(_world.Persistent + "x/y"));
        Put("x/y/z.txt");
        Resources.DeleteDirectory("x", true);
        Assert.False(Directory.Exists(_world.Persistent + "x"));

        Directory.CreateDirectory(_world.AppPrivate);
        File.WriteAllText(_world.AppPrivate + "lib.so", "x");
        Resources.DeleteDllFile("lib.so");
        Assert.False(File.Exists(_world.AppPrivate + "lib.so"));

        // With false as the second argument neither call touches the persistent root: the file
        // stays and no folder appears.
        string kept = Put("kept.txt");
        Resources.DeleteFile("kept.txt", false);
        Resources.CreateDirectory("not_made", false);
        Assert.True(File.Exists(kept));
        Assert.False(Directory.Exists(_world.Persistent + "not_made"));
    }

    /// <summary>
    /// The paths climb out at the start or after a harmless first folder: in a/../../victim the
    /// first .. cancels a and the second leaves the root. An empty path and "/" would name the root
    /// itself, which inside.txt guards.
    /// </summary>
    [Theory]
    [InlineData("DeleteFile", "../victim/file.txt")]
    [InlineData("DeleteFile", "a/../../victim/file.txt")]
    [InlineData("DeleteDllFile", "../../../victim/file.txt")]
    [InlineData("DeleteDirectory", "../victim")]
    [InlineData("DeleteDirectory", "")]
    [InlineData("DeleteDirectory", "/")]
    [InlineData("CreateDirectory", "../victim/made")]
    public void Operations_on_paths_that_leave_their_root_are_refused(string member, string path)
    {
        string victim = _world.Env.Root + "/victim";
        Directory.CreateDirectory(victim);
        File.WriteAllText(victim + "/file.txt", "keep");
        Put("inside.txt");

        switch (member)
        {
            case "DeleteFile": Resources.DeleteFile(path, true); break;
            case "DeleteDllFile": Resources.DeleteDllFile(path); break;
            case "DeleteDirectory": Resources.DeleteDirectory(path, true); break;
            case "CreateDirectory": Resources.CreateDirectory(path, true); break;
        }

        // All three checks run for each case, so a member that hits something other than its own
        // target also fails the test.
        Assert.True(File.Exists(victim + "/file.txt"));
        Assert.False(Directory.Exists(victim + "/made"));
        Assert.True(File.Exists(_world.Persistent + "inside.txt"));
    }

    [Fact]
    public void Destroying_the_updater_writes_its_buffers_and_a_new_one_starts_afresh()
    {
        // Neither file is on disk, so the compare leaves DownloadSuccessType at 2, a value the new
        // updater must not inherit.
        _world.WriteList(UpdateWorld.Line("resources/s", "x", 1, level: 3), UpdateWorld.Line("engine.so", "x", 1, level: 1, package: 99));
        _world.Compare();
        Assert.Equal(2, Updater.DownloadSuccessType);
        ResourceUpdater first = Updater;
        Updater.recordUpdateLog("a line still in the buffer\n", false);
        Updater.recordUpdateFileMD5("resources/x : y\n");

        Resources.DestroyResUpdateHandle();

        // The log is searched for its line because the compare may have logged too, while the MD5
        // file must hold exactly the one record.
        Assert.Contains("a line still in the buffer", File.ReadAllText(_world.Persistent + ResourceUpdater.UpdateLogName));
        Assert.Equal("resources/x : y\n", File.ReadAllText(_world.Persistent + ResourceUpdater.UpdateFileMD5Name));
        Assert.Null(Resources.ResUpdater);
        Resources.InitResourceUpdater();
        Assert.NotSame(first, Resources.ResUpdater);
        Assert.Equal(0, Resources.ResUpdater!.DownloadSuccessType);
        Assert.Null(Resources.ResUpdater.WaitingNormal);
    }

    [Fact]
    public void Threads_of_a_destroyed_updater_take_no_more_work()
    {
        var lines = new List<string>();
        for (int i = 0; i < 6; i++)
            lines.Add(_world.Serve($"resources/d{i}.vessarn", UpdateWorld.Content("d" + i, 20_000)));
        _world.WriteList(lines.ToArray());
        // Each file takes about 0.2 s at this speed. The 600 ms sleep below would thus let a
        // thread that kept working request two or three more.
        _world.Web.BytesPerSecond = 100_000;
        _world.Compare();
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), null, null, false);
        Assert.True(_world.Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));

        Resources.DestroyResUpdateHandle();
        Thread.Sleep(600);
        // Callbacks surface while frames are stepped, so a late "downloaded" would show up here.
        _world.Step(5);

        Assert.Single(_world.Web.Requests);
        Assert.Empty(_world.Calls.Of("downloaded"));
    }

    [Fact]
    public void Stopping_ends_the_compare_and_a_new_compare_can_start()
    {
        var lines = new List<string>();
        // The files match their list lines, so the second compare must count all 30. Their 1.5 MB
        // also give the first compare work to be stopped in.
        for (int i = 0; i < 30; i++)
        {
            byte[] data = UpdateWorld.Content("s" + i, 50_000);
            _world.WritePersistent($"resources/s{i}.vessarn", data);
            lines.Add(UpdateWorld.Line($"resources/s{i}.vessarn", UpdateWorld.Md5(data), 50_000));
        }
        _world.WriteList(lines.ToArray());
        Updater.ResourceCheck(UpdateWorld.ListFile, 1, _world.Calls.Recorder("stopped compare"), null, "");

        Resources.StopCompareAndDownload();
        Assert.Equal(0, Updater.CompareState);
        _world.Compare(4);
        // Extra frames give a callback left over from the stopped compare the chance to appear.
        _world.Step(3);

        Assert.Empty(_world.Calls.Of("stopped compare"));
        Assert.Equal(new CallLog.Call("compared", 30, 30, ""), _world.Calls.Last("compared"));
        // Duplicates are removed before counting, since the stopped compare may already have
        // recorded some of the files.
        Assert.Equal(30, _world.Md5CacheLines().Distinct().Count());
    }
}
