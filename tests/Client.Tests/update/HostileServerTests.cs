/*
 * Feeds the updater lists, signatures and paths that a hostile server or a tampered folder could
 * hold, and checks that it refuses them with a clear reason. The constructor puts one good file
 * under the persistent root and one file in a folder outside the roots. A test then stores or
 * serves a bad list, runs the list download, compare, download or clean-up, and looks at the log
 * and the callbacks. Most tests end with a shared check that both files are unchanged, so a new
 * case should keep the good file's line in its list.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Client.Tests.Update;

/// <summary>
/// A resource server of our own that lies, on loopback: each case checks the clear error it gets, that nothing is
/// written outside the roots, and that the files already in place stay as they were.
/// </summary>
public sealed class HostileServerTests : IDisposable
{
    private const string Kept = "resources/kept.vessarn";
    private readonly UpdateWorld _world = new();
    /// <summary>
    /// A folder beside the roots, under the same test environment, that stands for everything the
    /// updater must not touch.
    /// </summary>
    private readonly string _outside;
    private readonly byte[] _kept = UpdateWorld.Content("kept", 500);
    private readonly string _keptLine;

    /// <summary>
    /// The file on disk and its list line have the same MD5 and size, so a compare takes the file
    /// as current and has no reason to fetch it.
    /// </summary>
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
        // The listing must hold exactly this one name, so a file added outside the roots fails the
        // check as surely as a deleted one.
        Assert.Equal(["victim.txt"], Directory.EnumerateFileSystemEntries(_outside).Select(Path.GetFileName));
        Assert.Equal("outside the roots", File.ReadAllText(_outside + "/victim.txt"));
        Assert.Equal(_kept, File.ReadAllBytes(_world.Persistent + Kept));
    }

    /// <summary>The stored list, its signature and its signed copy, as bytes.</summary>
    private byte[][] StoredList() =>
    [
        File.ReadAllBytes(_world.Persistent + UpdateWorld.ListFile),
        File.ReadAllBytes(_world.Persistent + ServerListSignature.SignaturePath(UpdateWorld.ListFile)),
        File.ReadAllBytes(_world.Persistent + ServerListSignature.PackedCopyPath(UpdateWorld.ListFile)),
    ];

    /// <summary>Downloads the server's list; the failure text (type, message), which must be reported.</summary>
    private (int Type, string Message) ListDownloadFails(string md5)
    {
        Updater.ResListDownload(UpdateWorld.ListFile, md5, UpdateWorld.ListFile, 2, _world.Calls.Recorder("list ok"), _world.Calls.Recorder("list failed"));
        // Waits for either report, so a list wrongly accepted fails at once in the checks below
        // and not by a timeout.
        _world.StepUntil(() => _world.Calls.Count("list ok") + _world.Calls.Count("list failed") > 0, "the list report");
        CallLog.Call failed = Assert.Single(_world.Calls.Of("list failed"));
        Assert.Empty(_world.Calls.Of("list ok"));
        using JsonDocument json = JsonDocument.Parse(failed.Text);
        return (json.RootElement.GetProperty("type").GetInt32(), json.RootElement.GetProperty("msg").GetString()!);
    }

    /// <summary>
    /// The first text picks the forgery in the test and the second is the start of the expected
    /// reason. A missing signature has its own reason; the other three fail in the same check of
    /// the signature against the trusted keys.
    /// </summary>
    public static TheoryData<string, string> Forgeries => new()
    {
        { "signed by another key", "the signature is not valid for any trusted key" },
        { "unsigned", "no signature (respCode:NotFound)" },
        { "a valid signature over other bytes", "the signature is not valid for any trusted key" },
        { "a signature cut short", "the signature is not valid for any trusted key" },
    };

    /// <summary>
    /// The forged list comes with a matching MD5, so nothing but the signature can give it away. A
    /// good list is stored first, to show that a refusal leaves it usable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_list_without_a_valid_signature_is_refused_and_nothing_in_place_changes(string forgery, string reason)
    {
        _world.WriteList(_keptLine);
        byte[][] before = StoredList();
        // The forged list would replace the file in place and add a script bundle of its own.
        string text = UpdateWorld.Line(Kept, UpdateWorld.Md5("evil"), 4) + "\n" + _world.Serve("luatotal.vessarn", Encoding.UTF8.GetBytes("evil")) + "\n";
        // The last two forgeries start from a properly signed list; their signature file is
        // overwritten further down.
        string md5 = forgery switch
        {
            "signed by another key" => _world.ServeList(text, signer: TestSigningKey.Stranger),
            "unsigned" => _world.ServeList(text, signed: false),
            _ => _world.ServeList(text),
        };
        string signature = Path.Combine(_world.ServerDir, ServerListSignature.SignaturePath(UpdateWorld.ListFile));
        // The trusted key really signed this, but over the compressed good list and not the one
        // being served, so checking who signed is not enough.
        if (forgery == "a valid signature over other bytes")
            File.WriteAllBytes(signature, TestSigningKey.Trusted.Sign(Lzma.Compress(Encoding.UTF8.GetBytes(_keptLine + "\n"))));
        if (forgery == "a signature cut short")
            File.WriteAllBytes(signature, File.ReadAllBytes(signature)[..63]);

        (int type, string message) = ListDownloadFails(md5);

        Assert.Equal(3, type);
        Assert.StartsWith("signature refused: " + reason, message);
        Assert.Contains("signature refused: " + reason, _world.UpdateLog());
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("is refused: " + reason));
        // The list, its signature and its signed copy must stay a matching set; replacing one of
        // them would make the next compare refuse the list.
        Assert.Equal(before, StoredList());
        Assert.False(File.Exists(_world.Persistent + "luatotal.vessarn"));
        Assert.DoesNotContain(Directory.EnumerateFiles(_world.Persistent), f => f.EndsWith("_tmp", StringComparison.Ordinal));
        // The old list still works: it has one entry, and the compare gets through it with an
        // empty text, meaning no error.
        _world.Compare();
        Assert.Equal(new CallLog.Call("compared", 1, 1, ""), _world.Calls.Last("compared"));
        AssertNothingOutsideAndNothingLost();
    }

    /// <summary>
    /// Checking the signature at download time is not enough, since the stored list can change on
    /// disk afterwards. The compare has to hold the list against its signature again.
    /// </summary>
    [Fact]
    public void A_stored_list_changed_after_it_was_verified_is_refused_by_the_next_compare()
    {
        string md5 = _world.ServeList(_keptLine + "\n");
        Updater.ResListDownload(UpdateWorld.ListFile, md5, UpdateWorld.ListFile, 1, _world.Calls.Recorder("list ok"), null);
        _world.StepUntil(() => _world.Calls.Count("list ok") > 0, "the list");
        // The added bundle is really on the server, so a compare that accepted the line would lead
        // to a download that works.
        File.AppendAllText(_world.Persistent + UpdateWorld.ListFile, _world.Serve("luatotal.vessarn", Encoding.UTF8.GetBytes("evil")) + "\n");

        Updater.ResourceCheck(UpdateWorld.ListFile, 2, _world.Calls.Recorder("compared"), null, "");
        _world.Step(2);

        CallLog.Call refused = _world.Calls.Last("compared");
        // A refused compare uses the same callback as a good one; zero counts and a filled text
        // tell them apart.
        Assert.Equal((0, 0), (refused.Total, refused.Current));
        Assert.Contains("is not trusted: the stored list is not the list its signature covers", refused.Text);
        // Null and not empty: the refused compare built no waiting list.
        Assert.Null(Updater.WaitingNormal);
        Assert.Contains("compare refused: ", _world.UpdateLog());
        AssertNothingOutsideAndNothingLost();
    }

    /// <summary>
    /// The list is validly signed here, so the refusal rests on the names alone. Fetching such an
    /// entry would let a server overwrite the log, the MD5 cache or the stored list with its
    /// signature.
    /// </summary>
    [Fact]
    public void Entries_that_name_the_updaters_own_files_are_refused_and_those_files_stay()
    {
        // The first compare puts the good file into the MD5 cache, so there is content that could
        // be lost.
        _world.WriteList(_keptLine);
        _world.Compare();
        Assert.Single(_world.Md5CacheLines());
        // Includes a temporary name of the list and a name in capitals, which on a file system
        // that ignores case would reach the same file as its lower-case form.
        string[] own = [ResourceUpdater.UpdateLogName, ResourceUpdater.UpdateFileMD5Name, UpdateWorld.ListFile, "server_res_list.sig",
            "server_res_list.lzma", "server_res_list.data_tmp", "UPDATELOG.TXT"];
        byte[] evil = Encoding.UTF8.GetBytes("evil");
        _world.WriteList([_keptLine, .. own.Select(p => _world.Serve(p, evil))]);
        // Taken after WriteList, which itself replaces the stored list; from here on nothing may
        // change it.
        byte[][] before = StoredList();
        string md5Cache = File.ReadAllText(_world.Persistent + ResourceUpdater.UpdateFileMD5Name);

        _world.Compare();
        _world.Download();

        // The seven refused entries are not counted, which leaves the good file.
        Assert.Equal(1, Updater.TotalResourceNum);
        Assert.Equal(new CallLog.Call("downloaded", 0, 0, "{\"successType\":0,\"failCount\":0}"), _world.Calls.Last("downloaded"));
        string log = _world.UpdateLog();
        foreach (string path in own)
        {
            Assert.Contains("refused, the updater's own file: " + path + "\n", log);
            Assert.Equal(0, _world.Web.CountRequests(path));
        }
        Assert.Equal(before, StoredList());
        // The cache may grow, but what it held before must still stand at its start.
        Assert.StartsWith(md5Cache, File.ReadAllText(_world.Persistent + ResourceUpdater.UpdateFileMD5Name));
        Assert.DoesNotContain("evil", log.Replace("refused", ""));
        AssertNothingOutsideAndNothingLost();
    }

    /// <summary>
    /// The path looks as if it lay under the root, but the link takes it to the outside folder.
    /// Comparing path texts would miss that, so links have to be resolved.
    /// </summary>
    [Fact]
    public void A_link_under_the_persistent_root_is_never_followed_by_the_clean_up_or_a_download()
    {
        Directory.CreateDirectory(_world.Persistent + "resources");
        Directory.CreateSymbolicLink(_world.Persistent + "resources/away", _outside);
        _world.WriteList(_keptLine, _world.Serve("resources/away/victim.txt", Encoding.UTF8.GetBytes("overwritten")));
        _world.Compare();
        _world.Download();

        // The refusal comes before the request, so the server is not even asked for the file.
        Assert.Equal(0, _world.Web.CountRequests("resources/away/victim.txt"));
        Assert.Contains("refused, path outside the root: resources/away/victim.txt", _world.UpdateLog());
        Updater.DeleteUselessUpdateRes();
        AssertNothingOutsideAndNothingLost();
        // The clean-up leaves the link standing; Directory.Exists follows it, so this also shows
        // that its target is still there.
        Assert.True(Directory.Exists(_world.Persistent + "resources/away"));
    }

    /// <summary>
    /// Here the folder the clean-up walks through is itself the link, so even its first step would
    /// lead outside.
    /// </summary>
    [Fact]
    public void A_linked_resources_folder_leads_the_clean_up_to_no_file_outside_the_root()
    {
        // This removes the good file as well, which is why the shared check is not used at the
        // end.
        Directory.Delete(_world.Persistent + "resources", true);
        Directory.CreateSymbolicLink(_world.Persistent + "resources", _outside);
        // With an empty list no file under resources is wanted, so the clean-up would have every
        // reason to delete the victim if it followed the link.
        _world.WriteList();
        _world.Compare();

        Updater.DeleteUselessUpdateRes();

        Assert.Equal("outside the roots", File.ReadAllText(_outside + "/victim.txt"));
        Assert.Contains("refused, a link leads outside the root", _world.UpdateLog());
    }

    /// <summary>
    /// Added with wrap-around, two sizes of ulong.MaxValue would give a total just below the true
    /// limit, and more entries could bring it down to any small number. The sum stays at
    /// ulong.MaxValue instead, and the int given to the scripts stops at int.MaxValue.
    /// </summary>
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
        // The current count comes from the bytes received, 2 * 4 = 8, and not from the listed
        // sizes.
        Assert.Equal((int.MaxValue, 2 * small.Length), (done.Total, done.Current));
        Assert.Contains("totalDownloadSize:" + ulong.MaxValue, _world.UpdateLog());
        AssertNothingOutsideAndNothingLost();
    }

    /// <summary>
    /// Package -1 is below tier 0, so the normal download takes the file with the rest.
    /// </summary>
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
        // The file came through the normal run, without the thread for missing files being left
        // running.
        Assert.False(Updater.MissingThreadRunning);
        AssertNothingOutsideAndNothingLost();
    }
}
