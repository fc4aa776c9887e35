using System.Text;

namespace Client.Tests.Update;

/// <summary>
/// A resource server of our own that lies, on loopback: each case checks the clear error it gets, that nothing is
/// written outside the roots, and that the files already in place stay as they were.
/// </summary>
public sealed class HostileServerTests : IDisposable
{
    private const string Kept = "resources/kept.vessarn";
    private readonly UpdateWorld _world = new();
    private readonly string _outside;
    private readonly byte[] _kept = UpdateWorld.Content("kept", 500);
    private readonly string _keptLine;

    public HostileServerTests()
    {
        _outside = _world.Env.Root + "/outside";
        Directory.CreateDirectory(_outside);
        File.WriteAllText(_outside + "/victim.txt", "outside the roots");
        _world.WritePersistent(Kept, _kept);
        _keptLine = UpdateWorld.Line(Kept, UpdateWorld.Md5(_kept), (ulong)_kept.Length);
    }

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;

    /// <summary>Nothing outside the roots changed and the file in place is whole.</summary>
    private void AssertNothingOutsideAndNothingLost()
    {
        Assert.Equal(["victim.txt"], Directory.EnumerateFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.Equal("outside the roots", File.ReadAllText(_outside + "/victim.txt"));
        Assert.Equal(_kept, File.ReadAllBytes(_world.Persistent + Kept));
    }

    [Fact]
    public void A_link_under_the_persistent_root_is_never_followed_by_the_clean_up_or_a_download()
    {
        Directory.CreateDirectory(_world.Persistent + "resources");
        Directory.CreateSymbolicLink(_world.Persistent + "resources/away", _outside);
        _world.WriteList(_keptLine, _world.Serve("resources/away/victim.txt", Encoding.UTF8.GetBytes("overwritten")));
        _world.Compare();
        _world.Download();

        Assert.Equal(0, _world.Web.CountRequests("resources/away/victim.txt"));
        Assert.Contains("refused, path outside the root: resources/away/victim.txt", _world.UpdateLog());
        Updater.DeleteUselessUpdateRes();
        AssertNothingOutsideAndNothingLost();
        Assert.True(Directory.Exists(_world.Persistent + "resources/away"));
    }

    [Fact]
    public void A_linked_resources_folder_leads_the_clean_up_to_no_file_outside_the_root()
    {
        Directory.Delete(_world.Persistent + "resources", true);
        Directory.CreateSymbolicLink(_world.Persistent + "resources", _outside);
        _world.WriteList();
        _world.Compare();

        Updater.DeleteUselessUpdateRes();

        Assert.Equal("outside the roots", File.ReadAllText(_outside + "/victim.txt"));
        Assert.Contains("refused, a link leads outside the root", _world.UpdateLog());
    }

    [Fact]
    public void Sizes_that_would_wrap_the_total_saturate_and_reach_the_scripts_as_the_largest_count()
    {
        byte[] small = Encoding.UTF8.GetBytes("tiny");
        _world.WriteList(_keptLine,
            UpdateWorld.Line("resources/huge1.vessarn", UpdateWorld.Md5(_world.ServeBytes("resources/huge1.vessarn", small)), ulong.MaxValue),
            UpdateWorld.Line("resources/huge2.vessarn", UpdateWorld.Md5(_world.ServeBytes("resources/huge2.vessarn", small)), ulong.MaxValue));
        _world.Compare();
        _world.Download();

        Assert.Equal(ulong.MaxValue, Updater.TotalDownloadSize);
        CallLog.Call done = _world.Calls.Last("downloaded");
        Assert.Equal((int.MaxValue, 2 * small.Length), (done.Total, done.Current));
        Assert.Contains("totalDownloadSize:" + ulong.MaxValue, _world.UpdateLog());
        AssertNothingOutsideAndNothingLost();
    }

    [Fact]
    public void A_missing_file_listed_with_package_minus_one_is_downloaded_like_any_other()
    {
        byte[] data = UpdateWorld.Content("minus one", 1200);
        _world.WriteList(_keptLine, _world.Serve("resources/minus.vessarn", data, package: -1));
        _world.Compare();
        Assert.Equal(["resources/minus.vessarn"], Updater.WaitingNormal!.Select(e => e.resPath));

        _world.Download(toPackageId: 0);

        Assert.Equal(new CallLog.Call("downloaded", data.Length, data.Length, "{\"successType\":0,\"failCount\":0}"), _world.Calls.Last("downloaded"));
        Assert.Equal(data, File.ReadAllBytes(_world.Persistent + "resources/minus.vessarn"));
        Assert.False(Updater.MissingThreadRunning);
        AssertNothingOutsideAndNothingLost();
    }
}
